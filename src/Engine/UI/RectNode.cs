// Rectangles of the UI: a node placed by anchors in its parent's rectangle, with a pivot and a size delta.
namespace Engine;

/// <summary>
/// A node with a rectangle. Its parent's rectangle, interpolated by the anchors, gives the anchor reference; the
/// anchored position is the pivot's offset from that reference, and the size delta is the size minus the anchors'
/// share of the parent's size. A parent without a rectangle counts as an empty one at its origin.
/// Stored: anchors, pivot, size delta and the anchored position; clones and documents place the rectangle from
/// them in whatever parent they end up in (a document's "localPosition" gives only the depth, z). Re-parenting
/// without keeping the world pose keeps the anchored position too.
/// </summary>
public class RectNode : Node, IStoredFieldCallbacks
{
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [Stored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Stored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Stored] private Vector2 _pivot = new(0.5f, 0.5f);
    [Stored] private Vector2 _sizeDelta = new(100f, 100f);

    // The live placement is the local position against _anchorRef; this copy of the anchored position is taken
    // just before the stored fields are read, and placement is rebuilt from it once they have been written.
    [Stored] private Vector2 _anchoredPosition;

    // The anchor reference point (in the parent's local space) that the local position was last placed against.
    private Vector2 _anchorRef;

    /// <summary>Bumped whenever this rectangle's size, anchors or pivot change (graphics compare it to rebuild).</summary>
    internal int RectVersion;

    /// <summary>Raised after the rectangle changed (size, anchors, pivot or the parent's rectangle).</summary>
    public event Action<RectNode>? RectChanged;

    internal override void Reparented(bool worldPoseKept)
    {
        // With the world pose kept the node has placed itself already: the anchored position follows from it.
        // Otherwise the rectangle goes to the same anchored position in the new parent's rectangle (the old
        // reference point is still the one the local position was placed against).
        if (worldPoseKept) _anchorRef = AnchorReference();
        else PlaceAt(AnchoredPosition);
        Changed();
        base.Reparented(worldPoseKept);
    }

    void IStoredFieldCallbacks.OnBeforeStore() => _anchoredPosition = AnchoredPosition;

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        PlaceAt(_anchoredPosition);
        Changed();
    }

    /// <summary>Puts the pivot at an anchored position against the current parent's rectangle (depth kept).</summary>
    private void PlaceAt(Vector2 anchored)
    {
        _anchorRef = AnchorReference();
        var lp = LocalPosition;
        LocalPosition = new Vector3(_anchorRef.x + anchored.x, _anchorRef.y + anchored.y, lp.z);
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(_anchorMin, value, _pivot, _sizeDelta);
    }

    /// <summary>The pivot in the rectangle's own unit space (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            // The rectangle stays where it is on screen: the pivot's point moves with the pivot.
            var size = Size;
            var delta = new Vector2((value.x - _pivot.x) * size.x, (value.y - _pivot.y) * size.y);
            _pivot = value;
            var lp = LocalPosition;
            var s = LocalScale;
            LocalPosition = new Vector3(lp.x + delta.x * s.x, lp.y + delta.y * s.y, lp.z);
            _anchorRef = AnchorReference();
            Changed();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayout(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.x - _anchorRef.x, lp.y - _anchorRef.y);
        }
        // A move changes no rectangle (this one's or its children's, all relative to their pivots), so graphics
        // below keep their meshes: scrolled lists move many of them every frame.
        set
        {
            _anchorRef = AnchorReference();
            var lp = LocalPosition;
            LocalPosition = new Vector3(_anchorRef.x + value.x, _anchorRef.y + value.y, lp.z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector3(a.x, a.y, LocalPosition.z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.x, value.y);
            var lp = LocalPosition;
            LocalPosition = new Vector3(lp.x, lp.y, value.z);
        }
    }

    /// <summary>Offset of the rectangle's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            var size = Size;
            var a = AnchoredPosition;
            return new Vector2(a.x - _pivot.x * size.x - AnchorOffset().minX, a.y - _pivot.y * size.y - AnchorOffset().minY);
        }
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            AnchoredPosition += new Vector2(delta.x * (1 - _pivot.x), delta.y * (1 - _pivot.y));
            Changed();
        }
    }

    /// <summary>Offset of the rectangle's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var size = Size;
            var a = AnchoredPosition;
            var o = AnchorOffset();
            return new Vector2(a.x + (1 - _pivot.x) * size.x - o.maxX, a.y + (1 - _pivot.y) * size.y - o.maxY);
        }
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            AnchoredPosition += new Vector2(delta.x * _pivot.x, delta.y * _pivot.y);
            Changed();
        }
    }

    /// <summary>The rectangle in its own local space (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The rectangle's size: the anchors' share of the parent's size plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect();
            return new Vector2((_anchorMax.x - _anchorMin.x) * p.width + _sizeDelta.x, (_anchorMax.y - _anchorMin.y) * p.height + _sizeDelta.y);
        }
    }

    /// <summary>Sets anchors, pivot and size delta at once, keeping the anchored position.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta) =>
        Place(anchorMin, anchorMax, pivot, sizeDelta, AnchoredPosition);

    /// <summary>Places the rectangle at an inset from one parent edge with a size along that axis (anchors move to the edge).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1 : 0;
        var amin = _anchorMin;
        var amax = _anchorMax;
        var sd = _sizeDelta;
        var ap = AnchoredPosition;
        if (axis == 0)
        {
            amin.x = amax.x = anchorValue;
            sd.x = size;
            ap.x = end ? -inset - size * (1 - _pivot.x) : inset + size * _pivot.x;
        }
        else
        {
            amin.y = amax.y = anchorValue;
            sd.y = size;
            ap.y = end ? -inset - size * (1 - _pivot.y) : inset + size * _pivot.y;
        }
        Place(amin, amax, _pivot, sd, ap);
    }

    /// <summary>Makes the size along an axis what is asked, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = ParentRect();
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.x = size - (_anchorMax.x - _anchorMin.x) * p.width;
        else sd.y = size - (_anchorMax.y - _anchorMin.y) * p.height;
        SizeDelta = sd;
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    // ---- internals ----

    private Rect ParentRect() => Parent is RectNode pr ? pr.Rect : new Rect(0, 0, 0, 0);

    /// <summary>Where the anchors put the pivot's reference, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect();
        float ax = _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x;
        float ay = _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y;
        return new Vector2(p.x + ax * p.width, p.y + ay * p.height);
    }

    private (float minX, float minY, float maxX, float maxY) AnchorOffset()
    {
        // Positions of the two anchor corners relative to the anchor reference point.
        var p = ParentRect();
        var r = AnchorReference();
        return (p.x + _anchorMin.x * p.width - r.x, p.y + _anchorMin.y * p.height - r.y,
            p.x + _anchorMax.x * p.width - r.x, p.y + _anchorMax.y * p.height - r.y);
    }

    private void Changed()
    {
        RectVersion++;
        // Children keep their anchored positions: move them by how far their reference point moved.
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectNode child) child.ParentRectChanged();
        try
        {
            RectChanged?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    private void ParentRectChanged()
    {
        var now = AnchorReference();
        if (now.x != _anchorRef.x || now.y != _anchorRef.y)
        {
            var lp = LocalPosition;
            LocalPosition = new Vector3(lp.x + now.x - _anchorRef.x, lp.y + now.y - _anchorRef.y, lp.z);
            _anchorRef = now;
        }
        Changed();
    }

    /// <summary>Sets the whole placement, as content and the canvas do (anchors, pivot, size, anchored position).</summary>
    public void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchorRef = AnchorReference();
        var lp = LocalPosition;
        LocalPosition = new Vector3(_anchorRef.x + anchoredPosition.x, _anchorRef.y + anchoredPosition.y, lp.z);
        Changed();
    }

    /// <summary>
    /// Sets anchors, pivot and size delta and leaves the local position where it is (a root canvas, which places
    /// its node itself). The same values again change nothing, so a canvas laid out every frame rebuilds no graphic.
    /// </summary>
    internal void SetRectKeepingPosition(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (_anchorMin.Equals(anchorMin) && _anchorMax.Equals(anchorMax) && _pivot.Equals(pivot) && _sizeDelta.Equals(sizeDelta)
            && _anchorRef.Equals(AnchorReference())) return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchorRef = AnchorReference();
        Changed();
    }
}
