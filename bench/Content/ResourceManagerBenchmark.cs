// Loading and releasing 1,000 assets of 100 bundles by name through the resource manager (lookup, dependencies,
// reference counts, the unload queue), beside loading the same assets straight from the engine's bundles.
using System.Text;
using AssetBundles;
using BenchmarkDotNet.Attributes;
using ContentTool;
using Engine;
using Host.Platform;

namespace Bench.Content;

/// <summary>A component whose fields refer to text assets of other bundles: the templates' dependencies.</summary>
public sealed class TextHolder : Behaviour
{
    /// <summary>
    /// Both fields are filled by name from the JSON that Generate writes, which also spells out
    /// this class's full name; rename them together.
    /// </summary>
    public TextAsset? first;
    public TextAsset? second;
}

/// <summary>
/// Loads the same 1,000 names by two routes, straight from the bundles and through the resource
/// manager with queued or immediate unloading. Setup builds the content and brings the manager up
/// once. Each benchmark then has to close what it opened, or the next call would find bundles
/// already loaded and measure less work.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 6, iterationCount: 15)]
public class ResourceManagerBenchmark
{
    // Ten base bundles of text assets; ninety template bundles, each depending on two base bundles.
    private const int BaseBundles = 10;
    /// <summary>
    /// With the ten base bundles this makes 100 bundles of ten assets. The benchmark descriptions
    /// state 100 and 1,000 as plain text, so change them along with these constants.
    /// </summary>
    private const int TemplateBundles = 90;
    private const int AssetsPerBundle = 10;

    private string _root = "";
    private HeadlessPlayer _player = null!;
    private string[] _assets = Array.Empty<string>();
    private string[] _files = Array.Empty<string>();
    private string[][] _assetsByFile = Array.Empty<string[]>();
    /// <summary>
    /// Number of bundles open once the manager is ready and before any asset is loaded; the drain
    /// loop in ResourceManagerByName waits for the count to fall back to it.
    /// </summary>
    private int _openAtRest;

    /// <summary>
    /// The order matters: content is built first, then the paths and the store password are set,
    /// then the managers start and read them. The resting bundle count is taken only after the
    /// manager reports ready.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "qx-bench-resources");
        // Clears what an interrupted run may have left, so old files cannot get into the build.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        string src = Path.Combine(_root, "src");
        string content = Path.Combine(_root, "content");
        var bundles = Generate(src);
        // The same keys go into the build and, through the store password, into the settings
        // below; a second set would not match the content.
        var keys = ContentKeys.Generate();
        ContentBuilder.Build(src, content, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = keys });

        // Log output is discarded, so that writing it does not count in the timings.
        EngineLog.SetOutput(TextWriter.Null, TextWriter.Null);
        _player = new HeadlessPlayer();
        Settings.Set(Application.ContentPathKey, content);
        Settings.Set(Application.DataPathKey, Path.Combine(_root, "data"));
        Settings.Set(PCDBManager.StorePasswordSetting, keys.StorePassword);
        NativeScriptingLibrary.Current = new ManagedScriptingLibrary();
        PCDBManager.AddSearchPath(Application.StreamingAssetsPath);
        PraVik_Framework.InitPCDBManager();
        VersionManager.Instance.SetDevGameConfigBean("config/DevGameConfigBean.json");
        VersionManager.Instance.InitReadLuaType();
        // Initialize is a routine that moves on as the player steps, hence the bounded RunUntil on
        // the next line.
        FreeCoroutine.StartCoroutineRequest(Game.ResourceManager.Instance.Initialize());
        if (!_player.RunUntil(() => Game.ResourceManager.Instance.isReady, 100)) throw new InvalidOperationException("not ready");
        _openAtRest = Bundle.GetAllLoadedBundles().Count; // the manifest and the lookup

        _assets = bundles.SelectMany(b => b.Assets).ToArray();
        // Straight from the engine: base bundles first, so that the templates' references find their assets.
        _files = bundles.Select(b => Path.Combine(content, "AssetBundles", "Android", b.Name)).ToArray();
        // Parallel to _files: entry i holds the names to load from file i.
        _assetsByFile = bundles.Select(b => b.Assets).ToArray();

        // One pass of each route checks that all the names load before anything is timed; a miss
        // would otherwise pass as a faster run.
        int loaded = EngineBundles();
        int managed = ResourceManagerByName();
        if (loaded != _assets.Length || managed != _assets.Length) throw new InvalidOperationException($"loaded {loaded} and {managed} of {_assets.Length}");
        Console.WriteLine($"// {_assets.Length} assets in {bundles.Count} bundles");
    }

    /// <summary>
    /// A folder that cannot be deleted is ignored here, since the next Setup removes it.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        AssetBundleManager.Dispose();
        Game.ResourceManager.Instance.Dispose();
        EngineLog.SetOutput(null, null);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens all the bundles before loading from any, because a template's text assets live in
    /// other bundles. They stay open until every asset is loaded, then each is unloaded with its
    /// assets.
    /// </summary>
    [Benchmark(Baseline = true, Description = "engine bundles: open 100, load 1,000 assets, unload")]
    public int EngineBundles()
    {
        var open = new Bundle[_files.Length];
        for (int i = 0; i < _files.Length; i++) open[i] = Bundle.LoadFromFile(_files[i], BundleFileHeader.Size)!;
        int count = 0;
        for (int i = 0; i < open.Length; i++)
        {
            foreach (var name in _assetsByFile[i])
                if (open[i].LoadAsset(name, typeof(EngineObject)) is not null) count++;
        }
        foreach (var b in open) b.Unload(true);
        return count;
    }

    /// <summary>
    /// Releasing only queues the bundles, so the player is stepped until the open count is back at
    /// its resting value. Those steps are part of the measured time. The guard ends the loop after
    /// 1,000 steps if the count never falls that far.
    /// </summary>
    [Benchmark(Description = "ResourceManager by name: load 1,000, release, unload queue drained")]
    public int ResourceManagerByName()
    {
        AssetBundleManager.SetUnloadabimmDisable();
        int count = LoadAndRelease();
        for (int guard = 0; guard < 1000 && Bundle.GetAllLoadedBundles().Count > _openAtRest; guard++) _player.Step();
        return count;
    }

    /// <summary>
    /// Switches immediate unloading on for this run only and off again afterwards. There is no
    /// drain loop, so no player step is timed.
    /// </summary>
    [Benchmark(Description = "ResourceManager by name, immediate unloading")]
    public int ResourceManagerByNameImmediate()
    {
        AssetBundleManager.SetUnloadabimmEnable();
        int count = LoadAndRelease();
        AssetBundleManager.SetUnloadabimmDisable();
        return count;
    }

    /// <summary>
    /// Loads every name before releasing the first, so all 100 bundles are in use at once and
    /// shared base bundles are not reopened midway. Each name is released once, to match its one
    /// load.
    /// </summary>
    private int LoadAndRelease()
    {
        var rm = Game.ResourceManager.Instance;
        int count = 0;
        foreach (var name in _assets)
            if (rm.LoadAssetSync(name, "EngineObject") is not null) count++;
        foreach (var name in _assets) rm.UnloadAsset(name);
        return count;
    }

    /// <summary>
    /// Returns the bundles in index order, base bundles first, and EngineBundles opens and loads
    /// them in that order. The names in the list must equal the file names without extension, as
    /// they are the keys for loading.
    /// </summary>
    private static List<(string Name, string[] Assets)> Generate(string src)
    {
        var bundles = new List<(string Name, string[] Assets)>();
        var contentJson = new StringBuilder("{ \"format\": 1, \"game\": \"QX\", \"platform\": \"Android\", \"bundles\": [\n");
        for (int b = 0; b < BaseBundles + TemplateBundles; b++)
        {
            string name = $"res{b:000}.ab";
            string dir = Path.Combine(src, "bundles", $"res{b:000}");
            Directory.CreateDirectory(dir);
            var assets = new string[AssetsPerBundle];
            for (int i = 0; i < AssetsPerBundle; i++)
            {
                if (b < BaseBundles)
                {
                    assets[i] = $"Text_{b:000}_{i}";
                    File.WriteAllText(Path.Combine(dir, assets[i] + ".txt"), $"text {b} {i}");
                }
                else
                {
                    assets[i] = $"Item_{b:000}_{i}";
                    // The two bases always differ, as they are 3 apart modulo 10: bundle 017 uses
                    // res007 and res000. Over the 90 template bundles each base is used by 18,
                    // nine times as first and nine as second, so the reference counts are evenly
                    // spread.
                    int depA = b % BaseBundles, depB = (b + 3) % BaseBundles;
                    File.WriteAllText(Path.Combine(dir, assets[i] + ".prefab.json"), $$"""
                        { "name": "{{assets[i]}}", "layer": "UI", "node": { "type": "Engine.RectNode" },
                          "components": [ { "type": "Engine.Text", "fields": { "text": "{{assets[i]}}" } },
                            { "type": "Bench.Content.TextHolder", "fields": {
                              "first": { "$asset": { "bundle": "res{{depA:000}}.ab", "name": "Text_{{depA:000}}_{{i}}", "type": "Engine.TextAsset" } },
                              "second": { "$asset": { "bundle": "res{{depB:000}}.ab", "name": "Text_{{depB:000}}_{{i}}", "type": "Engine.TextAsset" } } } } ],
                          "children": [ { "name": "Icon", "components": [ { "type": "Engine.Image" } ] }, { "name": "Label" } ] }
                        """);
                }
            }
            bundles.Add((name, assets));
            // The src path is relative to the folder that holds content.json, and the last entry
            // takes no comma.
            contentJson.Append($"  {{ \"name\": \"{name}\", \"src\": \"bundles/res{b:000}\" }}{(b + 1 < BaseBundles + TemplateBundles ? "," : "")}\n");
        }
        contentJson.Append("] }\n");
        File.WriteAllText(Path.Combine(src, "content.json"), contentJson.ToString());
        return bundles;
    }
}
