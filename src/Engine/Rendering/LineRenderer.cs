// Lines through a list of points, in a colour that runs from the start colour to the end colour (one pixel wide).
namespace Engine;

public sealed class LineRenderer : Renderer
{
    [Stored] private Vector3[] _positions = Array.Empty<Vector3>();

    [field: Stored] public bool UseWorldSpace { get; set; } = true;
    [field: Stored] public bool Loop { get; set; }
    [field: Stored] public Color StartColor { get; set; } = Color.White;
    [field: Stored] public Color EndColor { get; set; } = Color.White;
    [field: Stored] public float StartWidth { get; set; } = 1f;
    [field: Stored] public float EndWidth { get; set; } = 1f;

    public int PositionCount
    {
        get => _positions.Length;
        // Resizing keeps the leading points and fills new slots with zero vectors: going from 2 to
        // 4 keeps points 0 and 1 and adds two at the origin. A negative count gives 0.
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>
    /// The array is cloned, so later edits by the caller do not move the line; null leaves no
    /// points.
    /// </summary>
    public void SetPositions(Vector3[] positions) => _positions = (Vector3[])(positions ?? Array.Empty<Vector3>()).Clone();

    internal Vector3[] Points => _positions;

    /// <summary>
    /// Loading can leave the field null, and the other members read it without a check.
    /// </summary>
    protected override void OnStoredFieldsLoaded() => _positions ??= Array.Empty<Vector3>();

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(Node.Position, Vector3.Zero);
            var m = Node.LocalToWorldMatrix;
            // The box starts at the first point, since starting from an empty box would stretch it
            // to the origin.
            var b = new Bounds(UseWorldSpace ? _positions[0] : m.MultiplyPoint3x4(_positions[0]), Vector3.Zero);
            foreach (var p in _positions) b.Encapsulate(UseWorldSpace ? p : m.MultiplyPoint3x4(p));
            return b;
        }
    }
}
