// The take engine's scene-side toolbox: bones by name, effect and animation lengths, seeking effects, animations
// and sounds to a time, placing effect objects on bones, the material swap of the material track, and the frame
// arithmetic shared by the track families. The hierarchy walks share four scratch lists, so no call may be made
// from inside another one's walk.
using Engine;

public static class SkeleUtil
{
    private static readonly List<Node> tmpTransformResult = new();
    private static readonly List<ClipAnimation> tmpAnimationResult = new();
    private static readonly List<ParticleSystem> tmpParticleSystemResult = new();
    private static readonly List<Material?> tempMatList = new();

    // ---- look-ups and lengths ----

    /// <summary>The first node named exactly <paramref name="name"/> in the object's hierarchy, depth-first from the
    /// object itself, inactive ones included; null when none has that name.</summary>
    public static Node? GetTransformByName(SceneObject obj, string name)
    {
        obj.GetComponentsInChildren(true, tmpTransformResult);
        Node? found = null;
        for (int i = 0; i < tmpTransformResult.Count; i++)
        {
            if (string.Equals(tmpTransformResult[i].Name, name, StringComparison.Ordinal))
            {
                found = tmpTransformResult[i];
                break;
            }
        }
        tmpTransformResult.Clear();
        return found;
    }

    /// <summary>
    /// Seconds until every particle of a one-shot effect is gone: over the active, emitting particle systems, the
    /// largest start delay plus the larger of duration and start lifetime. -1 when one of them loops; 0 without any.
    /// </summary>
    public static float GetEffectDelay(SceneObject obj)
    {
        obj.GetComponentsInChildren(false, tmpParticleSystemResult);
        float result = 0f;
        for (int i = 0; i < tmpParticleSystemResult.Count; i++)
        {
            var ps = tmpParticleSystemResult[i];
            if (!ps.Emission.Enabled) continue;
            var main = ps.Main;
            if (main.Loop)
            {
                result = -1f;
                break;
            }
            float length = GetParticleMinMaxCurveMaxValue(main.StartDelay)
                + MathF.Max(main.Duration, GetParticleMinMaxCurveMaxValue(main.StartLifetime));
            result = MathF.Max(result, length);
        }
        tmpParticleSystemResult.Clear();
        return result;
    }

    /// <summary>The longest default clip of the active, enabled legacy animations under the object; -1 as soon as
    /// one loops; 0 without any.</summary>
    public static float GetAnimationLength(SceneObject obj)
    {
        obj.GetComponentsInChildren(false, tmpAnimationResult);
        float result = 0f;
        for (int i = 0; i < tmpAnimationResult.Count; i++)
        {
            var animation = tmpAnimationResult[i];
            if (!animation.Enabled || animation.Clip is not { } clip) continue;
            if (clip.WrapMode == WrapMode.Loop)
            {
                result = -1f;
                break;
            }
            result = MathF.Max(result, clip.Length);
        }
        tmpAnimationResult.Clear();
        return result;
    }

    /// <summary>The largest value the setting can take, without the curve multiplier; curves start from 0.</summary>
    public static float GetParticleMinMaxCurveMaxValue(MinMaxCurve curve) => curve.Mode switch
    {
        ParticleSystemCurveMode.Constant => curve.Constant,
        ParticleSystemCurveMode.Curve => KeyMax(curve.Curve, 0f),
        ParticleSystemCurveMode.TwoCurves => KeyMax(curve.CurveMax, KeyMax(curve.CurveMin, 0f)),
        ParticleSystemCurveMode.TwoConstants => MathF.Max(curve.ConstantMin, curve.ConstantMax),
        _ => 0f,
    };

    private static float KeyMax(AnimationCurve? curve, float max)
    {
        if (curve is null) return max;
        for (int i = 0; i < curve.Length; i++) max = MathF.Max(max, curve[i].value);
        return max;
    }

    // ---- sampling (seeking and preview) ----

    /// <summary>Samples the default clip of every active legacy animation under the root at <paramref name="time"/>.</summary>
    public static void SimulateAnimations(SceneObject root, float time)
    {
        root.GetComponentsInChildren(false, tmpAnimationResult);
        for (int i = 0; i < tmpAnimationResult.Count; i++)
        {
            var animation = tmpAnimationResult[i];
            if (DefaultState(animation) is not null) animation.Clip!.SampleAnimation(animation.SceneObject, time);
        }
        tmpAnimationResult.Clear();
    }

    /// <summary>Restarts every active particle system under the root and simulates it to <paramref name="absTime"/>
    /// (each system by itself, without its children).</summary>
    public static void SimulateParticlesAbs(SceneObject root, float absTime)
    {
        root.GetComponentsInChildren(false, tmpParticleSystemResult);
        for (int i = 0; i < tmpParticleSystemResult.Count; i++)
        {
            var ps = tmpParticleSystemResult[i];
            ps.Simulate(0f, false, true);
            if (ps.IsPaused) ps.Simulate(absTime, false, false);
            else ps.Simulate(0f, false, true);
        }
        tmpParticleSystemResult.Clear();
    }

    /// <summary>Advances every paused particle system under the root by <paramref name="delta"/> seconds.</summary>
    public static void SimulateParticlesDelta(SceneObject root, float delta)
    {
        root.GetComponentsInChildren(false, tmpParticleSystemResult);
        for (int i = 0; i < tmpParticleSystemResult.Count; i++)
        {
            var ps = tmpParticleSystemResult[i];
            if (ps.IsPaused) ps.Simulate(delta, false, false);
            else ps.Simulate(0f, false, true);
        }
        tmpParticleSystemResult.Clear();
    }

    /// <summary>Plays on every paused particle system of the active objects under the root, each by itself.</summary>
    public static void PlayPausedParticles(SceneObject root)
    {
        root.GetComponentsInChildren(false, tmpParticleSystemResult);
        for (int i = 0; i < tmpParticleSystemResult.Count; i++)
        {
            var ps = tmpParticleSystemResult[i];
            if (ps.IsPaused) ps.Play(false);
        }
        tmpParticleSystemResult.Clear();
    }

    /// <summary>
    /// Puts every legacy animation and particle system under the root, inactive ones included, at
    /// <paramref name="time"/> and plays it: the animation's default state from that time, the particle system
    /// simulated there from a restart.
    /// </summary>
    public static void AdvanceAnimationAndParticleSystems(SceneObject root, float time)
    {
        root.GetComponentsInChildren(true, tmpTransformResult);
        for (int i = 0; i < tmpTransformResult.Count; i++)
        {
            var obj = tmpTransformResult[i].SceneObject;
            if (obj.GetComponent<ClipAnimation>() is { } animation && DefaultState(animation) is { } state)
            {
                state.Time = time;
                animation.Play();
            }
            if (obj.GetComponent<ParticleSystem>() is { } ps)
            {
                ps.Simulate(time, false, true, false);
                ps.Play(false);
            }
        }
        tmpTransformResult.Clear();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on the source from <paramref name="time"/> (wrapped into the clip) at
    /// <paramref name="speed"/>, not looping. Nothing without a clip, for a clip without length, or past the end
    /// of a clip that does not loop.
    /// </summary>
    public static void SampleAudio(AudioSource source, AudioClip? clip, bool loop, float time, float speed)
    {
        if (clip is null) return;
        float length = clip.Length;
        if (!(length > 0f)) return;
        if (!loop && time > length) return;
        time %= length;
        if (source.IsPlaying) source.Stop();
        source.Clip = null;
        source.Clip = clip;
        source.Loop = false;
        source.Time = time;
        source.Pitch = speed;
        source.Play();
        // The engine's Play starts from the beginning; the sampled position is set again once playing.
        source.Time = time;
    }

    // ---- placement ----

    /// <summary>Parents the child and resets its local pose (unit scale, zero position, no rotation).</summary>
    public static void SetParent(Node child, Node? parent)
    {
        child.SetParent(parent);
        child.LocalScale = Vector3.One;
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Gives the child the target's world rotation, world scale (as local scale) and world position,
    /// without parenting it.</summary>
    public static void SetToTargetTrasnform(Node child, Node target)
    {
        child.Rotation = target.Rotation;
        child.LocalScale = target.LossyScale;
        child.Position = target.Position;
    }

    /// <summary>Moves the child onto the parent's origin with unit local scale there, and leaves it without a
    /// parent (it keeps that world pose).</summary>
    public static void SetToParentPosition(Node child, Node parent)
    {
        child.SetParent(parent);
        child.LocalScale = Vector3.One;
        child.LocalPosition = Vector3.Zero;
        child.SetParent(null);
    }

    /// <summary>Re-applies the object's fixed world rotation when it carries one.</summary>
    public static void resetEffectRotation(SceneObject obj) => obj.GetComponent<QXMirrorRotationTool>()?.updateRotation();

    // ---- paths and frames ----

    /// <summary>The path without its first component (the root object's own name): the part after the first "/"
    /// at or after the second character. Null for a null or empty path, or one without such a "/".</summary>
    public static string? GetRelativePath(string? absPath)
    {
        if (string.IsNullOrEmpty(absPath)) return null;
        int slash = absPath.IndexOf('/', 1);
        return slash < 0 ? null : absPath.Substring(slash + 1);
    }

    public static float GetAbsTimeFromStartFrame(int startFrame, float frame, int frameRate) => (frame - startFrame) / frameRate;

    public static float GetTimeOfFrames(float frameRate, float numFrames) => numFrames / frameRate;

    public static float GetDeltaFrame(float frame, float preFrame) => frame - preFrame;

    /// <summary>Frames since the previous frame, or since the start frame when the action started in between.</summary>
    public static float GetDeltaFrameRelative(float frame, int startFrame, float preFrame) =>
        startFrame < frame ? frame - preFrame : frame - startFrame;

    public static float GetActionWaitTime(int startFrame, int frameRate, float delay) => (startFrame - 1) / (float)frameRate - delay;

    // ---- materials ----

    /// <summary>
    /// Applies or takes back the material track's material on the renderers below the root: replace mode swaps
    /// every renderer's materials for the track's one and restores the remembered ones; add mode appends the material
    /// (once) and removes its first occurrence.
    /// </summary>
    public static void UpdateRendererSharedMaterials(Node root, bool isPlay, AMMaterialTrack track)
    {
        if (track.rendList is null || track.rendList.Count == 0)
        {
            var list = track.rendList ??= new List<Renderer>();
            var found = root.SceneObject.GetComponentsInChildren<Renderer>(false);
            foreach (var r in found) if (r is MeshRenderer) list.Add(r);
            foreach (var r in found) if (r is SkinnedMeshRenderer) list.Add(r);
            if (track.isReplaceOrAdd)
            {
                foreach (var r in list)
                    if (EngineObject.Alive(r)) track.originalMaterials.TryAdd(r.SceneObject, r.SharedMaterials);
            }
        }
        foreach (var r in track.rendList)
        {
            if (!EngineObject.Alive(r)) continue;
            tempMatList.Clear();
            if (track.isReplaceOrAdd)
            {
                if (isPlay) tempMatList.Add(track.obj);
                else if (track.originalMaterials.TryGetValue(r.SceneObject, out var original)) tempMatList.AddRange(original);
            }
            else
            {
                tempMatList.AddRange(r.SharedMaterials);
                if (isPlay)
                {
                    if (!tempMatList.Contains(track.obj)) tempMatList.Add(track.obj);
                }
                else tempMatList.Remove(track.obj);
            }
            r.SharedMaterials = tempMatList.ToArray();
            tempMatList.Clear();
        }
    }

    // The state of the component's default clip, or null.
    private static AnimationState? DefaultState(ClipAnimation animation)
    {
        if (animation.Clip is not { } clip) return null;
        foreach (var state in animation)
            if (state.Clip == clip) return state;
        return null;
    }
}
