// Command line of the hot-patch weaver, run by build/Lua.Weaver.targets after the compiler.
namespace Lua.Weaver;

public static class Program
{
    private const string Usage = "usage: Lua.Weaver --assembly <path> [--references <file with one path a line>] [--marker <path>]";

    /// <summary>
    /// Weaves the assembly in place. Errors are printed in MSBuild's canonical form so the build shows them at the
    /// member's source line; the marker file is written only on success, which keeps the step incremental.
    /// </summary>
    public static int Main(string[] args)
    {
        string? assembly = null;
        string? referencesFile = null;
        string? marker = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--assembly": assembly = value; i++; break;
                case "--references": referencesFile = value; i++; break;
                case "--marker": marker = value; i++; break;
                default:
                    Console.Error.WriteLine($"error HOTPATCH: unknown argument '{args[i]}'. {Usage}");
                    return 2;
            }
        }

        if (assembly is null)
        {
            Console.Error.WriteLine($"error HOTPATCH: no assembly given. {Usage}");
            return 2;
        }

        string[] references = referencesFile is null
            ? []
            : File.ReadAllLines(referencesFile).Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();

        WeaveResult result;
        try
        {
            result = HotPatchWeaver.Weave(assembly, references);
        }
        catch (Exception e)
        {
            Console.Out.WriteLine($"{assembly}: error HOTPATCH: cannot weave: {e.GetType().Name}: {e.Message}");
            return 1;
        }

        if (result.Status == WeaveStatus.Failed)
        {
            foreach (WeaveError error in result.Errors)
            {
                Console.Out.WriteLine(error.ToMsBuildLine(assembly));
            }

            return 1;
        }

        string name = Path.GetFileName(assembly);
        Console.Out.WriteLine(result.Status switch
        {
            WeaveStatus.Woven => $"Lua.Weaver: {name}: {result.Slots} hot-patch slots in {result.Classes} classes",
            WeaveStatus.AlreadyWoven => $"Lua.Weaver: {name}: already woven",
            _ => $"Lua.Weaver: {name}: no hot-patchable classes",
        });
        if (marker is not null)
        {
            File.WriteAllText(marker, $"{result.Status} {result.Slots}\n");
        }

        return 0;
    }
}
