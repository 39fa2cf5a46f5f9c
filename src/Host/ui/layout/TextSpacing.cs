// A fixed step between letters: the first letter of every line stays, each next one moves one more step to the
// right. Lines are not re-aligned.
using Engine;

public class TextSpacing : BaseMeshEffect
{
    [Stored] private float _textSpacing = 1f;

    private static readonly List<UIVertex> s_stream = new();

    /// <summary>Where a stream position of a six-vertex glyph lives in a four-corner quad (-1: a repeated corner).</summary>
    private static readonly int[] s_quadCorner = { 0, 1, 2, -1, 3, -1 };

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.currentVertCount <= 0) return;
        var text = GetComponent<Text>();
        if (text is null)
        {
            Logger.ErrorLog("Missing Text component");
            return;
        }

        var verts = s_stream;
        vh.GetUIVertexStream(verts);
        // A text builds its glyphs either as quads (four corners each) or straight as the six-vertex stream.
        bool quads = vh.currentVertCount * 6 == verts.Count * 4 && vh.currentVertCount != verts.Count;

        string[] lines = text.Content.Split('\n');
        var lineRecords = new List<Line>(lines.Length);
        int start = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int count = i < lines.Length - 1 ? lines[i].Length + 1 : lines[i].Length;
            var record = new Line(start, count);
            lineRecords.Add(record);
            start = record.EndVertexIndex + 1;
        }

        foreach (var line in lineRecords)
        {
            for (int v = line.StartVertexIndex + 6; v <= line.EndVertexIndex && v < verts.Count; v++)
            {
                var vertex = verts[v];
                vertex.position.x += _textSpacing * ((v - line.StartVertexIndex) / 6);
                verts[v] = vertex;
                if (!quads)
                {
                    vh.SetUIVertex(vertex, v);
                    continue;
                }
                int corner = s_quadCorner[v % 6];
                if (corner >= 0) vh.SetUIVertex(vertex, v / 6 * 4 + corner);
            }
        }
    }
}

/// <summary>A text line as a run of the six-vertex glyph stream.</summary>
public class Line
{
    private readonly int _startVertexIndex;
    private readonly int _endVertexIndex;
    private readonly int _vertexCount;

    public Line(int startVertexIndex, int length)
    {
        _startVertexIndex = startVertexIndex;
        _endVertexIndex = startVertexIndex + length * 6 - 1;
        _vertexCount = length * 6;
    }

    public int StartVertexIndex => _startVertexIndex;
    public int EndVertexIndex => _endVertexIndex;
    public int VertexCount => _vertexCount;
}
