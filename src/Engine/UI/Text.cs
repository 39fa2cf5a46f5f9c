// Text: a string drawn with a font atlas; rebuilt when the text, its settings, its rectangle or the canvas scale change.
namespace Engine.UI;

public class Text : MaskableGraphic
{
    [Stored] private string _text = "";
    [Stored] private Font? _font;
    [Stored] private int _fontSize = 14;
    [Stored] private float _lineSpacing = 1;
    [Stored] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Stored] private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    [Stored] private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    [Stored] private bool _richText = true;
    private float _builtScale = -1;
    private Font? _subscribed;

    public string Content
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The font; the default CJK font when none is set.</summary>
    public Font? Font
    {
        get => _font is { IsAlive: true } f ? f : Engine.Font.Default;
        set { _font = value; SetAllDirty(); }
    }

    public int FontSize { get => _fontSize; set { _fontSize = Math.Max(0, value); SetVerticesDirty(); } }
    [field: Stored] public FontStyle FontStyle { get; set; }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _hOverflow; set { _hOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => _vOverflow; set { _vOverflow = value; SetVerticesDirty(); } }
    public bool SupportRichText { get => _richText; set { _richText = value; SetVerticesDirty(); } }
    [field: Stored] public bool ResizeTextForBestFit { get; set; }
    [field: Stored] public bool AlignByGeometry { get; set; }

    public override Texture MainTexture => Font?.Texture ?? (Texture)Texture2D.WhiteTexture;

    private float CanvasScale => Canvas?.ScaleFactor is float f && f > 0 ? f : 1f;

    internal bool ScaleChanged => _builtScale != CanvasScale;

    private TextGenerationSettings Settings(Rect rect) => new()
    {
        Font = Font!,
        FontSize = _fontSize,
        LineSpacing = _lineSpacing,
        Alignment = _alignment,
        HorizontalOverflow = _hOverflow,
        VerticalOverflow = _vOverflow,
        RichText = _richText,
        Color = Color,
        ScaleFactor = CanvasScale,
        Rect = rect,
    };

    public float PreferredWidth => Font is null ? 0 : TextGenerator.PreferredSize(_text, Settings(RectNode.Rect)).x;
    public float PreferredHeight => Font is null ? 0 : TextGenerator.PreferredSize(_text, Settings(RectNode.Rect)).y;

    public override void SetNativeSize()
    {
        var r = RectNode;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.TextureRebuilt -= OnAtlasRebuilt;
        _subscribed = null;
    }

    private void OnAtlasRebuilt(Font f) => SetVerticesDirty();

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var font = Font;
        _builtScale = CanvasScale;
        if (font is null) return;
        if (_subscribed != font)
        {
            if (_subscribed is not null) _subscribed.TextureRebuilt -= OnAtlasRebuilt;
            font.TextureRebuilt += OnAtlasRebuilt;
            _subscribed = font;
        }
        s_stream.Clear();
        TextGenerator.Generate(_text, Settings(RectNode.Rect), s_stream);
        vh.AddUIVertexTriangleStream(s_stream);
    }

    private static readonly List<UIVertex> s_stream = new();
}
