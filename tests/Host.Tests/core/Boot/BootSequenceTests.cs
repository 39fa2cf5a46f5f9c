// The boot from the first scene to the end of the boot routine, over the built demo content: its steps in order,
// the wait for the channel SDK, the copies of the store and its configuration, the channel's short name, the
// funnel steps once per installation, the splash canvas and the start logic of a restart.
using Engine;
using Host.Platform;
using Host.Tests.Support;

namespace Host.Tests.Core.Boot;

/// <summary>
/// Loads the first scene over the demo content, runs the boot routine and compares the recorded
/// step names, and the frames they fell in, with what is expected. NewProcess followed by
/// LoadFirstScene acts as a restart that keeps the writable folder, which is how the tests for
/// repeated starts, interrupted copies and damaged copies work. Tests that need broken package
/// content change a private copy of the demo folder and start a process on it. Most checks then
/// read the copied files, the log and the analytics lines.
/// </summary>
public sealed class BootSequenceTests : BootWorld
{
    /// <summary>
    /// Compared as a whole and in order, so adding, removing or moving a boot step means editing
    /// this list. The copy steps are recorded even when nothing needs copying or the source is
    /// missing.
    /// </summary>
    private static readonly string[] ExpectedSteps =
    [
        "DataPathRoot", "PlatformManager.Init", "PeltoSDk.GetInitState", "Copy reslib", "Copy game.conf",
        "PlatformManager.InitBasicSDK", "PCDBManager.AddSearchPath", "BasicSDK.init", "PraVik_Framework.InitPCDBManager",
        "PravikCryptoStream.LoadMapFromFile", "VersionManager.SetDevGameConfigBean", "DoStartLogic",
        "VersionManager.InitReadLuaType", "GetChannelShortFromConfig", "PlatformManager.InitThinkingSDK",
        "PlatformManager.CSClientGuildStep 1000", "PlatformManager.CSClientGuildStep 1001",
        "PlatformManager.CSClientGuildStep 1002", "PlatformManager.CSClientGuildStep 1003",
        "PlatformManager.CSClientGuildStep 1004", "PlatformManager.CSClientGuildStep 1005", "Boot done",
    ];

    /// <summary>
    /// Picks the guild step events out of the analytics lines and returns their StepID values in
    /// written order. Duplicates are kept, so a step reported twice would break the comparison.
    /// </summary>
    private static string[] FunnelSteps() =>
        AnalyticsLines().Where(l => l.Contains("\"ClientGuildStep\"", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("StepID").GetString()!)
            .ToArray();

    private string DataFile(string name) => Path.Combine(Folders.DataPath, name);

    [Fact]
    public void The_boot_runs_its_steps_in_order_and_leaves_the_store_open_and_the_splash_up()
    {
        LoadFirstScene();
        Assert.True(RunBoot());

        Assert.Equal(ExpectedSteps, Steps);
        // The SDK answers the frame after its initialisation; the copies each wait for their read.
        Assert.True(StepFrames["Copy reslib"] > StepFrames["PeltoSDk.GetInitState"]);
        // From the basic SDK initialisation to the end, the boot gives up no frame.
        Assert.Equal(StepFrames["PlatformManager.InitBasicSDK"], StepFrames["Boot done"]);

        Assert.Equal(File.ReadAllBytes(Path.Combine(DemoContent.Folder, "reslib")), File.ReadAllBytes(DataFile("reslib")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(DemoContent.Folder, "game.conf")), File.ReadAllBytes(DataFile("game.conf")));
        Assert.True(PCDBManager.UseReslib);
        Assert.Equal("pc", GameManagerCenter.Instance.GetChannelIDShort());
        Assert.NotNull(SceneObject.FindObjectOfType<StaticManagerRoot>());
        Assert.NotNull(SceneObject.Find("UIFrontendCanvas(Clone)"));
        Assert.NotNull(GameManagerCenter.Instance.LoadFrontendAssetMirror<SceneObject>("DlgResourceUpdate"));
        Assert.NotNull(GameManagerCenter.Instance.GetBgCamera());
        // After the boot, plain log messages carry no stack trace while errors keep theirs.
        Assert.False(EngineLog.GetStackTrace(LogKind.Log));
        Assert.True(EngineLog.GetStackTrace(LogKind.Error));
        Assert.Equal(["1000", "1001", "1002", "1003", "1004", "1005"], FunnelSteps());
        Assert.DoesNotContain(Log.Entries, e => e.Kind is LogKind.Exception);
    }

    [Fact]
    public void A_second_start_copies_nothing_spends_no_frame_on_the_copies_and_reports_no_funnel_step_again()
    {
        LoadFirstScene();
        Assert.True(RunBoot());
        var copiedAt = File.GetLastWriteTimeUtc(DataFile("reslib"));
        // Backdated by three days so that a second copy would show as a changed write time, which
        // equal contents alone could not reveal.
        File.SetLastWriteTimeUtc(DataFile("reslib"), copiedAt.AddDays(-3));

        NewProcess();
        LoadFirstScene();
        Assert.True(RunBoot());

        Assert.Equal(ExpectedSteps, Steps);
        Assert.Equal(copiedAt.AddDays(-3), File.GetLastWriteTimeUtc(DataFile("reslib")));
        // With no file to read, the copy step and the end of the boot fall in the same frame.
        Assert.Equal(StepFrames["Copy reslib"], StepFrames["Boot done"]);
        // Still six entries after two boots: the second start adds none.
        Assert.Equal(["1000", "1001", "1002", "1003", "1004", "1005"], FunnelSteps());
    }

    [Fact]
    public void The_boot_waits_for_the_channel_SDK_frame_after_frame_and_goes_on_once_it_reports()
    {
        // With this setting the channel bridge does not answer the initialisation by itself, so
        // the test decides when a result arrives.
        Folders.Initialize(BootSettings(new Dictionary<string, string> { ["ChannelSdkAnswer_initSDK"] = "" }, null));
        LoadFirstScene();
        // Runs 660 frames, long enough for the waiting warning to appear while the boot stays at
        // its third step.
        Current.Run(11 * 60);
        Assert.Equal(["DataPathRoot", "PlatformManager.Init", "PeltoSDk.GetInitState"], Steps);
        Assert.True(Log.Has(LogKind.Warning, "still waiting for the channel SDK"));

        // An answer with a non-zero error code does not release the boot; the step count is still
        // 3 after 30 more frames. Only the answer with code 0 below lets it go on.
        ChannelGameBridgeStandIn.PostResult("{\"opcode\":1,\"errorCode\":101}");
        Current.Run(30);
        Assert.Equal(3, Steps.Count);

        ChannelGameBridgeStandIn.PostResult("{\"opcode\":1,\"errorCode\":0}");
        Assert.True(RunBoot());
        Assert.Equal(ExpectedSteps, Steps);
    }

    [Fact]
    public void An_interrupted_copy_leaves_no_partial_file_and_the_next_start_copies_again()
    {
        // Left beside the target as a killed run would leave it. The boot must clear it away and
        // still produce a complete game.conf.
        File.WriteAllText(DataFile("game.conf.copying"), "a partial copy from a run that was killed");
        // Fails the copy of reslib alone, as a full disk would. The boot is expected to log the
        // error, remove its temporary file and carry on with game.conf.
        GameManagerCenter.CopyWrittenObserver = dest =>
        {
            if (dest.EndsWith("/reslib", StringComparison.Ordinal)) throw new IOException("No space left on device");
        };
        LoadFirstScene();
        Assert.True(RunBoot());

        Assert.False(File.Exists(DataFile("reslib")));
        Assert.False(File.Exists(DataFile("reslib.copying")));
        Assert.False(File.Exists(DataFile("game.conf.copying")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(DemoContent.Folder, "game.conf")), File.ReadAllBytes(DataFile("game.conf")));
        Assert.True(Log.Has(LogKind.Error, "File Copy error:"));
        Assert.True(Log.Has(LogKind.Error, "No space left on device"));

        // The observer is static and would make the next start fail in the same way if it stayed
        // set.
        GameManagerCenter.CopyWrittenObserver = null;
        NewProcess();
        LoadFirstScene();
        Assert.True(RunBoot());
        Assert.Equal(File.ReadAllBytes(Path.Combine(DemoContent.Folder, "reslib")), File.ReadAllBytes(DataFile("reslib")));
    }

    [Fact]
    public void A_damaged_store_in_the_package_is_refused_by_name_and_never_copied()
    {
        var content = DemoContent.CopyTo(Path.Combine(Folders.Root, "content-damaged-store"));
        var store = File.ReadAllBytes(Path.Combine(content, "reslib"));
        // Flips a single bit near the end and keeps the length, so a comparison of sizes would not
        // notice the damage.
        store[^5] ^= 0x40;
        File.WriteAllBytes(Path.Combine(content, "reslib"), store);
        NewProcess(contentFolder: content);
        LoadFirstScene();
        // Waits for DoStartLogic, which lies beyond both copy steps, instead of demanding a full
        // boot without a store.
        Assert.True(RunUntil(() => Steps.Contains("DoStartLogic")));

        Assert.True(Log.Has(LogKind.Error, content + "/reslib in the package fails its check (sealed file: authentication failed"));
        Assert.False(File.Exists(DataFile("reslib")));
        // The two copies are independent: a refused store does not hold back the configuration.
        Assert.True(File.Exists(DataFile("game.conf")));
    }

    [Fact]
    public void A_damaged_copy_in_the_writable_folder_is_replaced_by_the_package_s_sound_one()
    {
        LoadFirstScene();
        Assert.True(RunBoot());
        var copy = File.ReadAllBytes(DataFile("reslib"));
        // One changed bit at an unchanged length, made after the first boot has closed its run, so
        // the next start has to check the contents of a file that already exists.
        copy[100] ^= 1;
        File.WriteAllBytes(DataFile("reslib"), copy);

        NewProcess();
        LoadFirstScene();
        Assert.True(RunBoot());
        Assert.Equal(File.ReadAllBytes(Path.Combine(DemoContent.Folder, "reslib")), File.ReadAllBytes(DataFile("reslib")));
        Assert.True(Log.Has(LogKind.Warning, DataFile("reslib") + " in the writable folder fails its check"));
    }

    [Fact]
    public void A_missing_source_is_reported_with_both_paths_and_the_boot_goes_on()
    {
        var content = DemoContent.CopyTo(Path.Combine(Folders.Root, "content-without-conf"));
        File.Delete(Path.Combine(content, "game.conf"));
        NewProcess(contentFolder: content);
        LoadFirstScene();
        Assert.True(RunBoot());

        Assert.True(Log.Has(LogKind.Error, "File Copy error:" + content + "/game.conf -> " + Folders.DataPath + "/game.conf\n"));
        Assert.False(File.Exists(DataFile("game.conf")));
        // A failed copy is reported but skips no step, so the full list is still expected.
        Assert.Equal(ExpectedSteps, Steps);
    }

    [Fact]
    public void A_build_configuration_missing_from_the_content_means_the_CICD_bundle_mode_not_a_copy_error()
    {
        LoadFirstScene();
        Assert.True(RunBoot());
        string src = DemoContent.Folder + "/config/ci/DevGameConfigBean.json";
        string dest = DataFile("config/ci/DevGameConfigBean.json");
        bool done = false;
        // CopyFile is a routine that needs frames to finish, so a small wrapper sets the flag
        // after it and RunUntil advances the world until then.
        FreeCoroutine.Instance.StartRoutine(CopyThenMark());
        Assert.True(RunUntil(() => done));

        // A missing source is normally a copy error, as the game.conf test shows. For this file it
        // is an ordinary state, written as a plain log entry, and no target file is created.
        Assert.True(Log.Has(LogKind.Log, "This is CICD AB mode."));
        Assert.False(Log.Has(LogKind.Error, "File Copy error:"));
        Assert.False(File.Exists(dest));

        System.Collections.IEnumerator CopyThenMark()
        {
            yield return GameManagerCenter.Instance.CopyFile(src, dest);
            done = true;
        }
    }

    [Fact]
    public void A_channel_without_a_row_takes_its_decimal_id_as_short_name()
    {
        // The settings must be in place before the first scene loads. Id 7 has no row, so the
        // short name is the text "7", where the default channel gives "pc".
        Folders.Initialize(BootSettings(new Dictionary<string, string> { [ChannelConfigBridgeStandIn.ChannelIdSetting] = "7" }, null));
        LoadFirstScene();
        Assert.True(RunBoot());
        Assert.Equal("7", GameManagerCenter.Instance.GetChannelIDShort());
    }

    [Fact]
    public void Without_a_front_end_bundle_the_boot_stops_with_a_logged_error()
    {
        var content = DemoContent.CopyTo(Path.Combine(Folders.Root, "content-without-frontend"));
        File.Delete(Path.Combine(content, "frontend", "frontend_prefab.ab"));
        NewProcess(contentFolder: content);
        LoadFirstScene();
        Assert.True(RunUntil(() => Steps.Contains("DoStartLogic")));
        // The boot never reports its end here, so RunBoot cannot be used. The extra 30 frames show
        // that no step follows DoStartLogic.
        Current.Run(30);

        Assert.Equal("DoStartLogic", Steps[^1]);
        Assert.True(Log.Has(LogKind.Error, "Boot stopped: the front-end bundle could not be opened"));
        Assert.Null(SceneObject.Find("UIFrontendCanvas(Clone)"));
        Assert.Empty(FunnelSteps());
    }

    [Fact]
    public void The_start_logic_of_a_restart_reopens_the_still_open_front_end_bundle_and_skips_the_splash()
    {
        LoadFirstScene();
        Assert.True(RunBoot());
        var center = GameManagerCenter.Instance;
        // The splash has to be gone before the restart so that a canvas found later could only
        // come from DoStartLogic. One frame runs in between for the removal to take effect.
        center.UnloadSplashAsset();
        Current.Run(1);
        var order = new List<string>();

        // The callback is expected to run before DoStartLogic returns, since no frame passes
        // before the next check. It records the number of static manager roots: the one from the
        // boot and a second from this call make 2.
        center.DoStartLogic(true, () => order.Add(SceneObject.FindObjectsOfType<StaticManagerRoot>().Length.ToString()));

        Assert.Equal(["2"], order);
        Assert.Null(SceneObject.Find("UIFrontendCanvas(Clone)"));
        Assert.NotNull(center.LoadFrontendAssetMirror<SceneObject>("DlgResourceUpdate"));
        // The front-end bundle is still open from the boot, and opening it twice would log this
        // error.
        Assert.False(Log.Has(LogKind.Error, "already loaded"));

        center.UnloadHotUpdateAsset();
        Assert.Null(center.LoadFrontendAssetMirror<SceneObject>("DlgResourceUpdate"));
        // A second unload, with nothing left to release, must not throw.
        center.UnloadHotUpdateAsset();
    }

    [Theory]
    [InlineData(2340, 1080, 1f)]
    [InlineData(2160, 1080, 1f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1136, 640, 0f)]
    public void The_splash_matches_height_from_a_two_to_one_screen_on(int width, int height, float match)
    {
        // The limit includes exactly two to one: 2160 / 1080 = 2 gives 1, and 2340 / 1080, about
        // 2.17, does too. 1920 / 1080, about 1.78, and 1136 / 640 = 1.775 give 0.
        Assert.Equal(match, GameManagerCenter.SplashMatch(width, height));
    }
}
