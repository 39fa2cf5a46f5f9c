// The bundle manager: turns asset names into loaded bundles, keeps each bundle alive exactly as long as something
// holds a reference on it, and unloads released bundles one per frame. This file holds its state, the start-up,
// the per-frame call and the tear-down.
using System.Collections;
using System.Globalization;
using Engine;

namespace AssetBundles;

/// <summary>
/// All state is static. The component lives on its own persistent scene object "AssetBundleManager", made by
/// <see cref="Initialize(string)"/>, so that the engine calls it once per frame: it advances every operation in
/// start order, records the bundles their creations produced, and unloads at most one released bundle.
/// Main thread only.
/// </summary>
[Lua.HotPatchable]
public partial class AssetBundleManager : Behaviour
{
    public enum LogMode
    {
        All = 0,
        JustErrors = 1,
    }

    public enum LogType
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    internal const string ObjectName = "AssetBundleManager";
    internal const string ManifestAssetName = "AssetBundleManifest";
    internal const string LookupBundleName = "assetlookup_asset.ab";
    internal const string LookupAssetName = "AssetLookUp";

    private static LogMode m_LogMode = LogMode.All;
    private static string m_BaseDownloadingURL = string.Empty;
    private static string m_InnerDownloadingURL = string.Empty;
    private static string assetBundleManifestName = string.Empty;
    private static BundleManifest? m_AssetBundleManifest;

    public static string? logBundleName;
    public static string? logBundleRef;
    public static string? logDependBundleName;
    public static bool logUnloadAssetBundle;
    public static bool unloadabimm;

    public static Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AssetBundleCreateOperation> m_DownloadingBundles = new(StringComparer.Ordinal);
    private static readonly List<AssetBundleLoadOperation> m_InProgressOperations = new();
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private static AssetLookup? m_AssetLookup;
    // In release order, so the bundle released first is unloaded first.
    private static readonly OrderedDictionary<string, LoadedAssetBundle> unloadqueue = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> assetbundlenames = new(StringComparer.Ordinal);
    private static readonly List<string> tmpABNames = new();
    // The component that makes the per-frame call; one whose destroy is still pending after Dispose does nothing.
    private static AssetBundleManager? s_component;
    // Bundles whose last creation produced nothing; requests waiting on them end, and a new request tries again.
    private static readonly HashSet<string> m_FailedBundles = new(StringComparer.Ordinal);

    public static LogMode logMode
    {
        get => m_LogMode;
        set => m_LogMode = value;
    }

    public static string BaseDownloadingURL
    {
        get => m_BaseDownloadingURL;
        set => m_BaseDownloadingURL = value;
    }

    public static string InnerDownloadingURL
    {
        get => m_InnerDownloadingURL;
        set => m_InnerDownloadingURL = value;
    }

    /// <summary>Always false: bundles are always read from their files.</summary>
    public static bool SimulateAssetBundleInEditor
    {
        get => false;
        set { }
    }

    /// <summary>Where dependencies come from; set when the manifest operation finishes.</summary>
    public static BundleManifest? AssetBundleManifestObject
    {
        set => m_AssetBundleManifest = value;
    }

    /// <summary>
    /// Why the last <see cref="Initialize()"/> ended without its tables (the manifest or the lookup bundle could not
    /// be opened), or none. The start-up shows it to the player instead of waiting.
    /// </summary>
    public static string? InitializeError { get; private set; }

    // ---- what the tests and the resource face read ----

    internal static AssetLookup? AssetLookupTable => m_AssetLookup;
    internal static BundleManifest? Manifest => m_AssetBundleManifest;
    internal static IReadOnlyList<AssetBundleLoadOperation> InProgressOperations => m_InProgressOperations;
    internal static IEnumerable<string> QueuedBundleNames => unloadqueue.Keys;
    internal static IEnumerable<string> PendingBundleNames => m_DownloadingBundles.Keys;

    /// <summary>The manager's own log routine; it writes nothing.</summary>
    public static void Log(LogType logType, string text)
    {
    }

    public static void SetSourceAssetBundleURL(string absolutePath)
    {
        BaseDownloadingURL = absolutePath + Utility.GetPlatformName() + "/";
        InnerDownloadingURL = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/",
            QX.Util.AppContentRootPath, Utility.AssetBundlesOutputPath, Utility.GetPlatformName());
    }

    // ---- start-up ----

    /// <summary>
    /// Loads the manifest, then the lookup table. When either cannot be opened the routine logs it, keeps the
    /// reason in <see cref="InitializeError"/> and ends without that table.
    /// </summary>
    public static IEnumerator Initialize()
    {
        InitializeError = null;
        assetBundleManifestName = Utility.GetPlatformName();
        if (m_AssetBundleManifest is null)
        {
            var manifestOperation = Initialize(assetBundleManifestName);
            yield return manifestOperation;
            // Routines resume after the frame's per-frame calls, so the operation may not have handed its asset over yet.
            m_AssetBundleManifest ??= manifestOperation.GetAsset<BundleManifest>();
            if (m_AssetBundleManifest is null)
            {
                FailInitialize(string.Format(CultureInfo.InvariantCulture,
                    "AssetBundleManifest cannot be loaded from bundle {0}", assetBundleManifestName));
                yield break;
            }
        }
        else
        {
            EnsureManagerObject();
        }

        var lookupOperation = LoadAssetAsync(LookupBundleName, LookupAssetName, typeof(AssetLookup));
        yield return lookupOperation;
        m_AssetLookup = lookupOperation?.GetAsset<AssetLookup>();
        if (m_AssetLookup is null)
            FailInitialize(string.Format(CultureInfo.InvariantCulture,
                "AssetLookup cannot be loaded: asset {0} of bundle {1}", LookupAssetName, LookupBundleName));
    }

    /// <summary>Makes the manager object, starts the manifest bundle and returns the manifest operation.</summary>
    public static AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName)
    {
        EnsureManagerObject();
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, ManifestAssetName, typeof(BundleManifest));
        m_InProgressOperations.Add(operation);
        return operation;
    }

    private static void EnsureManagerObject()
    {
        if (Alive(s_component)) return;
        var go = new SceneObject(ObjectName);
        DontDestroyOnLoad(go);
        s_component = go.AddComponent<AssetBundleManager>();
    }

    private static void FailInitialize(string message)
    {
        InitializeError = message;
        EngineLog.Error(message);
    }

    // ---- once per frame ----

    protected override void Update()
    {
        if (!ReferenceEquals(this, s_component)) return;
        for (int i = 0; i < m_InProgressOperations.Count;)
        {
            var operation = m_InProgressOperations[i];
            bool again;
            try
            {
                again = operation.Update();
            }
            catch (Exception e)
            {
                // One broken operation must not stall the others; it ends here.
                EngineLog.Exception(e);
                again = false;
            }
            if (again)
            {
                i++;
                continue;
            }
            if (i < m_InProgressOperations.Count && ReferenceEquals(m_InProgressOperations[i], operation))
                m_InProgressOperations.RemoveAt(i);
            else
                m_InProgressOperations.Remove(operation);
            ProcessFinishedOperation(operation);
        }

        if (unloadqueue.Count > 0)
        {
            var (name, record) = unloadqueue.GetAt(0);
            unloadqueue.RemoveAt(0);
            if (logUnloadAssetBundle) EngineLog.Log("UnloadAssetBundle[" + name + "]");
            record.Unload(true);
        }
    }

    /// <summary>A finished creation becomes a record of its bundle and stream; one that produced nothing is remembered as failed.</summary>
    private static void ProcessFinishedOperation(AssetBundleLoadOperation operation)
    {
        if (operation is not AssetBundleCreateOperation creation) return;
        string name = creation.assetBundleName;
        var bundle = creation.assetBundle;
        if (bundle is not null && !m_LoadedAssetBundles.ContainsKey(name))
        {
            m_LoadedAssetBundles.Add(name, new LoadedAssetBundle(bundle, creation.stream));
            m_FailedBundles.Remove(name);
        }
        else if (bundle is null)
        {
            creation.stream?.Dispose();
            creation.stream = null;
            if (!m_LoadedAssetBundles.ContainsKey(name)) m_FailedBundles.Add(name);
        }
        if (m_DownloadingBundles.TryGetValue(name, out var registered) && ReferenceEquals(registered, creation))
            m_DownloadingBundles.Remove(name);
    }

    // ---- tear-down ----

    /// <summary>Unloads the queued bundles and the pending creations and drops every operation; loaded records stay.</summary>
    public static void UnloadAllAsset()
    {
        foreach (var record in unloadqueue.Values) record.Unload(true);
        unloadqueue.Clear();
        foreach (var creation in m_DownloadingBundles.Values)
        {
            creation.Unload(true);
            creation.BeforePooled();
        }
        m_DownloadingBundles.Clear();
        m_InProgressOperations.Clear();
    }

    /// <summary>
    /// Unloads every bundle and forgets the manifest, the lookup table and the caches; releases the boot's front-end
    /// bundle; the manager object goes.
    /// </summary>
    public static void Dispose()
    {
        m_AssetBundleManifest = null;
        foreach (var record in m_LoadedAssetBundles.Values) record.Unload(true);
        m_LoadedAssetBundles.Clear();
        // A creation left running would register its bundle later and block a new one of that name.
        foreach (var creation in m_DownloadingBundles.Values)
        {
            creation.Unload(true);
            creation.BeforePooled();
            m_InProgressOperations.Remove(creation);
        }
        m_DownloadingBundles.Clear();
        m_Dependencies.Clear();
        m_AssetLookup = null;
        tmpABNames.Clear();
        foreach (var record in unloadqueue.Values) record.Unload(true);
        unloadqueue.Clear();
        assetbundlenames.Clear();
        m_FailedBundles.Clear();
        InitializeError = null;
        GameManagerCenter.Instance.UnloadHotUpdateAsset();
        foreach (var manager in SceneObject.FindObjectsOfType<AssetBundleManager>(includeInactive: true))
            Destroy(manager.SceneObject);
        s_component = null;
    }
}
