// The scrolling message box of toasts and debug messages: its text is laid out to fit the message, it draws on
// its own sorting order above the screens, and its button closes it.
using Engine;

public class UIDebugMessageBox : Behaviour
{
    public const string ButtonPath = "Button";
    public const string ContentPath = "Scroll View/Viewport/Content";
    public const string TextPath = "Scroll View/Viewport/Content/Text";

    public int order;
    public Text? msgText;
    public Button? btClose;
    public SceneObject? content;
    public ContentSizeFitter? contentSizeFitter;
    public ContentSizeFitter? textContentSizeFitter;
    public Canvas? canvas;
    public string msg = "";

    protected override void Awake() => canvas = GetComponent<Canvas>();

    public void SetData(string message) => msg = message ?? "";

    /// <summary>Draws the box on its own sorting order.</summary>
    public void SetCanvasOrder(int sortingOrder)
    {
        if (EngineObject.Alive(canvas))
        {
            canvas!.OverrideSorting = true;
            canvas.SortingOrder = sortingOrder;
        }
        order = sortingOrder;
    }

    protected override void Start()
    {
        btClose = Node.Find(ButtonPath)?.SceneObject.GetComponent<Button>();
        content = Node.Find(ContentPath)?.SceneObject;
        contentSizeFitter = content?.GetComponent<ContentSizeFitter>();
        msgText = Node.Find(TextPath)?.SceneObject.GetComponent<Text>();
        textContentSizeFitter = msgText?.SceneObject.GetComponent<ContentSizeFitter>();
        if (btClose is null || content is null || msgText is null)
        {
            EngineLog.Error($"UIDebugMessageBox \"{Name}\": the template needs \"{ButtonPath}\", \"{ContentPath}\" and \"{TextPath}\"");
            return;
        }
        btClose.OnClick.AddListener(Close);
        msgText.Content = msg;
        if (textContentSizeFitter is not null) UITools.ForceRebuildContentSizeFitter(textContentSizeFitter);
        if (contentSizeFitter is not null) UITools.ForceRebuildContentSizeFitter(contentSizeFitter);
        UITools.ForceRebuildLayoutImmediateByobject(content);
    }

    private void Close() => Destroy(SceneObject);
}
