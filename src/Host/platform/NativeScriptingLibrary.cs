// Where the host reaches the scripting library beside it: one library per process, replaceable by tests.
namespace Host.Platform;

public static class NativeScriptingLibrary
{
    /// <summary>Setting: read unsealed store files (development content only).</summary>
    public const string AllowPlainStoreSetting = "AllowPlainStore";

    private static INativeScriptingLibrary? s_current;

    /// <summary>The library in use: the managed library over the content formats unless another was installed.</summary>
    public static INativeScriptingLibrary Current
    {
        get => s_current ??= CreateDefault();
        set => s_current = value;
    }

    /// <summary>Forgets the library in use; the next use makes a fresh managed one.</summary>
    internal static void Reset() => s_current = null;

    private static ManagedScriptingLibrary CreateDefault() =>
        new(Engine.Settings.GetBool(AllowPlainStoreSetting, false), Engine.Application.Quit);
}
