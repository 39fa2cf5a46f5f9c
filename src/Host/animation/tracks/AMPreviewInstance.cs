// The editing tool's preview copies of the effect-placing tracks: plain copies of the template (not pooled, never
// saved with the scene), dropped at once outside play, and advanced to the previewed frame.
using Engine;

internal static class AMPreviewInstance
{
    /// <summary>A plain copy of the template, not to be saved with the scene.</summary>
    public static SceneObject Copy(SceneObject template)
    {
        var copy = EngineObject.Instantiate(template);
        copy.HideFlags = HideFlags.DontSave;
        return copy;
    }

    /// <summary>The preview copy, made from <paramref name="template"/> when there is none.</summary>
    public static SceneObject Ensure(ref SceneObject? instance, SceneObject template)
    {
        if (!EngineObject.Alive(instance)) instance = Copy(template);
        return instance;
    }

    /// <summary>Outside play, destroys the preview copy at once; while the game runs it is kept.</summary>
    public static void Drop(ref SceneObject? instance)
    {
        if (Application.IsPlaying || !EngineObject.Alive(instance)) return;
        EngineObject.DestroyImmediate(instance);
        instance = null;
    }

    /// <summary>Activates the copy, advances its particles since the previous previewed frame and samples its
    /// animations at the time since the action's start.</summary>
    public static void Show(SceneObject instance, float frame, float preFrame, int startFrame, int frameRate)
    {
        instance.SetActive(true);
        SkeleUtil.SimulateParticlesDelta(instance, (frame - preFrame) / frameRate);
        SkeleUtil.SimulateAnimations(instance, (frame - startFrame) / frameRate);
    }
}
