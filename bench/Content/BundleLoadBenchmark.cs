// Opening a 72 MB bundle set and loading every asset (textures decoded on the CPU, not uploaded), beside reading the
// same files with File.ReadAllBytes, side by side in one process with a warm file cache; allocation counted over
// every thread. The warm-up is long enough for the JIT's tiers to settle (60 passes), so the rounds time optimised
// code, as the game runs (its assemblies are compiled ahead of time), not first-tier code.
using System.Globalization;
using ContentTool;
using Engine;

namespace Bench.Content;

public sealed class BundleLoadBenchmark
{
    private const int BundleCount = 20;
    private const int TexturesPerBundle = 11;
    private const int ClipsPerBundle = 10;
    private const int TemplatesPerBundle = 10;

    private string _root = "";
    private string[] _files = Array.Empty<string>();

    /// <summary>Megabytes of bundle files in the set (printed once, for the MB/s figures).</summary>
    public static double SetMegabytes { get; private set; }

    public static void Run()
    {
        var b = new BundleLoadBenchmark();
        b.Setup();
        try
        {
            var r = SideBySide.Compare(new("File.ReadAllBytes of every bundle file", b.ReadAllBytes, 1),
                new("Bundle.LoadFromFile + LoadAllAssets", () => b.OpenAndLoadAll(), 1), rounds: 21, warmups: 60);
            SideBySide.PrintHeader("per pass");
            SideBySide.Print(r, "ms", 1e-6);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"throughput: read {SetMegabytes / (r.FloorNs * 1e-9):0} MB/s, open and load {SetMegabytes / (r.CaseNs * 1e-9):0} MB/s " +
                $"({100 / r.Ratio:0.0} % of the read); allocated {r.CaseBytes / (SetMegabytes * 1024 * 1024):0.00} x the files' size"));
        }
        finally
        {
            b.Cleanup();
        }
    }

    private void Setup()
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

    private void Cleanup()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private long ReadAllBytes()
    {
        long total = 0;
        foreach (var f in _files) total += File.ReadAllBytes(f).Length;
        return total;
    }

    private int OpenAndLoadAll()
    {
        int count = 0;
        var bundles = new List<Bundle>(_files.Length);
        foreach (var f in _files)
        {
            var b = Bundle.LoadFromFile(f, BundleFileHeader.Size) ?? throw new InvalidOperationException($"cannot open {f}");
            bundles.Add(b);
        }
        foreach (var assets in Bundle.LoadAllAssets(bundles)) count += assets.Length;
        foreach (var b in bundles) b.Unload(true);
        return count;
    }
}
