/*
 * Describes SceneObject through its components, its place in the hierarchy and the static searches
 * over loaded scenes. Several tests build the same small tree with Tree, hang components on it and
 * check which ones a search returns and in what order. Searches skip objects that are inactive,
 * themselves or through a parent, unless the caller asks for them. The shape classes exist to test
 * lookups by exact type, base type, interface and name. Other tests cover layers, tags, hide flags
 * and the replacement of an object's node.
 */
namespace Engine.Tests.Core;

public sealed class SceneObjectTests : EngineTestBase
{
    public abstract class Shape : Behaviour
    {
    }

    public sealed class Circle : Shape
    {
    }

    public sealed class Square : Shape
    {
    }

    public interface ITagged
    {
    }

    public sealed class Tagged : Behaviour, ITagged
    {
    }

    // a / (b / (d), c[inactive] / (e))
    private (SceneObject A, SceneObject B, SceneObject C, SceneObject D, SceneObject E) Tree()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var d = new SceneObject("d");
        var e = new SceneObject("e");
        b.Node.SetParent(a.Node);
        c.Node.SetParent(a.Node);
        d.Node.SetParent(b.Node);
        e.Node.SetParent(c.Node);
        // Only c is switched off; e keeps its own active flag but is inactive in the hierarchy
        // because c is above it.
        c.SetActive(false);
        return (a, b, c, d, e);
    }

    [Fact]
    public void ANewObjectIsActiveAtTheRootOfTheActiveSceneWithANode()
    {
        var obj = new SceneObject();
        Assert.Equal(SceneObject.DefaultName, obj.Name);
        Assert.True(obj.ActiveSelf && obj.ActiveInHierarchy);
        // The node is itself a component and sits first, so it counts in ComponentCount.
        Assert.Same(obj.Node, obj.GetComponentAt(0));
        Assert.Same(obj, obj.Node.SceneObject);
        Assert.Equal(SceneManager.GetActiveScene(), obj.Scene);
        Assert.Equal("Untagged", obj.Tag);
        Assert.Equal(0, obj.Layer);
        Assert.Equal(obj.Name, obj.Node.Name);
        // Node and object share one name: setting it on the node renames the object.
        obj.Node.Name = "renamed";
        Assert.Equal("renamed", obj.Name);
        Assert.Equal("renamed (SceneObject)", obj.ToString());
    }

    [Fact]
    public void SeveralComponentsOfATypeAndLookupsByTypeAndName()
    {
        var obj = new SceneObject("o", typeof(Circle), typeof(Square));
        var second = obj.AddComponent<Circle>();
        Assert.Equal(2, obj.GetComponents<Circle>().Length);
        Assert.Equal(3, obj.GetComponents<Shape>().Length);
        // With two circles present, the single lookups agree on the one added first, by the
        // constructor.
        Assert.Same(obj.GetComponent<Circle>(), obj.GetComponent(typeof(Circle)));
        Assert.Same(obj.GetComponent<Circle>(), obj.GetComponent("Circle"));
        Assert.Same(obj.GetComponent<Circle>(), obj.GetComponent(typeof(Circle).FullName!));
        Assert.Same(obj.GetComponent<Circle>(), obj.GetComponent("Shape")); // a base type's name matches too
        Assert.Same(obj.Node, obj.GetComponent("Node"));
        Assert.Null(obj.GetComponent("Triangle"));
        Assert.NotSame(second, obj.GetComponent<Circle>());
        obj.AddComponent<Tagged>();
        Assert.NotNull(obj.GetComponent<ITagged>());
    }

    [Fact]
    public void AddingByRunTimeTypeAndByName()
    {
        var obj = new SceneObject("o");
        Assert.IsType<Circle>(obj.AddComponent(typeof(Circle)));
        Assert.IsType<Square>(obj.AddComponent(typeof(Square).FullName!));
        Assert.IsType<Tagged>(obj.AddComponent("Tagged"));
        Assert.Null(obj.AddComponent(typeof(Shape)));       // abstract
        Assert.Null(obj.AddComponent(typeof(string)));      // not a component
        Assert.Null(obj.AddComponent("NoSuchComponent"));
        // A failed add returns null and logs one error, without throwing. The count of 4 below is
        // the node plus the three components that were added.
        Assert.Equal(3, LoggedOf(LogKind.Error).Count());
        Assert.Equal(4, obj.ComponentCount);
    }

    [Fact]
    public void ChildrenAreSearchedDepthFirstAndInactiveOnesOnlyWhenAsked()
    {
        var (a, b, c, d, e) = Tree();
        // Components are added in the order d, e, b, c, so the expected b, d, c, e can come only
        // from walking the tree and not from the order of creation.
        var onD = d.AddComponent<Circle>();
        var onE = e.AddComponent<Circle>();
        var onB = b.AddComponent<Circle>();
        var onC = c.AddComponent<Circle>();

        Assert.Same(onB, a.GetComponentInChildren<Circle>());
        Assert.Equal(new[] { onB, onD }, a.GetComponentsInChildren<Circle>());
        Assert.Equal(new[] { onB, onD, onC, onE }, a.GetComponentsInChildren<Circle>(includeInactive: true));
        Assert.Equal(new Component[] { onB, onD, onC, onE }, a.GetComponentsInChildren(typeof(Shape), true));
        // The inactive starting object is filtered as well, not just its children.
        Assert.Null(c.GetComponentInChildren<Circle>());
        Assert.Same(onC, c.GetComponentInChildren<Circle>(includeInactive: true));
        var list = new List<Node>();
        // Fills a list owned by the caller. Every object has a node, so the names show the whole
        // walk, starting with a itself.
        a.GetComponentsInChildren(true, list);
        Assert.Equal(new[] { "a", "b", "d", "c", "e" }, list.Select(n => n.Name));
    }

    [Fact]
    public void ParentsAreSearchedNearestFirst()
    {
        var (a, b, c, d, e) = Tree();
        var onA = a.AddComponent<Circle>();
        var onB = b.AddComponent<Circle>();
        var onC = c.AddComponent<Circle>();
        // The search starts at d, which has no circle, and climbs: b is met before a.
        Assert.Same(onB, d.GetComponentInParent<Circle>());
        Assert.Equal(new[] { onB, onA }, d.GetComponentsInParent<Circle>());
        Assert.Same(onA, e.GetComponentInParent<Circle>()); // the inactive parent is passed over
        Assert.Same(onC, e.GetComponentInParent<Circle>(includeInactive: true));
        Assert.Same(onC, e.GetComponentInParent(typeof(Shape), includeInactive: true));
    }

    /// <summary>
    /// A path without a leading slash may start at any depth, but its segments must be direct
    /// parent and child. An inactive object anywhere on the way hides the match. Empty paths find
    /// nothing here, unlike Node.Find, which returns the node itself.
    /// </summary>
    [Theory]
    [InlineData("d", "d")]
    [InlineData("a", "a")]
    [InlineData("a/b/d", "d")]                       // a full path from a root
    [InlineData("/a/b/d", "d")]                      // anchored at a root
    [InlineData("b/d", "d")]                         // a path may start below a root
    [InlineData("/b/d", null)]                       // ...unless anchored: b is no root
    [InlineData("a/d", null)]                        // a missing middle segment: d's parent is b
    [InlineData("b", "b")]
    [InlineData("c", null)]                          // inactive
    [InlineData("e", null)]                          // below an inactive object
    [InlineData("a/c/e", null)]
    [InlineData("c/e", null)]
    [InlineData("kept", "kept")]                     // a persistent root
    [InlineData("UICanvasRoot/Camera", "Camera")]    // nested under a persistent root
    [InlineData("kept/UICanvasRoot/Camera", "Camera")]
    [InlineData("/kept/UICanvasRoot/Camera", "Camera")]
    [InlineData("/UICanvasRoot/Camera", null)]
    [InlineData("kept/Camera", null)]
    [InlineData("UICanvasRoot/Nope", null)]
    [InlineData("", null)]
    [InlineData("/", null)]
    public void FindSeesActiveObjectsOfAllLoadedScenesByNameAndByPath(string path, string? expected)
    {
        Tree();
        var kept = new SceneObject("kept");
        // Only the root is marked as persistent; the canvas and camera join it by being parented
        // below it.
        EngineObject.DontDestroyOnLoad(kept);
        var canvasRoot = new SceneObject("UICanvasRoot");
        canvasRoot.Node.SetParent(kept.Node);
        new SceneObject("Camera").Node.SetParent(canvasRoot.Node);
        Assert.Equal(expected, SceneObject.Find(path)?.Name);
    }

    [Fact]
    public void FindTakesTheFirstMatchInSceneOrderAndNodePathsSeeInactiveChildren()
    {
        var (a, _, c, _, e) = Tree();
        var first = new SceneObject("panel");
        new SceneObject("Camera").Node.SetParent(first.Node);
        var second = new SceneObject("panel");
        var secondCamera = new SceneObject("Camera");
        secondCamera.Node.SetParent(second.Node);
        first.SetActive(false);
        // Two roots share the name "panel", so a failed first candidate must not end the search.
        // Once the first is active again it wins, as it comes earlier in the scene.
        Assert.Same(secondCamera, SceneObject.Find("panel/Camera")); // the first is inactive
        first.SetActive(true);
        Assert.Same(first.Node.GetChild(0).SceneObject, SceneObject.Find("panel/Camera"));
        // A lookup from a node ignores the active state: c is off, and e below it is still found.
        Assert.Same(e.Node, a.Node.Find("c/e"));
        Assert.False(c.ActiveSelf);
    }

    [Fact]
    public void FindByTypeAndTagSeesActiveObjectsUnlessAsked()
    {
        var (a, b, c, _, e) = Tree();
        var onB = b.AddComponent<Circle>();
        var onE = e.AddComponent<Circle>();
        b.Tag = "MainCamera";
        // The circle on e is left out because its parent c is inactive, so b's is the only result
        // until inactive ones are requested.
        Assert.Same(onB, SceneObject.FindObjectOfType<Circle>());
        Assert.Equal(new[] { onB }, SceneObject.FindObjectsOfType<Circle>());
        Assert.Equal(new[] { onB, onE }, SceneObject.FindObjectsOfType<Circle>(includeInactive: true));
        Assert.Same(onB, SceneObject.FindObjectOfType(typeof(Shape)));
        Assert.Same(b, SceneObject.FindWithTag("MainCamera"));
        Assert.True(b.CompareTag("MainCamera"));
        Assert.Single(SceneObject.FindObjectsWithTag("MainCamera"));
        Assert.Null(SceneObject.FindObjectOfType<Square>());
    }

    [Fact]
    public void LayersHaveNamesIndexesAndMasks()
    {
        // Layer names are static and would leak into other tests, so the finally block clears both
        // by setting null.
        Layers.SetName(8, "Layer3DGround");
        Layers.SetName(9, "Layer3DCharacter");
        try
        {
            Assert.Equal(0, Layers.NameToLayer("Default"));
            Assert.Equal(5, Layers.NameToLayer("UI"));
            Assert.Equal(8, Layers.NameToLayer("Layer3DGround"));
            Assert.Equal(-1, Layers.NameToLayer("Nope"));
            Assert.Equal(-1, Layers.NameToLayer(null));
            Assert.Equal("Layer3DCharacter", Layers.LayerToName(9));
            // An unnamed layer (31) and an index out of range (40) both give an empty string.
            Assert.Equal("", Layers.LayerToName(31));
            Assert.Equal("", Layers.LayerToName(40));
            // Bits 8 and 9 give 256 + 512 = 768. The unknown name adds no bit, although its index
            // would be -1.
            Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("Layer3DGround", "Layer3DCharacter", "Nope"));
            Assert.Equal(0, Layers.GetMask());

            var obj = new SceneObject("o") { Layer = 31 };
            // 31 is the highest layer accepted. Setting 32 logs an error and leaves the old value.
            obj.Layer = 32;
            Assert.Equal(31, obj.Layer);
            Assert.Single(LoggedOf(LogKind.Error));
        }
        finally
        {
            Layers.SetName(8, null);
            Layers.SetName(9, null);
        }
    }

    [Fact]
    public void HideFlagsAreStoredOnly()
    {
        var obj = new SceneObject("o") { HideFlags = HideFlags.HideAndDontSave };
        Assert.Equal(HideFlags.HideAndDontSave, obj.HideFlags);
        // Even with the hiding flag set, searches still see the object.
        Assert.Same(obj, SceneObject.Find("o"));
    }

    /// <summary>
    /// Derives from Node, so adding it replaces the object's node; an object has one node at a
    /// time.
    /// </summary>
    public sealed class WideNode : Node
    {
        public float Width;
    }

    [Fact]
    public void AddingANodeTypeReplacesTheNodeKeepingHierarchyAndPose()
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("o");
        var child = new SceneObject("c");
        obj.Node.SetParent(parent.Node);
        child.Node.SetParent(obj.Node);
        obj.Node.LocalPosition = new Vector3(1, 2, 3);
        // Kept to prove that the replaced node is dead after the swap.
        var old = obj.Node;

        var wide = obj.AddComponent<WideNode>();

        Assert.Same(wide, obj.Node);
        Assert.False(old.IsAlive);
        Assert.Same(parent.Node, wide.Parent);
        // Links must be rewritten on both sides: the parent's child slot and the child's parent
        // now point to the new node.
        Assert.Same(wide, parent.Node.GetChild(0));
        Assert.Same(wide, child.Node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), wide.LocalPosition);
        // Adding a node type that the current node already satisfies returns that node, for the
        // same type and for the base Node alike, so the wide node is not swapped back.
        Assert.Same(wide, obj.AddComponent<WideNode>());
        Assert.Same(wide, obj.AddComponent<Node>());
    }
}
