// The keyed path families' shared types: the path segment record, the key and reset enumerations, and what their
// keys and cached segments expose to the shared path work (AMPathMotion, AMPathTrackEditing).
using Engine;

/// <summary>How a translation key joins the path: a <see cref="Linear"/> key closes its segment.</summary>
public enum Interpolation
{
    Curve = 0,
    Linear = 1,
}

/// <summary>Where a seek before the first segment puts the target.</summary>
public enum EStartPointResetType
{
    PathStartAbs = 0,
    CachedInitialPosition = 1,
    None = 2,
}

/// <summary>One segment of a keyed path: its points and the frames and key indices it spans.</summary>
public class AMPath
{
    public Vector3[] path = Array.Empty<Vector3>();
    public int interp;
    public int startFrame;
    public int endFrame;
    public int startIndex;
    public int endIndex;

    public AMPath() { }

    public AMPath(Vector3[] path, int interp, int startFrame, int endFrame)
    {
        this.path = path;
        this.interp = interp;
        this.startFrame = startFrame;
        this.endFrame = endFrame;
    }

    public AMPath(Vector3[] path, int interp, int startFrame, int endFrame, int startIndex, int endIndex)
        : this(path, interp, startFrame, endFrame)
    {
        this.startIndex = startIndex;
        this.endIndex = endIndex;
    }

    public int getNumberOfFrames() => endFrame - startFrame;
}

/// <summary>A key of a keyed path family.</summary>
internal interface IAMPathKey
{
    Vector3 PathPoint { get; }
    Interpolation PathInterp { get; }
}

/// <summary>A cached segment of a keyed path family.</summary>
internal interface IAMPathAction
{
    int EndFrame { get; }
    Vector3[] Points { get; }
}
