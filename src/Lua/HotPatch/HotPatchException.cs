// Failures of installing, removing or running a hot patch.
namespace Lua.HotPatch;

/// <summary>A hot-patch request that cannot be met (no such class or member, no slot), or a patch result of the wrong type.</summary>
public sealed class HotPatchException : Exception
{
    public HotPatchException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
