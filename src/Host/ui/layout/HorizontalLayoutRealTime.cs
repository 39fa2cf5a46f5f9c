// Lays its active direct children out in a row every frame, left to right from the left padding with a fixed
// gap, and takes the row's width as its own.
using System.Collections;
using Engine;

public class HorizontalLayoutRealTime : Behaviour
{
    public List<Node> childrenTrans = new();
    public RectOffset padding = new();

    /// <summary>Only x is used: the gap between two children.</summary>
    public Vector2 spacing;

    private static readonly Vector2 LeftMiddle = new(0, 0.5f);

    protected override void Update() => Layout();

    /// <summary>Lays the row out each frame until <paramref name="time"/> scaled seconds have passed.</summary>
    public IEnumerator UpdateChildPosCor(float time)
    {
        float clock = 0;
        while (clock < time)
        {
            yield return null;
            clock += Time.DeltaTime;
            Layout();
        }
    }

    /// <summary>Only refreshes the list of children.</summary>
    public void openUpdateCor(float time) => Collect();

    private void Collect()
    {
        childrenTrans.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.SceneObject.ActiveSelf) childrenTrans.Add(child);
        }
    }

    public void Layout()
    {
        if (Node is not RectNode self) return;
        Collect();
        float pad = padding?.left ?? 0;
        float x = pad, total = pad;
        foreach (var node in childrenTrans)
        {
            if (node is not RectNode child) continue;
            float width = child.Rect.width;
            Place(child, x, width);
            x = width + child.LocalPosition.x + spacing.x;
            total += width;
        }
        if (childrenTrans.Count > 0) total += spacing.x * (childrenTrans.Count - 1);
        total += padding?.right ?? 0;
        var size = new Vector2(total, self.SizeDelta.y);
        if (self.SizeDelta != size) self.SizeDelta = size;
    }

    // Only what changes is set, so a row that stands still rebuilds nothing.
    private static void Place(RectNode child, float inset, float width)
    {
        if (child.AnchorMin != LeftMiddle || child.AnchorMax != LeftMiddle || child.Pivot != LeftMiddle)
            child.Place(LeftMiddle, LeftMiddle, LeftMiddle, child.SizeDelta, child.AnchoredPosition);
        var wanted = new Vector2(inset, 0);
        if (child.SizeDelta.x != width) child.SizeDelta = new Vector2(width, child.SizeDelta.y);
        if (child.AnchoredPosition != wanted) child.AnchoredPosition = wanted;
    }
}
