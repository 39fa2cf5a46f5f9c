// Reports the start and the end of every clip of an object's state-machine animator to one Lua callback.
using Engine;

[Lua.HotPatchable]
public class AnimationManager : Behaviour
{
    private OnCallBackSS? callback;
    private Animator? animator;

    public void AddAnimationCallBack(OnCallBackSS? cb) => callback = cb;

    /// <summary>The clip event at a clip's end: (clip name, "end").</summary>
    public void OnAnimationEnd(string name) => callback?.Invoke(name, "end");

    /// <summary>The clip event at a clip's start: (clip name, "start").</summary>
    public void OnAnimationStart(string name) => callback?.Invoke(name, "start");

    public void Dispose() => callback = null;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        var controller = animator?.Controller;
        if (controller is null) return;
        foreach (var clip in controller.AnimationClips)
        {
            ClipEvents.AddOnce(clip, nameof(OnAnimationEnd), clip.Length, clip.Name);
            ClipEvents.AddOnce(clip, nameof(OnAnimationStart), 0f, clip.Name);
        }
    }

    protected override void OnDestroy() => Dispose();
}
