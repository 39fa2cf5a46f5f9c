// The bundle read rule in the three layouts: device files from byte 17, editor files from byte 0, and in the
// alternate package the package's files through the substitution stream (kept open with the bundle) while a
// downloaded file is still read from byte 17.
using AssetBundles;
using ContentTool;
using Engine;
using Game;

namespace Host.Tests.Content;

/// <summary>
/// Loads assets from real built bundles in each content layout and checks both the result and how
/// the file was opened. Every test makes a BundleWorld for its layout, which sets the static state
/// the bundle layer reads, and then calls Initialize before loading. The stream kept in the
/// loaded-bundle record is the evidence: null means that the bundle holds no stream, and a
/// PravikCryptoStream means that it is read through the substitution.
/// </summary>
public sealed class BundleLayoutTests
{
    [Fact]
    public void Device_builds_read_bundles_from_byte_17_through_the_store_names()
    {
        using var world = new BundleWorld(ContentLayout.Device);
        // The offset is set by the world's constructor, so it can be checked before Initialize.
        Assert.Equal(17, Utility.bundleOffSize);
        world.Initialize();
        Assert.NotNull(ResourceManager.Instance.LoadAssetSync("TopItem", "SceneObject"));
        Assert.Null(AssetBundleManager.m_LoadedAssetBundles[BundleTestContent.Top].stream);
    }

    [Fact]
    public void Editor_builds_read_plain_bundle_folders_from_byte_0()
    {
        using var world = new BundleWorld(ContentLayout.Editor);
        Assert.Equal(0, Utility.bundleOffSize);
        // An editor path has no "AssetBundles" folder in it, unlike the other layouts, and
        // resolves before Initialize has run.
        Assert.Equal(QX.Util.AppContentRootPath + "/Android/top.ab", VersionManager.Instance.GetRealPathByAssetName("top.ab"));
        world.Initialize();
        var template = (SceneObject)ResourceManager.Instance.LoadAssetSync("TopItem", "SceneObject")!;
        // The text belongs to mid.ab, so reading it through TopItem shows that the dependency was
        // opened and its reference filled in, not only that top.ab was readable.
        Assert.Equal("mid text", ((TextAsset)template.GetComponent<AssetHolder>()!.asset!).Text);
    }

    [Fact]
    public void The_alternate_package_reads_its_own_bundles_through_the_substitution_stream_and_closes_it_on_unload()
    {
        using var world = new BundleWorld(ContentLayout.Alternate);
        Assert.True(PCDBManager.IsMajiaPackage);
        Assert.True(PravikCryptoStream.HasMapping);
        world.Initialize();
        Assert.IsType<PravikCryptoStream>(AssetBundleManager.m_LoadedAssetBundles["Android"].stream);

        // Synchronously.
        Assert.NotNull(ResourceManager.Instance.LoadAssetSync("SoloA", "SceneObject"));
        // The stream is fetched while the record exists, because after the unload it could no
        // longer be reached through the table.
        var syncStream = AssetBundleManager.m_LoadedAssetBundles[BundleTestContent.Solo].stream;
        Assert.IsType<PravikCryptoStream>(syncStream);
        ResourceManager.Instance.UnloadAsset("SoloA");
        // This unload takes effect once a frame has run, so the closed bundle and stream are
        // checked after it.
        world.Frames(1);
        Assert.False(BundleWorld.Open(BundleTestContent.Solo));
        Assert.False(syncStream!.CanRead);

        // Asynchronously.
        var op = AssetBundleManager.LoadAssetAsync("SideItem", typeof(SceneObject))!;
        // The operation needs frames to finish; ten are allowed, and a load that hangs fails here
        // and not at the null check.
        Assert.True(world.Player.RunUntil(op.IsDone, 10));
        Assert.NotNull(op.GetAsset<SceneObject>());
        var asyncStream = AssetBundleManager.m_LoadedAssetBundles[BundleTestContent.Side].stream;
        Assert.IsType<PravikCryptoStream>(asyncStream);
        // With immediate unloading switched on no frame is run before the checks, in contrast to
        // the synchronous case above.
        AssetBundleManager.SetUnloadabimmEnable();
        AssetBundleManager.UnloadAsset("SideItem");
        Assert.False(asyncStream!.CanRead);
        // SideItem brought in base.ab as a dependency, and nothing else loaded here still needs
        // it, so it has to close along with side.ab.
        Assert.False(BundleWorld.Open(BundleTestContent.Base));
    }

    [Fact]
    public void In_the_alternate_package_a_downloaded_bundle_is_read_from_byte_17_without_substitution()
    {
        using var world = new BundleWorld(ContentLayout.Alternate);
        string downloaded = Path.Combine(world.Data, "AssetBundles", "Android", BundleTestContent.Solo);
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        // The copy comes from the Device build, whose files start at byte 17, and goes into the
        // data folder outside the package, under the same relative path.
        File.Copy(Path.Combine(BundleTestContent.Built(ContentLayout.Device), "AssetBundles", "Android", BundleTestContent.Solo), downloaded);
        // The data folder wins over the package's own solo.ab; without this check the test could
        // pass on the package's file.
        Assert.Equal(downloaded.Replace('\\', '/'), VersionManager.Instance.GetRealPathByAssetName(BundleTestContent.Solo));
        world.Initialize();

        var template = ResourceManager.Instance.LoadAssetSync("SoloA", "SceneObject");
        Assert.NotNull(template);
        // A null stream shows that the choice is made per file: the package is the alternate one,
        // yet this bundle bypasses the substitution.
        Assert.Null(AssetBundleManager.m_LoadedAssetBundles[BundleTestContent.Solo].stream);
    }
}
