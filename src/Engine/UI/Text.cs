// Text: a string drawn with a font atlas; rebuilt when the text, its settings, its rectangle or the canvas scale change.
namespace Engine;

public class Text : MaskableGraphic, ILayoutElement
{
    [Stored] private string _content = "";
    [Stored] private Font? _font;
    [Stored] private int _fontSize = 14;
    [Stored] private float _lineSpacing = 1;
    [Stored] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Stored] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Stored] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [Stored] private bool _supportRichText = true;
    private float _builtScale = -1;
    private Font? _subscribed;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _content = value;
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
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; SetVerticesDirty(); } }
    public bool SupportRichText { get => _supportRichText; set { _supportRichText = value; SetVerticesDirty(); } }
    [field: Stored] public bool ResizeTextForBestFit { get; set; }
    [field: Stored] public bool AlignByGeometry { get; set; }

    protected override void OnStoredFieldsLoaded()
    {
        _content ??= "";
        _fontSize = Math.Max(0, _fontSize);
    }

    public override Texture MainTexture => Font?.Texture ?? (Texture)Texture2D.WhiteTexture;

    private float CanvasScale => Canvas?.ScaleFactor is float f && f > 0 ? f : 1f;

    internal bool ScaleChanged => _builtScale != CanvasScale;

    private TextGenerationSettings Settings(Rect rect) => new()
    {
        Font = Font!,
        FontSize = _fontSize,
        LineSpacing = _lineSpacing,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        RichText = _supportRichText,
        Color = Color,
        ScaleFactor = CanvasScale,
        Rect = rect,
    };

    /// <summary>The width of the widest line, unwrapped.</summary>
    public float PreferredWidth => PreferredWidthOf(_content);

    /// <summary>The height of all lines, wrapped at the present width when the text wraps.</summary>
    public float PreferredHeight => Font is null ? 0 : TextGenerator.PreferredHeight(_content, Settings(RectNode.Rect));

    /// <summary>The unwrapped width another string would take with this text's settings.</summary>
    public float PreferredWidthOf(string text) => Font is null ? 0 : TextGenerator.PreferredSize(text ?? "", Settings(RectNode.Rect)).x;

    // A text asks for no minimum and takes no extra space; its preferred sizes are the content's.
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Where a caret stands before each character and after the last, as the text is laid out now.</summary>
    public void GetCaretPositions(List<CaretPosition> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (Font is null)
        {
            output.Clear();
            return;
        }
        TextGenerator.GetCaretPositions(_content, Settings(RectNode.Rect), output);
    }

    private (string, Font?, int, float, HorizontalWrapMode, bool) _sized;

    // A change of what sizes the text (not of its colour) is a change to the layout it is in.
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        var sized = (_content, _font, _fontSize, _lineSpacing, _horizontalOverflow, _supportRichText);
        if (sized == _sized || !IsAlive) return;
        _sized = sized;
        LayoutRebuilder.MarkLayoutForRebuild(RectNode);
    }

    public override void SetNativeSize()
    {
        var r = RectNode;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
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
        TextGenerator.Generate(_content, Settings(RectNode.Rect), s_stream, LinkSink);
        vh.AddUIVertexTriangleStream(s_stream);
    }

    private static readonly List<UIVertex> s_stream = new();

    /// <summary>Where a rebuild lists the text's links (none are kept by a plain text).</summary>
    private protected virtual List<TextLink>? LinkSink => null;
}
