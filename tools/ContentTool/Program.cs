// ContentTool: builds, verifies and dumps the game's content.
using Engine;

namespace ContentTool;

public static class Program
{
    private const string Usage = """
        usage:
          ContentTool build <source> <output> [--layout device|editor|alternate] [--keys <file>] [--data <folder>]
                            [--mapping-seed <n>] [--quiet]
          ContentTool verify <output> [--keys <file>] [--data <folder>]
          ContentTool dump <bundle-file> [--offset <n>]
        Keys come from QX_STORE_PASSWORD, QX_ENCRYPT_KEY and QX_SIGNING_KEY, or from --keys (a file with
        STORE_PASSWORD=, ENCRYPT_KEY= and SIGNING_KEY= lines); demo content generates them once into
        <data>/content-keys/ and puts the store password into <data>/settings.conf, where the game reads it
        (data: --data, else the game's writable data folder).
        """;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (ContentFormatException e)
        {
            Console.Error.WriteLine("ContentTool: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("ContentTool: " + e.Message);
            return 1;
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var positional = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--quiet") { options["quiet"] = "1"; continue; }
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) { stderr.WriteLine(Usage); return 2; }
                options[args[i][2..]] = args[++i];
                continue;
            }
            positional.Add(args[i]);
        }
        string? data = options.GetValueOrDefault("data");
        switch (positional.FirstOrDefault())
        {
            case "build" when positional.Count == 3:
            {
                var layout = options.GetValueOrDefault("layout", "device") switch
                {
                    "device" => ContentLayout.Device,
                    "editor" => ContentLayout.Editor,
                    "alternate" => ContentLayout.Alternate,
                    _ => (ContentLayout?)null,
                };
                if (layout is null) { stderr.WriteLine(Usage); return 2; }
                var project = ContentProject.Load(positional[1]);
                ContentKeys? keys = null;
                if (layout != ContentLayout.Editor)
                {
                    string? demoData = project.DemoKeys ? data ?? ContentKeys.DefaultDataFolder() : null;
                    keys = ContentKeys.Resolve(options.GetValueOrDefault("keys"), demoData, stderr.WriteLine);
                    if (keys is null)
                    {
                        stderr.WriteLine("ContentTool: no content keys set (QX_STORE_PASSWORD, QX_ENCRYPT_KEY, QX_SIGNING_KEY or --keys)");
                        return 1;
                    }
                    if (demoData is not null) ContentKeys.ShareStorePassword(demoData, keys, stderr.WriteLine);
                }
                bool quiet = options.ContainsKey("quiet");
                ContentBuilder.Build(positional[1], positional[2], new ContentBuildOptions
                {
                    Layout = layout.Value,
                    Keys = keys,
                    MappingSeed = options.TryGetValue("mapping-seed", out var seed) ? int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture) : null,
                    Log = quiet ? _ => { } : stdout.WriteLine,
                    Progress = quiet ? null : stderr.WriteLine,
                });
                return 0;
            }
            case "verify" when positional.Count == 2:
            {
                var keys = ContentKeys.Resolve(options.GetValueOrDefault("keys"), data ?? ContentKeys.DefaultDataFolder(), _ => { });
                var faults = ContentVerifier.Verify(positional[1], keys);
                foreach (var f in faults) stderr.WriteLine(f);
                stdout.WriteLine(faults.Count == 0 ? "verify: ok" : $"verify: {faults.Count} faults");
                return faults.Count == 0 ? 0 : 1;
            }
            case "dump" when positional.Count == 2:
            {
                long offset = options.TryGetValue("offset", out var o) ? long.Parse(o, System.Globalization.CultureInfo.InvariantCulture) : 0;
                using var fs = File.OpenRead(positional[1]);
                using var view = new OffsetStream(fs, offset, leaveOpen: true);
                using var archive = BundleArchive.Open(view, leaveOpen: true);
                stdout.WriteLine($"bundle {archive.Name}");
                foreach (var a in archive.Assets) stdout.WriteLine($"  asset {a.Name}  {a.Type}  {a.Path}  [{a.Entry}]");
                foreach (var s in archive.Scenes) stdout.WriteLine($"  scene {s.Name}  {s.Path}  [{s.Entry}]");
                return 0;
            }
            default:
                stderr.WriteLine(Usage);
                return 2;
        }
    }
}
