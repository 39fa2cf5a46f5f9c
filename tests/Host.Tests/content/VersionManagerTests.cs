// The build configuration: what a file gives, missing and invalid files, the build modes and the paths they resolve.
using Engine;

namespace Host.Tests.Content;

/// <summary>
/// Writes JSON configurations into the read-only folder of a test store, loads them through
/// SetDevGameConfigBean and checks the build number, branch, mode and bundle paths that
/// VersionManager then reports. The manager and the bundle offset are shared by the process, so the
/// constructor and Dispose both put them back. The store is opened in the constructor, and a test
/// that adds store files afterwards has to open it again.
/// </summary>
public sealed class VersionManagerTests : IDisposable
{
    private readonly HostTestEnvironment _env = new();

    public VersionManagerTests()
    {
        VersionManager.Instance.Dispose();
        // InitReadLuaType changes this static offset to 0 for an editor build, so each test starts
        // from 17 and restores it.
        AssetBundles.Utility.bundleOffSize = 17;
        _env.OpenStore();
    }

    public void Dispose()
    {
        VersionManager.Instance.Dispose();
        AssetBundles.Utility.bundleOffSize = 17;
        _env.Dispose();
    }

    /// <summary>
    /// Fetches the instance at each use rather than keeping a reference from before the Dispose
    /// call in the constructor.
    /// </summary>
    private static VersionManager VM => VersionManager.Instance;

    private void WriteConfig(string json) => _env.Store.WriteFile(_env.Store.ReadOnly, "config/DevGameConfigBean.json", json);

    [Fact]
    public void WithoutAConfigurationTheHostRunsAsADeviceBuild()
    {
        VM.SetDevGameConfigBean("config/DevGameConfigBean.json");
        Assert.Contains($"Does not have configFile : {Application.StreamingAssetsPath}/config/DevGameConfigBean.json",
            _env.Messages(LogKind.Log));
        Assert.Equal(-1, VM.GetBuildNumber());
        // Asking for the build number without a record gives -1 and an error, while the branch
        // falls back to 0.
        Assert.Contains("VersionManager class is not ready!", _env.Messages(LogKind.Error));
        Assert.Equal(0, VM.ExcelBranch);
        Assert.False(VM.IsDevABMode());
        VM.InitReadLuaType();
        // A device build leaves the offset alone; the editor build test below expects 0 after the
        // same call.
        Assert.Equal(17, AssetBundles.Utility.bundleOffSize);
    }

    [Fact]
    public void OnlyABuildNumberGivesADeviceBuildOnBranchZero()
    {
        WriteConfig("{\"m_buildNumber\": 42, \"other\": \"ignored\"}");
        VM.SetDevGameConfigBean("config/DevGameConfigBean.json");
        Assert.Equal(42, VM.GetBuildNumber());
        Assert.Equal(0, VM.ExcelBranch);
        Assert.False(VM.IsDevABMode());
        // A name that the store does not know resolves to an empty string, not to null or an
        // exception.
        Assert.Equal("", VM.GetRealPathByAssetName("unknown.ab"));
    }

    [Fact]
    public void TheFileIsParsedFromItsOwnLengthInTheSharedBuffer()
    {
        // A longer read first leaves its bytes in the shared buffer; the short file must not see them.
        _env.Store.WriteFile(_env.Store.ReadOnly, "config/long.json", new string(' ', 300) + "{\"m_buildNumber\": 1}");
        // This file is 320 bytes and the next one 18. A parse that ran past the 18 bytes would
        // meet leftover spaces and a second JSON object, and would fail.
        PCDBManager.GetFileContent(Application.StreamingAssetsPath + "/config/long.json", out _);
        WriteConfig("{\"m_branchCode\":7}");
        VM.SetDevGameConfigBean("config/DevGameConfigBean.json");
        Assert.Equal(7, VM.ExcelBranch);
        Assert.Same(VM.m_devGameConfigBean, VM.GetDevGameConfigBean);
    }

    [Fact]
    public void AnEditorBuildReadsPlainBundleFoldersFromByteZero()
    {
        WriteConfig("{\"m_IsEditorBuild\": true, \"m_branchCode\": 3, \"m_buildNumber\": 9}");
        VM.SetDevGameConfigBean("config/DevGameConfigBean.json");
        Assert.True(VM.IsDevABMode());
        VM.InitReadLuaType();
        Assert.Equal(0, AssetBundles.Utility.bundleOffSize);
        Assert.Contains("Use local lua and local AssetBundles", _env.Messages(LogKind.Log));
        Assert.Equal(Application.StreamingAssetsPath + "/Android/assetlookup_asset.ab", VM.GetRealPathByAssetName("assetlookup_asset.ab"));
        // The setting changes between two lookups with no reload of the configuration, so the
        // platform folder must not be fixed when the file is read.
        _env.Set(AssetBundles.Utility.BundlePlatformNameSetting, "Linux");
        Assert.Equal(Application.StreamingAssetsPath + "/Linux/x.ab", VM.GetRealPathByAssetName("x.ab"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"m_buildNumber\": \"seven\"}")]
    public void AnInvalidFileIsReportedAndThePreviousRecordStays(string json)
    {
        // A valid record is loaded first so that there is something to keep. The three bad inputs
        // are broken syntax, an array where an object is expected, and text where a number is
        // expected; build number 5 must survive them.
        WriteConfig("{\"m_buildNumber\": 5}");
        VM.SetDevGameConfigBean("config/DevGameConfigBean.json");
        WriteConfig(json);
        VM.SetDevGameConfigBean("config/DevGameConfigBean.json");
        Assert.Contains(_env.Messages(LogKind.Error), e => e.StartsWith("Invalid configFile : "));
        Assert.Equal(5, VM.GetBuildNumber());
    }

    [Fact]
    public void ADeviceBuildResolvesNamesThroughTheStore()
    {
        _env.Store.WriteConf(_env.Store.DefaultConf());
        _env.Store.WriteStore(StoreFixture.NewStore().AddLoose("ui.ab", "AssetBundles/Android/ui.ab", new byte[] { 1 }));
        _env.Store.WriteFile(_env.Store.ReadOnly, "AssetBundles/Android/ui.ab", new byte[] { 1 });
        // The constructor opened the store before these files existed, so it must be opened again
        // for the lookup to find ui.ab. No configuration is loaded here, which leaves the manager
        // in device mode.
        _env.OpenStore();
        Assert.Equal(System.IO.Path.Combine(_env.Store.ReadOnly, "AssetBundles/Android/ui.ab"), VM.GetRealPathByAssetName("ui.ab"));
    }
}
