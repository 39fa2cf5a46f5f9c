// One command of the stored state-machine animator track: switch to a state, or set a parameter.
using Engine;

namespace KW;

[Serializable]
public class AnimatorKeyInfo
{
    public enum eAction
    {
        Switch = 0,
        Transition = 1,
        END = 2,
    }

    public enum eParam
    {
        Bool = 0,
        Float = 1,
        Integer = 2,
        Trigger = 3,
    }

    public eAction animAction;
    public float fadeTime;
    public string targetState = string.Empty;
    public eParam animParam;
    public string paramName = string.Empty;
    public bool vBool;
    public float vFloat;
    public int vInt;

    public AnimatorKeyInfo() { }

    public AnimatorKeyInfo(AnimatorKeyInfo other) => CopyFrom(other);

    /// <summary>
    /// Runs the command on <paramref name="animator"/>: <see cref="eAction.Switch"/> cross-fades (or plays at once
    /// without a fade time), <see cref="eAction.Transition"/> sets the parameter; with <paramref name="doUpdate"/>
    /// the animator then takes a zero step so the change shows at once.
    /// </summary>
    public void Apply(Animator animator, bool doUpdate)
    {
        switch (animAction)
        {
            case eAction.Switch:
                if (fadeTime > 0f) animator.CrossFade(targetState, fadeTime);
                else animator.Play(targetState);
                break;
            case eAction.Transition:
                switch (animParam)
                {
                    case eParam.Bool: animator.SetBool(paramName, vBool); break;
                    case eParam.Float: animator.SetFloat(paramName, vFloat); break;
                    case eParam.Integer: animator.SetInteger(paramName, vInt); break;
                    case eParam.Trigger: animator.SetTrigger(paramName); break;
                }
                break;
            default:
                Dbg.LogErr("AnimatorKeyInfo.Apply: unexpected action: {0}", animAction);
                return;
        }
        if (doUpdate) animator.Update(0f);
    }

    public void CopyFrom(AnimatorKeyInfo other)
    {
        animAction = other.animAction;
        fadeTime = other.fadeTime;
        targetState = other.targetState;
        animParam = other.animParam;
        paramName = other.paramName;
        vBool = other.vBool;
        vFloat = other.vFloat;
        vInt = other.vInt;
    }

    public AnimatorKeyInfo Clone() => new(this);
}
