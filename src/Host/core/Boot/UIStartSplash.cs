// The start splash on the splash canvas: a first card, the logo video, a second card and, once per installation,
// the publicity video with its skip button; then the game starts. The alternate package shows the first card only.
using System.Collections;
using System.Globalization;
using Engine;

public class UIStartSplash : Behaviour
{
    public const string LogoVideo = "{0}/video/PraVik-LOGO2.mp4";
    public const string PublicityVideo = "{0}/video/video_kelvoroPublicity.mp4";

    /// <summary>Stored preference: "0" (or absent) until the publicity video has been shown, then "1".</summary>
    public const string PublicityShownKey = "xuanchuan1";

    private Node? step1;
    private Node? step3;
    private UITweenCanvasGroupAlpha? tweenApha1;
    private UITweenCanvasGroupAlpha? tweenApha3;
    private VideoPlayer? videoPlayer;
    private Button? btSkip;
    private Button? btClick;
    private UITweenCanvasGroupAlpha? uitween;
    private Camera? _camera;
    private bool gameSettingFileIsDone;
    private Routine? playXuanchuanVideo;
    private bool isPlayingXuanchuanVideoing;
    private MyMonoTools? _tools;

    // The sequence ends once: a skip and the video's own end must not start the game twice.
    private bool _step4Done;

    /// <summary>True once the sequence has handed over to the game start.</summary>
    public bool IsSequenceDone => _step4Done;

    protected override void Start() => StartRoutine(StartSplash());

    private IEnumerator StartSplash()
    {
        var root = Node;
        step1 = root.Find("step1Root");
        step3 = root.Find("step3Root");
        tweenApha1 = root.Find("step1Root/tweenApha")?.SceneObject.GetComponent<UITweenCanvasGroupAlpha>();
        tweenApha3 = root.Find("step3Root/tweenApha")?.SceneObject.GetComponent<UITweenCanvasGroupAlpha>();
        videoPlayer = root.Find("Video Player")?.SceneObject.GetComponent<VideoPlayer>();
        var skip = root.Find("btSkip");
        btSkip = skip?.SceneObject.GetComponent<Button>();
        uitween = skip?.SceneObject.GetComponent<UITweenCanvasGroupAlpha>();
        btClick = root.Find("click")?.SceneObject.GetComponent<Button>();
        _camera = root.Parent?.Find("Camera")?.SceneObject.GetComponent<Camera>();

        _tools = MyMonoTools.GetOrAddComponent<MyMonoTools>(StaticManagerRoot.Instance.SceneObject);
        gameSettingFileIsDone = false;
        btSkip?.OnClick.AddListener(OnBtSkip);
        btSkip?.SceneObject.SetActiveVirtual(false);
        btClick?.OnClick.AddListener(OnBtClick);
        Step1Start();
        GameSetting.RemoteAssetRootURL = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            GameSetting.RemoteAssetRootURL, GameSetting.GetAPKNameOfServerPart);
        yield return new WaitForEndOfFrame();
        gameSettingFileIsDone = true;
    }

    public void Step1Start()
    {
        if (tweenApha1 is null)
        {
            EngineLog.Error("UIStartSplash: no fade on \"step1Root/tweenApha\"; the first card is skipped");
            Step1Complete();
            return;
        }
        FadeInThenOut(tweenApha1, Step1Complete);
    }

    public void Step1Complete()
    {
        if (PCDBManager.IsMajiaPackage)
        {
            Step4Complete();
            return;
        }
        tweenApha1?.SetComplete(null);
        step1?.SceneObject.SetActiveVirtual(false);
        StartPlayVideoLogo();
    }

    public void StartPlayVideoLogo() => PlayOrSkip(LogoVideo, PlayVideo1Complete);

    public void PlayVideo1Complete() => Step2Complete();

    public void Step2Complete()
    {
        step3?.SceneObject.SetActiveVirtual(true);
        if (tweenApha3 is null)
        {
            EngineLog.Error("UIStartSplash: no fade on \"step3Root/tweenApha\"; the second card is skipped");
            PlayStep4();
            return;
        }
        FadeInThenOut(tweenApha3, PlayStep4);
    }

    public void Step3Complete() => PlayStep4();

    public void PlayStep4()
    {
        tweenApha3?.SetComplete(null);
        step3?.SceneObject.SetActiveVirtual(false);
        if (Prefs.GetString(PublicityShownKey, "0") != "0")
        {
            Step4Complete();
            return;
        }
        videoPlayer?.SceneObject.SetActiveVirtual(true);
        btSkip?.SceneObject.SetActiveVirtual(true);
        isPlayingXuanchuanVideoing = true;
        // Stored before the video plays, so an interrupted first run does not show it again.
        Prefs.SetString(PublicityShownKey, "1");
        if (_camera is not null) _camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        playXuanchuanVideo = PlayOrSkip(PublicityVideo, Step4Complete);
    }

    public void Step4Complete()
    {
        if (_step4Done) return;
        _step4Done = true;
        isPlayingXuanchuanVideoing = false;
        btSkip?.SceneObject.SetActiveVirtual(false);
        StartRoutine(CheckGameSettingIsDone());
    }

    public IEnumerator CheckGameSettingIsDone()
    {
        while (!gameSettingFileIsDone) yield return null;
        GameController.Instance.StartGame(false);
    }

    /// <summary>Skips the publicity video; the stopped playback never calls its own completion.</summary>
    public void OnBtSkip()
    {
        if (playXuanchuanVideo is not null) _tools?.StopRoutine(playXuanchuanVideo);
        playXuanchuanVideo = null;
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.SceneObject.SetActiveVirtual(false);
        }
        Step4Complete();
    }

    /// <summary>A tap while the publicity video shows brings the skip button up.</summary>
    public void OnBtClick()
    {
        if (isPlayingXuanchuanVideoing) uitween?.PlayForward();
    }

    private static void FadeInThenOut(UITweenCanvasGroupAlpha tween, Action done)
    {
        tween.from = 0f;
        tween.to = 1f;
        tween.time = 1f;
        tween.SetComplete(() =>
        {
            tween.from = 1f;
            tween.to = 0f;
            tween.SetComplete(done);
            tween.Play();
        });
        tween.Play();
    }

    private Routine? PlayOrSkip(string format, Action done)
    {
        string url = string.Format(CultureInfo.InvariantCulture, format, QX.Util.AppContentRootPath);
        if (videoPlayer is null || _tools is null)
        {
            EngineLog.Error("UIStartSplash: no video player; " + url + " is skipped");
            done();
            return null;
        }
        return _tools.PlayVideo(url, videoPlayer, done);
    }
}
