// The scene-object, node, component, animator and rectangle helpers: search orders, own-flag activation, walks,
// shape copies, particle and material changes over a tree, default-state lengths and sampling, baking that
// always ends, render-texture reuse and rectangle tests; and the component lookups of ExtMethods.
using Engine;
using ExtMethods;
using Host.Tests.Support;
using QX.Extensions;

namespace Host.Tests.Core.Extensions;

/// <summary>
/// Builds small trees of scene objects, runs a group of related helpers in each test and reads the
/// tree back. Child and Chain make the trees, Clip makes animation clips of a known length, and
/// EnableCounter serves both as an event counter and as a plain component to look up. Names,
/// positions and creation order are picked so that a wrong search order, a skipped level or a
/// mix-up of local and world values changes the result. Problems that helpers report instead of
/// throwing are read from Log, and deferred deletion shows after Frames(1).
/// </summary>
public sealed class SceneObjectExtensionTests : HostWorld
{
    /// <summary>
    /// Children keep the order in which they are attached, and the walk and search tests depend on
    /// it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        return child;
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Enables;
        public int Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void SetActiveVirtual_compares_with_the_own_flag_and_raises_no_needless_events()
    {
        var parent = new SceneObject("parent");
        var child = Child(parent, "child");
        var counter = child.AddComponent<EnableCounter>();
        child.SetActiveVirtual(true);
        Assert.Equal(1, counter.Enables);

        // Switching off the parent disables the child's component, yet leaves the child's own flag
        // set.
        parent.SetActive(false);
        Assert.Equal(1, counter.Disables);
        child.SetActiveVirtual(true);                  // own flag already set: nothing, though inactive in the hierarchy
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal((1, 1), (counter.Enables, counter.Disables));
        // GetActive follows the state in the hierarchy, not the own flag, and takes null as
        // inactive.
        Assert.False(child.GetActive());
        Assert.False(((SceneObject?)null).GetActive());

        // Clearing the own flag under an inactive parent raises no second OnDisable, and it then
        // keeps the child off when the parent returns, so both counts stay at 1.
        child.SetSelfActive(false);
        parent.SetActive(true);
        Assert.Equal((1, 1), (counter.Enables, counter.Disables));
    }

    [Fact]
    public void Searches_walk_depth_first_and_the_two_GetChildByName_differ_on_the_root()
    {
        // The tree is A with children B and C, another C under B, and x_C_y under the outer C. The
        // repeated name tells depth-first from breadth-first order: going through B first finds
        // the deeper C.
        var a = new SceneObject("A");
        var b = Child(a, "B");
        var deepC = Child(b, "C");
        var c = Child(a, "C");
        Child(c, "x_C_y");

        Assert.Same(deepC, a.GetChildByName("C"));
        // The SceneObject version starts below the root, the Node version at the root itself.
        Assert.Null(a.GetChildByName("A"));
        Assert.Same(a.Node, a.Node.GetChildByName("A"));
        Assert.Same(deepC.Node, a.Node.GetChildByName("C"));
        Assert.Equal("x_C_y", a.GetChildHasName("_C_")!.Name);
        Assert.Equal(new[] { "A", "B", "C", "C", "x_C_y" }, a.WalkTree().Select(n => n.Name));
        Assert.Equal(new[] { "A", "B", "C", "C", "x_C_y" }, a.WalkTree().Select(n => n.Name));
        Assert.Equal(new[] { "B", "C" }, a.GetDirectChildren().Select(n => n.Name));

        // Results line up with the names asked for: a name without a match leaves null in its
        // slot. Only direct children count, so C is the outer one.
        var byName = a.GetDirectChildren(new[] { "x", "C" })!;
        Assert.Null(byName[0]);
        Assert.Same(c.Node, byName[1]);
        // A null object gives null here but an empty sequence from WalkTree, so callers of this
        // one need a null check.
        Assert.Null(((SceneObject?)null).GetDirectChildren(new[] { "x" }));
        Assert.Empty(((SceneObject?)null).WalkTree());

        Assert.Equal("A/B/C", deepC.GetPath());
        Assert.Equal("A/B/C", GameObjectTool.GetNodePath(deepC.Node));
        Assert.Same(a, deepC.GetRootObject());
        Assert.Equal("A:[True];A/B:[True];A/B/C:[True];A/C:[True];A/C/x_C_y:[True];", a.GetActiveState());
        b.SetActive(false);
        b.PrintActiveState();
        // The flags are the nodes' own: C still shows True under the inactive B. Paths start at
        // the top of the tree even though the walk starts at B.
        Assert.Equal(1, Log.Count(LogKind.Log, "The active state of B:A/B:[False];A/B/C:[True];"));
    }

    [Fact]
    public void Parent_search_skips_the_object_itself_and_component_paths_find_inactive_nodes()
    {
        var root = new SceneObject("root");
        root.AddComponent<EnableCounter>();
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");
        leaf.AddComponent<EnableCounter>();
        // The leaf has a matching component too, so a search that began at the leaf would return
        // the wrong one.
        Assert.Same(root.GetComponent<EnableCounter>(), leaf.GetComponenetInParents<EnableCounter>());

        // An inactive node must still be found. The path is relative to the starting object and
        // leaves out its name.
        leaf.SetActive(false);
        Assert.Same(leaf.GetComponent<EnableCounter>(), root.GetComponentNull<EnableCounter>("mid/leaf"));
        Assert.Null(root.GetComponentNull<EnableCounter>("mid/none"));
        Assert.Null(((SceneObject?)null).GetComponentNull<EnableCounter>("mid"));
    }

    [Fact]
    public void Component_lookups_add_only_what_is_missing_and_report_what_is_not_there()
    {
        var go = new SceneObject("go");
        Assert.Null(((SceneObject?)null).SetDefaultComponent<EnableCounter>());
        var added = go.SetDefaultComponent<EnableCounter>()!;
        // The second call must return the existing component; adding another would make
        // GetComponents return two.
        Assert.Same(added, go.SetDefaultComponent<EnableCounter>());
        Assert.Single(go.GetComponents<EnableCounter>());

        var other = new SceneObject("other");
        var forced = other.ForceGetComponent<EnableCounter>();
        Assert.Same(forced, other.ForceGetComponent<EnableCounter>());
        Assert.Single(other.GetComponents<EnableCounter>());

        Assert.Same(added, go.AssertGetComponent<EnableCounter>());
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("GOExt.AssertGetComponent", StringComparison.Ordinal));

        Assert.Null(((Component?)null).SafeGetComponent<EnableCounter>());
        Assert.Same(added, go.Node.SafeGetComponent<EnableCounter>());
        Assert.Null(added.SafeGetComponent<Camera>());
    }

    [Fact]
    public void Layers_and_activation_reach_every_node()
    {
        // Three levels, because two would not tell a full walk from one that stops at direct
        // children.
        var root = new SceneObject("root");
        var child = Child(root, "child");
        var grandchild = Child(child, "grandchild");
        root.SetLayerRecursively("UI");
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(Layers.NameToLayer("UI"), o.Layer));
        root.SetToLayer(3);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(3, o.Layer));
        // Clears the own flag on each node, so switching the root back on alone would leave the
        // others off.
        root.SetActiveRecursely(false);
        Assert.All(new[] { root, child, grandchild }, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Clones_keep_parent_pose_and_scale_and_DeleteChildren_waits_for_the_frame_end()
    {
        var parent = new SceneObject("parent");
        // With the parent away from the origin the prefab stands at (1, 2, 3) + (1, 0, 0) = (2, 2,
        // 3), so a clone that lost its parent or its offset shows up.
        parent.Node.Position = new Vector3(1, 2, 3);
        var prefab = Child(parent, "prefab");
        prefab.Node.LocalScale = new Vector3(2, 2, 2);
        prefab.Node.LocalPosition = new Vector3(1, 0, 0);

        var clone = prefab.Clone()!;
        Assert.Same(parent.Node, clone.Node.Parent);
        Assert.Equal(prefab.Node.Position, clone.Node.Position);
        Assert.Equal(new Vector3(2, 2, 2), clone.Node.LocalScale);

        var template = SceneObject.CreateTemplate("template");
        var replaced = prefab.ReplacedByPrefab(template)!;
        Assert.Same(parent.Node, replaced.Node.Parent);
        Assert.Equal(new Vector3(2, 2, 2), replaced.Node.LocalScale);
        Assert.Null(((SceneObject?)null).Clone());

        parent.DeleteChildren();
        // The prefab, the clone and the replacement: deletion is pending, so code in the same
        // frame still sees all three.
        Assert.Equal(3, parent.Node.ChildCount);
        Frames(1);
        Assert.Equal(0, parent.Node.ChildCount);

        Child(parent, "a");
        Child(parent, "b");
        parent.DeleteChildrenImmediate();
        Assert.Equal(0, parent.Node.ChildCount);
    }

    [Fact]
    public void Particle_scale_and_visibility_and_materials_reach_every_node()
    {
        var root = new SceneObject("fx");
        var rootPs = root.AddComponent<ParticleSystem>();
        rootPs.Main.StartSize = 2f;
        rootPs.Main.StartSpeed = 3f;
        var child = Child(root, "sparks");
        var childPs = child.AddComponent<ParticleSystem>();
        childPs.Main.StartSize = 1f;
        childPs.Main.StartSpeed = 1.5f;
        // A node without a particle system must not stop the walk or make it fail.
        Child(child, "empty");

        // The factor multiplies size and speed on each system: 2 and 3 become 4 and 6, 1 and 1.5
        // become 2 and 3.
        root.SetParticleSystemScale(2f);
        Assert.Equal((4f, 6f), (rootPs.Main.StartSize.Constant, rootPs.Main.StartSpeed.Constant));
        Assert.Equal((2f, 3f), (childPs.Main.StartSize.Constant, childPs.Main.StartSpeed.Constant));

        root.SetParticleSystemVisible(false);
        Assert.True(rootPs.IsStopped && childPs.IsStopped);
        root.SetParticleSystemVisible(true);
        Assert.True(rootPs.IsPlaying && childPs.IsPlaying);
        root.SetParticleSystemVisible(false);
        Assert.True(rootPs.IsStopped && childPs.IsStopped);

        var a = new Material((Shader?)null) { Name = "a" };
        var b = new Material((Shader?)null) { Name = "b" };
        var grey = new Material((Shader?)null) { Name = "grey" };
        var rootRenderer = root.AddComponent<MeshRenderer>();
        // Two slots, as the replacement has to fill each slot and keep their number.
        rootRenderer.SharedMaterials = new Material?[] { a, b };
        var childRenderer = child.AddComponent<MeshRenderer>();
        childRenderer.SharedMaterial = a;
        var bare = Child(child, "bare").AddComponent<MeshRenderer>();
        root.ReplaceMaterials(grey);
        Assert.Equal(new[] { grey, grey }, rootRenderer.SharedMaterials);
        Assert.Equal(new[] { grey }, childRenderer.SharedMaterials);
        Assert.Empty(bare.SharedMaterials);          // an empty list stays empty
    }

    [Fact]
    public void SetLocalTransform_copies_the_world_pose_and_the_local_scale_of_the_other_node()
    {
        var parent = new SceneObject("parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.Rotation = Quaternion.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vector3(3, 3, 3);
        var other = Child(parent, "other");
        other.Node.LocalPosition = new Vector3(1, 2, 3);
        other.Node.LocalRotation = Quaternion.Euler(0, 90, 0);
        other.Node.LocalScale = new Vector3(2, 2, 2);

        // The new parent sits off the origin on purpose: the world pose is written into the local
        // fields, so its -5 is not taken out of the result.
        var moved = Child(new SceneObject("elsewhere") { Node = { Position = new Vector3(-5, 0, 0) } }, "moved");
        moved.Node.SetLocalTransform(other.Node);
        // (1, 2, 3) scaled by 3, turned a quarter about y and moved by 10 along x.
        var p = moved.Node.LocalPosition;
        // In numbers: (1, 2, 3) becomes (3, 6, 9), then (9, 6, -3), then (19, 6, -3). Rounding
        // absorbs the float error of the turn.
        Assert.Equal((19f, 6f, -3f), (MathF.Round(p.x, 3), MathF.Round(p.y, 3), MathF.Round(p.z, 3)));
        // Two quarter turns add up to 180 degrees. The angle is compared because a quaternion and
        // its negation are the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 180, 0), moved.Node.LocalRotation) < 0.01f, $"local rotation {moved.Node.LocalRotation.EulerAngles}");
        Assert.Equal(new Vector3(2, 2, 2), moved.Node.LocalScale);
    }

    [Fact]
    public void GetChildComponent_finds_the_named_node_below_the_component_itself_included()
    {
        var root = new SceneObject("root").AddComponent<EnableCounter>();
        var target = Child(Child(root.SceneObject, "mid"), "target").AddComponent<EnableCounter>();
        Assert.Same(target, root.GetChildComponent<EnableCounter>("target"));
        // Unlike GetChildByName on a scene object, this search includes the starting node.
        Assert.Same(root, root.GetChildComponent<EnableCounter>("root"));
        Assert.Null(root.GetChildComponent<EnableCounter>("mid"));       // the node has no such component
        Assert.Null(root.GetChildComponent<EnableCounter>("missing"));
    }

    [Theory]
    [InlineData(3, 3, 3)]   // same shape: every node below the roots
    [InlineData(3, 1, 1)]   // the smaller walk ends first
    [InlineData(1, 3, 1)]
    public void SynchronizeShape_copies_poses_pairwise_below_the_roots(int destinationNodes, int sourceNodes, int copied)
    {
        var dst = Chain("dst", destinationNodes);
        var src = Chain("src", sourceNodes);
        // A marker that must not arrive: the roots are left out of the copy, so the destination
        // root stays at zero.
        src.Node.LocalPosition = new Vector3(9, 9, 9);
        foreach (var n in src.WalkTree().Skip(1)) n.LocalPosition = new Vector3(5, 6, 7);
        dst.SynchronizeShape(src);
        Assert.Equal(Vector3.Zero, dst.Node.LocalPosition);
        // Called by its class name since both LINQ and QX.Extensions offer a Count for sequences,
        // and the plain call could be ambiguous.
        Assert.Equal(copied, Enumerable.Count(dst.WalkTree().Skip(1), n => n.LocalPosition == new Vector3(5, 6, 7)));

        dst.SynchronizeShape(null);
        Assert.True(Log.Has(LogKind.Error, "source=, destination=dst"));
    }

    /// <summary>
    /// Makes one line of nodes, each the child of the one before, so below is both the depth and
    /// the number of nodes under the root.
    /// </summary>
    private static SceneObject Chain(string name, int below)
    {
        var root = new SceneObject(name);
        var at = root;
        for (int i = 0; i < below; i++) at = Child(at, name + i);
        return root;
    }

    [Fact]
    public void Direct_children_components_come_nearest_z_first_and_name_lookups_fill_by_name()
    {
        var root = new SceneObject("root").AddComponent<EnableCounter>();
        // Attached before near, so child order would give far first; sorting by z puts -1 ahead of
        // 5.
        var far = Child(root.SceneObject, "far");
        far.Node.Position = new Vector3(0, 0, 5);
        var near = Child(root.SceneObject, "near");
        near.Node.Position = new Vector3(0, 0, -1);
        Child(near, "deep").AddComponent<EnableCounter>();
        far.AddComponent<EnableCounter>();
        near.AddComponent<EnableCounter>();

        Assert.Equal(new[] { "near", "far" }, root.GetDirectChildren<EnableCounter>().Select(c => c.SceneObject.Name));
        // Looks at deeper levels and the root itself; slots follow the order of the names, with
        // null for a missing one.
        var named = root.GetComponentsInChildren<EnableCounter>(new[] { "deep", "missing", "root" });
        Assert.Equal("deep", named[0]!.SceneObject.Name);
        Assert.Null(named[1]);
        Assert.Same(root, named[2]);
        Assert.Empty(root.GetComponentsInChildren<EnableCounter>((string[]?)null));
    }

    [Fact]
    public void Animator_default_state_is_the_first_clip_and_baking_a_frozen_state_ends()
    {
        var animator = new SceneObject("anim").AddComponent<Animator>();
        Assert.Equal(0f, animator.GetDefaultStateLength());
        var controller = new AnimatorController("c");
        controller.AddState("two", Clip("two", 2f));
        controller.AddState("five", Clip("five", 5f));
        animator.Controller = controller;
        Assert.Equal(2f, animator.GetDefaultStateLength());
        Assert.False(animator.IsDefaultStateLoop());
        Assert.Equal(string.Empty, animator.GetDefaultStateName());
        Assert.Equal(0f, animator.Bake(""));

        Assert.Equal(2f, animator.Bake("two"), 3);

        var frozen = new AnimatorController("frozen");
        // At speed 0 the state never progresses, so a bake that waited for its end would not
        // return. It has to stop by itself and report the clip's 1 second.
        frozen.AddState("still", Clip("still", 1f), speed: 0f);
        animator.Controller = frozen;
        Assert.Equal(1f, animator.Bake("still"), 3);
    }

    [Fact]
    public void The_current_state_has_a_length_and_baking_it_records_the_state_the_rebound_animator_is_in()
    {
        Assert.Equal(0f, ((Animator?)null).GetCurrentStateLength());
        var animator = new SceneObject("anim").AddComponent<Animator>();
        var controller = new AnimatorController("c");
        controller.AddState("two", Clip("two", 2f));
        controller.AddState("five", Clip("five", 5f));
        animator.Controller = controller;
        // Playing a state other than the default separates the two results: 5 for the current
        // length, 2 for the bake.
        animator.Play("five");
        Assert.Equal(5f, animator.GetCurrentStateLength());

        // Rebinding goes back to the default state, which is then recorded to its end and played back.
        Assert.Equal(2f, animator.BakeCurrent(), 3);
        Assert.Equal(AnimatorRecorderMode.Playback, animator.RecorderMode);
        Assert.Equal(2f, animator.RecorderStopTime, 1);

        var empty = new AnimatorController("empty");
        empty.AddState("nothing", null);
        // Baking leaves the animator in playback mode, so that is ended before the next controller
        // is put in.
        animator.StopPlayback();
        animator.Controller = empty;
        Assert.Equal(0f, animator.BakeCurrent());
    }

    [Fact]
    public void SampleDefault_plays_the_unnamed_default_state_at_the_share_of_the_first_clips_length()
    {
        var animator = new SceneObject("anim").AddComponent<Animator>();
        animator.SampleDefault(1f);                                    // no controller: no length, nothing played
        ((Animator?)null).SampleDefault(1f);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Warning);

        var controller = new AnimatorController("c");
        // At 1 second of a 4 second clip the share is 1 / 4 = 0.25; using the length of the five
        // state would give 0.2.
        controller.AddState("", Clip("first", 4f));
        controller.AddState("five", Clip("five", 5f));
        animator.Controller = controller;
        animator.Play("five");
        animator.SampleDefault(1f);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName(""));
        Assert.Equal(0.25f, state.NormalizedTime, 4);
    }

    /// <summary>
    /// The curve's last key lies at length, and that sets the duration the length and bake tests
    /// expect.
    /// </summary>
    private static AnimationClip Clip(string name, float length)
    {
        var clip = new AnimationClip { Name = name };
        clip.SetCurve("", "Engine.Node", "localPosition.x", AnimationCurve.Linear(0f, 0f, length, 1f));
        return clip;
    }

    [Fact]
    public void Realloc_keeps_a_texture_of_the_right_size_and_replaces_others()
    {
        var first = ((RenderTexture?)null).Realloc(64, 32);
        Assert.Equal((64, 32), (first.Width, first.Height));
        Assert.Same(first, first.Realloc(64, 32));
        // Another size means a new texture and the end of the old one, so callers must keep the
        // returned reference.
        var second = first.Realloc(16, 16);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
    }

    /// <summary>
    /// Both axes have to meet: in the last row x overlaps, but y ends at -6 + 5 = -1, short of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 10, 0, 5, 5, true)]    // shares the edge x = 10
    [InlineData(0, 0, 10, 10, 10.5f, 0, 5, 5, false)]
    [InlineData(0, 0, 10, 10, 2, 2, 2, 2, true)]
    [InlineData(0, 0, 10, 10, 0, -6, 5, 5, false)]
    public void IsIntersect_counts_touching_rectangles(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
    {
        Assert.Equal(expected, new Rect(ax, ay, aw, ah).IsIntersect(new Rect(bx, by, bw, bh)));
    }

    [Fact]
    public void IsInScreen_holds_for_a_rectangle_ending_at_zero()
    {
        // -10 + 10 = 0 touches the screen's origin and counts; ending at -1 does not. Starting at
        // Screen.Width is already outside, so the far edge is exclusive.
        Assert.True(new Rect(-10, -10, 10, 10).IsInScreen());
        Assert.False(new Rect(-10, -10, 9, 9).IsInScreen());
        Assert.False(new Rect(Screen.Width, 0, 5, 5).IsInScreen());
    }
}
