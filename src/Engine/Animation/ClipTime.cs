// Time arithmetic shared by the clip players: wrap modes, and the clip events passed between two playback times.
namespace Engine;

/// <summary>An event due for delivery: the message and its argument.</summary>
internal readonly record struct PendingAnimationEvent(string FunctionName, string? Parameter);

internal static class ClipTime
{
    /// <summary>Loops handled per update at most, so a tiny clip with a long frame cannot stall the frame.</summary>
    public const int MaxCyclesPerUpdate = 64;

    /// <summary>The wrap mode that applies: the state's, else the fallback; Default means play once.</summary>
    public static WrapMode Effective(WrapMode mode, WrapMode fallback)
    {
        if (mode == WrapMode.Default) mode = fallback;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }

    /// <summary>The time inside the clip for a playback time.</summary>
    public static float Local(double time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                double t = time % length;
                if (t < 0) t += length;
                // The end of each cycle shows the last frame, not the first of the next.
                if (t == 0 && time > 0) return length;
                return (float)t;
            }
            case WrapMode.PingPong:
            {
                double period = 2.0 * length;
                double t = time % period;
                if (t < 0) t += period;
                return (float)(t <= length ? t : period - t);
            }
            default:
                return (float)Math.Clamp(time, 0.0, length);
        }
    }

    /// <summary>
    /// Adds to <paramref name="sink"/> the events whose times playback passes going from <paramref name="from"/>
    /// to <paramref name="to"/> (unwrapped seconds): once per pass, so once per loop when looping; an event at the end
    /// of a cycle and one at the start of the next both fire at the wrap. <paramref name="includeFrom"/> counts an
    /// event exactly at <paramref name="from"/> (playback that has just started there).
    /// </summary>
    public static void CollectEvents(AnimationClip clip, double from, double to, bool includeFrom, WrapMode mode,
        List<PendingAnimationEvent> sink)
    {
        var events = clip.EventList;
        if (events.Count == 0) return;
        if (to < from)
        {
            // Backwards playback passes the same times in the other order.
            int start = sink.Count;
            CollectEvents(clip, to, from, includeFrom, mode, sink);
            sink.Reverse(start, sink.Count - start);
            return;
        }
        if (to == from && !includeFrom) return;
        float length = clip.Length;
        if (mode != WrapMode.Loop && mode != WrapMode.PingPong || length <= 0f)
        {
            foreach (var e in events)
            {
                double r = e.Time;
                if ((r > from || (includeFrom && r == from)) && r <= to) sink.Add(new(e.FunctionName, e.StringParameter));
            }
            return;
        }
        long firstCycle = (long)Math.Floor(from / length);
        long lastCycle = (long)Math.Floor(to / length);
        if (lastCycle - firstCycle > MaxCyclesPerUpdate) firstCycle = lastCycle - MaxCyclesPerUpdate;
        for (long k = Math.Max(0, firstCycle - 1); k <= lastCycle; k++)
        {
            bool backward = mode == WrapMode.PingPong && (k & 1) == 1;
            int count = events.Count;
            for (int j = 0; j < count; j++)
            {
                var e = events[backward ? count - 1 - j : j];
                float local = Math.Clamp(e.Time, 0f, length);
                if (mode == WrapMode.PingPong)
                {
                    // A turning point is passed once, not once per direction.
                    if (backward && local == length) continue;
                    if (!backward && k > 0 && local == 0f) continue;
                }
                double r = k * (double)length + (backward ? length - local : local);
                bool atStart = includeFrom && r == from && k == firstCycle;
                if ((r > from || atStart) && r <= to) sink.Add(new(e.FunctionName, e.StringParameter));
            }
        }
    }

    public static void Deliver(SceneObject target, List<PendingAnimationEvent> events)
    {
        if (events.Count == 0) return;
        for (int i = 0; i < events.Count; i++)
        {
            if (!target.IsAlive) break;
            var e = events[i];
            try { target.SendMessage(e.FunctionName, e.Parameter, requireReceiver: false); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        events.Clear();
    }
}
