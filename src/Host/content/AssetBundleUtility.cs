// Bundle-layer facts and helpers shared by the loaders: where bundle data starts in a file, the platform folder,
// the bundles' output folder, the bundle read rule, and Lua read from bundles or the content folder.
using System.Globalization;
using System.Text;
using Engine;

namespace AssetBundles;

public static class Utility
{
    /// <summary>Folder of the bundles below a content or data root.</summary>
    public const string AssetBundlesOutputPath = "AssetBundles";

    /// <summary>Setting naming the platform folder of the bundles; the content is Android content.</summary>
    public const string BundlePlatformNameSetting = "BundlePlatformName";
    public const string DefaultPlatformName = "Android";

    /// <summary>Bytes before the bundle data in a bundle file: 17 in device builds, 0 in editor builds.</summary>
    public static int bundleOffSize = 17;

    /// <summary>Assets come from bundles (set by the start-up states).</summary>
    public static bool beBundle;

    /// <summary>Bundles of Lua modules by name, filled only by <see cref="AddSearchBundle"/>.</summary>
    public static Dictionary<string, Bundle> BundleMap = new(StringComparer.Ordinal);

    /// <summary>The platform folder of the bundles: the setting, "Android" by default (the content is Android content).</summary>
    public static string GetPlatformName()
    {
        string name = Settings.Get(BundlePlatformNameSetting, DefaultPlatformName) ?? DefaultPlatformName;
        return string.IsNullOrWhiteSpace(name) ? DefaultPlatformName : name.Trim();
    }

    public static void InitBundleState()
    {
        beBundle = true;
    }

    /// <summary>
    /// The bytes of a Lua module: with <see cref="beBundle"/> from its text asset in the bundle map's
    /// "lua_&lt;name&gt;" bundle, otherwise from "lua/&lt;a/b&gt;.lua" in the read-only content folder; none when missing.
    /// </summary>
    public static byte[]? ReadFile(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string path = name.Replace('.', '/');
        if (beBundle)
        {
            string bundleName = "lua_" + name.Replace('.', '_').ToLowerInvariant();
            if (!BundleMap.TryGetValue(bundleName, out var bundle) || !EngineObject.Alive(bundle))
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Cannot find {0} in bundle map. Forget calling LuaLoader.AddBundle(xxx)??", bundleName));
                return null;
            }
            var text = bundle.LoadAsset<TextAsset>("Assets/AssetBundles/lua/" + path + ".lua.bytes");
            if (text is null) return null;
            var bytes = text.Bytes;
            EngineObject.DestroyImmediate(text);
            return bytes;
        }
        string file = QX.Util.AppContentRootPath + "/lua/" + path + ".lua";
        if (!File.Exists(file)) return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Cannot read " + file + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Runs the module's bytes as UTF-8 Lua text with the module name as chunk name; none (logged) on any failure.</summary>
    public static object?[]? DoFile(Lua.LuaState luaState, string name)
    {
        try
        {
            var bytes = ReadFile(name) ?? throw new FileNotFoundException("no Lua module " + name);
            return luaState.DoString(new UTF8Encoding(false).GetString(bytes), name);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.ToString());
            return null;
        }
    }

    public static void AddSearchBundle(string name, Bundle bundle)
    {
        BundleMap[name] = bundle;
    }

    public static void AddBundle(string name)
    {
    }

    /// <summary>
    /// Gives every projector of the loaded scenes the shader that is found now by its material's shader name (a
    /// material from a bundle can carry a copy of the shader that the running build holds under that name).
    /// </summary>
    public static void ReplaceShadersInCurrentScene()
    {
        foreach (var projector in SceneObject.FindObjectsOfType<Projector>())
        {
            var material = projector.Material;
            if (!EngineObject.Alive(material) || !EngineObject.Alive(material.Shader)) continue;
            var shader = Shader.Find(material.Shader!.Name);
            if (shader is not null) material.Shader = shader;
        }
    }

    // ---- the bundle read rule ----

    /// <summary>In the alternate package, files inside the application package are read through the substitution stream.</summary>
    internal static bool ReadsThroughSubstitution(string path) => PCDBManager.IsMajiaPackage && IsInsidePackage(path);

    /// <summary>True when <paramref name="path"/> lies in the application package's own folder.</summary>
    internal static bool IsInsidePackage(string path)
    {
        string package = Slashes(Application.DataPath).TrimEnd('/');
        string p = Slashes(path);
        return package.Length > 0 && p.StartsWith(package, StringComparison.Ordinal)
            && (p.Length == package.Length || p[package.Length] == '/');
    }

    /// <summary>Opens the substitution stream of a bundle file (existing, read only); none, logged, when it cannot be opened.</summary>
    internal static Stream? OpenSubstitutionStream(string path, string bundleName)
    {
        try
        {
            return new PravikCryptoStream(path, FileMode.Open, FileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundle {0}: cannot open {1}: {2}", bundleName, path, e.Message));
            return null;
        }
    }

    /// <summary>Opens a bundle at once by the read rule; the record, or none when it cannot be opened.</summary>
    internal static LoadedAssetBundle? OpenBundleSync(string path, string bundleName)
    {
        if (!ReadsThroughSubstitution(path))
        {
            var bundle = Bundle.LoadFromFile(path, bundleOffSize);
            return bundle is null ? null : new LoadedAssetBundle(bundle);
        }
        var stream = OpenSubstitutionStream(path, bundleName);
        if (stream is null) return null;
        var fromStream = Bundle.LoadFromStream(stream);
        if (fromStream is null)
        {
            stream.Dispose();
            return null;
        }
        return new LoadedAssetBundle(fromStream, stream);
    }

    private static string Slashes(string path) => path.Replace('\\', '/');
}
