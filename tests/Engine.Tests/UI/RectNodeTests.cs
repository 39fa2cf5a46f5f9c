/*
 * Checks how a RectNode turns anchors, pivot, size delta and anchored position into a rectangle,
 * and what survives when its parent is resized or replaced. The tests build a parent and a child
 * through small factories, change one thing, then compare the rectangle or its world corners with
 * numbers worked out by hand. The plain parent has its lower-left corner at the world origin, so a
 * child's world corners read directly as positions inside that parent. The reparenting tests move
 * a child to a second, turned and scaled parent, and compare it with a fresh child given the same
 * layout there.
 */
namespace Engine.Tests.UI;

public class RectNodeTests : EngineTestBase
{
    private static RectNode Parent()
    {
        // A 400 x 200 parent with its pivot at its lower-left corner: its rect is (0, 0, 400, 200).
        var p = new SceneObject("parent").AddComponent<RectNode>()!;
        p.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 200), Vector2.Zero);
        return p;
    }

    /// <summary>
    /// The child joins its parent before Place runs, because anchors are fractions of the parent's
    /// rectangle and need one to be measured against.
    /// </summary>
    private static RectNode Child(RectNode parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        var c = new SceneObject("child").AddComponent<RectNode>()!;
        c.SetParent(parent, false);
        c.Place(amin, amax, pivot, size, pos);
        return c;
    }

    /// <summary>
    /// Take "stretch with inset": the anchors span the whole 400 x 200, and the size delta of (-20,
    /// -40) leaves 380 x 160. The rect starts at minus pivot times size, so (-190, -80). The pivot
    /// sits at the parent's centre (200, 100), which puts the lower-left corner at (200 - 190, 100
    /// - 80) = (10, 20).
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect (x, y, w, h) and its lower-left corner in the parent
        new object[] { "centred point anchor", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, -50f, -25f, 100f, 50f, 150f, 75f },
        new object[] { "lower-left anchor, pivot corner", 0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 0f, 0f, 100f, 50f, 10f, 20f },
        new object[] { "top-right anchor, pivot top right", 1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -20f, -100f, -50f, 100f, 50f, 290f, 130f },
        new object[] { "full stretch", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f },
        new object[] { "stretch with inset", 0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, -190f, -80f, 380f, 160f, 10f, 20f },
        new object[] { "horizontal band at top", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 60f, 0f, 0f, -200f, -60f, 400f, 60f, 0f, 140f },
        new object[] { "left half, pivot left", 0f, 0f, 0.5f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 0f, -100f, 200f, 200f, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectangleFromAnchorsPivotAndSize(string name, float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sx, float sy, float posX, float posY, float rx, float ry, float rw, float rh, float cornerX, float cornerY)
    {
        var c = Child(Parent(), new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(sx, sy), new(posX, posY));
        var r = c.Rect;
        // Rect is in the node's own space with the pivot as origin, so moving the node by its
        // anchored position must not show up here; only the corners below reveal it.
        Assert.True(Near(r.x, rx) && Near(r.y, ry) && Near(r.width, rw) && Near(r.height, rh), $"{name}: rect {r}");
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        // Corners run from lower left (0) through top left (1) to top right (2); checking two
        // opposite ones covers both place and size.
        Assert.True(Near(corners[0].x, cornerX) && Near(corners[0].y, cornerY), $"{name}: corner {corners[0]}");
        Assert.True(Near(corners[2].x, cornerX + rw) && Near(corners[2].y, cornerY + rh), $"{name}: top right {corners[2]}");
        Assert.Equal(new Vector2(posX, posY), c.AnchoredPosition);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Fact]
    public void ChildrenKeepAnchoredPositionWhenTheParentResizes()
    {
        var p = Parent();
        var c = Child(p, Vector2.One, Vector2.One, Vector2.One, new Vector2(50, 50), new Vector2(-10, -10));
        var stretch = Child(p, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The parent's pivot is its lower-left corner, so the resize moves only its right and top
        // edges. The child anchored at the top right follows: 800 - 10 = 790 and 100 - 10 = 90.
        p.SizeDelta = new Vector2(800, 100);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(new Vector3(790, 90, 0), corners[2]);
        Assert.Equal(new Vector2(-10, -10), c.AnchoredPosition);
        // A zero size delta between anchors 0 and 1 means exactly the parent's size, whatever that
        // becomes.
        Assert.Equal(new Vector2(800, 100), stretch.Size);
    }

    [Fact]
    public void OffsetsInsetsAndSizes()
    {
        var p = Parent();
        var c = Child(p, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Offsets run from an anchor to the matching corner. Setting the second must leave the
        // first alone, and together they give 400 - 10 - 30 = 360 by 200 - 20 - 40 = 140.
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), c.OffsetMax);
        Assert.Equal(new Vector2(360, 140), c.Size);

        c.SetInsetAndSizeFromParentEdge(RectNode.Edge.Top, 15, 30);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(200 - 15, corners[1].y, 3);
        Assert.Equal(30, c.Size.y, 3);

        // The argument is the final width, not a size delta: the width goes from 360 to 120.
        c.SetSizeWithCurrentAnchors(RectNode.Axis.Horizontal, 120);
        Assert.Equal(120, c.Size.x, 3);
    }

    [Fact]
    public void ChangingThePivotKeepsTheRectangleInPlace()
    {
        var c = Child(Parent(), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(100, 50), Vector2.Zero);
        var before = new Vector3[4];
        c.GetWorldCorners(before);
        // The pivot moves from the centre (200, 100) to the lower-left corner (150, 75), so the
        // node's position has to shift by (-50, -25) for the corners to stay.
        c.Pivot = Vector2.Zero;
        var after = new Vector3[4];
        c.GetWorldCorners(after);
        Assert.Equal(before, after);
    }

    /// <summary>A 300 x 100 parent with a centred pivot, away from the origin, turned and scaled.</summary>
    private static RectNode OtherParent()
    {
        var p = new SceneObject("other").AddComponent<RectNode>()!;
        p.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300, 100), Vector2.Zero);
        // Comes after Place, which positions the node from its anchored position and would put it
        // back at the origin.
        p.Position = new Vector3(1000, 500, 0);
        p.LocalRotation = Quaternion.Euler(0, 0, 30);
        p.LocalScale = new Vector3(2, 2, 1);
        return p;
    }

    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, bool> ReparentCases()
    {
        var data = new TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, bool>();
        // Each layout is listed twice, since both ways of reparenting must keep it.
        foreach (bool stays in new[] { false, true })
        {
            data.Add("point anchor top right", Vector2.One, Vector2.One, Vector2.One, new(50, 40), new(-10, -20), stays);
            data.Add("centred point anchor", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.3f, 0.6f), new(80, 20), new(15, 5), stays);
            data.Add("full stretch with inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -10), new(5, 6), stays);
            data.Add("band along the top", new(0, 1), Vector2.One, new(0.5f, 1), new(0, 30), new(0, -5), stays);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ReparentCases))]
    public void ReparentingKeepsTheLayout(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 pos, bool worldPositionStays)
    {
        var c = Child(Parent(), amin, amax, pivot, size, pos);
        var world = c.Position;
        var other = OtherParent();
        c.SetParent(other, worldPositionStays);

        // These four values hold in both modes; the position is what may differ.
        Assert.Equal(amin, c.AnchorMin);
        Assert.Equal(amax, c.AnchorMax);
        Assert.Equal(pivot, c.Pivot);
        Assert.Equal(size, c.SizeDelta);
        if (worldPositionStays)
        {
            // Only the pivot point is compared. A stretched child takes its size from the new
            // parent, so its corners cannot all stay: the inset case shrinks from 380 x 190 to 280
            // x 90.
            Assert.True((c.Position - world).Magnitude < 1e-3f, $"{name}: the pivot moved from {world} to {c.Position}");
        }
        else
        {
            // Placed again in the new parent's rectangle: where the same layout made there would be.
            Assert.True(Near(c.AnchoredPosition.x, pos.x) && Near(c.AnchoredPosition.y, pos.y), $"{name}: anchored {c.AnchoredPosition}");
            AssertSameCorners(Child(other, amin, amax, pivot, size, pos), c, name);
        }
        // Either way the rectangle now follows its new parent, from the anchored position it has there.
        var anchored = c.AnchoredPosition;
        other.SizeDelta = new Vector2(500, 260);
        Assert.True(Near(c.AnchoredPosition.x, anchored.x) && Near(c.AnchoredPosition.y, anchored.y), $"{name}: anchored after resize {c.AnchoredPosition}");
        var same = Child(other, amin, amax, pivot, size, anchored);
        // A child that kept its world position may carry a local rotation, scale and depth of its
        // own, so the reference child takes them over before the corners are compared.
        same.LocalRotation = c.LocalRotation;
        same.LocalScale = c.LocalScale;
        same.AnchoredPosition3D = c.AnchoredPosition3D;
        AssertSameCorners(same, c, name + " after the parent resized");
    }

    /// <summary>
    /// Without a parent there is no rectangle to anchor to, so the anchored position becomes the
    /// local position. Under the parent the local position was (400 - 10, 200 - 20) = (390, 180).
    /// </summary>
    [Fact]
    public void ReparentingToTheRootKeepsTheAnchoredPosition()
    {
        var c = Child(Parent(), Vector2.One, Vector2.One, Vector2.One, new(50, 40), new(-10, -20));
        c.SetParent(null, false);
        Assert.Equal(new Vector2(-10, -20), c.AnchoredPosition);
        Assert.Equal(new Vector3(-10, -20, 0), c.LocalPosition);
    }

    private static void AssertSameCorners(RectNode expected, RectNode actual, string what)
    {
        var a = new Vector3[4];
        var b = new Vector3[4];
        expected.GetWorldCorners(a);
        actual.GetWorldCorners(b);
        for (int i = 0; i < 4; i++)
            Assert.True((a[i] - b[i]).Magnitude < 1e-2f, $"{what}: corner {i} is {b[i]}, expected {a[i]}");
    }
}
