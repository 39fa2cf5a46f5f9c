// Second start-up state: the update dialog shows the initialisation while the resource manager starts the bundle
// layer; once it is ready the game starts. Content that cannot be opened stops here with an alert.
using System.Globalization;
using Engine;

namespace Game;

public class GameGameInit : GameState
{
    public const string InitText = "游戏初始化(加载过程不消耗流量)";
    public const string FunnelStep = "1010";

    /// <summary>Alert shown when the bundle layer cannot start; its button quits the game.</summary>
    public const string ContentFailedText = "资源初始化失败，请重新安装游戏";
    public const string ContentFailedButton = "退出";

    private int _initRequest = -1;
    private bool _stopped;
    private long _initBegin;

    public override void OnStart()
    {
        DlgResourceUpdate.Instance?.SetProcessInfo(InitText);
        PlatformManager.GetInstance().CSClientGuildStep(FunnelStep);
        DlgResourceUpdate.Instance?.SetProcessValue(0f);
        _initBegin = StartupProfile.Begin();
        _initRequest = FreeCoroutine.StartCoroutineRequest(ResourceManager.Instance.Initialize());
    }

    public override void OnUpdate()
    {
        if (_stopped) return;
        if (ResourceManager.Instance.isReady)
        {
            // The bundle layer's start (manifest and lookup) spans frames; its whole span counts.
            StartupProfile.End(StartupProfile.BundleLoads, _initBegin);
            string? failure = ContentStartupCheck.Failure();
            if (failure is null)
            {
                GSManager.GetInstance().ChangeGameState(new GameStart());
                return;
            }
            Stop(failure);
            return;
        }
        // The initialisation ended without making the manager ready: it failed.
        if (_initRequest >= 0 && FreeCoroutine.FindCoroutine(_initRequest) is null)
        {
            Stop(ContentStartupCheck.Failure() ?? "the resource manager's initialisation ended without being ready");
            return;
        }
        DlgResourceUpdate.Instance?.UpdateProcess(0f, false);
    }

    public override void OnEnd()
    {
    }

    public override GameStateType GetGameStateType() => GameStateType.State_GameInit;

    /// <summary>True once start-up has stopped on content that cannot be opened.</summary>
    public bool IsStopped => _stopped;

    private void Stop(string reason)
    {
        _stopped = true;
        StartupOutcome.Stop(reason);
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Start-up stopped before the game starts: {0}", reason));
        var dialog = DlgResourceUpdate.Instance;
        if (dialog is null) return;
        dialog.ShowMessageBoxOneButton(ContentFailedText, ContentFailedButton, Application.Quit);
    }
}
