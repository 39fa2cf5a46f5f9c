// ContentTool: builds, verifies and dumps the game's content. The command line is parsed with System.CommandLine:
// an unknown option is an error with the usage (exit code 2), --help prints it.
using System.CommandLine;
using Engine;

namespace ContentTool;

/// <summary>
/// Turns a command line into one of three jobs on game content: building a folder from sources,
/// checking a built folder, or listing what a bundle holds. Main hands the arguments and the
/// console's writers to Run, which parses them, answers help and usage errors itself and otherwise
/// calls Build, Verify or Dump. Their return value becomes the exit code: 0 for success, 1 for a
/// failed job, 2 for a bad command line. No state is kept between calls; key lookup, building and
/// verifying are delegated to the engine's content types.
/// </summary>
public static class Program
{
    private const string KeysHelp = """
        Keys come from QX_STORE_PASSWORD, QX_ENCRYPT_KEY and QX_SIGNING_KEY, or from --keys (a file with STORE_PASSWORD=,
        ENCRYPT_KEY= and SIGNING_KEY= lines); a build of demo content generates them once into <data>/content-keys/ and
        puts the store password into <data>/settings.conf, where the game reads it (data: --data, else the game's
        writable data folder). verify and dump never make keys.
        """;

    /// <summary>
    /// Expected failures, such as malformed content or file trouble, become one line on standard
    /// error and exit code 1. Other exception types pass through uncaught.
    /// </summary>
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

    /// <summary>
    /// Writes through the given writers, so a caller can capture the output, but lets exceptions
    /// from the jobs escape; only Main turns those into exit code 1.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // This option and the next are added to both build and verify, so a single lookup after
        // parsing serves whichever command was chosen.
        var keysOption = new Option<string?>("--keys") { Description = "A file with the content keys", HelpName = "file" };
        var dataOption = new Option<string?>("--data") { Description = "The game's writable data folder (demo keys live there)", HelpName = "folder" };

        var source = new Argument<string>("source") { Description = "The content source folder (with content.json)" };
        var output = new Argument<string>("output") { Description = "The folder to write the built content to" };
        var layout = new Option<string>("--layout") { Description = "The layout to write", DefaultValueFactory = _ => "device" };
        // Any other name becomes a parse error and ends with exit code 2, which Build's layout
        // switch relies on.
        layout.AcceptOnlyFromAmong("device", "editor", "alternate");
        var seed = new Option<int?>("--mapping-seed") { Description = "Seed of the alternate package's substitution table", HelpName = "n" };
        var quiet = new Option<bool>("--quiet") { Description = "Print nothing but errors" };
        var build = new Command("build", "Builds a content folder from a source folder") { source, output, layout, keysOption, dataOption, seed, quiet };

        var built = new Argument<string>("output") { Description = "A built content folder" };
        var verify = new Command("verify", "Reads a built folder back through the game's readers and reports every fault") { built, keysOption, dataOption };

        var bundleFile = new Argument<string>("bundle-file") { Description = "A bundle file (with or without the 17-byte header)" };
        var offset = new Option<long?>("--offset") { Description = "Where the bundle data starts (found by itself when not given)", HelpName = "n" };
        var dump = new Command("dump", "Lists a bundle's assets and scenes") { bundleFile, offset };

        var root = new RootCommand("ContentTool: builds, verifies and dumps the game's content.\n" + KeysHelp) { build, verify, dump };
        var result = root.Parse(args);
        // && binds before ||: any parse error leads here, and so does the bare root command unless
        // help was asked for.
        if (result.Errors.Count > 0 || result.CommandResult.Command == root && result.Action is not System.CommandLine.Help.HelpAction)
        {
            foreach (var e in result.Errors) stderr.WriteLine("ContentTool: " + e.Message);
            var command = result.CommandResult.Command;
            // Parsing again with --help prints the usage of the command that failed: "build"
            // without its folders shows build's own help, on the error writer.
            root.Parse(command == root ? ["--help"] : [command.Name, "--help"]).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            return 2;
        }
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return 0;
        }
        string? data = result.GetValue(dataOption);
        string? keysFile = result.GetValue(keysOption);
        var chosen = result.CommandResult.Command;
        if (chosen == build)
        {
            // The ! marks hold because missing required arguments were already rejected as parse
            // errors, and the layout has a default.
            return Build(result.GetValue(source)!, result.GetValue(output)!, result.GetValue(layout)!, keysFile, data,
                result.GetValue(seed), result.GetValue(quiet), stdout, stderr);
        }
        if (chosen == verify) return Verify(result.GetValue(built)!, keysFile, data, stdout, stderr);
        return Dump(result.GetValue(bundleFile)!, result.GetValue(offset), stdout);
    }

    private static int Build(string source, string output, string layoutName, string? keysFile, string? data, int? seed, bool quiet,
        TextWriter stdout, TextWriter stderr)
    {
        // Only "device" can reach the default arm, since the parser admits just three names.
        var layout = layoutName switch
        {
            "editor" => ContentLayout.Editor,
            "alternate" => ContentLayout.Alternate,
            _ => ContentLayout.Device,
        };
        var project = ContentProject.Load(source);
        ContentKeys? keys = null;
        // An editor build needs no keys and passes null on to the builder.
        if (layout != ContentLayout.Editor)
        {
            // Stays null unless the project uses demo keys, so for other projects --data has no
            // effect on a build.
            string? demoData = project.DemoKeys ? data ?? ContentKeys.DefaultDataFolder() : null;
            keys = ContentKeys.Resolve(keysFile, demoData, stderr.WriteLine);
            // Returning here, before the builder is called, means a build without keys writes no
            // content.
            if (keys is null)
            {
                stderr.WriteLine("ContentTool: no content keys set (QX_STORE_PASSWORD, QX_ENCRYPT_KEY, QX_SIGNING_KEY or --keys)");
                return 1;
            }
            // Runs for every keyed demo build, even when the keys came from the environment or
            // --keys, so the game's settings match the keys used.
            if (demoData is not null) ContentKeys.ShareStorePassword(demoData, keys, stderr.WriteLine);
        }
        // Log lines go to standard output and progress to standard error, so redirecting one keeps
        // them apart; quiet drops both.
        ContentBuilder.Build(source, output, new ContentBuildOptions
        {
            Layout = layout,
            Keys = keys,
            MappingSeed = seed,
            Log = quiet ? _ => { } : stdout.WriteLine,
            Progress = quiet ? null : stderr.WriteLine,
        });
        return 0;
    }

    private static int Verify(string folder, string? keysFile, string? data, TextWriter stdout, TextWriter stderr)
    {
        // Keys are looked for, never made: a verify that made keys would vouch for content no key opens.
        var keys = ContentKeys.Resolve(keysFile, null, _ => { }) ?? ContentKeys.ReadExisting(data ?? ContentKeys.DefaultDataFolder());
        // Missing keys end the run only when --data named a folder to look in. Otherwise null goes
        // to the verifier, as an editor build is made without keys.
        if (keys is null && data is not null)
        {
            stderr.WriteLine($"ContentTool: no content keys in {Path.Combine(data, ContentKeys.KeysFolder, ContentKeys.KeysFile)}");
            stdout.WriteLine("verify: no keys");
            return 1;
        }
        // Each fault goes to standard error and the summary to standard output: three faults print
        // "verify: 3 faults" and return 1.
        var faults = ContentVerifier.Verify(folder, keys);
        foreach (var f in faults) stderr.WriteLine(f);
        stdout.WriteLine(faults.Count == 0 ? "verify: ok" : $"verify: {faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }

    private static int Dump(string file, long? offset, TextWriter stdout)
    {
        using var fs = File.OpenRead(file);
        // A device build's bundle stands behind the 17-byte header; an editor build's starts at byte 0.
        long start = offset ?? (BundleFileHeader.HasHeader(fs) ? BundleFileHeader.Size : 0);
        // An explicit --offset wins even when it is 0; without it, a file with the header is read
        // from byte 17. Both leaveOpen flags leave closing to the using declarations, which
        // dispose archive, view and file in that order.
        using var view = new OffsetStream(fs, start, leaveOpen: true);
        using var archive = BundleArchive.Open(view, leaveOpen: true);
        stdout.WriteLine($"bundle {archive.Name}");
        foreach (var a in archive.Assets) stdout.WriteLine($"  asset {a.Name}  {a.Type}  {a.Path}  [{a.Entry}]");
        foreach (var s in archive.Scenes) stdout.WriteLine($"  scene {s.Name}  {s.Path}  [{s.Entry}]");
        return 0;
    }
}
