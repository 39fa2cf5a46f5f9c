// The work both keyed path families do alike on their stored track and at run time: segmenting keys into paths,
// rebuilding the cache, positions at a frame, run-time parameters, and the move itself (start, sample, stop).
using System.Collections;
using Engine;

internal static class AMPathMotion
{
    internal const string TargetKey = "TranslationTarget";
    internal const string CachedInitialPositionKey = "CachedInitialPosition";
    // The run-time object whose move is the track's latest, so an earlier segment's end does not cut it.
    internal const string CurrentSegmentKey = "TranslationCurrentSegment";
    internal const string PathOffsetKey = "PARAM_PATH_OFFSET";
    internal const string ChargeTargetKey = "chargeTargetPosition";
    internal const string ChargeSpeedKey = "chargeSpeed";
    internal const string MoveKind = "moveto";

    // ---- stored track ----

    /// <summary>The segment from key <paramref name="startIndex"/>: every following key up to and including the first
    /// <see cref="Interpolation.Linear"/> one (at least the next key when there is one).</summary>
    internal static AMPath GetPathFromIndex(List<AMKey> keys, int startIndex)
    {
        var first = (IAMPathKey)keys[startIndex];
        var points = new List<Vector3> { first.PathPoint };
        int startFrame = keys[startIndex].frame;
        int endFrame = startFrame;
        int index = startIndex;
        while (index + 1 < keys.Count)
        {
            var next = keys[index + 1];
            var pathKey = (IAMPathKey)next;
            points.Add(pathKey.PathPoint);
            endFrame = next.frame;
            index++;
            if (pathKey.PathInterp == Interpolation.Linear) break;
        }
        return new AMPath(points.ToArray(), (int)first.PathInterp, startFrame, endFrame, startIndex, index);
    }

    /// <summary>Rebuilds the cache: one action per segment, the next segment starting at the key that ended the
    /// previous one, and a final one-point action for the last key.</summary>
    internal static void RebuildCache(AMTrack track, Func<AMPath, AMAction> create)
    {
        if (track.cache is not null)
            foreach (var action in track.cache) action?.destroy();
        track.cache = new List<AMAction>();
        track.sortKeys();
        var keys = track.keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var segment = GetPathFromIndex(keys, i);
            var action = create(segment);
            action.startFrame = segment.startFrame;
            action.easeType = keys[i].easeType;
            action.customEase = new List<float>(keys[i].customEase ?? new List<float>());
            action.animData = track.animData;
            action.track = track;
            track.cache.Add(action);
            if (i != keys.Count - 1) i = segment.endIndex - 1;
        }
    }

    /// <summary>Rebuilds the orientation tracks of the take that turn <paramref name="target"/> or look at it.</summary>
    internal static void RefreshOrientations(AMTake? take, Node? target)
    {
        if (take is null || target is null) return;
        foreach (var track in take.trackValues)
        {
            if (track is not AMOrientationTrack orientation) continue;
            if (ReferenceEquals(orientation.obj, target) || orientation.hasTarget(target)) orientation.updateCache();
        }
    }

    /// <summary>The eased fraction of <paramref name="t"/> for the action's ease (its curve for a custom one).</summary>
    internal static float Ease(AMAction action, float t) =>
        action.hasCustomEase()
            ? AMTween.customEase(0f, 1f, t, action.easeCurve)
            : AMTween.GetEasingFunction((AMTween.EaseType)action.easeType)(0f, 1f, t);

    /// <summary>The position the stored cache gives at a frame; false when no action covers it.</summary>
    internal static bool TryPositionAtFrame(List<AMAction> cache, float frame, out Vector3 position)
    {
        position = Vector3.Zero;
        if (cache.Count == 0) return false;
        var first = (IAMPathAction)cache[0];
        if (frame <= cache[0].startFrame)
        {
            position = first.Points[0];
            return true;
        }
        var last = (IAMPathAction)cache[^1];
        if (frame >= last.EndFrame)
        {
            position = last.Points[^1];
            return true;
        }
        int at = (int)frame;
        foreach (var action in cache)
        {
            var segment = (IAMPathAction)action;
            if (action.startFrame > at || segment.EndFrame < at) continue;
            if (segment.Points.Length == 1)
            {
                position = segment.Points[0];
                return true;
            }
            float frames = segment.EndFrame - action.startFrame;
            float t = frames <= 0f ? 1f : (frame - action.startFrame) / frames;
            position = AMTween.PositionOnPath(segment.Points, Mathf.Clamp01(Ease(action, t)));
            return true;
        }
        return false;
    }

    internal static void DrawGizmos(List<AMAction>? cache, float size)
    {
        if (cache is null) return;
        foreach (var action in cache)
        {
            if (action is not IAMPathAction { Points.Length: >= 2 } segment) continue;
            // The end spheres are drawn by the editor's scene view only; a running game draws nothing.
            AMTween.DrawPath(segment.Points, new Color(1f, 1f, 1f, 0.5f));
        }
    }

    internal static void LogUnhandledReset(EStartPointResetType type) =>
        EngineLog.Log("Unhandled EStartPointResetType[" + type + "]");

    internal static void LogNoPosition(Node? target, float frame) =>
        EngineLog.Error("Animator: Could not get " + target?.Name + " position at frame '" + frame + "'");

    // ---- run time ----

    /// <summary>The track's target, resolved under the player's character, and its world position at set-up.</summary>
    internal static void SetUpTrack(AMTrackRuntime? trackRuntime, Node? target)
    {
        if (trackRuntime is null) return;
        trackRuntime.CreateRuntimeArgs();
        var args = trackRuntime.trackArgs!;
        args[TargetKey] = target;
        if (target is not null) args[CachedInitialPositionKey] = target.Position;
    }

    internal static Node? Target(AMTrackRuntime? trackRuntime) =>
        trackRuntime?.trackArgs?[TargetKey] is Node { IsAlive: true } node ? node : null;

    /// <summary>Applies the path offset, the charge target and the charge speed to a run-time copy.</summary>
    internal static void HandleCustomParam(Hashtable table, Vector3[] path, ref int endFrame, int startFrame, int frameRate)
    {
        if (table.Contains(PathOffsetKey))
        {
            var offset = (Vector3)table[PathOffsetKey]!;
            for (int i = 0; i < path.Length; i++) path[i] += offset;
        }
        if (!table.Contains(ChargeTargetKey) || path.Length == 0) return;
        var target = (Vector3)table[ChargeTargetKey]!;
        path[^1] = target;
        if (!table.Contains(ChargeSpeedKey)) return;
        float speed = AMTween.ToFloat(table[ChargeSpeedKey]);
        if (speed > 0f) endFrame = startFrame + (int)(frameRate * Vector3.Distance(path[0], target) / speed);
    }

    internal static bool NeedSkip(Node? target, Vector3[]? path, int endFrame, int startFrame) =>
        target is null || path is null || path.Length < 2 || endFrame - startFrame <= 0;

    /// <summary>The world-space move along the run-time path; the start delay has already passed.</summary>
    internal static void StartMove(Node target, Vector3[] path, float time, AMAction action)
    {
        var args = new Hashtable { ["time"] = time };
        if (path.Length == 2) args["position"] = path[1];
        else args["path"] = path;
        if (action.hasCustomEase()) args["easecurve"] = action.easeCurve;
        else args["easetype"] = (AMTween.EaseType)action.easeType;
        AMTween.MoveTo(target.SceneObject, args);
    }

    /// <summary>The run-time seek: the target's world position on the run-time path at the frame.</summary>
    internal static void Sample(Node? target, AMAction action, Vector3[] path, int endFrame, float frame)
    {
        if (target is null || path.Length == 0) return;
        if (frame >= ((IAMPathAction)action).EndFrame)
        {
            target.Position = path[^1];
            return;
        }
        if (path.Length == 1)
        {
            target.Position = path[0];
            return;
        }
        float frames = endFrame - action.startFrame;
        float t = frames <= 0f ? 1f : Math.Max(0f, frame - action.startFrame) / frames;
        AMTween.PutOnPath(target, path, Mathf.Clamp01(Ease(action, t)));
    }

    /// <summary>The world position a seek before the first action resets the target to.</summary>
    internal static void UnSample(AMTrackRuntime? trackRuntime, EStartPointResetType type, Func<AMActionRuntimeBase, Vector3[]?> firstPath)
    {
        var target = Target(trackRuntime);
        if (target is null) return;
        switch (type)
        {
            case EStartPointResetType.PathStartAbs:
                if (trackRuntime!.actions is { Count: > 0 } actions && firstPath(actions[0]) is { Length: > 0 } points)
                    target.Position = points[0];
                break;
            case EStartPointResetType.CachedInitialPosition:
                if (trackRuntime!.trackArgs![CachedInitialPositionKey] is Vector3 cached) target.Position = cached;
                break;
            case EStartPointResetType.None:
                break;
            default:
                LogUnhandledReset(type);
                break;
        }
    }

    internal static void StopMove(Node? target)
    {
        if (target is not null) AMTween.Stop(target.SceneObject, MoveKind);
    }

    internal static void PauseMove(Node? target)
    {
        if (target is not null) AMTween.Pause(target.SceneObject, MoveKind);
    }

    internal static void ResumeMove(Node? target)
    {
        if (target is not null) AMTween.Resume(target.SceneObject, MoveKind);
    }
}
