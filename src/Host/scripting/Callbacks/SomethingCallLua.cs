// Calls the scripts when its object is destroyed or when the animation event "OnFinish" arrives.
using Engine;

public class SomethingCallLua : Behaviour
{
    public Action? onDestroy;
    public Action? onFinish;

    /// <summary>The animation-clip event of this name.</summary>
    public void OnFinish() => onFinish?.Invoke();

    protected override void OnDestroy()
    {
        try
        {
            onDestroy?.Invoke();
        }
        finally
        {
            onDestroy = null;
            onFinish = null;
        }
    }
}
