// The host from the first scene to the running main module over the built demo content: the splash (its videos
// count as ended), the persistent roots, the client's wake and the start-up states, the hooks bound at each stage,
// the application events reaching Lua, and content that cannot be opened stopping start-up with an alert.
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Core.Boot;

/// <summary>
/// Boots the host over the demo content and examines where it ends up: the trace, the start-up
/// states, the client's hooks, the scene objects, the preferences and the analytics lines. Each
/// test loads the first scene, polls between frames until a log line or a count appears, and only
/// then asserts. The log and the writable folder carry over NewProcess, so counts after a second
/// start are totals over both. The last test boots from a damaged copy of the content and expects
/// the host to halt in its init state.
/// </summary>
public sealed class StartUpTests : BootWorld
{
    /// <summary>
    /// Compared for equality after the "[resetlog]=" prefix is cut off, so the doubled spaces, the
    /// leading space of the last entry and both "True" lines count as much as the order.
    /// </summary>
    private static readonly string[] ExpectedTrace =
    [
        "StartMain 1", "StartMain main init", "main begin awake 1", "main begin awake 2", "main begin awake 3",
        "main begin awake 4", "client begin awake", "client  awake 1", "client  awake 2", "client  awake 3",
        "client  awake 4", "client  initDlgResourceUpdate 1", "client  initDlgResourceUpdate 1..1",
        "client  initDlgResourceUpdate 1..2", "True", "True", "client  initDlgResourceUpdate 2",
        "client  initDlgResourceUpdate 3", "client  awake 5", "client  awake 6", "client  Start 1", "client  Start 2",
        " 启动 main.lua",
    ];

    /// <summary>
    /// The quoted name picks the lines cheaply before any JSON is parsed. File order and repeats
    /// are kept, so comparing the result with a list also shows that no step was reported twice.
    /// </summary>
    private static string[] FunnelSteps() =>
        AnalyticsLines().Where(l => l.Contains("\"ClientGuildStep\"", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("StepID").GetString()!)
            .ToArray();

    [Fact]
    public void The_host_reaches_the_main_module_through_the_start_up_states_with_the_trace_in_order()
    {
        EnableTrace();
        LoadFirstScene();
        var seen = new List<GameStateType>();
        Assert.True(RunUntil(() =>
        {
            // Adds a state only when it differs from the last one seen. Sampling happens between
            // frames, so a state entered and left within one frame is missed; hence only the init
            // state and the final one are asserted.
            if (SceneObject.FindObjectOfType<GSManager>() is { } gs && (seen.Count == 0 || seen[^1] != gs.CurGameSate)) seen.Add(gs.CurGameSate);
            return MainStarts == 1;
        }));

        Assert.Equal(ExpectedTrace, TraceLines());
        Assert.Equal(GameStateType.State_GameStart, seen[^1]);
        Assert.Contains(GameStateType.State_GameInit, seen);
        Assert.Equal(1, Log.Count(LogKind.Log, "QX_HotUpdate: nothing to update"));

        var client = Client.Instance;
        Assert.NotNull(client.luaUpdator);
        Assert.NotNull(client.luaOnDestroy);
        Assert.NotNull(client.luaOnApplicationQuit);
        Assert.NotNull(client.luaOnApplicationPause);
        Assert.NotNull(client.luaOnApplicationFocus);
        Assert.NotNull(client.luaOnLevelWasLoaded);
        Assert.NotNull(client.m_communicationUpdate);
        // These two are empty by now, yet framework_frames still rises below, so that counter does
        // not depend on m_frameworkUpdate staying bound.
        Assert.Null(client.m_frameworkUpdate);
        Assert.Null(client.m_framework_onDestroy);

        var state = LuaVM.Instance!.luaEnv;
        long framework = state.GetGlobal<long>("framework_frames");
        // The chunk's first result is converted because a Lua number may arrive as an integer or a
        // floating-point type.
        long Updates() => Convert.ToInt64(state.DoString(Host.Tests.Scripting.HotPatchedDemoTests.MainFramesChunk, "chunk")[0]);
        long updates = Updates();
        Current.Run(60);
        // Two separate Lua counters must each gain exactly 60 in 60 frames, which rules out both
        // skipped and doubled updates.
        Assert.Equal(framework + 60, state.GetGlobal<long>("framework_frames"));
        Assert.Equal(updates + 60, Updates());

        var main = Main.Instance!;
        var root = SceneObject.Find("DontDestroyRoot")!;
        Assert.Same(root.Node, main.Node.Parent);
        Assert.Equal(Engine.SceneManager.PersistentSceneName, root.Scene.Name);
        Assert.NotNull(main.UIAdaptor);
        Assert.NotNull(StaticManagerRoot.Instance.SceneObject.GetComponent<MyMonoTools>());
        Assert.NotNull(StaticManagerRoot.Instance.SceneObject.GetComponent<Pravik.Engine.UI.ScreenAdapterManager>());
        Assert.True(GameSetting.IS_ABMode);
        Assert.Equal("/Pravik", GameSetting.RemoteAssetRootURL);
        Assert.Null(SceneObject.Find("UIFrontendCanvas(Clone)"));
        // Accepts the first screen under the UI root or, failing that, anywhere by name.
        Assert.NotNull(SceneObject.Find("UICanvasRoot/UI_Root/DlgFirstScreen") ?? SceneObject.Find("DlgFirstScreen"));
        Assert.Null(DlgResourceUpdate.Instance);
        Assert.Equal("1", Prefs.GetString("xuanchuan1"));
        // The tablet bands of the screen adaptor come from the built-in resources.
        Assert.Equal(16, Resources.Load<Sprite>("common_ipad_top")?.Texture?.Width);
        Assert.NotNull(Resources.Load<Sprite>("common_ipad_bottom"));
        Assert.Equal(["1000", "1001", "1002", "1003", "1004", "1005", "1010"], FunnelSteps());
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void Application_events_reach_the_main_module()
    {
        LoadFirstScene();
        Assert.True(RunUntilMain());
        Current.Pause(true);
        Current.Pause(false);
        Current.Focus(false);
        Engine.SceneManager.Register("scene_transit", _ => new SceneObject("transit"));
        Engine.SceneManager.LoadScene("scene_transit");
        // Gives the scene change frames to complete before the quit, so its event can still reach
        // Lua.
        Current.Run(2);
        Current.Quit();

        foreach (var line in new[] { "main: onApplicationPause true", "main: onApplicationPause false", "main: onApplicationFocus false",
                     "main: onApplicationQuit", "main: onDestroy" })
            Assert.Equal(1, Log.Count(LogKind.Log, line));
        // Checked for presence only, whereas the events above must each arrive exactly once.
        Assert.True(Log.Has(LogKind.Log, "main: onLevelWasLoaded"));
        // FindIndex gives -1 for a missing line, which would pass as "earlier"; the counts above
        // have already ruled that out.
        Assert.True(Log.Entries.ToList().FindIndex(e => e.Message == "main: onApplicationQuit")
                    < Log.Entries.ToList().FindIndex(e => e.Message == "main: onDestroy"));
    }

    [Fact]
    public void A_second_process_start_reports_no_funnel_step_again_and_skips_the_publicity_video()
    {
        LoadFirstScene();
        Assert.True(RunUntilMain());
        int videoWarnings = Log.Entries.Count(e => e.Message.Contains("cannot be played"));
        Assert.Equal(2, videoWarnings);

        NewProcess();
        LoadFirstScene();
        Assert.True(RunUntilMain(2));
        // The total includes the first start's two warnings: 2 plus 1 for the logo video makes 3,
        // so the publicity video was not tried again.
        Assert.Equal(3, Log.Entries.Count(e => e.Message.Contains("cannot be played")));
        Assert.Equal(["1000", "1001", "1002", "1003", "1004", "1005", "1010"], FunnelSteps());
    }

    [Theory]
    [InlineData("AssetBundles/Android/Android")]
    [InlineData("AssetBundles/Android/assetlookup_asset.ab")]
    public void Content_that_cannot_be_opened_stops_before_the_game_starts_with_the_one_button_alert(string missing)
    {
        // Damages a copy, because the built demo folder is what the other tests boot from.
        var content = DemoContent.CopyTo(Path.Combine(Folders.Root, "content-damaged"));
        File.WriteAllBytes(Path.Combine(content, missing), new byte[] { 1, 2, 3 });
        // The constructor has already set up a process on the intact content, so a new one is
        // needed to point the host at the copy.
        NewProcess(contentFolder: content);
        LoadFirstScene();
        Assert.True(RunUntil(() => Log.Has(LogKind.Error, "Start-up stopped before the game starts")));
        // Two more seconds of game time, so that a late start or a repeated stop message would be
        // caught by the counts below.
        Current.Run(120);

        Assert.Equal(0, MainStarts);
        Assert.Equal(GameStateType.State_GameInit, GSManager.GetInstance().CurGameSate);
        var dialog = DlgResourceUpdate.Instance!;
        // The alert must be visible, which needs its parents active too; for the buttons their own
        // flags suffice to show that only the left one is offered.
        Assert.True(dialog.alertTransform!.SceneObject.ActiveInHierarchy);
        Assert.True(dialog.leftButton!.SceneObject.ActiveSelf);
        Assert.False(dialog.rightButton!.SceneObject.ActiveSelf);
        Assert.Equal(GameGameInit.ContentFailedText, dialog.content!.Content);
        Assert.Equal(GameGameInit.InitText, dialog.info!.Content);
        Assert.Equal(1, Log.Entries.Count(e => e.Message.StartsWith("Start-up stopped before the game starts", StringComparison.Ordinal)));
    }
}
