// The host API's functions on scene objects: log lines, type tests, components by class name, the hierarchy
// searches and their precedence, and layers.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Scripting;

/// <summary>
/// Builds small trees of scene objects and checks, mostly by reference, which object or component
/// LuaHelper picks from them. A test hangs objects under a root, usually through Child, and then
/// asks for them by class name, path, bone name or layer. Log.Entries holds the lines logged during
/// the test and is compared whole, so an extra or missing line fails too. Several tests destroy the
/// tree and ask again, because a C# reference outlives the object it points to. Frames runs frames
/// where destruction is deferred.
/// </summary>
public sealed class LuaHelperObjectsTests : HostWorld
{
    /// <summary>
    /// Siblings stand in the order of the calls, and the searches rely on it: GetAllChild must give
    /// a before b, and FindDeepChild goes first into the branch that was made first.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        return child;
    }

    [Fact]
    public void LogLinesGoToTheEngineLogAtTheirLevels()
    {
        LuaHelper.LogColor("red", "hp low");
        LuaHelper.Log("plain");
        LuaHelper.LogWarning("careful");
        LuaHelper.LogError("broken");
        // The colour becomes markup inside the text, and the line is logged at the ordinary level.
        Assert.Equal(
            [("<color=red>hp low</color>", LogKind.Log), ("plain", LogKind.Log), ("careful", LogKind.Warning), ("broken", LogKind.Error)],
            Log.Entries);
    }

    [Fact]
    public void TypeNamesAreComparedInFullAndADestroyedObjectIsNull()
    {
        var go = new SceneObject("x");
        var timer = go.AddComponent<IntervalTimer>();
        Assert.True(LuaHelper.IsTypeEquals(go, "Engine.SceneObject"));
        Assert.False(LuaHelper.IsTypeEquals(go, "SceneObject"));           // a short name is not the full name
        Assert.True(LuaHelper.IsTypeEquals(timer, "IntervalTimer"));         // global namespace: the name is the full name
        Assert.False(LuaHelper.IsTypeEquals(timer, "Engine.Behaviour"));     // a base type does not count
        // GetObjectType answers "null" for a null reference, yet IsTypeEquals does not match that
        // word, so a script cannot test for absence this way.
        Assert.False(LuaHelper.IsTypeEquals(null, "null"));

        Assert.Equal("Engine.SceneObject", LuaHelper.GetObjectType(go));
        Assert.Equal("IntervalTimer", LuaHelper.GetObjectType(timer));
        Assert.Equal("null", LuaHelper.GetObjectType(null));
        // Destroying the object takes its timer along. Both variables still hold references, but
        // each is now reported just like a null one.
        EngineObject.DestroyImmediate(go);
        Assert.Equal("null", LuaHelper.GetObjectType(go));
        Assert.Equal("null", LuaHelper.GetObjectType(timer));
    }

    [Fact]
    public void ComponentListsByClassNameHonourActivityAndGiveNoneForAMissingTypeOrObject()
    {
        var root = new SceneObject("root");
        var first = root.AddComponent<IntervalTimer>();
        var second = root.AddComponent<IntervalTimer>();
        var shown = Child(root, "shown").AddComponent<IntervalTimer>();
        var hiddenObject = Child(root, "hidden");
        var hidden = hiddenObject.AddComponent<IntervalTimer>();
        // The timer was added before the object was switched off, so it exists and differs from
        // shown only in activity. The true passed to GetComponentsInChildren further down is what
        // brings it into the list.
        hiddenObject.SetActive(false);

        Assert.Equal([first, second], LuaHelper.GetComponents(root, "IntervalTimer"));
        Assert.Same(first, LuaHelper.GetComponentInChildren(root, "IntervalTimer"));
        Assert.Null(LuaHelper.GetComponentInChildren(hiddenObject, "IntervalTimer"));  // active objects only
        Assert.Equal([first, second, shown], LuaHelper.GetComponentsInChildren(root, "IntervalTimer"));
        Assert.Equal([first, second, shown, hidden], LuaHelper.GetComponentsInChildren(root, "IntervalTimer", true));
        Assert.Equal([first, second, shown], LuaHelper.GetComponentsInChild(root, "IntervalTimer"));
        Assert.Equal(new Component[] { root.Node }, LuaHelper.GetComponents(root, "Node"));   // a short engine name

        // An unknown class name gives null, not an empty list, in three of the functions;
        // GetComponentsInChild throws instead, so its caller must be sure of the name.
        Assert.Null(LuaHelper.GetComponents(root, "NoSuchType"));
        Assert.Null(LuaHelper.GetComponentInChildren(root, "NoSuchType"));
        Assert.Null(LuaHelper.GetComponentsInChildren(root, "NoSuchType", true));
        Assert.ThrowsAny<Exception>(() => LuaHelper.GetComponentsInChild(root, "NoSuchType"));
        Assert.Null(LuaHelper.GetComponents(null, "IntervalTimer"));

        EngineObject.DestroyImmediate(root);
        Assert.Null(LuaHelper.GetComponents(root, "IntervalTimer"));
        Assert.Null(LuaHelper.GetComponentInChildren(root, "IntervalTimer"));
        Assert.Null(LuaHelper.GetComponentsInChildren(root, "IntervalTimer"));
    }

    [Fact]
    public void SetDefaultComponentAddsOnlyWhenTheObjectHasNone()
    {
        var go = new SceneObject("x");
        var added = LuaHelper.SetDefaultComponent(go, "IntervalTimer");
        Assert.IsType<IntervalTimer>(added);
        // The second call hands back the component that the first one added, which makes the
        // function repeatable without piling up components.
        Assert.Same(added, LuaHelper.SetDefaultComponent(go, "IntervalTimer"));
        Assert.Single(go.GetComponents<IntervalTimer>());
        Assert.Null(LuaHelper.SetDefaultComponent(null, "IntervalTimer"));
    }

    [Fact]
    public void ChildrenByNameAndPathAndTheirRemoval()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var leaf = Child(a, "leaf");
        var timer = leaf.AddComponent<IntervalTimer>();

        // Only direct children are listed: leaf, which sits under a, is left out.
        Assert.Equal([a.Node, b.Node], LuaHelper.GetAllChild(root));
        Assert.Empty(LuaHelper.GetAllChild(b));
        Assert.Same(a, LuaHelper.GetChild(root, "a"));
        Assert.Same(leaf, LuaHelper.GetChild(root, "a/leaf"));
        Assert.Same(timer, LuaHelper.GetChildAndComponent(root, "a/leaf", "IntervalTimer"));
        // DontDestroyOnLoad is a known class that leaf does not carry. That gives null without a
        // log line; only a missing child is logged, as the next checks show.
        Assert.Null(LuaHelper.GetChildAndComponent(root, "a/leaf", "DontDestroyOnLoad"));
        Assert.Empty(Log.Entries);

        Assert.Null(LuaHelper.GetChild(root, "leaf"));                       // not a direct child
        Assert.Null(LuaHelper.GetChildAndComponent(root, "c", "IntervalTimer"));
        // Each failed lookup logs one error, also when it comes through GetChildAndComponent. The
        // odd spelling is part of the expected text, so a change of wording has to be made on both
        // sides.
        Assert.Equal([("cann't find child by name leaf", LogKind.Error), ("cann't find child by name c", LogKind.Error)], Log.Entries);

        // No starting object is given here. The path matches although a itself sits under root,
        // and the bare name finds leaf two levels down, where GetChild has just failed.
        Assert.Same(leaf, LuaHelper.FindGameObject("a/leaf"));
        Assert.Same(leaf, LuaHelper.FindGameObject("leaf"));

        LuaHelper.RemoveChildByName(root, "a/leaf");
        LuaHelper.RemoveChildByName(root, "missing");
        LuaHelper.RemoveChildByName(root, "");                                // the empty path is the object itself
        LuaHelper.RemoveChildByName(null, "a");
        Assert.True(leaf.IsAlive);                                            // destroyed at the end of the frame
        // One frame is enough to carry out the removal. That root and a are still alive afterwards
        // shows that the missing, empty and null requests removed nothing.
        Frames(1);
        Assert.False(leaf.IsAlive);
        Assert.True(root.IsAlive);
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void DeepSearchLooksAtEveryDirectChildBeforeGoingDeeperAndTakesBranchesInOrder()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var deepInFirst = Child(Child(a, "mid"), "target");
        var b = Child(root, "b");
        Child(b, "target");                                                   // shallower, but in a later branch
        var direct = Child(root, "near");
        Child(a, "near");                                                     // a deeper match of a direct child's name
        var comp = deepInFirst.AddComponent<IntervalTimer>();

        // No direct child of root is called target, so the search enters a, then mid, and finds
        // the first one there. The target under b is nearer to root but is not reached, because
        // a's whole branch comes first.
        Assert.Same(deepInFirst.Node, LuaHelper.FindDeepChild(root.Node, "target"));
        // Here a direct child matches, so it wins over the near inside a, although a is the
        // earlier branch.
        Assert.Same(direct.Node, LuaHelper.FindDeepChild(root.Node, "near"));
        // Root has no child mid; the path fits only when it is read from a, so paths are matched
        // below the starting node as well.
        Assert.Same(deepInFirst.Node, LuaHelper.FindDeepChild(root.Node, "mid/target"));
        Assert.Null(LuaHelper.FindDeepChild(root.Node, "nothing"));
        Assert.Same(comp, LuaHelper.FindDeepChild(root.Node, "target", "IntervalTimer"));
        // The node b exists but has no timer; the result is the same null as for a name that is
        // not there.
        Assert.Null(LuaHelper.FindDeepChild(root.Node, "b", "IntervalTimer"));
        Assert.Null(LuaHelper.FindDeepChild(root.Node, "nothing", "IntervalTimer"));
    }

    [Fact]
    public void BoneSearchIsPreOrderAndPrunesTheExcludedBranch()
    {
        var body = new SceneObject("body");
        var hips = Child(body, "Hips");
        var leftHand = Child(Child(hips, "Arm"), "Hand");
        var spine = Child(body, "Spine");
        var rightHand = Child(spine, "Hand");
        var onlyUnderHips = Child(leftHand, "Finger");

        // The walk goes Hips, Arm, Hand and stops there, before Spine is looked at.
        Assert.Same(leftHand, LuaHelper.FindBone(body, "Hand", null));
        // With Hips excluded its whole subtree is skipped, so the Hand under Spine is the first
        // match. Excluding Spine, as in the next check, changes nothing, because the left hand
        // comes earlier.
        Assert.Same(rightHand, LuaHelper.FindBone(body, "Hand", "Hips"));
        Assert.Same(leftHand, LuaHelper.FindBone(body, "Hand", "Spine"));
        Assert.Null(LuaHelper.FindBone(body, "Finger", "Hips"));              // the excluded name is an ancestor
        // Arm2 names no object here, and Arm is not pruned for resembling it, so Finger is still
        // found.
        Assert.Same(onlyUnderHips, LuaHelper.FindBone(body, "Finger", "Arm2"));
        Assert.Same(hips, LuaHelper.FindBone(body, "Hips", "Hips"));          // a match is taken before the exclusion
        Assert.Null(LuaHelper.FindBone(body, "body", null));                  // the object itself is not searched
        Assert.Null(LuaHelper.FindBone(body, null, null));
        EngineObject.DestroyImmediate(body);
        Assert.Null(LuaHelper.FindBone(body, "Hand", null));
    }

    [Fact]
    public void SetLayerStopsAtAnObjectAlreadyOnTheLayerButSetLayerByNameVisitsTheChildren()
    {
        Layers.SetName(9, "Hero");
        // Layer names are static and would stay for later tests, so the name of layer 9 is cleared
        // even when a check fails.
        try
        {
            var root = new SceneObject("root") { Layer = 9 };
            var child = Child(root, "child");
            var grandchild = Child(child, "grandchild");
            child.Layer = 3;

            // Root is on layer 9 already, so the walk ends at once and the layers 3 and 0 below it
            // stay. The same target given by name goes on to the children and brings all three to
            // 9.
            LuaHelper.SetLayer(root, 9);
            Assert.Equal((9, 3, 0), (root.Layer, child.Layer, grandchild.Layer));

            LuaHelper.SetLayerByName(root, "Hero");
            Assert.Equal((9, 9, 9), (root.Layer, child.Layer, grandchild.Layer));

            // No object is on layer 5 yet, so nothing stops the walk and it reaches the
            // grandchild.
            LuaHelper.SetLayer(root, 5);
            Assert.Equal((5, 5, 5), (root.Layer, child.Layer, grandchild.Layer));

            LuaHelper.SetLayerSelf(child, 9);
            Assert.Equal((5, 9, 5), (root.Layer, child.Layer, grandchild.Layer));

            // Hero is layer 9 and UI layer 5, so the mask is 512 + 32 = 544. A name that no layer
            // has adds no bit and raises no error.
            Assert.Equal((1 << 9) | (1 << 5), LuaHelper.GetLayerMask(["Hero", "UI", "Unnamed"]));
            Assert.Equal(0, LuaHelper.GetLayerMask([]));
        }
        finally
        {
            Layers.SetName(9, "");
        }
    }
}
