// The Lua module loader (local patches, the packed store with decryption, plain folders), the start of the game's
// main module, the binding of the Lua frame and application functions, and the Lua side of a restart.
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Lua;

namespace Game;

[HotPatchable]
public class LuaManager
{
    public delegate void LuaUpdate();
    public delegate void LuaOnDestroy();
    public delegate void OnApplicationQuit();
    public delegate void OnApplicationPause(bool isPause);
    public delegate void OnApplicationFocus(bool isFouce);
    public delegate void OnLevelWasLoaded(int level);

    private static LuaManager? instance;

    /// <summary>Whether store files are enciphered; null until the first module is looked up.</summary>
    private bool? encryptLua;
    private string encryptKey = string.Empty;
    private string encryptSign = string.Empty;
    private string encryptKey_majia = string.Empty;
    private string encryptSign_majia = string.Empty;

    /// <summary>When set, a refused disposal of the Lua state is logged instead of raised.</summary>
    private bool isAvoiderDispose;

    private LuaModuleLoader? _loader;

    /// <summary>The singleton, made on first read; writing replaces it (the tear-down writes none).</summary>
    [AllowNull]
    public static LuaManager Instance
    {
        get => instance ??= new LuaManager();
        set => instance = value;
    }

    /// <summary>This manager's loader as one delegate, so every state that gets it holds the same one.</summary>
    private LuaModuleLoader Loader => _loader ??= loader;

    /// <summary>
    /// Finds the module <paramref name="name"/> and returns its source: only the first <paramref name="size"/> bytes
    /// count, since the array may be a buffer the store reuses. Null when the module is not found (or refused).
    /// </summary>
    public byte[]? loader(ref string name, out int size)
    {
        if (encryptLua is null) ReadConfiguration();
        string fileName = name.Replace(".", "/") + ".lua";
        if (PCDBManager.UseReslib)
        {
            if (PCDBManager.UseLocalLuaPatch)
            {
                var patch = ReadWholeFile(PathIn(QX.Util.DataPathRoot, fileName));
                if (patch is not null)
                {
                    size = patch.Length;
                    return patch;
                }
            }
            string realName = PCDBManager.GetRealFileName(fileName);
            if (!string.IsNullOrEmpty(realName))
            {
                var content = PCDBManager.GetFileContent(realName, out size);
                if (size <= 0 || content is null)
                {
                    size = 0;
                    return null;
                }
                if (encryptLua != true) return content;
                if (PCDBManager.IsMajiaPackage)
                {
                    bool downloaded = realName.StartsWith(QX.Util.DataPathRoot, StringComparison.Ordinal);
                    if (downloaded) PCDBManager.InitDecryptLua(encryptKey, encryptSign);
                    else PCDBManager.InitDecryptLua(encryptKey_majia, encryptSign_majia);
                }
                var plain = PCDBManager.DecryptLua(content, size, out size);
                if (plain is not null && size >= 0) return plain;
                // A file that fails its check is never run, not even as an empty chunk.
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Lua file refused : {0}", fileName));
            }
        }
        else
        {
            var local = ReadWholeFile(PathIn(QX.Util.DataPathRoot, fileName));
            if (local is not null)
            {
                size = local.Length;
                return local;
            }
            var content = PCDBManager.GetFileContent(PathIn(QX.Util.AppContentRootPath, fileName), out size);
            if (content is not null && size > 0) return content;
        }
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Lua file not exist : {0}", fileName));
        size = 0;
        return null;
    }

    /// <summary>Appends the loader to the state of <see cref="LuaVM.Instance"/>, before the hot-update modules run.</summary>
    public void InitHotUpdateEnv(SceneObject? go)
    {
        RequireVM().AddLoader(Loader);
    }

    /// <summary>Starts the game's Lua: the main module, then the Lua functions the client calls.</summary>
    public void Init()
    {
        Client.Instance.UnRegisterFrameworkMonoMethod();
        Logger.AndroidLogError(" 启动 main.lua");
        InitEnv("main");
        RegisterLuaFunction();
    }

    private void InitEnv(string name)
    {
        var vm = RequireVM();
        vm.AddLoader(Loader);
        vm.ExecuteScript(string.IsNullOrEmpty(name) ? "main" : name, null);
    }

    private void RegisterLuaFunction()
    {
        var vm = RequireVM();
        var env = vm.luaEnv;
        var client = Client.Instance;
        if (env.GetGlobal<LuaUpdate?>("update") is { } update) client.luaUpdator = update;
        if (env.GetGlobal<LuaOnDestroy?>("onDestroy") is { } onDestroy) client.luaOnDestroy = onDestroy;
        if (env.GetGlobal<OnApplicationQuit?>("onApplicationQuit") is { } quit) client.luaOnApplicationQuit = quit;
        if (env.GetGlobal<OnApplicationPause?>("onApplicationPause") is { } pause) client.luaOnApplicationPause = pause;
        if (env.GetGlobal<OnApplicationFocus?>("onApplicationFocus") is { } focus) client.luaOnApplicationFocus = focus;
        if (env.GetGlobal<OnLevelWasLoaded?>("onLevelWasLoaded") is { } level) client.luaOnLevelWasLoaded = level;
        vm.AddRefUnloader(client);
    }

    /// <summary>Puts a state component on <paramref name="go"/> and runs the profiler's Lua there; called by Lua.</summary>
    public void InitProfilerEnv(SceneObject go)
    {
        var vm = MyMonoTools.GetOrAddComponent<LuaVM>(go);
        vm.AddLoader(Loader);
        vm.ExecuteScript("qx.Profilers.ProfilerMain", null);
    }

    public void Tick() => RequireVM().luaEnv.Tick();

    public void SetIsAvoiderDispose(bool isAvoider) => isAvoiderDispose = isAvoider;

    /// <summary>Disposes the Lua state; a refusal (Lua functions still held by the host) raises unless avoided.</summary>
    public void ResetLuaVm()
    {
        if (!isAvoiderDispose)
        {
            RequireVM().luaEnv.Dispose();
            return;
        }
        EngineLog.Error(" [resetlog]LuaVM.Instance.luaEnv.Dispose() >>>1");
        EngineLog.Error(" [resetlog]LuaVM.Instance.luaEnv.Dispose() >>>2");
        try
        {
            RequireVM().luaEnv.Dispose();
        }
        catch (Exception)
        {
            EngineLog.Error(" [resetlog]LuaVM.Instance.luaEnv.Dispose() >>> 有未释放的lua 回调");
            EngineLog.Error("有未释放的lua 回调");
        }
    }

    /// <summary>Forgets this manager, then the state and <see cref="LuaVM.Instance"/>.</summary>
    public void Gc()
    {
        instance = null;
        LuaVM.Instance?.Dispose();
    }

    // Reached only through hot patches: copies a file from inside the application package to the writable folder.
    private IEnumerator copyStreamtoPersit(string fileName)
    {
        string src = "jar:file://" + Application.DataPath + "!/assets/" + fileName;
        string des = Application.PersistentDataPath + "/" + fileName;
        EngineLog.Log("copyStreamtoPersit src:" + src);
        EngineLog.Log("copyStreamtoPersit des:" + des);
        using var request = UrlRequest.Get(src);
        yield return request;
        if (!string.IsNullOrEmpty(request.Error))
        {
            EngineLog.Log("copyStreamtoPersit www.error:" + request.Error);
            yield break;
        }
        // The copy stays inside the writable folder whatever name it is given.
        string? target = StoreNames.Resolve(Application.PersistentDataPath, fileName);
        if (target is null)
        {
            EngineLog.Error("copyStreamtoPersit: refused file name " + StoreNames.Printable(fileName));
            yield break;
        }
        if (File.Exists(target)) File.Delete(target);
        File.WriteAllBytes(target, request.Bytes ?? Array.Empty<byte>());
    }

    // Reached only through hot patches.
    private string getStreamingPath_for_www() => QX.Util.AppContentRootPath + "/";

    // Reached only through hot patches.
    private string getPersistentPath_for_www() => "file://" + Application.PersistentDataPath + "/";

    private void ReadConfiguration()
    {
        encryptLua = PCDBManager.GetGameConfInfo("encrypt_lua") == "True";
        encryptKey = PCDBManager.GetGameConfInfo("encrypt_key");
        encryptSign = PCDBManager.GetGameConfInfo("encrypt_sign");
        if (PCDBManager.IsMajiaPackage)
        {
            encryptKey_majia = PCDBManager.GetGameConfInfo("MAJIA_LUA_ENCRYPT_KEY");
            encryptSign_majia = PCDBManager.GetGameConfInfo("MAJIA_LUA_ENCRYPT_SIGN");
        }
        else
        {
            PCDBManager.InitDecryptLua(encryptKey, encryptSign);
        }
    }

    private static string PathIn(string root, string fileName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/lua/{1}", root, fileName);

    /// <summary>The whole file, or null when it does not exist (an empty file is content too).</summary>
    private static byte[]? ReadWholeFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Lua file cannot be read : " + path + " (" + e.Message + ")");
            return null;
        }
    }

    private static LuaVM RequireVM() =>
        LuaVM.Instance ?? throw new InvalidOperationException("LuaVM.Instance is not set: there is no Lua state host");
}
