// Time from process start to the main module's first frame, headless, over the demo content built without its
// videos (the player reports them ended at once), stepping 1/60 s frames as fast as the headless player runs.
// Each run is a fresh process; the figures are the medians of the runs, with the share of Lua state creation,
// store opening and bundle loads.
using System.Diagnostics;
using System.Globalization;
using ContentTool;
using Engine;

namespace Bench.Core;

public static class StartUpBench
{
    private const string ChildCommand = "startup-run";

    /// <summary>"startup [runs]": builds the content once, then starts one process per run.</summary>
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildCommand)
        {
            RunOnce(args[1], args[2], args[3]);
            return;
        }
        int runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 7;
        string root = Path.Combine(Path.GetTempPath(), "qx-startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (content, password) = BuildContent(root);
            var results = new List<double[]>();
            for (int i = 0; i < runs; i++)
            {
                string data = Path.Combine(root, "data" + i);
                Directory.CreateDirectory(data);
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(typeof(StartUpBench).Assembly.Location);
                foreach (var a in new[] { "startup", ChildCommand, content, data, password }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var err = p.StandardError.ReadToEndAsync();
                string line = p.StandardOutput.ReadToEnd().Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal)) ?? "";
                p.WaitForExit();
                if (line.Length == 0) throw new InvalidOperationException("run " + i + " gave no result:\n" + err.Result);
                results.Add(line[7..].Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray());
            }
            double Median(int k) => results.Select(r => r[k]).OrderBy(v => v).ElementAt(results.Count / 2);
            double total = Median(0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the main module's first frame, {runs} processes (median): {total:0} ms, {Median(1):0} frames " +
                $"(of which the host's own start-up from the first scene {Median(2):0} ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  Lua state creation {Median(3):0.0} ms ({100 * Median(3) / total:0.0} %), store opening {Median(4):0.0} ms " +
                $"({100 * Median(4) / total:0.0} %), bundle loads {Median(5):0.0} ms ({100 * Median(5) / total:0.0} %)"));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The demo's sources without the videos, built in the device layout.</summary>
    private static (string Content, string Password) BuildContent(string root)
    {
        string demo = FindDemo();
        string source = Path.Combine(root, "source");
        foreach (var file in Directory.EnumerateFiles(demo, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".mp4", StringComparison.Ordinal)) continue;
            string target = Path.Combine(source, Path.GetRelativePath(demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(source, "video"));
        var keys = ContentKeys.Generate();
        string content = Path.Combine(root, "content");
        ContentBuilder.Build(source, content, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = keys });
        return (content, keys.StorePassword);
    }

    private static string FindDemo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "demo");
            if (File.Exists(Path.Combine(candidate, "content.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/demo not found above " + AppContext.BaseDirectory);
    }

    /// <summary>One process: the executable's headless start, stepped until the main module's first update.</summary>
    private static void RunOnce(string content, string data, string password)
    {
        Settings.Initialize([], new Dictionary<string, string>
        {
            ["QX_" + Application.ContentPathKey] = content,
            ["QX_" + Application.DataPathKey] = data,
            ["QX_" + PCDBManager.StorePasswordSetting] = password,
        });
        EngineLog.SetOutput(TextWriter.Null, TextWriter.Null);
        bool firstFrame = false;
        EngineLog.MessageReceived += (message, _, _) => firstFrame |= message == "main: update 1";
        var hostStart = Stopwatch.StartNew();
        var player = new HeadlessPlayer();
        BuiltinResources.Install(Application.StreamingAssetsPath);
        GameEntranceScene.Load();
        while (!firstFrame && player.FramesRun < 100_000 && player.Step())
        {
        }
        double sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (!firstFrame) throw new InvalidOperationException("the main module did not start");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT {sinceProcessStart:0.0} {player.FramesRun} {hostStart.Elapsed.TotalMilliseconds:0.0} " +
            $"{StartupProfile.Total(StartupProfile.LuaStateCreation).TotalMilliseconds:0.00} " +
            $"{StartupProfile.Total(StartupProfile.StoreOpening).TotalMilliseconds:0.00} " +
            $"{StartupProfile.Total(StartupProfile.BundleLoads).TotalMilliseconds:0.00}"));
        player.Quit();
    }
}
