// Work the first scenes would otherwise do on the main thread, done ahead while the main thread parses the command
// line, opens the store and loads the first bundles: on a background thread, the host's own warm-up, the per-type
// reflection caches of the component types (lifecycle overrides, stored fields), the symbol reader that gives logged
// stack traces their file names and the JSON reader; on a pool thread once the settings are read, the faces of the
// default font chain. Every one of these caches is safe to fill from another thread and answers the same whoever
// fills it first; a failure here is left for the main thread to meet and report.
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

public static class StartupWarmup
{
    /// <summary>
    /// Starts the warm-up for the component types of <paramref name="assemblies"/>, running <paramref name="first"/>
    /// (the host's own warm-up) before them. Needs nothing read yet: call it first thing.
    /// </summary>
    public static void Start(Assembly[] assemblies, Action? first = null)
    {
        var thread = new Thread(() => Run(assemblies, first)) { IsBackground = true, Name = "Start-up warm-up" };
        thread.Start();
    }

    /// <summary>Starts parsing the default font chain's faces on a pool thread. Call once the settings are read.</summary>
    public static void PreloadFonts()
    {
        var fonts = Font.DefaultChainPaths;
        ThreadPool.QueueUserWorkItem(static paths =>
        {
            foreach (var path in paths) FontFace.Preload(path);
        }, fonts, preferLocal: false);
    }

    private static void Run(Assembly[] assemblies, Action? first)
    {
        try
        {
            first?.Invoke();
        }
        catch (Exception)
        {
            // The same work runs again where it is needed, and reports there.
        }
        _ = new StackTrace(0, fNeedFileInfo: true);
        // The JSON reader and its node tree, first met on the main thread by the built-in bundle's table.
        using (var doc = JsonDocument.Parse("{\"a\":[1,\"b\\u00e9\",true,null],\"c\":{\"d\":2.5}}"u8.ToArray()))
            _ = JsonObject.Create(doc.RootElement.Clone())?.ToJsonString();
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                try
                {
                    if (typeof(Behaviour).IsAssignableFrom(t)) BehaviourTypeInfo.Of(t);
                    StoredFields.Of(t);
                }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or MemberAccessException)
                {
                }
            }
        }
    }
}
