// The update dialog's view: progress text, a progress bar with a smoothed motion, a one- or two-button alert and a
// notice panel. The hot-update scripts drive it; the host sets its text, value and idle state at start-up.
using System.Collections;
using Engine;

namespace Game;

[Lua.HotPatchable]
public class DlgResourceUpdate : Behaviour
{
    public const string TemplateName = "DlgResourceUpdate";
    public const string FinishedText = "加载完成(加载过程不消耗流程)";

    private static DlgResourceUpdate? instance;

    public Text? info;
    public Slider? processSlider;
    public DlgResourceUpdateBgFideAnim? updateBgFideAnim;
    public Node? alertTransform;
    public Button? leftButton;
    public Button? rightButton;
    public Action? leftBtCallback;
    public Text? leftButtonText;
    public Text? content;
    public Action? rightBtCallback;
    public Text? rightButtonText;

    /// <summary>Bar units per second of the smoothed bar.</summary>
    public float runSpeed = 0.1f;
    public float defaultSpeed = 0.02f;

    /// <summary>The smoothed bar is moving (or waiting for a new target).</summary>
    public bool isBegin;
    public float currentUpdateProcessValue;
    public float runUpdateProcessValue;

    /// <summary>The current target is the last one.</summary>
    public bool isDone;

    public Node? noticeTransform;
    public Button? noticeBtnClose;
    public Text? noticeContent;
    public Action? noticeCloseCallback;

    /// <summary>The live dialog: set when it is created, cleared by <see cref="UnLoad"/>; none while there is no dialog.</summary>
    public static DlgResourceUpdate? Instance
    {
        get => Alive(instance) ? instance : null;
        set => instance = value;
    }

    protected override void Awake()
    {
        instance = this;
        var root = Node;
        info = Find<Text>(root, "UIProgress_Progressbar/info");
        processSlider = Find<Slider>(root, "UIProgress_Progressbar");
        updateBgFideAnim = Find<DlgResourceUpdateBgFideAnim>(root, "GameObjectBgAnim");
        alertTransform = root.Find("UIGroup_Alert");
        leftButton = Find<Button>(root, "UIGroup_Alert/GroupButton/Button_Sure");
        rightButton = Find<Button>(root, "UIGroup_Alert/GroupButton/Button_Return");
        leftButtonText = Find<Text>(root, "UIGroup_Alert/GroupButton/Button_Sure/Text_Sure");
        content = Find<Text>(root, "UIGroup_Alert/Content/Text_Content");
        rightButtonText = Find<Text>(root, "UIGroup_Alert/GroupButton/Button_Return/Text_Return");
        noticeTransform = root.Find("UIGroup_Notice");
        if (noticeTransform is not null)
        {
            noticeBtnClose = Find<Button>(noticeTransform, "Button_Close");
            noticeContent = Find<Text>(noticeTransform, "Text_Content");
        }
        leftButton?.OnClick.AddListener(OnLeftClick);
        rightButton?.OnClick.AddListener(OnRightClick);
        noticeBtnClose?.OnClick.AddListener(OnNoticeCloseClick);
    }

    private static T? Find<T>(Node root, string path) where T : class
    {
        var node = root.Find(path);
        var found = node?.SceneObject.GetComponent<T>();
        if (found is null) EngineLog.Warning("DlgResourceUpdate: no " + typeof(T).Name + " at \"" + path + "\"");
        return found;
    }

    public void ShowMessageBoxOneButton(string contentText, string buttonText, Action? action)
    {
        SetText(content, contentText);
        SetText(leftButtonText, buttonText);
        leftBtCallback = action;
        leftButton?.SceneObject.SetActive(true);
        rightButton?.SceneObject.SetActive(false);
        alertTransform?.SceneObject.SetActive(true);
    }

    public void ShowMessageBoxTwoButton(string contentText, string leftText, Action? leftAction, string rightText, Action? rightAction)
    {
        SetText(content, contentText);
        SetText(leftButtonText, leftText);
        SetText(rightButtonText, rightText);
        leftBtCallback = leftAction;
        rightBtCallback = rightAction;
        leftButton?.SceneObject.SetActive(true);
        rightButton?.SceneObject.SetActive(true);
        alertTransform?.SceneObject.SetActive(true);
    }

    public void ShowNotice(string contentText, Action? closeAction)
    {
        SetText(noticeContent, contentText);
        noticeCloseCallback = closeAction;
        noticeTransform?.SceneObject.SetActive(true);
    }

    private void OnLeftClick()
    {
        alertTransform?.SceneObject.SetActive(false);
        leftBtCallback?.Invoke();
    }

    private void OnRightClick()
    {
        alertTransform?.SceneObject.SetActive(false);
        rightBtCallback?.Invoke();
    }

    private void OnNoticeCloseClick()
    {
        noticeTransform?.SceneObject.SetActive(false);
        noticeCloseCallback?.Invoke();
    }

    public void SetProcessInfo(string text) => SetText(info, text);

    public void SetString(string text) => SetText(info, text);

    public void SetProcessValue(float value)
    {
        if (processSlider is not null) processSlider.Value = value;
    }

    public void SetValue(float value, string text)
    {
        SetProcessValue(value);
        SetProcessInfo(text);
    }

    /// <summary>Does nothing of its own: a place for the scripts' patches.</summary>
    public void SetValueInt(int value, string text)
    {
    }

    public void OnWillFinishUpdate(float value) => updateBgFideAnim?.OnWillFinishUpdate(value);

    /// <summary>Shows the finished text and a full bar, and hides the dialog half a second later.</summary>
    public void SetHide()
    {
        SetProcessInfo(FinishedText);
        SetProcessValue(1f);
        Invoke(nameof(Hide), 0.5f);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Starts or retargets the smoothed bar: it closes the gap to <paramref name="target"/> in half a second.</summary>
    public void UpdateProcess(float target, bool isDone)
    {
        currentUpdateProcessValue = target;
        runSpeed = defaultSpeed * (target - runUpdateProcessValue) * 100f;
        isBegin = true;
        this.isDone = isDone;
    }

    /// <summary>A routine that ends once the smoothed bar has finished.</summary>
    public IEnumerator UpdateProcessUniEnd()
    {
        while (isBegin) yield return null;
    }

    protected override void Update()
    {
        if (!isBegin) return;
        if (runUpdateProcessValue < currentUpdateProcessValue)
        {
            runUpdateProcessValue += Engine.Time.DeltaTime * runSpeed;
            SetProcessValue(MathF.Min(runUpdateProcessValue * 100f, 100f) * 0.01f);
        }
        else if (isDone)
        {
            isBegin = false;
            currentUpdateProcessValue = 0f;
            runUpdateProcessValue = 0f;
            runSpeed = defaultSpeed;
            isDone = false;
        }
    }

    public void UnLoad()
    {
        leftBtCallback = null;
        rightBtCallback = null;
        noticeCloseCallback = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Content = value ?? string.Empty;
    }
}
