// Plays an object's legacy clip and calls the scripts when it ends.
using Engine;

public class LuaAnimationCall : Behaviour
{
    public Action? luaCall_animEnd;
    public ClipAnimation? anim;

    public void setEndCall(Action? action) => luaCall_animEnd = action;

    /// <summary>The clip event at the default clip's end.</summary>
    public void callBack_animEnd() => luaCall_animEnd?.Invoke();

    protected override void Start()
    {
        anim = GetComponent<ClipAnimation>();
        var clip = anim?.Clip;
        if (anim is null || clip is null)
        {
            EngineLog.Error($"LuaAnimationCall on \"{SceneObject.Name}\": " +
                (anim is null ? "the object has no legacy animation" : "the animation has no default clip"));
            return;
        }
        anim.Play();
        ClipEvents.AddOnce(clip, nameof(callBack_animEnd), clip.Length, null);
    }

    protected override void OnDestroy()
    {
        luaCall_animEnd = null;
        anim = null;
    }
}
