// A job or main-thread callback of the thread tool: an action and its argument.

public class LoomThreadCallback
{
    public object? obj;
    public Action<object?>? action;

    public LoomThreadCallback()
    {
    }

    public LoomThreadCallback(Action<object?> action, object? obj = null)
    {
        this.obj = obj;
        this.action = action;
    }
}
