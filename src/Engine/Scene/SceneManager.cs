// The registry of scenes and their loading: replacing or additive, synchronous or asynchronous, with survivors.
namespace Engine;

/// <summary>Fills a scene being loaded: objects made while it runs are created in that scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// Scenes by name. Scenes of the build list (<see cref="AddToBuild"/>) have build indexes from 0; scenes
/// registered otherwise (from bundles, <see cref="Register"/>) have index -1. A replacing load destroys every object
/// of the loaded scenes except those under roots marked with <see cref="EngineObject.DontDestroyOnLoad"/>, which
/// live in a scene of their own ("DontDestroyOnLoad"). After a load the <see cref="SceneLoaded"/> event fires, then
/// every behaviour's level-loaded call with the build index.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    public const string DefaultSceneName = "Default";

    private sealed record Entry(string Name, int BuildIndex, SceneBuilder Builder);

    private static readonly Dictionary<string, Entry> s_registry = new(StringComparer.Ordinal);
    private static readonly List<Entry> s_build = new();
    private static readonly List<SceneData> s_loaded = new();
    private static readonly List<SceneLoadOperation> s_asyncLoads = new();
    private static readonly List<(Entry Entry, LoadSceneMode Mode)> s_deferredLoads = new();
    private static SceneData? s_persistent;
    private static SceneData s_active = null!;
    private static SceneData? s_building;

    static SceneManager() => Reset();

    /// <summary>Raised after a scene has been loaded and built, before the level-loaded calls.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene has been unloaded by a replacing load.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    // ---- registry ----

    /// <summary>Adds a scene to the build list and returns its build index.</summary>
    public static int AddToBuild(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (s_registry.TryGetValue(name, out var existing) && existing.BuildIndex >= 0)
        {
            var replaced = existing with { Builder = builder };
            s_registry[name] = replaced;
            s_build[existing.BuildIndex] = replaced;
            return existing.BuildIndex;
        }
        var entry = new Entry(name, s_build.Count, builder);
        s_build.Add(entry);
        s_registry[name] = entry;
        return entry.BuildIndex;
    }

    /// <summary>Registers a scene outside the build list (build index -1), such as one whose content a bundle
    /// loader produces. A later registration of the same name replaces it.</summary>
    public static void Register(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (s_registry.TryGetValue(name, out var existing) && existing.BuildIndex >= 0)
        {
            AddToBuild(name, builder);
            return;
        }
        s_registry[name] = new Entry(name, -1, builder);
    }

    /// <summary>Removes a scene registered with <see cref="Register"/> (a bundle being unloaded); build-list
    /// scenes stay. True when it was registered.</summary>
    public static bool Unregister(string name)
    {
        if (!s_registry.TryGetValue(name, out var entry) || entry.BuildIndex >= 0) return false;
        return s_registry.Remove(name);
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public static bool CanLoad(string name) => s_registry.ContainsKey(name);

    public static int SceneCountInBuildSettings => s_build.Count;

    /// <summary>The name of the build-list scene at an index, or "" when there is none.</summary>
    public static string GetSceneNameByBuildIndex(int buildIndex) =>
        (uint)buildIndex < (uint)s_build.Count ? s_build[buildIndex].Name : string.Empty;

    // ---- loaded scenes ----

    /// <summary>Loaded scenes (the persistent scene not counted).</summary>
    public static int SceneCount => s_loaded.Count;

    public static Scene GetSceneAt(int index) => new(s_loaded[index]);

    public static Scene GetActiveScene() => new(s_active);

    /// <summary>Makes a loaded scene the one new objects go to. False for an invalid or unloaded scene.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene.Data is not { IsLoaded: true } data || ReferenceEquals(data, s_persistent)) return false;
        if (ReferenceEquals(data, s_active)) return true;
        var old = s_active;
        s_active = data;
        RaiseActiveChanged(old, data);
        return true;
    }

    /// <summary>The loaded scene of that name; an invalid handle when none is loaded.</summary>
    public static Scene GetSceneByName(string? name)
    {
        foreach (var s in s_loaded)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return new Scene(s);
        if (s_persistent is not null && string.Equals(name, PersistentSceneName, StringComparison.Ordinal)) return new Scene(s_persistent);
        return default;
    }

    public static Scene GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in s_loaded)
            if (buildIndex >= 0 && s.BuildIndex == buildIndex) return new Scene(s);
        return default;
    }

    // ---- loading ----

    public static void LoadScene(string name, bool additive) => LoadScene(name, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);

    /// <summary>
    /// Loads a scene. Outside a frame the load happens before this returns; inside a frame it happens at the end
    /// of the frame (after deferred destroys), so the caller's frame finishes on the old scene. An unknown name
    /// is logged and nothing happens.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!TryGetEntry(name, out var entry)) return;
        if (PlayerLoop.InFrame) s_deferredLoads.Add((entry, mode));
        else PerformLoad(entry, mode);
    }

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!TryGetEntry(buildIndex, out var entry)) return;
        if (PlayerLoop.InFrame) s_deferredLoads.Add((entry, mode));
        else PerformLoad(entry, mode);
    }

    public static AsyncOperation? LoadSceneAsync(string name, bool additive) =>
        LoadSceneAsync(name, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);

    /// <summary>
    /// Starts an asynchronous load. The scene loads at the next async stage (progress 0.9) and activates at a
    /// later one; while <see cref="AsyncOperation.AllowSceneActivation"/> is false it holds at 0.9 with
    /// <see cref="AsyncOperation.IsDone"/> false. Loads activate in the order they were started.
    /// Null (logged) for an unknown name.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        TryGetEntry(name, out var entry) ? StartAsync(entry, mode) : null;

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        TryGetEntry(buildIndex, out var entry) ? StartAsync(entry, mode) : null;

    private static AsyncOperation StartAsync(Entry entry, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(entry.Name, mode);
        s_asyncLoads.Add(op);
        op.Begin();
        return op;
    }

    private static bool TryGetEntry(string name, out Entry entry)
    {
        if (name is not null && s_registry.TryGetValue(name, out entry!)) return true;
        EngineLog.Error($"Scene '{name}' couldn't be loaded because it is neither in the build list nor registered by a loaded bundle");
        entry = null!;
        return false;
    }

    private static bool TryGetEntry(int buildIndex, out Entry entry)
    {
        if ((uint)buildIndex < (uint)s_build.Count)
        {
            entry = s_build[buildIndex];
            return true;
        }
        EngineLog.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {s_build.Count} scenes");
        entry = null!;
        return false;
    }

    /// <summary>True when <paramref name="op"/> is the oldest pending asynchronous load (the one allowed to activate).</summary>
    internal static bool IsFirstPending(SceneLoadOperation op) => s_asyncLoads.Count > 0 && ReferenceEquals(s_asyncLoads[0], op);

    /// <summary>Activates an asynchronous load; false when its scene is no longer registered.</summary>
    internal static bool Activate(SceneLoadOperation op)
    {
        s_asyncLoads.Remove(op);
        if (!s_registry.TryGetValue(op.SceneName, out var entry))
        {
            EngineLog.Error($"Scene '{op.SceneName}' couldn't be activated: it is no longer registered");
            return false;
        }
        PerformLoad(entry, op.Mode);
        return true;
    }

    /// <summary>Carries out the synchronous loads asked for during the frame.</summary>
    internal static void RunDeferredLoads()
    {
        for (int guard = 0; guard < 8 && s_deferredLoads.Count > 0; guard++)
        {
            var loads = s_deferredLoads.ToArray();
            s_deferredLoads.Clear();
            foreach (var (entry, mode) in loads) PerformLoad(entry, mode);
        }
    }

    private static void PerformLoad(Entry entry, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            var old = s_loaded.ToArray();
            foreach (var scene in old)
            {
                // Objects made by destroy calls land in the scene being unloaded; they go with it.
                for (int guard = 0; guard < 8 && scene.Roots.Count > 0; guard++)
                    foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
                scene.IsLoaded = false;
                s_loaded.Remove(scene);
                Raise(SceneUnloaded, new Scene(scene));
            }
        }
        var data = new SceneData(entry.Name, entry.BuildIndex) { IsLoaded = true };
        s_loaded.Add(data);
        if (mode == LoadSceneMode.Single) Time.LevelLoaded();
        if (mode == LoadSceneMode.Single || s_active is null || !s_active.IsLoaded)
        {
            var oldActive = s_active;
            s_active = data;
            RaiseActiveChanged(oldActive, data);
        }

        var previous = s_building;
        s_building = data;
        try { entry.Builder(new Scene(data)); }
        catch (Exception ex) { EngineLog.Exception(ex); }
        finally { s_building = previous; }

        var loadedScene = new Scene(data);
        if (SceneLoaded is { } handlers)
        {
            foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList())
            {
                try { h(loadedScene, mode); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        int index = entry.BuildIndex;
        Lifecycle.Broadcast(b => b.CallOnLevelWasLoaded(index));
    }

    // ---- for the engine ----

    /// <summary>Where new objects go: the scene being built, else the active one.</summary>
    internal static SceneData CreationScene => s_building ?? s_active;

    /// <summary>The scenes searched by lookups: loaded scenes in load order, then the persistent one.</summary>
    internal static IEnumerable<SceneData> SearchOrder()
    {
        for (int i = 0; i < s_loaded.Count; i++) yield return s_loaded[i];
        if (s_persistent is not null) yield return s_persistent;
    }

    internal static void MarkPersistent(SceneObject obj)
    {
        if (!obj.IsAlive || obj.SceneData is null) return;
        if (obj.Node.Parent is not null)
        {
            EngineLog.Warning($"DontDestroyOnLoad only works for root objects; \"{obj.Name}\" has a parent");
            return;
        }
        s_persistent ??= new SceneData(PersistentSceneName, -1) { IsLoaded = true };
        if (ReferenceEquals(obj.SceneData, s_persistent)) return;
        obj.SceneData.RemoveRoot(obj);
        s_persistent.AddRoot(obj);
        Lifecycle.SetSceneOfTree(obj, s_persistent);
    }

    /// <summary>Every scene with objects, the persistent one included (for the quit flow).</summary>
    internal static List<SceneData> AllScenes()
    {
        var all = new List<SceneData>(s_loaded);
        if (s_persistent is not null) all.Add(s_persistent);
        return all;
    }

    /// <summary>A fresh world: only an empty "Default" scene, no pending loads. Registrations are kept.</summary>
    internal static void Reset()
    {
        foreach (var s in s_loaded) s.IsLoaded = false;
        s_loaded.Clear();
        if (s_persistent is not null) s_persistent.IsLoaded = false;
        s_persistent = null;
        s_asyncLoads.Clear();
        s_deferredLoads.Clear();
        s_building = null;
        s_active = new SceneData(DefaultSceneName, -1) { IsLoaded = true };
        s_loaded.Add(s_active);
    }

    /// <summary>Forgets every registered scene (for tests).</summary>
    internal static void ClearRegistry()
    {
        s_registry.Clear();
        s_build.Clear();
    }

    private static void RaiseActiveChanged(SceneData? old, SceneData now)
    {
        if (ActiveSceneChanged is not { } handlers) return;
        foreach (Action<Scene, Scene> h in handlers.GetInvocationList())
        {
            try { h(new Scene(old), new Scene(now)); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null) return;
        foreach (Action<Scene> h in handlers.GetInvocationList())
        {
            try { h(scene); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
