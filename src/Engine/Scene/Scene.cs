// A scene handle, and the scene's own data: name, build index, loaded flag, root objects.
namespace Engine;

/// <summary>
/// A handle to a scene. The default handle (and one for a name that is not loaded) is invalid: not loaded,
/// build index -1, no roots.
/// </summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? Data;

    internal Scene(SceneData? data) => Data = data;

    public bool IsValid => Data is not null;

    public string Name => Data?.Name ?? string.Empty;

    /// <summary>The scene's index in the build list, or -1 (scenes from bundles, the persistent scene).</summary>
    public int BuildIndex => Data?.BuildIndex ?? -1;

    public bool IsLoaded => Data?.IsLoaded ?? false;

    /// <summary>A number unique to this loaded instance of the scene.</summary>
    public int Handle => Data?.Handle ?? 0;

    public int RootCount => Data?.Roots.Count ?? 0;

    /// <summary>The scene's root objects in order.</summary>
    public SceneObject[] GetRootObjects() => Data is null ? Array.Empty<SceneObject>() : Data.Roots.ToArray();

    public void GetRootObjects(List<SceneObject> results)
    {
        if (Data is not null) results.AddRange(Data.Roots);
    }

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => Data?.Handle ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => IsValid ? Name : "(invalid scene)";
}

internal sealed class SceneData
{
    private static int s_nextHandle;

    public SceneData(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; set; }
    public readonly List<SceneObject> Roots = new();

    public void AddRoot(SceneObject obj)
    {
        obj.SceneData = this;
        Roots.Add(obj);
    }

    public void RemoveRoot(SceneObject obj) => Roots.Remove(obj);
}
