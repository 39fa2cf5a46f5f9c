// Anchor presets: the anchors of every preset, the offsets always taken as the anchored position, and the
// presets that leave the anchors alone; pivot presets likewise.
using Engine;

namespace Host.Tests.UI.Layout;

/// <summary>
/// Applies the anchor and pivot presets to a child rectangle and reads its values back. NewRect
/// supplies the same starting child to the tests that need one, so a value a preset should not
/// touch can be compared with a known start. The theories cover the presets one by one along with
/// numbers outside the enumerations, and one test follows an anchor preset through to world
/// corners.
/// </summary>
public sealed class RectTransformExtensionsTests : UIWorld
{
    /// <summary>
    /// The child's anchors, (0.2, 0.3) and (0.4, 0.6), match no preset, so anchors left alone can
    /// be told from anchors that were set. Its position (1, 1) likewise differs from the offsets
    /// used later.
    /// </summary>
    private static RectNode NewRect()
    {
        var parent = new SceneObject("parent").AddComponent<RectNode>();
        parent.SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject("child").AddComponent<RectNode>();
        child.SetParent(parent, false);
        child.Place(new Vector2(0.2f, 0.3f), new Vector2(0.4f, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(1f, 1f));
        return child;
    }

    [Theory]
    [InlineData(AnchorPresets.TopLeft, 0f, 1f, 0f, 1f)]
    [InlineData(AnchorPresets.TopCenter, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(AnchorPresets.TopRight, 1f, 1f, 1f, 1f)]
    [InlineData(AnchorPresets.MiddleLeft, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(AnchorPresets.MiddleCenter, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(AnchorPresets.MiddleRight, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(AnchorPresets.BottomLeft, 0f, 0f, 0f, 0f)]
    [InlineData(AnchorPresets.BottonCenter, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(AnchorPresets.BottomRight, 1f, 0f, 1f, 0f)]
    [InlineData(AnchorPresets.BottomStretch, 0.2f, 0.3f, 0.4f, 0.6f)]        // leaves the anchors
    [InlineData(AnchorPresets.VertStretchLeft, 0f, 0f, 0f, 1f)]
    [InlineData(AnchorPresets.VertStretchRight, 1f, 0f, 1f, 1f)]
    [InlineData(AnchorPresets.VertStretchCenter, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(AnchorPresets.HorStretchTop, 0f, 1f, 1f, 1f)]
    [InlineData(AnchorPresets.HorStretchMiddle, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(AnchorPresets.HorStretchBottom, 0f, 0f, 1f, 0f)]
    [InlineData(AnchorPresets.StretchAll, 0f, 0f, 1f, 1f)]
    [InlineData((AnchorPresets)99, 0.2f, 0.3f, 0.4f, 0.6f)]                  // outside the enumeration
    public void SetAnchor_moves_to_the_offsets_then_sets_the_preset_anchors(AnchorPresets preset, float minX, float minY, float maxX, float maxY)
    {
        RectNode rect = NewRect();
        rect.SetAnchor(preset, 12, -34);

        // The offsets are expected for every row, even where the preset leaves the anchors as they
        // were.
        Assert.Equal(12f, rect.AnchoredPosition.x, 4);
        Assert.Equal(-34f, rect.AnchoredPosition.y, 4);
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax);
        Assert.Equal(new Vector2(10f, 10f), rect.SizeDelta);     // the size is left alone
    }

    [Fact]
    public void The_presets_keep_their_stored_numbers()
    {
        // The theory refers to presets by name and would not notice a shift in their numbers;
        // inserting or reordering members is caught here.
        Assert.Equal(7, (int)AnchorPresets.BottonCenter);
        Assert.Equal(16, (int)AnchorPresets.StretchAll);
    }

    [Fact]
    public void A_top_centred_anchor_with_a_negative_offset_hangs_the_rectangle_from_the_parent_top()
    {
        RectNode rect = NewRect();
        rect.SizeDelta = new Vector2(400f, 40f);
        rect.SetAnchor(AnchorPresets.TopCenter, 0, -20);
        var corners = new Vector3[4];
        // Corner 0 is the bottom left and corner 1 the top left. The pivot is in the middle, so
        // the centre lies at 100 - 20 = 80, and the 40 high rectangle reaches from 60 to 100.
        rect.GetWorldCorners(corners);
        Assert.Equal(100f, corners[1].y, 4);            // the parent's top edge (200 high, pivot in the middle)
        Assert.Equal(60f, corners[0].y, 4);
    }

    [Theory]
    [InlineData(PivotPresets.TopLeft, 0f, 1f)]
    [InlineData(PivotPresets.TopCenter, 0.5f, 1f)]
    [InlineData(PivotPresets.TopRight, 1f, 1f)]
    [InlineData(PivotPresets.MiddleLeft, 0f, 0.5f)]
    [InlineData(PivotPresets.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(PivotPresets.MiddleRight, 1f, 0.5f)]
    [InlineData(PivotPresets.BottomLeft, 0f, 0f)]
    [InlineData(PivotPresets.BottomCenter, 0.5f, 0f)]
    [InlineData(PivotPresets.BottomRight, 1f, 0f)]
    [InlineData((PivotPresets)9, 0.5f, 0.5f)]                                // outside the enumeration: unchanged
    [InlineData((PivotPresets)(-1), 0.5f, 0.5f)]
    public void SetPivot_sets_the_preset_pivot_and_leaves_the_anchors(PivotPresets preset, float x, float y)
    {
        RectNode rect = NewRect();
        rect.SetPivot(preset);

        // For the numbers on either side of the enumeration, 9 and -1, the expected (0.5, 0.5) is
        // the pivot NewRect gave.
        Assert.Equal(new Vector2(x, y), rect.Pivot);
        Assert.Equal(new Vector2(0.2f, 0.3f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.4f, 0.6f), rect.AnchorMax);
    }
}
