// Letter spacing that scales with the font size and keeps each line's alignment: a left-aligned line grows to
// the right, a right-aligned one to the left, a centred one both ways.
using Engine;

[Lua.HotPatchable]
public class UILetterSpacing : BaseMeshEffect
{
    [Stored] private float m_spacing;

    private static readonly List<UIVertex> s_stream = new();

    /// <summary>Extra space between letters, in hundredths of the font size.</summary>
    public float spacing
    {
        get => m_spacing;
        set
        {
            if (m_spacing == value) return;
            m_spacing = value;
            graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        var verts = s_stream;
        vh.GetUIVertexStream(verts);
        var text = GetComponent<Text>();
        if (text is null)
        {
            Logger.WarningLog("LetterSpacing: Missing Text component");
            return;
        }

        string[] lines = text.Content.Split('\n');
        float letterOffset = spacing * text.FontSize / 100f;
        float alignmentFactor = AlignmentFactor(text.Alignment);

        int glyph = 0;
        foreach (string line in lines)
        {
            float lineOffset = (line.Length - 1) * letterOffset * alignmentFactor;
            for (int j = 0; j < line.Length; j++)
            {
                int first = (glyph + j) * 6;
                if (first + 5 > verts.Count - 1) return;    // fewer glyphs than letters: leave the mesh as it was
                float dx = letterOffset * j - lineOffset;
                for (int k = first; k < first + 6; k++)
                {
                    var v = verts[k];
                    v.position.x += dx;
                    verts[k] = v;
                }
            }
            glyph += line.Length + 1;                        // the line break has a glyph too
        }

        vh.Clear();
        vh.AddUIVertexTriangleStream(verts);
    }

    private static float AlignmentFactor(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        _ => 1f,
    };
}
