// What one weaving run did, and why it failed when it did.
namespace Lua.Weaver;

public enum WeaveStatus
{
    /// <summary>No class of the assembly is hot-patchable; the file was left as it was.</summary>
    NothingToWeave,

    /// <summary>The assembly carries the woven mark already; the file was left as it was.</summary>
    AlreadyWoven,

    Woven,

    /// <summary>At least one member cannot get a slot; the file was left as it was.</summary>
    Failed,
}

/// <summary>A member that cannot be woven, with its source position when the pdb gives one.</summary>
public sealed record WeaveError(string Message, string? File = null, int Line = 0, int Column = 0)
{
    /// <summary>The canonical form MSBuild recognises as an error of the build.</summary>
    public string ToMsBuildLine(string assemblyPath) =>
        File is not null && Line > 0
            ? $"{File}({Line},{Math.Max(Column, 1)}): error HOTPATCH: {Message}"
            : $"{assemblyPath}: error HOTPATCH: {Message}";
}

public sealed class WeaveResult
{
    public WeaveStatus Status { get; init; }

    public int Classes { get; init; }

    public int Slots { get; init; }

    public IReadOnlyList<WeaveError> Errors { get; init; } = [];
}
