// Destroys requested with Destroy: carried out at the end of the frame, or once their delay has passed.
namespace Engine;

internal static class DestroyQueue
{
    private static readonly List<(EngineObject Target, double Due)> s_entries = new();

    public static int Count => s_entries.Count;

    public static void Reset() => s_entries.Clear();

    public static void Enqueue(EngineObject obj, float delay)
    {
        double due = delay > 0f ? Time.FrameTime + delay : double.NegativeInfinity;
        s_entries.Add((obj, due));
    }

    /// <summary>Destroys every object that is due, in request order; destroys requested meanwhile that are due run too.</summary>
    public static void Process()
    {
        if (s_entries.Count == 0) return;
        double now = Time.FrameTime + Time.Tolerance;
        var due = new List<EngineObject>();
        for (int pass = 0; pass < 16 && s_entries.Count > 0; pass++)
        {
            due.Clear();
            int kept = 0;
            for (int i = 0; i < s_entries.Count; i++)
            {
                var entry = s_entries[i];
                if (entry.Due <= now) due.Add(entry.Target);
                else s_entries[kept++] = entry;
            }
            if (due.Count == 0) return;
            s_entries.RemoveRange(kept, s_entries.Count - kept);
            foreach (var obj in due)
            {
                if (obj.IsAlive) obj.DestroyNow();
            }
        }
    }
}
