// Stored scene references: path remaps, node and component rebinding, and the state-machine animator command.
using Engine;
using Host.Tests.Support;
using KW;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks references that are stored as text, a node path or a path plus a class name, and turned
/// into live objects against the root node held by a RebindOption. The tests build a small
/// hierarchy, rebind a reference, read the result, then unbind it and see the result cleared. The
/// animator tests instead apply an AnimatorKeyInfo to a small controller and read the outcome from
/// a parameter or from the node's x position. Refused and failed operations do not throw, so the
/// tests find them in the Log inherited from HostWorld.
/// </summary>
public sealed class RebindTests : HostWorld
{
    // Root/{Body/Hand, Rig/Body/Hand, X/Hand}
    private static (Node Root, Node BodyHand, Node RigHand, Node XHand) Character()
    {
        // Two different nodes are called Body, at Root/Body and Root/Rig/Body, and three are
        // called Hand. Since names repeat, the tests compare by identity to learn which path was
        // really followed.
        var root = new SceneObject("Root").Node;
        Node Child(Node parent, string name)
        {
            var n = new SceneObject(name).Node;
            n.SetParent(parent);
            return n;
        }
        var bodyHand = Child(Child(root, "Body"), "Hand");
        var rigHand = Child(Child(Child(root, "Rig"), "Body"), "Hand");
        var xHand = Child(Child(root, "X"), "Hand");
        return (root, bodyHand, rigHand, xHand);
    }

    [Fact]
    public void Only_the_first_matching_remap_is_applied_before_the_lookup()
    {
        var (root, bodyHand, rigHand, xHand) = Character();
        var option = new RebindOption { rootTr = root };
        Assert.False(option.hasOption);
        Assert.Same(bodyHand, option.FindTr("Body/Hand"));

        // Both pairs fit "Body/Hand", so their order decides: the first turns it into
        // "Rig/Body/Hand" and the search stops there. The bare path "Body" has no slash, so the
        // first pair passes it by and the second sends it to X.
        option.trPathRemap.Add(new StringPair("Body/", "Rig/Body/"));
        option.trPathRemap.Add(new StringPair("Body", "X"));
        Assert.True(option.hasOption);
        Assert.Same(rigHand, option.FindTr("Body/Hand"));
        Assert.Same(xHand.Parent, option.FindTr("Body"));
        Assert.Null(option.FindTr("Missing/Hand"));
        // A null path, and below it an option without a root, both yield null instead of an
        // exception.
        Assert.Null(option.FindTr(null));
        Assert.Null(new RebindOption().FindTr("Body/Hand"));
    }

    [Fact]
    public void A_node_reference_resolves_at_run_time_and_refuses_to_be_set()
    {
        var (root, bodyHand, _, _) = Character();
        var option = new RebindOption { rootTr = root };
        var reference = new RebindTr("Body/Hand");

        reference.Rebind(option);
        Assert.Same(bodyHand, reference.tr);
        Assert.Same(bodyHand.SceneObject, reference.gameObject);

        // The setter is reached with a valid node and still changes nothing: the old node stays
        // and a warning is logged.
        reference.tr = root;
        Assert.Same(bodyHand, reference.tr);
        Assert.True(Log.Has(LogKind.Warning, "set tr during runtime is not allowed: "));

        // Unbinding drops the resolved node and its object but keeps the path, which is what
        // another Rebind would need.
        reference.Unbind();
        Assert.Null(reference.tr);
        Assert.Null(reference.gameObject);
        Assert.Equal("Body/Hand", reference.trPath);
    }

    [Fact]
    public void A_component_reference_warns_for_a_missing_node_or_component_and_takes_only_components()
    {
        var (root, bodyHand, _, _) = Character();
        var source = bodyHand.SceneObject.AddComponent<AudioSource>();
        var option = new RebindOption { rootTr = root };

        // The component type is kept as its full name, here "Engine.AudioSource", and is looked up
        // on the node the path leads to.
        var good = new RebindCp("Body/Hand", typeof(AudioSource).FullName);
        good.Rebind(option);
        Assert.Same(source, good.cp);
        Assert.Equal("Engine.AudioSource", good.CompType);

        var noNode = new RebindCp("Body/Foot", "Engine.AudioSource");
        noNode.Rebind(option);
        Assert.Null(noNode.cp);
        Assert.Equal(1, Log.Count(LogKind.Warning, "RebindCp.Rebind: failed to find \"Body/Foot\""));

        // A class that is not a component (or no class at all) finds nothing, whatever the stored name says.
        foreach (var name in new[] { "Engine.Camera", "System.IO.File", "No.Such.Class" })
        {
            // The warning quotes the stored name, so a count of one per name stays exact although
            // the log collects the messages of the whole loop.
            var bad = new RebindCp("Body/Hand", name);
            bad.Rebind(option);
            Assert.Null(bad.cp);
            Assert.Equal(1, Log.Count(LogKind.Warning, "RebindCp.Rebind: failed to get cp \"" + name + "\" on \"Body/Hand\""));
        }
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);

        // Null is refused like any other value, so the reference still returns the source until
        // Unbind clears it.
        good.cp = null;
        Assert.Same(source, good.cp);
        Assert.True(Log.Has(LogKind.Warning, "set cp during runtime is not allowed: "));
        good.Unbind();
        Assert.Null(good.cp);
    }

    /// <summary>
    /// Builds an animator whose pose reveals its state: x is 5 in idle, 9 in run, and still 0 if no
    /// pose has been applied. The curves use the empty path, which addresses the animator's own
    /// node.
    /// </summary>
    private static (Animator Animator, Node Node) PosedAnimator()
    {
        var go = new SceneObject("hero");
        go.SetActive(false);
        var clip = new AnimationClip("idle") { Length = 1f };
        clip.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Constant(0f, 1f, 5f));
        var run = new AnimationClip("run") { Length = 1f };
        run.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Constant(0f, 1f, 9f));
        var controller = new AnimatorController("c");
        controller.AddState("idle", clip);
        controller.AddState("run", run);
        controller.DefaultState = "idle";
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, go.Node);
    }

    /// <summary>
    /// Bool, float and int values are filled in together, so the expected number shows which one
    /// animParam selected. Read back as floats, true and a set trigger give 1 and the integer gives
    /// 3. The value 7 matches none of the cases and leaves the parameter at 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorKeyInfo.eParam.Bool, 1f)]
    [InlineData(AnimatorKeyInfo.eParam.Float, 2.5f)]
    [InlineData(AnimatorKeyInfo.eParam.Integer, 3f)]
    [InlineData(AnimatorKeyInfo.eParam.Trigger, 1f)]
    [InlineData((AnimatorKeyInfo.eParam)7, 0f)]
    public void A_transition_sets_its_parameter_and_updates_on_request(AnimatorKeyInfo.eParam param, float expected)
    {
        var (animator, node) = PosedAnimator();
        var info = new AnimatorKeyInfo
        {
            animAction = AnimatorKeyInfo.eAction.Transition, animParam = param, paramName = "p",
            vBool = true, vFloat = 2.5f, vInt = 3,
        };
        // With false the parameter is written but no pose is evaluated, so x remains 0. The same
        // call with true evaluates the default idle state and moves x to 5.
        info.Apply(animator, false);
        Assert.Equal(expected, animator.GetFloat("p"));
        Assert.Equal(0f, node.LocalPosition.x);

        info.Apply(animator, true);
        Assert.Equal(5f, node.LocalPosition.x);
    }

    [Fact]
    public void A_switch_plays_its_state_and_an_unknown_action_is_an_error()
    {
        var (animator, node) = PosedAnimator();
        var info = new AnimatorKeyInfo { animAction = AnimatorKeyInfo.eAction.Switch, targetState = "run" };
        info.Apply(animator, true);
        Assert.Equal(9f, node.LocalPosition.x);

        // The copy constructor runs before the initializer, so targetState comes over from info
        // while animAction is replaced by END.
        var end = new AnimatorKeyInfo(info) { animAction = AnimatorKeyInfo.eAction.END };
        Assert.Equal("run", end.targetState);
        end.Apply(animator, true);
        Assert.Equal(1, Log.Count(LogKind.Error, "AnimatorKeyInfo.Apply: unexpected action: END"));

        var copy = info.Clone();
        Assert.NotSame(info, copy);
        Assert.Equal(info.targetState, copy.targetState);
        Assert.Equal(info.animAction, copy.animAction);
    }
}
