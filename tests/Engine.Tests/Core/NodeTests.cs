/*
 * Pins down the behaviour of Node: parenting, sibling order, path lookup, conversions between
 * local and world space, and movement. Nodes come from NewNode, which creates a scene object and
 * returns its node, so they start as roots of the active scene. The expected poses are small cases
 * worked out by hand and compared through Near, because rotations leave rounding errors. Two tests
 * look past geometry: one at errors for refused parents, the other at the enable and disable calls
 * that a change of parent causes.
 */
namespace Engine.Tests.Core;

public sealed class NodeTests : EngineTestBase
{
    /// <summary>
    /// Measures the length of the difference, so the tolerance is an absolute distance over all
    /// three axes together. The comparison is strict.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");

    private static Node NewNode(string name) => new SceneObject(name).Node;

    [Fact]
    public void ParentingKeepsTheWorldPoseOrTheLocalOne()
    {
        var parent = NewNode("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = NewNode("kept");
        kept.Position = new Vector3(0, 0, 5);
        // By default the world pose stays and the local one is recomputed: a world scale of 1
        // under a parent scale of 2 becomes 0.5.
        kept.SetParent(parent);
        Near(new Vector3(0, 0, 5), kept.Position);
        Near(Vector3.One, kept.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);

        var local = NewNode("local");
        local.LocalPosition = new Vector3(0, 0, 1);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.LocalPosition);
        Near(new Vector3(12, 0, 0), local.Position); // +z turned to +x by the parent's yaw, times its scale
        Near(new Vector3(0, 90, 0), local.EulerAngles);

        // Leaving the parent also keeps the world position, now as a root of the active scene.
        local.SetParent(null);
        Near(new Vector3(12, 0, 0), local.Position);
        Assert.Null(local.Parent);
        Assert.Contains(local.SceneObject, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void SelfParentingIsANoOpAndCyclesAreRefused()
    {
        var a = NewNode("a");
        var b = NewNode("b");
        b.SetParent(a);
        // The self-parenting must come before the refused cycle: it logs nothing, so the single
        // error counted afterwards belongs to putting a under its own child b.
        a.SetParent(a);
        Assert.Null(a.Parent);
        Assert.Empty(LoggedOf(LogKind.Error));
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Single(LoggedOf(LogKind.Error));
        Assert.True(b.IsChildOf(a));
        Assert.False(a.IsChildOf(b));
        Assert.Same(a, b.Root);
    }

    [Fact]
    public void ChildrenAreOrderedAndSiblingIndexesMoveThem()
    {
        var p = NewNode("p");
        var kids = Enumerable.Range(0, 4).Select(i => NewNode("k" + i)).ToArray();
        foreach (var k in kids) k.SetParent(p);
        Assert.Equal(4, p.ChildCount);
        Assert.Equal(2, kids[2].SiblingIndex);
        // The order goes from k0 k1 k2 k3 to k3 k0 k1 k2, and moving k0 last then gives k3 k1 k2
        // k0.
        kids[3].SetSiblingIndex(0);
        kids[0].SetAsLastSibling();
        Assert.Equal(new[] { "k3", "k1", "k2", "k0" }, Enumerable.Range(0, 4).Select(i => p.GetChild(i).Name));
        kids[2].SetAsFirstSibling();
        Assert.Equal("k2", p.GetChild(0).Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(4));

        var roots = SceneManager.GetActiveScene();
        // Roots have sibling indexes too, counted among the roots of their scene.
        p.SetSiblingIndex(0);
        Assert.Same(p.SceneObject, roots.GetRootObjects()[0]);

        p.DetachChildren();
        Assert.Equal(0, p.ChildCount);
        Assert.All(kids, k => Assert.Null(k.Parent));
    }

    /// <summary>
    /// Paths are relative to the node that is asked. An empty path gives that node itself, and an
    /// empty segment is skipped, so "a//b" equals "a/b". Node a is inactive, so the successful
    /// lookups below root also prove that inactive nodes are found.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("a", "a")]
    [InlineData("a/b/missing", null)]
    [InlineData("", "root")]
    [InlineData("a//b", "b")]
    [InlineData("x", null)]
    public void PathLookupFindsChildrenIncludingInactiveOnes(string path, string? expected)
    {
        var root = NewNode("root");
        var a = NewNode("a");
        var b = NewNode("b");
        var c = NewNode("c");
        a.SetParent(root);
        b.SetParent(a);
        c.SetParent(b);
        a.SceneObject.SetActive(false);
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void PointAndDirectionTransformsAreInverses()
    {
        var p = NewNode("p");
        p.Position = new Vector3(1, 2, 3);
        p.Rotation = Quaternion.Euler(30, 45, 60);
        p.LocalScale = new Vector3(2, 3, 4);
        var n = NewNode("n");
        // With false the local values are kept. The uneven parent scale combined with rotations
        // makes the round trips below a harder case than a plain rotation would.
        n.SetParent(p, false);
        n.LocalPosition = new Vector3(-1, 0.5f, 2);
        n.LocalRotation = Quaternion.Euler(10, 20, 30);

        var point = new Vector3(3, -2, 7);
        Near(point, n.InverseTransformPoint(n.TransformPoint(point)));
        Near(point, n.TransformPoint(n.InverseTransformPoint(point)));
        Near(n.Position, n.TransformPoint(Vector3.Zero));
        Near(n.Position, n.LocalToWorldMatrix.MultiplyPoint3x4(Vector3.Zero));
        var dir = new Vector3(0, 0, 1);
        Near(n.Forward, n.TransformDirection(dir));
        Near(dir, n.InverseTransformDirection(n.TransformDirection(dir)));
        Near(Vector3.Zero, n.WorldToLocalMatrix.MultiplyPoint3x4(n.Position));
    }

    [Fact]
    public void WorldPoseFollowsParentChangesAndCanBeSet()
    {
        var p = NewNode("p");
        var n = NewNode("n");
        n.SetParent(p);
        n.LocalPosition = new Vector3(0, 0, 1);
        p.Position = new Vector3(0, 1, 0);
        Near(new Vector3(0, 1, 1), n.Position);
        p.Rotation = Quaternion.Euler(0, 180, 0);
        Near(new Vector3(0, 1, -1), n.Position);
        // Relative to the parent at (0, 1, 0) the target is (5, 4, 5), and undoing the half turn
        // about y gives the local (-5, 4, -5).
        n.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), n.Position);
        Near(new Vector3(-5, 4, -5), n.LocalPosition);
        n.Rotation = Quaternion.Identity;
        Near(new Vector3(0, 180, 0), n.LocalEulerAngles);
    }

    [Fact]
    public void LookAtRotateAndTranslate()
    {
        var n = NewNode("n");
        var target = NewNode("t");
        target.Position = new Vector3(10, 0, 0);
        n.LookAt(target);
        Near(new Vector3(1, 0, 0), n.Forward);
        Near(Vector3.Up, n.Up);
        n.LookAt(n.Position); // looking at itself changes nothing
        Near(new Vector3(1, 0, 0), n.Forward);

        n.Rotation = Quaternion.Identity;
        n.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(1, 0, 0), n.Forward);
        // Turning -90 about the world's up axis cancels the +90 before it, so Forward is +z again.
        n.Rotate(Vector3.Up, -90, Space.World);
        Near(new Vector3(0, 0, 1), n.Forward);
        n.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, 2), n.Position);
        n.Rotate(0, 90, 0);
        // Translate works along the node's own axes by default: after the 90 degree turn, local +z
        // is world +x, so (0, 0, 2) becomes (1, 0, 2). Space.World ignores the turn and adds to z.
        n.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 2), n.Position);
        n.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 3), n.Position);
    }

    [Fact]
    public void EulerAnglesAreInDegreesAndNormalised()
    {
        var n = NewNode("n");
        // Angles are read back in the positive range, so -90 returns as -90 + 360 = 270.
        n.LocalEulerAngles = new Vector3(0, -90, 0);
        Near(new Vector3(0, 270, 0), n.LocalEulerAngles);
    }

    [Fact]
    public void ReparentingAcrossActiveStatesRunsTheCalls()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var obj = new SceneObject("o");
        obj.AddComponent<QuietProbe>();
        // Drops what adding the probe recorded. Only the parent's state changes afterwards, yet
        // the object's effective state flips twice and both calls must run.
        Journal.Clear();
        obj.Node.SetParent(inactive.Node);
        Assert.False(obj.ActiveInHierarchy);
        obj.Node.SetParent(null);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable" }, Journal.Take());
    }
}
