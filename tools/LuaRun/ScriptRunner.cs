// Runs one Lua file: a fresh headless engine and a fresh Lua state (engine and host types registered), the
// script's folder (and any --path folder) as module folders, print on standard output, then the given number
// of frames. Exit codes: 0 done, 1 a Lua error (in the script, a routine or update), 2 bad usage.
using System.CommandLine;
using System.Globalization;
using System.Reflection;
using Engine;
using Lua;

namespace LuaRun;

public static class ScriptRunner
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var scriptArg = new Argument<string>("script.lua") { Description = "The Lua file to run" };
        var framesOption = new Option<int>("--frames") { Description = "Frames to step after the script ran (default 0); 'update' is called once per frame", HelpName = "N" };
        var dtOption = new Option<float>("--dt") { Description = "Seconds of each frame (default 1/60)", HelpName = "SECONDS", DefaultValueFactory = _ => HeadlessPlayer.DefaultFrameTime };
        var pathOption = new Option<string[]>("--path") { Description = "A further module folder (a.b is a/b.lua); may be given again", HelpName = "FOLDER", Arity = ArgumentArity.ZeroOrMore };
        var root = new RootCommand("LuaRun: runs a Lua file in a fresh Lua state over the headless engine.") { scriptArg, framesOption, dtOption, pathOption };
        var result = root.Parse(args);
        var errors = result.Errors.Select(e => e.Message).ToList();
        if (errors.Count == 0 && result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return 0;
        }
        int frames = errors.Count == 0 ? result.GetValue(framesOption) : 0;
        float dt = errors.Count == 0 ? result.GetValue(dtOption) : 0;
        if (frames < 0) errors.Add("--frames needs 0 or more frames");
        if (!(dt >= 0) || float.IsInfinity(dt)) errors.Add("--dt needs 0 or more seconds");
        if (errors.Count > 0)
        {
            foreach (var e in errors) stderr.WriteLine("LuaRun: " + e);
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            return 2;
        }
        string script = result.GetValue(scriptArg)!;
        var paths = (result.GetValue(pathOption) ?? []).ToList();
        if (!File.Exists(script))
        {
            stderr.WriteLine($"LuaRun: no such file: {script}");
            return 2;
        }
        paths.Insert(0, Path.GetDirectoryName(Path.GetFullPath(script))!);
        return new Session(stdout, stderr, paths).Execute(script, frames, dt);
    }

    private sealed class Session
    {
        private readonly TextWriter _out;
        private readonly TextWriter _err;
        private readonly List<string> _paths;
        private int _errors;

        public Session(TextWriter stdout, TextWriter stderr, List<string> paths)
        {
            _out = stdout;
            _err = stderr;
            _paths = paths;
        }

        public int Execute(string script, int frames, float dt)
        {
            var player = new HeadlessPlayer();
            EngineLog.MessageReceived += OnLog;
            LuaEngineHooks.Install();
            var state = new LuaState(HostAssemblies(), LuaMemoryLimit.Bytes);
            try
            {
                state.AddLoader(LoadModule);
                state.Output = _out;
                var host = new SceneObject("LuaRun").AddComponent<ScriptHost>();
                state.SetGlobal("runner", host);
                state.SetGlobal("player", player);
                var code = File.ReadAllBytes(script);
                state.DoString(code, "@" + Path.GetFileName(script));
                host.LuaUpdate = state.GetGlobal<Action>("update");
                for (int i = 0; i < frames && !player.HasQuit; i++)
                {
                    player.Step(dt);
                    state.Tick();
                }
                host.LuaUpdate = null;
            }
            catch (LuaException e)
            {
                Report(e);
            }
            finally
            {
                // The run ends as an application does: quit calls and handlers (the log file's last lines) still run.
                if (!player.HasQuit) player.Quit();
                EngineLog.MessageReceived -= OnLog;
                _out.Flush();
                state.ForceDispose();
            }
            return _errors > 0 ? 1 : 0;
        }

        private void Report(LuaException e)
        {
            _errors++;
            _err.WriteLine("lua: " + e.Message);
            if (e.LuaTraceback != null) _err.WriteLine(e.LuaTraceback);
        }

        private void OnLog(string message, string stack, LogKind kind)
        {
            // Routines and per-frame calls that fail are logged by the engine; they count as Lua errors here.
            if (kind is LogKind.Exception or LogKind.Error)
            {
                _errors++;
                _err.WriteLine(message);
                if (!string.IsNullOrEmpty(stack)) _err.WriteLine(stack);
            }
        }

        private byte[]? LoadModule(ref string name, out int size)
        {
            var file = name.Replace('.', '/') + ".lua";
            foreach (var dir in _paths)
            {
                var full = Path.Combine(dir, file);
                if (!File.Exists(full)) continue;
                var bytes = File.ReadAllBytes(full);
                size = bytes.Length;
                return bytes;
            }
            size = 0;
            return null;
        }

        private static IEnumerable<Assembly> HostAssemblies()
        {
            var host = typeof(LuaEngineHooks).Assembly;
            // The host's start-up marks (its secret settings among them) are in place before the script runs.
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(host.ManifestModule.ModuleHandle);
            return new[] { host };
        }
    }
}

/// <summary>The scene component LuaRun gives scripts as the global "runner": StartRoutine and the per-frame update.</summary>
public sealed class ScriptHost : Behaviour
{
    internal Action? LuaUpdate;

    protected override void Update() => LuaUpdate?.Invoke();
}
