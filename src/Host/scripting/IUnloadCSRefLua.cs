// The contract of host objects that keep Lua functions.

/// <summary>
/// Implemented by every host object that holds Lua functions. <see cref="UnloadFunction"/> drops all of them, so the
/// Lua state can be disposed without host objects still referring into it.
/// </summary>
public interface IUnloadCSRefLua
{
    void UnloadFunction();
}
