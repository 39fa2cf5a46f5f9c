// Where the host reaches the scripting library beside it: one library per process, replaceable by tests.
namespace Host.Platform;

public static class NativeScriptingLibrary
{
    private static INativeScriptingLibrary? s_current;

    /// <summary>The library in use; the managed library over the content formats unless another was installed.</summary>
    public static INativeScriptingLibrary Current
    {
        get => s_current ??= new ManagedScriptingLibrary();
        set => s_current = value;
    }
}
