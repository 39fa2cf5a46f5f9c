// Image: shows a sprite simple, nine-sliced, tiled (as sliced) or filled by an amount along a method and origin.
namespace Engine;

/// <summary>
/// Draws a sprite, or a plain rectangle when there is none, as a UI mesh. Property setters store a
/// value and mark the graphic dirty; the base class's rebuild later calls OnPopulateMesh, which
/// picks the drawn rectangle and hands it to a quad, nine-slice or fill builder. Radial fills are
/// computed in a unit square and then mapped onto both the rectangle and the sprite's UV range. The
/// layout members report a preferred size taken from the same active sprite, so a sprite change has
/// to reach layout as well as the mesh.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    /// <summary>
    /// Radial matches the origins by literal number, so renumbering a member here or in the two
    /// enums below must be carried into its switches.
    /// </summary>
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [Stored] private Sprite? _sprite;
    [Stored] private ImageType _type;
    [Stored] private FillMethod _fillMethod = FillMethod.Radial360;
    [Stored] private float _fillAmount = 1f;
    /// <summary>
    /// Read according to the fill method: 1 means right for Horizontal, top for Vertical, top left
    /// for Radial90 and left for Radial180. Changing the method keeps the number, which then names
    /// another side.
    /// </summary>
    [Stored] private int _fillOrigin;
    [Stored] private bool _fillClockwise = true;
    [Stored] private bool _fillCenter = true;
    [Stored] private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetAllDirty();
            // The preferred size follows the sprite, so redrawing alone would leave the old layout
            // in place.
            LayoutRebuilder.MarkLayoutForRebuild(RectNode);
        }
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (run-time state, not stored).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite drawn: the override when set, else the image's own (none when neither is alive).</summary>
    public Sprite? ActiveSprite => OverrideSprite is { IsAlive: true } o ? o : _sprite is { IsAlive: true } s ? s : null;

    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod Method { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public float FillAmount { get => _fillAmount; set { _fillAmount = Mathf.Clamp01(value); SetVerticesDirty(); } }
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>
    /// Loading writes the field without going through the FillAmount setter, so the 0 to 1 range is
    /// restored here, before the base class marks the graphic dirty.
    /// </summary>
    protected override void OnStoredFieldsLoaded() => _fillAmount = Mathf.Clamp01(_fillAmount);

    public override Texture MainTexture => ActiveSprite?.Texture ?? (Material.MainTexture ?? Texture2D.WhiteTexture);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    // In a layout an image asks for its sprite's size (a sliced or tiled one only for its borders) and no minimum.
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => PreferredSize(0);
    public float PreferredHeight => PreferredSize(1);
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    /// <summary>
    /// Nothing to gather beforehand: the preferred sizes are worked out each time they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Axis 0 is width, anything else height. The factor 100 / PixelsPerUnit turns sprite pixels
    /// into canvas units: a 64 pixel wide sprite at 50 pixels per unit asks for 128. Sliced and
    /// tiled images ask for the two borders on that axis, since the centre can stretch.
    /// </summary>
    private float PreferredSize(int axis)
    {
        if (ActiveSprite is not { } s) return 0;
        float units = 100f / s.PixelsPerUnit;
        if (_type is ImageType.Sliced or ImageType.Tiled)
            return (axis == 0 ? s.Border.x + s.Border.z : s.Border.y + s.Border.w) * units;
        return (axis == 0 ? s.Rect.width : s.Rect.height) * units;
    }

    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        var r = RectNode;
        // With both anchors at one point the parent's size no longer contributes, so the size
        // delta set next is the full size.
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(s.Rect.width, s.Rect.height) * (100f / s.PixelsPerUnit);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = ActiveSprite;
        var r = RectNode.Rect;
        Color32 c = Color;
        var uv = s?.OuterUV ?? new Vector4(0, 0, 1, 1);
        if (s is not null && _preserveAspect && _type is ImageType.Simple or ImageType.Filled) r = Fit(r, s.Rect.width / s.Rect.height);
        switch (_type)
        {
            case ImageType.Sliced:
            case ImageType.Tiled:
                if (s is not null && s.Border != Vector4.Zero)
                {
                    Sliced(vh, r, s, c);
                    return;
                }
                // Without borders there is nothing to slice, so the sprite is stretched over the
                // rectangle as one quad.
                goto default;
            case ImageType.Filled:
                Filled(vh, r, uv, c);
                return;
            default:
                Quad(vh, r.XMin, r.YMin, r.XMax, r.YMax, uv.x, uv.y, uv.z, uv.w, c);
                return;
        }
    }

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio that fits in r, centred on the axis
    /// with room to spare. A 200 x 100 rectangle with aspect 1 becomes 100 x 100, moved 50 to the
    /// right.
    /// </summary>
    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0 || r.height <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    private static void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 c)
    {
        // Indices are offset by the vertices already present, because the nine-slice adds several
        // quads to one mesh.
        int i = vh.currentVertCount;
        vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(u0, v0));
        vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(u0, v1));
        vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(u1, v1));
        vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(u1, v0));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    private void Sliced(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        float unit = 100f / s.PixelsPerUnit;
        var b = s.Border * unit;
        // Borders larger than the rectangle shrink in proportion, so the corners never overlap.
        float sx = b.x + b.z > r.width && b.x + b.z > 0 ? r.width / (b.x + b.z) : 1f;
        // Each axis shrinks by its own factor. Bottom and top borders of 30 in a height of 40 give
        // 40 / 60, so both become 20 and the middle row has no height left.
        float sy = b.y + b.w > r.height && b.y + b.w > 0 ? r.height / (b.y + b.w) : 1f;
        float[] xs = { r.XMin, r.XMin + b.x * sx, r.XMax - b.z * sx, r.XMax };
        float[] ys = { r.YMin, r.YMin + b.y * sy, r.YMax - b.w * sy, r.YMax };
        // The UV cuts stay at the sprite's real borders even when the drawn borders shrink, so
        // border art is squeezed, not cropped.
        float[] us = { outer.x, inner.x, inner.z, outer.z };
        float[] vs = { outer.y, inner.y, inner.w, outer.w };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                // Drops cells with no area, such as the column of a side without a border.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                Quad(vh, xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
            }
    }

    private void Filled(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;
            float u0 = uv.x, v0 = uv.y, u1 = uv.z, v1 = uv.w;
            if (_fillMethod == FillMethod.Horizontal)
            {
                // Position and UV are cut by the same fraction, so the sprite is revealed, not
                // squashed: at 0.25 a 200 wide image draws its left 50 units with the left quarter
                // of the texture.
                if (_fillOrigin == (int)OriginHorizontal.Left) { x1 = x0 + r.width * f; u1 = u0 + (uv.z - uv.x) * f; }
                else { x0 = x1 - r.width * f; u0 = u1 - (uv.z - uv.x) * f; }
            }
            else
            {
                if (_fillOrigin == (int)OriginVertical.Bottom) { y1 = y0 + r.height * f; v1 = v0 + (uv.w - uv.y) * f; }
                else { y0 = y1 - r.height * f; v0 = v1 - (uv.w - uv.y) * f; }
            }
            Quad(vh, x0, y0, x1, y1, u0, v0, u1, v1, c);
            return;
        }
        // A full radial fill is just the whole rectangle, so Radial only sees amounts between 0
        // and 1.
        if (f >= 1)
        {
            Quad(vh, r.XMin, r.YMin, r.XMax, r.YMax, uv.x, uv.y, uv.z, uv.w, c);
            return;
        }
        Radial(vh, r, uv, c, f);
    }

    /// <summary>A fan from the fill centre sweeping the filled angle, clipped to the rectangle.</summary>
    private void Radial(VertexHelper vh, Rect r, Vector4 uv, Color32 c, float f)
    {
        // Centre and start angle per method and origin; angles in degrees, counter-clockwise from +x.
        float cx, cy, start, sweep;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                cx = _fillOrigin is 0 or 1 ? 0 : 1;
                cy = _fillOrigin is 0 or 3 ? 0 : 1;
                // From the edge so that clockwise runs from the vertical edge towards the horizontal one.
                start = _fillOrigin switch { 0 => 90, 1 => 0, 2 => 270, _ => 180 };
                sweep = 90;
                break;
            }
            case FillMethod.Radial180:
            {
                (cx, cy, start) = _fillOrigin switch
                {
                    0 => (0.5f, 0f, 180f),
                    1 => (0f, 0.5f, 90f),
                    2 => (0.5f, 1f, 0f),
                    _ => (1f, 0.5f, 270f),
                };
                sweep = 180;
                break;
            }
            default:
            {
                cx = 0.5f;
                cy = 0.5f;
                // Here start is the ray towards the origin side, which serves both directions;
                // that is why the counter-clockwise shift below leaves Radial360 out.
                start = _fillOrigin switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                sweep = 360;
                break;
            }
        }
        float total = sweep * f;
        float dir = -1;
        if (!_fillClockwise)
        {
            // Counter-clockwise runs from the other edge of the same quarter or half.
            dir = 1;
            if (_fillMethod != FillMethod.Radial360) start -= sweep;
        }
        const int steps = 32;
        int centre = vh.currentVertCount;
        vh.AddVert(Point(r, cx, cy), c, Uv(uv, cx, cy));
        for (int i = 0; i <= steps; i++)
        {
            // The angle is measured in the unit square, so 45 degrees from the centre points at a
            // corner whatever the rectangle's proportions.
            float a = (start + dir * total * i / steps) * MathF.PI / 180f;
            var (px, py) = RayToBox(cx, cy, MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(Point(r, px, py), c, Uv(uv, px, py));
            if (i > 0)
            {
                // Rim vertex i sits at centre + i + 1, so this joins the previous rim point to the
                // new one. The order flips with the direction to keep triangles wound clockwise,
                // as in Quad.
                if (dir < 0) vh.AddTriangle(centre, centre + i, centre + i + 1);
                else vh.AddTriangle(centre, centre + i + 1, centre + i);
            }
        }
    }

    private static Vector3 Point(Rect r, float nx, float ny) => new(r.x + nx * r.width, r.y + ny * r.height, 0);
    private static Vector2 Uv(Vector4 uv, float nx, float ny) => new(uv.x + (uv.z - uv.x) * nx, uv.y + (uv.w - uv.y) * ny);

    /// <summary>Where a ray from (cx, cy) leaves the unit square.</summary>
    private static (float, float) RayToBox(float cx, float cy, float dx, float dy)
    {
        // The nearest side hit wins: from (0, 0) at 30 degrees, x = 1 is reached at t = 1.155 and
        // y = 1 at t = 2, giving (1, 0.577).
        float t = float.MaxValue;
        // The thresholds ignore rounding noise. The cosine of 90 degrees comes out as a tiny
        // negative number, and with cx = 0 the left side would then be hit at t = 0, collapsing
        // the rim point onto the centre.
        if (dx > 1e-6f) t = MathF.Min(t, (1 - cx) / dx);
        if (dx < -1e-6f) t = MathF.Min(t, -cx / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (1 - cy) / dy);
        if (dy < -1e-6f) t = MathF.Min(t, -cy / dy);
        if (t == float.MaxValue) t = 0;
        return (Math.Clamp(cx + dx * t, 0, 1), Math.Clamp(cy + dy * t, 0, 1));
    }
}
