// Stopping, pausing, resuming and counting tweens: by object and kind ("moveto" is type "move" with method "to";
// "move" matches every move), with children, by name, by id, and all at once.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    /// <summary>True when <paramref name="kind"/> equals, ignoring case, the same number of leading characters of
    /// the tween's type followed by its method.</summary>
    internal static bool MatchesKind(AMTween tween, string kind)
    {
        int typeLength = tween.type.Length;
        if (kind.Length > typeLength + tween.method.Length) return false;
        for (int i = 0; i < kind.Length; i++)
        {
            char c = i < typeLength ? tween.type[i] : tween.method[i - typeLength];
            if (char.ToLowerInvariant(c) != char.ToLowerInvariant(kind[i])) return false;
        }
        return true;
    }

    // The live tweens of an object, in component order (a snapshot: disposing removes components).
    private static AMTween[] TweensOf(SceneObject target)
    {
        if (!EngineObject.Alive(target)) return Array.Empty<AMTween>();
        return target.GetComponents<AMTween>().Where(t => t.IsAlive && !t._disposed).ToArray();
    }

    // The target objects of the registered tables whose objects still exist, each once.
    private static List<SceneObject> RegisteredTargets()
    {
        var targets = new List<SceneObject>();
        foreach (var table in tweens.ToArray())
        {
            if (table["target"] is SceneObject { IsAlive: true } target && !targets.Contains(target)) targets.Add(target);
        }
        return targets;
    }

    private static void ForEachInTree(SceneObject target, bool includeChildren, Action<SceneObject> action)
    {
        action(target);
        if (!includeChildren || !EngineObject.Alive(target)) return;
        var node = target.Node;
        for (int i = 0; i < node.ChildCount; i++) ForEachInTree(node.GetChild(i).SceneObject, true, action);
    }

    // ---- stop ----

    public static void Stop()
    {
        foreach (var target in RegisteredTargets()) Stop(target);
    }

    public static void Stop(string type)
    {
        foreach (var target in RegisteredTargets()) Stop(target, type);
    }

    /// <summary>Every tween on the object; audio and animation tweens also stop their sound or animation.</summary>
    public static void Stop(SceneObject target)
    {
        foreach (var tween in TweensOf(target))
        {
            tween.StopMedia();
            tween.Dispose();
        }
    }

    public static void Stop(SceneObject target, bool includeChildren) => ForEachInTree(target, includeChildren, o => Stop(o));

    public static void Stop(SceneObject target, string type)
    {
        foreach (var tween in TweensOf(target))
            if (MatchesKind(tween, type)) tween.Dispose();
    }

    public static void Stop(SceneObject target, string type, bool includeChildren) => ForEachInTree(target, includeChildren, o => Stop(o, type));

    public static void StopByName(string name)
    {
        foreach (var target in RegisteredTargets()) StopByName(target, name);
    }

    public static void StopByName(SceneObject target, string name)
    {
        foreach (var tween in TweensOf(target))
            if (tween._name == name) tween.Dispose();
    }

    public static void StopByName(SceneObject target, string name, bool includeChildren) =>
        ForEachInTree(target, includeChildren, o => StopByName(o, name));

    // ---- pause ----

    public static void Pause()
    {
        foreach (var target in RegisteredTargets()) Pause(target);
    }

    public static void Pause(string type)
    {
        foreach (var target in RegisteredTargets()) Pause(target, type);
    }

    /// <summary>Every tween on the object; audio and animation tweens also stop their sound or animation.</summary>
    public static void Pause(SceneObject target)
    {
        foreach (var tween in TweensOf(target))
        {
            tween.StopMedia();
            tween.PauseSelf();
        }
    }

    public static void Pause(SceneObject target, bool includeChildren) => ForEachInTree(target, includeChildren, o => Pause(o));

    public static void Pause(SceneObject target, string type)
    {
        foreach (var tween in TweensOf(target))
            if (MatchesKind(tween, type)) tween.PauseSelf();
    }

    public static void Pause(SceneObject target, string type, bool includeChildren) => ForEachInTree(target, includeChildren, o => Pause(o, type));

    /// <summary>The tween with that id on the object.</summary>
    public static void Pause(string id, SceneObject target)
    {
        foreach (var tween in TweensOf(target))
            if (tween.id == id) tween.PauseSelf();
    }

    // ---- resume ----

    public static void Resume()
    {
        foreach (var target in RegisteredTargets()) Resume(target);
    }

    public static void Resume(string type)
    {
        foreach (var target in RegisteredTargets()) Resume(target, type);
    }

    /// <summary>Every tween on the object; audio and animation tweens restart their sound or animation at the
    /// tween's running time.</summary>
    public static void Resume(SceneObject target)
    {
        foreach (var tween in TweensOf(target))
        {
            tween.RestartMedia();
            tween.ResumeSelf();
        }
    }

    public static void Resume(SceneObject target, bool includeChildren) => ForEachInTree(target, includeChildren, o => Resume(o));

    public static void Resume(SceneObject target, string type)
    {
        foreach (var tween in TweensOf(target))
            if (MatchesKind(tween, type)) tween.ResumeSelf();
    }

    public static void Resume(SceneObject target, string type, bool includeChildren) => ForEachInTree(target, includeChildren, o => Resume(o, type));

    // ---- counting, disabled tweens ----

    public static int Count() => tweens.Count(t => t["target"] is SceneObject { IsAlive: true });

    public static int Count(string type)
    {
        int n = 0;
        foreach (var table in tweens)
        {
            if (table["target"] is not SceneObject { IsAlive: true }) continue;
            string full = (table["type"] as string ?? "") + (table["method"] as string ?? "");
            if (type.Length <= full.Length && string.Compare(full, 0, type, 0, type.Length, StringComparison.OrdinalIgnoreCase) == 0) n++;
        }
        return n;
    }

    public static int Count(SceneObject target) => TweensOf(target).Length;

    public static int Count(SceneObject target, string type) => TweensOf(target).Count(t => MatchesKind(t, type));

    /// <summary>Enables every tween created with "disable".</summary>
    public static void StartDisabled()
    {
        var waiting = disabledTweens.ToArray();
        disabledTweens.Clear();
        foreach (var tween in waiting)
            if (tween.IsAlive) tween.Enabled = true;
    }

    // ---- the sound and animation of audio and animation tweens ----

    private void StopMedia()
    {
        if (method == "audio")
        {
            var source = audioSource ?? tweenArguments["audiosource"] as AudioSource;
            if (EngineObject.Alive(source)) source.Stop();
        }
        else if (method == "animation")
        {
            var animation = SceneObject.GetComponent<ClipAnimation>();
            if (animation is not null) animation.Stop();
        }
    }

    private void RestartMedia()
    {
        if (!isPaused) return;
        if (method == "audio")
        {
            var source = audioSource ?? tweenArguments["audiosource"] as AudioSource;
            if (!EngineObject.Alive(source)) return;
            source.Play();
            source.Time = runningTime;
        }
        else if (method == "animation")
        {
            var animation = SceneObject.GetComponent<ClipAnimation>();
            if (animation is null || tweenArguments["animation"] is not string stateName) return;
            var state = animation[stateName];
            if (state is null) return;
            animation.Play(stateName);
            state.Time = runningTime;
        }
    }
}
