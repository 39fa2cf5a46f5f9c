// An image drawn as a quad inset from its rectangle by a share of its width and height on each side; it may take
// pointer hits only inside that quad.
using Engine;

public class QuadMaskImage : Image
{
    public float offectLeftPer = 0.1f;
    public float offectRightPer = 0.1f;
    public float offectTopPer = 0.1f;
    public float offectBottomPer = 0.1f;

    /// <summary>True: the whole rectangle takes pointer hits; false: only the inset quad.</summary>
    public bool enableCilckSpace = true;

    // The quad's corners relative to the pivot: left, bottom, right, top.
    private (float left, float bottom, float right, float top) Quad()
    {
        var rect = RectNode;
        float w = rect.Rect.width, h = rect.Rect.height;
        var p = rect.Pivot;
        return (w * offectLeftPer - w * p.x, h * offectBottomPer - h * p.y, w * (1 - p.x) - w * offectRightPer, h * (1 - p.y) - h * offectTopPer);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectNode.Rect;
        float w = r.width, h = r.height;
        if (w == 0 || h == 0 || ActiveSprite is not { } sprite) return;
        var (left, bottom, right, top) = Quad();
        var uv = sprite.OuterUV;
        var pivot = RectNode.Pivot;
        float du = sprite.Rect.width / sprite.Texture.Width * pivot.x, dv = sprite.Rect.height / sprite.Texture.Height * pivot.y;
        Color32 color = Color;
        void Corner(float x, float y) =>
            vh.AddVert(new Vector3(x, y, 0), color, new Vector2(uv.x + (uv.z - uv.x) / w * x + du, uv.y + (uv.w - uv.y) / h * y + dv));
        Corner(left, bottom);
        Corner(left, top);
        Corner(right, top);
        Corner(right, bottom);
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(0, 2, 3);
    }

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (enableCilckSpace) return true;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(RectNode, screenPoint, eventCamera, out var local)) return false;
        var (left, bottom, right, top) = Quad();
        return local.x >= left && local.x <= right && local.y >= bottom && local.y <= top;
    }
}
