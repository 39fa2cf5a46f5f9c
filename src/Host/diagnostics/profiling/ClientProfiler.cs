// Profiling marks the Lua scripts set around their work: the nesting depth of open samples and names by id.
public static class ClientProfiler
{
    private static int _sampleDepth;
    private static readonly Dictionary<int, string> _showNames = new();

    /// <summary>Samples begun and not yet ended; never below 0.</summary>
    public static int SampleDepth => _sampleDepth;

    /// <summary>The name recorded for a sample id; empty when none.</summary>
    public static string NameOf(int id) => _showNames.TryGetValue(id, out var name) ? name : string.Empty;

    public static void BeginSample(int id)
    {
        _ = NameOf(id);
        _sampleDepth++;
    }

    public static void BeginSample(int id, string? name)
    {
        _showNames[id] = name ?? string.Empty;
        _sampleDepth++;
    }

    public static void BeginSample(string? name) => _sampleDepth++;

    public static void EndSample()
    {
        if (_sampleDepth > 0) _sampleDepth--;
    }
}
