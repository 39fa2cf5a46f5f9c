// Opening a 50 MB bundle set and loading every asset (textures decoded on the CPU, not uploaded), beside reading the
// same files with File.ReadAllBytes, in one run with a warm file cache.
using BenchmarkDotNet.Attributes;
using ContentTool;
using Engine;

namespace Bench.Content;

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class BundleLoadBenchmark
{
    private const int BundleCount = 20;
    private const int TexturesPerBundle = 11;
    private const int ClipsPerBundle = 10;
    private const int TemplatesPerBundle = 10;

    private string _root = "";
    private string[] _files = Array.Empty<string>();

    /// <summary>Megabytes of bundle files in the set (printed once, for the MB/s figures).</summary>
    public static double SetMegabytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "qx-bench-bundles");
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        string src = Path.Combine(_root, "src");
        string output = Path.Combine(_root, "out");
        BenchContent.Generate(src, BundleCount, TexturesPerBundle, ClipsPerBundle, TemplatesPerBundle);
        ContentBuilder.Build(src, output, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = ContentKeys.Generate() });
        _files = Directory.GetFiles(Path.Combine(output, "AssetBundles", "Android"), "*.ab").Where(f => !f.EndsWith("assetlookup_asset.ab")).Order().ToArray();
        SetMegabytes = _files.Sum(f => new FileInfo(f).Length) / (1024.0 * 1024.0);
        Console.WriteLine($"// bundle set: {_files.Length} bundles, {SetMegabytes:0.0} MB");
        // Warm the file cache and check that every asset loads.
        ReadAllBytes();
        int loaded = OpenAndLoadAll();
        Console.WriteLine($"// assets loaded per pass: {loaded}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "File.ReadAllBytes of every bundle file")]
    public long ReadAllBytes()
    {
        long total = 0;
        foreach (var f in _files) total += File.ReadAllBytes(f).Length;
        return total;
    }

    [Benchmark(Description = "Bundle.LoadFromFile at offset 17 + LoadAllAssets")]
    public int OpenAndLoadAll()
    {
        int count = 0;
        var bundles = new List<Bundle>(_files.Length);
        foreach (var f in _files)
        {
            var b = Bundle.LoadFromFile(f, BundleFileHeader.Size) ?? throw new InvalidOperationException($"cannot open {f}");
            bundles.Add(b);
        }
        foreach (var b in bundles) count += b.LoadAllAssets().Length;
        foreach (var b in bundles) b.Unload(true);
        return count;
    }
}
