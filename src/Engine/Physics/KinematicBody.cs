// A body that code moves, not forces. Moves asked for with MovePosition and MoveRotation take effect at the physics
// pass of the next fixed step (the pass that runs after every FixedUpdate call of that step), so a mover driven from
// FixedUpdate changes place once per fixed step, together with the colliders it carries.
namespace Engine;

public sealed class KinematicBody : Behaviour
{
    private static readonly List<KinematicBody> s_enabled = new();

    private bool _moveAsked;
    private bool _turnAsked;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    internal static List<KinematicBody> EnabledBodies => s_enabled;

    /// <summary>The body's world position (where its node is).</summary>
    public Vector3 Position => Node.Position;

    /// <summary>The body's world rotation (how its node is turned).</summary>
    public Quaternion Rotation => Node.Rotation;

    /// <summary>Moves the body to a world position at the next physics pass; a later call before it wins.</summary>
    public void MovePosition(Vector3 position)
    {
        _targetPosition = position;
        _moveAsked = true;
    }

    /// <summary>Turns the body to a world rotation at the next physics pass; a later call before it wins.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _targetRotation = rotation;
        _turnAsked = true;
    }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        // A disabled body moves nowhere: what was asked before is forgotten.
        _moveAsked = _turnAsked = false;
    }

    /// <summary>Carries out the moves asked for since the last pass.</summary>
    internal void Step()
    {
        if (_moveAsked) Node.Position = _targetPosition;
        if (_turnAsked) Node.Rotation = _targetRotation;
        _moveAsked = _turnAsked = false;
    }
}
