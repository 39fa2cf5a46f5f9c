// The row laid out every frame: children from the left padding with a fixed gap, inactive ones left out, and
// the row's width taken as its own.
using Engine;

namespace Host.Tests.UI.Layout;

public sealed class HorizontalLayoutRealTimeTests : UIWorld
{
    [Fact]
    public void Children_sit_from_the_left_padding_with_the_gap_and_the_row_takes_their_width()
    {
        var row = NewObject("row").AddComponent<RectNode>();
        row.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(10, 40), Vector2.Zero);
        RectNode Child(string name, float width, bool active = true)
        {
            var c = NewObject(name).AddComponent<RectNode>();
            c.SetParent(row, false);
            c.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(width, 30), new Vector2(3, 9));
            c.SceneObject.SetActive(active);
            return c;
        }
        var a = Child("a", 100);
        var off = Child("off", 70, active: false);
        var b = Child("b", 50);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutRealTime>();
        layout.padding = new RectOffset(10, 10, 0, 0);
        layout.spacing = new Vector2(5, 0);
        Frame();
        Assert.Equal([a, b], layout.childrenTrans);
        Assert.Equal(new Vector2(10, 0), a.AnchoredPosition);
        Assert.Equal(new Vector2(115, 0), b.AnchoredPosition);
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(0, 0.5f)), (b.AnchorMin, b.Pivot));
        Assert.Equal(175, row.SizeDelta.x, 3);
        Assert.Equal(40, row.SizeDelta.y, 3);

        // Each frame follows the children: one switched on joins the row.
        off.SceneObject.SetActive(true);
        Frame();
        Assert.Equal(new Vector2(115, 0), off.AnchoredPosition);
        Assert.Equal(new Vector2(190, 0), b.AnchoredPosition);
        Assert.Equal(250, row.SizeDelta.x, 3);
    }
}
