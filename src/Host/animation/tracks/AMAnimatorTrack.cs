// The animator and scale tracks: stored data only (the running game has no run-time for them, and their
// previews are not built here).
using Engine;

namespace KW;

/// <summary>
/// Bakes animator and scale keys into actions that carry their own copy of the data. For both
/// tracks updateCache runs the inherited UpdateCache with the matching action type, and
/// CustomActionSetup fills in the fields particular to that type from the key at keyIndex. A rebind
/// or unbind goes to the track's own target first and then to its actions, which hold separate
/// target references.
/// </summary>
public class AMAnimatorTrack : AMTrack
{
    public RebindTr _obj = new();

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    public override void updateCache() => UpdateCache<AMAnimatorAction>();

    public override string getTrackType() => "Animator";

    public override void rebind(RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        var typed = (AMAnimatorAction)action;
        // A new reference made from the path alone, so binding the action's target does not touch
        // the track's. The key at keyIndex must be an AMAnimatorKey, or the cast below throws.
        typed._obj = new RebindTr(_obj?.trPath);
        typed.m_infos = new List<AnimatorKeyInfo>(((AMAnimatorKey)keys[keyIndex]).m_infos ?? new List<AnimatorKeyInfo>());
    }
}

public class AMAnimatorKey : AMKey
{
    public List<AnimatorKeyInfo> m_infos = new();

    public override AMKey CreateClone() => new AMAnimatorKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        m_infos = new List<AnimatorKeyInfo>(m_infos ?? new List<AnimatorKeyInfo>()),
    };
}

public class AMAnimatorAction : AMAction
{
    public RebindTr _obj = new();
    public List<AnimatorKeyInfo> m_infos = new();

    public override void execute(int frameRate, float delayModifier) { }

    public override void rebind(RebindOption option) => _obj.Rebind(option);

    public override void unbind(RebindOption option) => _obj.Unbind();
}

public class AMScaleTrack : AMTrack
{
    public RebindTr _obj = new();

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    public override void updateCache() => UpdateCache<AMScaleAction>();

    public override string getTrackType() => "Scale";

    public override void rebind(RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    // Each key scales from its own value to the next key's.
    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        var typed = (AMScaleAction)action;
        var key = (AMScaleKey)keys[keyIndex];
        typed._obj = new RebindTr(_obj?.trPath);
        typed.startScale = key.scale;
        // With keys at 10 (scale 1) and 25 (scale 2), the first action goes from 1 to 2 and ends
        // at 25. The last key has no successor, so its action starts and ends at scale 2 and at
        // frame 25.
        typed.endScale = keyIndex + 1 < keys.Count ? ((AMScaleKey)keys[keyIndex + 1]).scale : key.scale;
        typed.endFrame = keyIndex + 1 < keys.Count ? keys[keyIndex + 1].frame : key.frame;
    }
}

public class AMScaleKey : AMKey
{
    public Vector3 scale;

    public override AMKey CreateClone() => new AMScaleKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        scale = scale,
    };
}

public class AMScaleAction : AMAction
{
    public int endFrame;
    public Vector3 startScale;
    public Vector3 endScale;
    public RebindTr _obj = new();

    public override void execute(int frameRate, float delayModifier) { }

    public override void rebind(RebindOption option) => _obj.Rebind(option);

    public override void unbind(RebindOption option) => _obj.Unbind();

    /// <summary>
    /// Comes to 15 for keys at 10 and 25, and to 0 for the last key's action, so a caller that
    /// divides by it must allow for zero.
    /// </summary>
    public override int getNumberOfFrames() => endFrame - startFrame;
}
