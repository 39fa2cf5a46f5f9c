// RawImage: any texture (render textures included) over the rectangle, with a uv rectangle.
namespace Engine;

/// <summary>
/// Draws a texture as a single quad over its rectangle. A new texture only dirties the material,
/// while a new uv rectangle dirties the vertices, because the uvs are written into the mesh.
/// </summary>
public class RawImage : MaskableGraphic
{
    [Stored] private Texture? _texture;
    [Stored] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; SetMaterialDirty(); }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set { _uvRect = value; SetVerticesDirty(); }
    }

    /// <summary>
    /// An unset or dead texture falls back to the material's, then to white.
    /// </summary>
    public override Texture MainTexture => _texture is { IsAlive: true } t ? t : (Material.MainTexture ?? Texture2D.WhiteTexture);

    public override void SetNativeSize()
    {
        var t = MainTexture;
        var r = RectNode;
        // With the anchors together the parent's size adds nothing, so the size delta is the whole
        // size: 256 texels at uv width 0.5 give 128.
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(t.Width * _uvRect.width, t.Height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectNode.Rect;
        Color32 c = Color;
        var u = _uvRect;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(u.XMin, u.YMin));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(u.XMin, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(u.XMax, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(u.XMax, u.YMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
