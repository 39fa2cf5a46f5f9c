// CommonUtils scene helpers: clones under a parent, children by name, emptied grids, colliders, raycasters, options.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Util;

/// <summary>
/// Checks the CommonUtils helpers that build and alter scene trees, against the simulated world
/// that HostWorld sets up for a test. Each test builds small trees of SceneObject nodes, calls one
/// or more helpers and reads back parents, local poses, components or liveness. Destruction is
/// deferred in this world, so the grid test has to advance a frame with Frames before the children
/// count as dead. The private Child helper builds the nested trees, and Marker is an empty
/// component to look for on clones.
/// </summary>
public sealed class CommonUtilsSceneTests : HostWorld
{
    public sealed class Marker : Behaviour { }

    /// <summary>
    /// Returns the new child rather than the parent, so calls can nest: Child(Child(first,
    /// "Middle"), "Target") builds a chain two levels deep below first.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        return child;
    }

    [Fact]
    public void GetChildGameObject_searches_in_pre_order_ignoring_case()
    {
        var root = new SceneObject("Root");
        var first = Child(root, "First");
        var deep = Child(Child(first, "Middle"), "Target");
        // This second match sits nearer the root than deep. A breadth-first search would return
        // it, while pre-order finishes the subtree of First beforehand and so reaches deep.
        Child(root, "target");
        first.SetActive(false);   // the walk goes by the tree, not by active flags

        Assert.Same(root, CommonUtils.GetChildGameObject(root, "rOOT"));
        Assert.Same(deep, CommonUtils.GetChildGameObject(root, "TARGET"));
        Assert.Null(CommonUtils.GetChildGameObject(root, "missing"));
        Assert.Null(CommonUtils.GetChildGameObject(null!, "Root"));
    }

    [Fact]
    public void CleanGrid_empties_the_grid_at_once_and_destroys_the_children_at_the_end_of_the_frame()
    {
        var grid = new SceneObject("Grid");
        var items = Enumerable.Range(0, 3).Select(i => Child(grid, "item" + i)).ToArray();

        CommonUtils.CleanGrid(grid.Node);

        Assert.Equal(0, grid.Node.ChildCount);
        // The children have left the grid but still live until the frame ends, so code that counts
        // children right after the call already sees an empty grid.
        Assert.All(items, i => Assert.True(i.IsAlive));
        Frames(1);
        Assert.All(items, i => Assert.False(i.IsAlive));
        Assert.True(grid.IsAlive);
        // Nothing is asserted here: a null grid has to be ignored, and an exception would fail the
        // test.
        CommonUtils.CleanGrid(null!);
    }

    [Fact]
    public void BindObjToParent_clones_at_the_parents_origin_keeping_the_rotation()
    {
        var template = SceneObject.CreateTemplate("Hero");
        template.AddComponent<Marker>();
        // Position, rotation and scale all differ from the defaults, so the asserts can tell the
        // two values that are reset from the rotation that is kept.
        template.Node.LocalPosition = new Vector3(5, 6, 7);
        template.Node.LocalRotation = Quaternion.Euler(0, 90, 0);
        template.Node.LocalScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("Parent");
        parent.Node.Position = new Vector3(10, 0, 0);

        SceneObject clone = CommonUtils.BindObjToParent(template, parent, "hero_1")!;

        Assert.Equal("hero_1", clone.Name);
        Assert.Same(parent.Node, clone.Node.Parent);
        Assert.Equal(Vector3.Zero, clone.Node.LocalPosition);
        Assert.Equal(Vector3.One, clone.Node.LocalScale);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), clone.Node.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(10, 0, 0), clone.Node.Position);

        Marker? marker = CommonUtils.BindObjToParent<Marker>(template, parent, null);
        Assert.NotNull(marker);
        // With a null name the clone gets a name of its own that begins with the template's but is
        // not equal to it.
        Assert.NotEqual("Hero", marker!.SceneObject.Name);
        Assert.StartsWith("Hero", marker.SceneObject.Name);
        Assert.Null(CommonUtils.BindObjToParent<Camera>(template, parent, null));
        // The template has no Camera, so that call returned null, yet its clone was still made and
        // stays under the parent. The three children are hero_1, the Marker clone and this one.
        Assert.Equal(3, parent.Node.ChildCount);
    }

    [Fact]
    public void BindObjToParent_without_a_template_or_parent_creates_nothing()
    {
        var parent = new SceneObject("Parent");
        var template = SceneObject.CreateTemplate("Hero");
        Assert.Null(CommonUtils.BindObjToParent(null!, parent, "x"));
        Assert.Null(CommonUtils.BindObjToParent<Marker>(null!, parent, "x"));
        Assert.Null(CommonUtils.BindObjToParent(template, null!, "x"));
        Assert.Equal(0, parent.Node.ChildCount);
    }

    [Fact]
    public void AddChild_resets_the_local_pose()
    {
        var parent = new SceneObject("Parent");
        parent.Node.Position = new Vector3(1, 2, 3);
        var child = new SceneObject("Child");
        child.Node.Position = new Vector3(9, 9, 9);
        child.Node.Rotation = Quaternion.Euler(30, 40, 50);
        child.Node.LocalScale = new Vector3(3, 3, 3);

        CommonUtils.AddChild(parent.Node, child.Node);

        Assert.Same(parent.Node, child.Node.Parent);
        Assert.Equal(Vector3.Zero, child.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Node.LocalRotation);
        Assert.Equal(Vector3.One, child.Node.LocalScale);
    }

    [Fact]
    public void Colliders_raycasters_and_options()
    {
        var obj = new SceneObject("Box");
        // With isChangeCenter the box is raised by half its height, so height 4 gives a centre at
        // y = 2 and the box stands on the object's origin. Each call adds a further collider
        // instead of resizing the first.
        Assert.Same(obj, CommonUtils.AddBoxCollider(obj, 1, 4, 2, isChangeCenter: true));
        Assert.Same(obj, CommonUtils.AddBoxCollider(obj, 3, 5, 6, isChangeCenter: false));
        var boxes = obj.GetComponents<BoxCollider>();
        Assert.Equal(new Vector3(1, 4, 2), boxes[0].Size);
        Assert.Equal(new Vector3(0, 2, 0), boxes[0].Center);
        Assert.Equal(new Vector3(3, 5, 6), boxes[1].Size);
        Assert.Equal(Vector3.Zero, boxes[1].Center);

        CommonUtils.AddPhysicsRaycaster(obj, "UI");
        CommonUtils.AddPhysicsRaycaster(obj, "NoSuchLayer");
        var raycasters = obj.GetComponents<PhysicsRaycaster>();
        // The layer name becomes a single-bit mask, bit 5 for "UI". An unknown name gives mask 0,
        // which selects no layer.
        Assert.Equal(1 << 5, raycasters[0].EventMask);
        Assert.Equal(0, raycasters[1].EventMask);

        var dropdown = new SceneObject("List").AddComponent<Dropdown>();
        CommonUtils.AddOptions(dropdown, new List<string> { "一", "two" });
        // A second call appends to the options already there and does not replace them.
        CommonUtils.AddOptions(dropdown, new List<string> { "three" });
        Assert.Equal(new[] { "一", "two", "three" }, dropdown.Options.Select(o => o.text));
    }
}
