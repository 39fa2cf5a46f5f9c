// An image drawn as a filled circle: a fan of segments round its pivot, the sprite's texture laid across it.
using Engine;

/// <summary>
/// Builds its mesh as one centre vertex plus a ring of rim vertices, mapping texture coordinates by
/// each vertex's offset from the pivot.
/// </summary>
public class CircleMaskImage : Image
{
    public int segements = 40;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectNode.Rect;
        float w = r.width, h = r.height;
        if (w == 0 || h == 0 || ActiveSprite is not { } sprite || segements < 3) return;
        var uv = sprite.OuterUV;
        var centre = new Vector2((uv.x + uv.z) / 2, (uv.y + uv.w) / 2);
        var scale = new Vector2((uv.z - uv.x) / w, (uv.w - uv.y) / h);
        // The pivot's distance from the left edge sets the radius: width 100 with pivot 0.5 gives
        // 50.
        float radius = w * RectNode.Pivot.x;
        Color32 color = Color;
        vh.AddVert(Vector3.Zero, color, centre);
        for (int k = 1; k <= segements; k++)
        {
            float a = (k - 1) * 2 * MathF.PI / segements;
            float x = radius * MathF.Cos(a), y = radius * MathF.Sin(a);
            vh.AddVert(new Vector3(x, y, 0), color, new Vector2(centre.x + scale.x * x, centre.y + scale.y * y));
        }
        for (int k = 1; k < segements; k++) vh.AddTriangle(k, 0, k + 1);
        // The loop only joins neighbours, so this triangle links the last rim vertex back to the
        // first.
        vh.AddTriangle(segements, 0, 1);
    }
}
