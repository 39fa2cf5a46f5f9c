// Time from process start to the main module's first frame: the game's own executable (QX) started headless over
// the demo content built without its videos (the player reports them ended at once), stepping 1/60 s frames as
// fast as the headless player runs. The clock starts right before the process is started and stops when the line
// the host logs at the main module's first update reaches the pipe; the process is then ended. Medians of several
// processes, with the host's own sums for Lua state creation, store opening and bundle loads.
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using ContentTool;

namespace Bench.Core;

public static partial class StartUpBench
{
    private const string FirstUpdateLine = "Start-up: the main module's first update";

    [GeneratedRegex(@"frame (\d+) \(Lua states ([\d.]+) ms, store ([\d.]+) ms, bundles ([\d.]+) ms\)")]
    private static partial Regex Figures();

    /// <summary>"startup [runs]": builds the content once, then starts one game process per run.</summary>
    public static void Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 9;
        string exe = FindGame();
        string root = Path.Combine(Path.GetTempPath(), "qx-startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (content, password) = BuildContent(root);
            // One run first, unmeasured: the file cache holds the executable, the libraries and the content.
            RunOnce(exe, content, Path.Combine(root, "warm"), password);
            var results = new List<double[]>();
            for (int i = 0; i < runs; i++) results.Add(RunOnce(exe, content, Path.Combine(root, "data" + i), password));
            double Median(int k) => SideBySide.Median(results.Select(r => r[k]).ToArray());
            double total = Median(0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"process start to the main module's first update, {runs} processes of {Path.GetFileName(exe)} --headless (median): " +
                $"{total:0} ms, frame {Median(1):0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  Lua state creation {Median(2):0.0} ms ({100 * Median(2) / total:0.0} %), store opening {Median(3):0.0} ms " +
                $"({100 * Median(3) / total:0.0} %), bundle loads {Median(4):0.0} ms ({100 * Median(4) / total:0.0} %)"));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("QX_BENCH_KEEP") is { Length: > 0 } keep) Console.WriteLine("kept " + root);
            else try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static double[] RunOnce(string exe, string content, string data, string password)
    {
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--frames", "100000" }) psi.ArgumentList.Add(a);
        psi.Environment["QX_ContentPath"] = content;
        psi.Environment["QX_DataPath"] = data;
        psi.Environment["QX_STORE_PASSWORD"] = password;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && !line.Contains(FirstUpdateLine, StringComparison.Ordinal))
        {
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        var m = line is null ? null : Figures().Match(line);
        if (m is null || !m.Success) throw new InvalidOperationException("the game did not reach its main module:\n" + err.Result);
        double F(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return [ms, F(1), F(2), F(3), F(4)];
    }

    /// <summary>The demo's sources without the videos, built in the device layout.</summary>
    private static (string Content, string Password) BuildContent(string root)
    {
        string demo = Path.Combine(FindCheckout(), "content", "demo");
        string source = Path.Combine(root, "source");
        foreach (var file in Directory.EnumerateFiles(demo, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".mp4", StringComparison.Ordinal)) continue;
            string target = Path.Combine(source, Path.GetRelativePath(demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(source, "video"));
        // The generated art, as the content build makes it.
        string bundles = Path.Combine(source, "bundles");
        if (ArtGen.Program.Main([Path.Combine(bundles, "battle"), Path.Combine(bundles, "audio"), Path.Combine(bundles, "ui_common")]) != 0) throw new InvalidOperationException("ArtGen failed");
        var keys = ContentKeys.Generate();
        File.WriteAllText(Path.Combine(root, "password"), keys.StorePassword);
        string content = Path.Combine(root, "content");
        ContentBuilder.Build(source, content, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = keys });
        return (content, keys.StorePassword);
    }

    private static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "demo", "content.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("content/demo not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game's executable as the build leaves it (the Release build of src/Game).</summary>
    private static string FindGame()
    {
        string exe = Path.Combine(FindCheckout(), "src", "Game", "bin", "Release", "game", "QX");
        if (!File.Exists(exe)) throw new FileNotFoundException("build the game first (dotnet build QX.sln -c Release)", exe);
        return exe;
    }
}
