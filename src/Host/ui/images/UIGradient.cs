// A colour gradient laid across an interface graphic (horizontally, vertically, radially or as a diamond) and
// blended with each vertex's own colour whenever the graphic's mesh is built. The linear kinds may first cut the
// mesh along every gradient stop, so each key shows exactly; the radial kind may replace the mesh by an ellipse of
// 64 segments, the diamond kind by a fan round the centre.
using Engine;

/// <summary>
/// Runs as a step of the mesh build: a property setter stores its value and marks the graphic's
/// vertices dirty, and the build then calls ModifyMesh. That copies the triangles into a list,
/// measures their bounds, optionally rebuilds the mesh from the copy, and last colours the vertices
/// the helper then holds. Colour is computed only at vertices and blended between them by
/// rendering, which is why extra vertices matter. FindStops and the colouring formula in ModifyMesh
/// are inverses of each other and must change together. The working lists are instance fields
/// overwritten by each build, so their contents mean nothing between calls.
/// </summary>
public class UIGradient : BaseMeshEffect
{
    public enum Type
    {
        Horizontal = 0,
        Vertical = 1,
        Radial = 2,
        Diamond = 3,
    }

    public enum Blend
    {
        Override = 0,
        Add = 1,
        Multiply = 2,
    }

    [Stored] private Type _gradientType = Type.Horizontal;
    [Stored] private Blend _blendMode = Blend.Multiply;
    /// <summary>
    /// When off, the existing vertices are only recoloured, so on a plain quad a key lying between
    /// two corners has no vertex to show it.
    /// </summary>
    [Stored] private bool _modifyVertices = true;
    [Stored] private float _offset;
    [Stored] private float _zoom = 1;
    [Stored] private Gradient _effectGradient = new(Color.Black, Color.White);

    private const int RadialSegments = 64;
    private readonly List<UIVertex> _stream = new();
    private readonly List<float> _stops = new();

    public Type GradientType { get => _gradientType; set { _gradientType = value; Dirty(); } }
    public Blend BlendMode { get => _blendMode; set { _blendMode = value; Dirty(); } }
    public bool ModifyVertices { get => _modifyVertices; set { _modifyVertices = value; Dirty(); } }
    public float Offset { get => _offset; set { _offset = value; Dirty(); } }
    public float Zoom { get => _zoom; set { _zoom = value; Dirty(); } }

    public Gradient EffectGradient
    {
        // Editing the returned gradient's keys bypasses the setter and marks nothing dirty;
        // assigning the property does.
        get => _effectGradient ??= new Gradient(Color.Black, Color.White);
        set
        {
            _effectGradient = value ?? new Gradient(Color.Black, Color.White);
            Dirty();
        }
    }

    /// <summary>
    /// With no graphic yet, a setter just stores its value, and the next mesh build reads it.
    /// </summary>
    private void Dirty() => graphic?.SetVerticesDirty();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.currentVertCount == 0) return;
        // The stream holds three vertices per triangle, so shared corners are repeated. It is a
        // copy, which lets the helper be cleared and refilled from it.
        vh.GetUIVertexStream(_stream);
        if (_stream.Count == 0) return;
        var bounds = GetBounds(_stream);
        float zoom = _zoom;
        // The part of the gradient cut off at each end by the zoom: zoom 1 gives 0, zoom 2 gives
        // 0.25, leaving the middle half from 0.25 to 0.75.
        float zoomOffset = (1 - 1 / zoom) / 2;
        var gradient = EffectGradient;
        switch (_gradientType)
        {
            case Type.Horizontal:
            case Type.Vertical:
            {
                int axis = _gradientType == Type.Horizontal ? 0 : 1;
                float min = bounds.Min[axis], size = bounds.Size[axis];
                // Cutting must come before the colour pass, because the corners it adds get their
                // gradient colour there.
                if (_modifyVertices) SplitTrianglesAtGradientStops(_stream, bounds, zoomOffset, vh);
                // With zoom 2 and offset 0.2 the shift is 0.2 * 0.75 - 0.25 = -0.1, so the low
                // edge samples the gradient at 0.1 and the high edge at 0.5 + 0.1 = 0.6. A
                // positive offset thus moves the colours towards higher coordinates.
                float shift = _offset * (1 - zoomOffset) - zoomOffset;
                ColourPass(vh, gradient, p => (p[axis] - min) / size / zoom - shift);
                break;
            }
            case Type.Radial:
            {
                var centre = bounds.Center;
                float w = bounds.width, h = bounds.height;
                if (_modifyVertices) Ellipse(vh, _stream[0], centre, w, h);
                ColourPass(vh, gradient, p =>
                {
                    float dx = MathF.Abs(p.x - centre.x) / w / zoom, dy = MathF.Abs(p.y - centre.y) / h / zoom;
                    // Each distance is a share of its own side, so equal colours form ellipses. At
                    // zoom 1 and offset 0 the centre samples 0, the middle of an edge 2 * 0.5 = 1,
                    // and a corner of the bounds about 1.41.
                    return 2 * MathF.Sqrt(dx * dx + dy * dy) - _offset;
                });
                break;
            }
            // Takes Diamond and any value without a case of its own.
            default:
            {
                var centre = bounds.Center;
                float h = bounds.height;
                var c = new Vector3(centre.x, centre.y, _stream[0].position.z);
                if (_modifyVertices) Fan(vh, _stream, c);
                // Only the height scales the distance: at height 100, zoom 1 and offset 0, a
                // vertex 50 units from the centre samples 0.5 in whatever direction it lies.
                ColourPass(vh, gradient, p => Vector3.Distance(p, c) / h / zoom - _offset);
                break;
            }
        }
    }

    private void ColourPass(VertexHelper vh, Gradient gradient, Func<Vector3, float> at)
    {
        var v = default(UIVertex);
        // Walks the helper's vertices, not the stream, since a rebuild may have changed their
        // number.
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            v.color = BlendColor(v.color, gradient.Evaluate(at(v.position)));
            // The vertex was read into a local copy, so it has to be written back.
            vh.SetUIVertex(v, i);
        }
    }

    /// <summary>The smallest rectangle holding every vertex position.</summary>
    public Rect GetBounds(List<UIVertex> vertices)
    {
        // Without this return, an empty list would give a rectangle from the seed values, with its
        // minimum above its maximum.
        if (vertices.Count == 0) return default;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var v in vertices)
        {
            xMin = MathF.Min(xMin, v.position.x);
            yMin = MathF.Min(yMin, v.position.y);
            xMax = MathF.Max(xMax, v.position.x);
            yMax = MathF.Max(yMax, v.position.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Where the gradient's keys fall across the bounds along the axis, ascending; keys closer than 2
    /// units merge into the first of them.</summary>
    public List<float> FindStops(float zoomOffset, Rect bounds)
    {
        var stops = new List<float>();
        // Start and end are the gradient times at the low and high edge of the bounds, the same
        // values the linear colour formula gives there.
        float start = zoomOffset - _offset * (1 - zoomOffset);
        float end = 1 - zoomOffset - _offset * (1 - zoomOffset);
        var g = EffectGradient;
        foreach (var key in g.ColorKeys)
        {
            // Stopping at the first key past the end relies on the keys being in ascending time.
            // Keys exactly on either edge are left out, as no cut is needed there.
            if (key.time >= end) break;
            // Turns a key time back into a share of the bounds: with zoom 2 and offset 0, a key at
            // 0.4 gives (0.4 - 0.25) * 2 = 0.3.
            if (key.time > start) stops.Add((key.time - start) * _zoom);
        }
        foreach (var key in g.AlphaKeys)
        {
            if (key.time >= end) break;
            if (key.time > start) stops.Add((key.time - start) * _zoom);
        }
        // Colour and alpha keys were added one group after the other; both the merging below and
        // the cutting need a single ascending order.
        stops.Sort();
        int axis = _gradientType == Type.Vertical ? 1 : 0;
        float min = bounds.Min[axis], size = bounds.Size[axis];
        var positions = new List<float>(stops.Count);
        foreach (var f in stops)
        {
            float p = min + size * f;
            // The distance is taken from the last position kept, not the last one seen: 10, 11.5
            // and 12.5 leave 10 and 12.5.
            if (positions.Count > 0 && p - positions[^1] < 2) continue;
            positions.Add(p);
        }
        return positions;
    }

    /// <summary>The axis coordinates of the triangle starting at <paramref name="index"/> of the stream.</summary>
    public float[] GetPositions(List<UIVertex> vertices, int index)
    {
        int axis = _gradientType == Type.Vertical ? 1 : 0;
        return [vertices[index].position[axis], vertices[index + 1].position[axis], vertices[index + 2].position[axis]];
    }

    /// <summary>The corner where the edge from <paramref name="vertex1"/> to <paramref name="vertex2"/> meets the
    /// stop's line.</summary>
    public UIVertex CreateSplitVertex(UIVertex vertex1, UIVertex vertex2, float stop)
    {
        int axis = _gradientType == Type.Vertical ? 1 : 0, other = 1 - axis;
        // The share of the way from vertex1 to vertex2: an edge from 10 to 30 with a stop at 15
        // gives -5 / -20 = 0.25. The ends must differ on the axis, which Cut ensures by calling
        // only for edges that cross the stop.
        float f = (vertex1.position[axis] - stop) / (vertex1.position[axis] - vertex2.position[axis]);
        var v = new UIVertex { normal = vertex1.normal, color = new Color32(255, 255, 255, 255) };
        var p = Vector3.Zero;
        p[axis] = stop;
        p[other] = vertex1.position[other] - f * (vertex1.position[other] - vertex2.position[other]);
        p.z = vertex1.position.z;
        v.position = p;
        v.uv0 = vertex1.uv0 - f * (vertex1.uv0 - vertex2.uv0);
        return v;
    }

    private readonly List<UIVertex> _piece = new(), _left = new(), _right = new();

    /// <summary>Rebuilds the mesh with every triangle cut along the stops that pass through it.</summary>
    public void SplitTrianglesAtGradientStops(List<UIVertex> vertices, Rect bounds, float zoomOffset, VertexHelper builder)
    {
        var stops = FindStops(zoomOffset, bounds);
        // Returning before the Clear keeps the mesh as it was when there is nothing to cut.
        if (stops.Count == 0) return;
        int axis = _gradientType == Type.Vertical ? 1 : 0;
        builder.Clear();
        for (int t = 0; t + 2 < vertices.Count; t += 3)
        {
            _piece.Clear();
            _piece.Add(vertices[t]);
            _piece.Add(vertices[t + 1]);
            _piece.Add(vertices[t + 2]);
            // Stops come in ascending order, so the part before a stop is finished and can be
            // emitted, while later stops can only cut the part after it.
            foreach (float stop in stops)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                foreach (var v in _piece)
                {
                    lo = MathF.Min(lo, v.position[axis]);
                    hi = MathF.Max(hi, v.position[axis]);
                }
                // A stop that merely touches a corner or an edge is skipped, as it would leave one
                // side without area.
                if (!(lo < stop && stop < hi)) continue;
                Cut(_piece, stop, axis);
                Emit(builder, _left);
                _piece.Clear();
                // Copied rather than swapped in, because Cut clears its two output lists before it
                // reads the piece.
                _piece.AddRange(_right);
            }
            Emit(builder, _piece);
        }
    }

    // The convex piece cut by the line at the stop: the part before it and the part after it.
    private void Cut(List<UIVertex> piece, float stop, int axis)
    {
        _left.Clear();
        _right.Clear();
        for (int i = 0; i < piece.Count; i++)
        {
            var a = piece[i];
            var b = piece[(i + 1) % piece.Count];
            float pa = a.position[axis], pb = b.position[axis];
            // A corner exactly on the line goes to both parts. Walking the corners in order keeps
            // each part convex and in the same turning direction.
            if (pa <= stop) _left.Add(a);
            if (pa >= stop) _right.Add(a);
            if ((pa < stop && pb > stop) || (pa > stop && pb < stop))
            {
                var corner = CreateSplitVertex(a, b, stop);
                _left.Add(corner);
                _right.Add(corner);
            }
        }
    }

    // A convex piece as a fan of triangles (a four-cornered piece gives two).
    private static void Emit(VertexHelper builder, List<UIVertex> piece)
    {
        if (piece.Count < 3) return;
        // Triangle indices count over the whole mesh, so they are offset by the vertices already
        // added. Five corners, possible when a triangle's middle corner lies between two stops,
        // give three triangles.
        int start = builder.currentVertCount;
        foreach (var v in piece) builder.AddVert(v);
        for (int i = 1; i + 1 < piece.Count; i++) builder.AddTriangle(start, start + i, start + i + 1);
    }

    // The ellipse lies round the bounds' centre, its rim and its centre vertex alike (for any pivot).
    private static void Ellipse(VertexHelper vh, UIVertex first, Vector2 centre, float w, float h)
    {
        vh.Clear();
        float z = first.position.z;
        for (int i = 0; i < RadialSegments; i++)
        {
            float a = i * 2 * MathF.PI / RadialSegments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            vh.AddVert(new UIVertex
            {
                position = new Vector3(centre.x + cos * w / 2, centre.y + sin * h / 2, z),
                normal = first.normal,
                color = new Color32(255, 255, 255, 255),
                uv0 = new Vector2((cos + 1) / 2, (sin + 1) / 2),
            });
        }
        vh.AddVert(new UIVertex
        {
            position = new Vector3(centre.x, centre.y, z),
            normal = first.normal,
            color = new Color32(255, 255, 255, 255),
            uv0 = new Vector2(0.5f, 0.5f),
        });
        // The rim takes indices 0 to 63, so RadialSegments is also the index of the centre vertex
        // added after it.
        for (int i = 1; i < RadialSegments; i++) vh.AddTriangle(i - 1, i, RadialSegments);
        vh.AddTriangle(0, RadialSegments - 1, RadialSegments);
    }

    private static void Fan(VertexHelper vh, List<UIVertex> stream, Vector3 centre)
    {
        vh.Clear();
        foreach (var v in stream) vh.AddVert(v);
        int n = stream.Count;
        vh.AddVert(new UIVertex
        {
            position = centre,
            normal = stream[0].normal,
            color = new Color32(255, 255, 255, 255),
            uv0 = new Vector2(0.5f, 0.5f),
        });
        // Joins each pair of neighbouring stream vertices to the centre at index n. For a quad
        // streamed as corners 0, 1, 2, 2, 3, 0, the pairs of equal corners give triangles without
        // area, and the other four cover the quad.
        for (int i = 1; i < n; i++) vh.AddTriangle(i - 1, i, n);
        vh.AddTriangle(0, n - 1, n);
    }

    /// <summary>The gradient's colour combined with a vertex's: replaced, added or multiplied (alpha too).</summary>
    public Color BlendColor(Color colorA, Color colorB) => _blendMode switch
    {
        Blend.Override => colorB,
        Blend.Add => colorA + colorB,
        _ => colorA * colorB,
    };

    private Color32 BlendColor(Color32 a, Color b)
    {
        // The cast selects the public overload; without it the call would come back to this
        // method.
        var c = BlendColor((Color)a, b);
        // Adding can pass 1, for example 0.8 + 0.5 = 1.3, so each channel is limited before it is
        // converted to bytes.
        return new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
    }
}
