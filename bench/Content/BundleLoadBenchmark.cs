// Opening a 72 MB bundle set and loading every asset (textures decoded on the CPU, not uploaded), beside reading the
// same files with File.ReadAllBytes, side by side in one process with a warm file cache; allocation counted over
// every thread. The warm-up is long enough for the JIT's tiers to settle (60 passes), so the rounds time optimised
// code, as the game runs (its assemblies are compiled ahead of time), not first-tier code. On Linux both sides are
// also timed from the disk, with the set's own pages dropped from the file cache before each.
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
            if (OperatingSystem.IsLinux()) b.Cold(rounds: 9);
        }
        finally
        {
            b.Cleanup();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int posix_fadvise(int fd, long offset, long length, int advice);

    // Drops the set's pages from the file cache (only these files': nothing else on the machine is touched).
    private void Evict()
    {
        const int DontNeed = 4;
        foreach (var f in _files)
        {
            using var h = File.OpenHandle(f);
            posix_fadvise((int)h.DangerousGetHandle(), 0, 0, DontNeed);
        }
    }

    /// <summary>The same two sides, each after the set's pages were dropped from the file cache: reads from the disk.</summary>
    private void Cold(int rounds)
    {
        var floor = new double[rounds];
        var load = new double[rounds];
        var ratios = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            bool floorFirst = r % 2 == 0;
            if (floorFirst) floor[r] = TimeCold(() => ReadAllBytes());
            load[r] = TimeCold(() => OpenAndLoadAll());
            if (!floorFirst) floor[r] = TimeCold(() => ReadAllBytes());
            ratios[r] = load[r] / floor[r];
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cold file cache: read {SideBySide.Median(floor):0.0} ms, open and load {SideBySide.Median(load):0.0} ms, ratio {SideBySide.Median(ratios):0.00} " +
            $"({100 / SideBySide.Median(ratios):0} % of the read)"));
    }

    private double TimeCold(Func<long> work)
    {
        Evict();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        work();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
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
