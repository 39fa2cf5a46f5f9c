// The result record of a guarded file read or write, so that Lua tests the outcome instead of catching an error.
[Lua.HotPatchable]
public class FileCatchData
{
    /// <summary>True when the operation succeeded.</summary>
    public bool state = true;

    /// <summary>The failure's message when the operation failed on an error.</summary>
    public string message = string.Empty;

    /// <summary>The payload of a read: a string for text, a byte array for bytes.</summary>
    public object? data;
}
