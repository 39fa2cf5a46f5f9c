// A one-shot action kept in a component's key lists.
/// <summary>
/// An action that fires once when a running value reaches its key, until its owner re-arms it. Stored by value:
/// changing <see cref="isInvoked"/> means writing the record back into its list.
/// </summary>
public struct KeyEvent
{
    public Action? action;
    public bool isInvoked;

    public KeyEvent(Action? action)
    {
        this.action = action;
        isInvoked = false;
    }
}
