// The component on a real camera that chooses which virtual camera it follows.
namespace Engine;

/// <summary>
/// A camera brain: late in every frame it puts its own node (and the field of view of the camera on it) at
/// what the virtual cameras show. While an override is held the newest override decides: camera A blended
/// toward camera B by B's weight. Otherwise the live virtual camera decides. With neither, the camera is left
/// where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private readonly List<CameraOverride> _overrides = new();
    // By id as well: every take that blends sets its override each frame, so finding it must not cost a search.
    private readonly Dictionary<int, CameraOverride> _byId = new();
    private int _nextOverrideId = 1;

    /// <summary>The overrides held, oldest first; the last one is shown.</summary>
    public IReadOnlyList<CameraOverride> Overrides => _overrides;

    /// <summary>The virtual camera followed when no override is held.</summary>
    public VirtualCamera? ActiveVirtualCamera => VirtualCamera.Live;

    /// <summary>
    /// Sets the override <paramref name="overrideId"/> to show camera A blended toward camera B by
    /// <paramref name="weightB"/> (0 = A, 1 = B) and returns its id. An id that is not held (-1 for a new one)
    /// makes a new override; ids start at 1. <paramref name="deltaTime"/> -1 means the weight applies as given.
    /// </summary>
    public int SetCameraOverride(int overrideId, VirtualCamera? camA, VirtualCamera? camB, float weightB, float deltaTime)
    {
        var held = Find(overrideId);
        if (held is null)
        {
            held = new CameraOverride(_nextOverrideId++);
            _overrides.Add(held);
            _byId.Add(held.Id, held);
        }
        held.CameraA = camA;
        held.CameraB = camB;
        held.WeightB = Mathf.Clamp01(weightB);
        return held.Id;
    }

    /// <summary>Drops the override; an id not held is ignored.</summary>
    public void ReleaseCameraOverride(int overrideId)
    {
        var held = Find(overrideId);
        if (held is null) return;
        _overrides.Remove(held);
        _byId.Remove(held.Id);
    }

    /// <summary>What the brain shows this frame, or null when nothing is there to follow.</summary>
    public CameraState? Output
    {
        get
        {
            for (int i = _overrides.Count - 1; i >= 0; i--)
            {
                var shown = _overrides[i];
                var a = Alive(shown.CameraA) ? shown.CameraA : null;
                var b = Alive(shown.CameraB) ? shown.CameraB : null;
                if (a is not null && b is not null) return CameraState.Blend(a.State, b.State, shown.WeightB);
                if (b is not null) return b.State;
                if (a is not null) return a.State;
            }
            return VirtualCamera.Live?.State;
        }
    }

    protected override void LateUpdate()
    {
        if (Output is not { } state) return;
        Node.SetPositionAndRotation(state.Position, state.Rotation);
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = state.FieldOfView;
    }

    private CameraOverride? Find(int id) => _byId.TryGetValue(id, out var held) ? held : null;
}

/// <summary>One override held by a <see cref="CameraBrain"/>.</summary>
public sealed class CameraOverride
{
    internal CameraOverride(int id) => Id = id;

    public int Id { get; }
    public VirtualCamera? CameraA { get; internal set; }
    public VirtualCamera? CameraB { get; internal set; }
    public float WeightB { get; internal set; }
}
