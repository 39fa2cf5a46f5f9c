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
        double now = Time.FrameTime + Time.Tolerance;
        for (int pass = 0; pass < 16 && s_entries.Count > 0; pass++)
        {
            var due = new List<EngineObject>();
            for (int i = 0; i < s_entries.Count; i++)
            {
                if (s_entries[i].Due <= now) due.Add(s_entries[i].Target);
            }
            if (due.Count == 0) return;
            s_entries.RemoveAll(e => e.Due <= now);
            foreach (var obj in due)
            {
                if (obj.IsAlive) obj.DestroyNow();
            }
        }
    }
}
