// The camera switcher track: stored data only (the running game has no run-time for it, and its preview is not
// built here).
using Engine;

/// <summary>
/// Holds no camera reference of its own to resolve: rebind and unbind pass the option to the keys
/// first and then to the actions, whose own overrides handle the references they store.
/// </summary>
public class AMCameraSwitcherTrack : AMTrack
{
    [NonSerialized] public Camera?[]? _cachedAllCameras;

    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) { }

    public override void updateCache() => UpdateCache<AMCameraSwitcherAction>();

    public override string getTrackType() => "Camera Switcher";

    public override void rebind(KW.RebindOption option)
    {
        rebind4Keys(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        unbind4Keys(option);
        unbind4Actions(option);
    }
}

public class AMCameraSwitcherKey : AMKey
{
    public int type;
    public Color color;
    public KW.RebindTr _obj = new();
    public int cameraFadeType;
    public List<float> cameraFadeParameters = new();
    public Texture? irisShape;
    public bool still;

    /// <summary>
    /// The two lists are copied into new ones, a null list becoming an empty one, so editing the
    /// clone's parameters leaves this key's alone. The texture is shared by reference. The camera
    /// reference is rebuilt from its stored path alone, without handing over the node this key
    /// holds.
    /// </summary>
    public override AMKey CreateClone() => new AMCameraSwitcherKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        type = type,
        color = color,
        _obj = new KW.RebindTr(_obj?.trPath),
        cameraFadeType = cameraFadeType,
        cameraFadeParameters = new List<float>(cameraFadeParameters ?? new List<float>()),
        irisShape = irisShape,
        still = still,
    };

    public override void rebind(KW.RebindOption option) => _obj.Rebind(option);

    public override void unbind(KW.RebindOption option) => _obj.Unbind();
}

/// <summary>
/// Spans two cameras, so both references must be bound and unbound together.
/// </summary>
public class AMCameraSwitcherAction : AMAction
{
    public int endFrame;
    public int cameraFadeType;
    public List<float> cameraFadeParameters = new();
    public Texture? irisShape;
    public bool still;
    public int startTargetType;
    public int endTargetType;
    public Color startColor;
    public Color endColor;
    public KW.RebindTr _startCamera = new();
    public KW.RebindTr _endCamera = new();

    public override void rebind(KW.RebindOption option)
    {
        _startCamera.Rebind(option);
        _endCamera.Rebind(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _startCamera.Unbind();
        _endCamera.Unbind();
    }

    /// <summary>
    /// The length excludes the end frame: start 10 and end 25 give 15, and equal frames give 0.
    /// Nothing clamps it, so an end before the start gives a negative count.
    /// </summary>
    public override int getNumberOfFrames() => endFrame - startFrame;
}
