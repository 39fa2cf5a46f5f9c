// Kinematic bodies: moves asked for take effect at the physics pass of the next fixed step, after that step's
// FixedUpdate calls; the last move asked wins; disabled and destroyed bodies do not move.
namespace Engine.Tests.Physics;

public sealed class KinematicBodyTests : EngineTestBase
{
    /// <summary>Asks its body to move one unit along x at every fixed step and notes where the body stood.</summary>
    private sealed class Pusher : Behaviour
    {
        public readonly List<float> SeenAtFixedUpdate = new();

        protected override void FixedUpdate()
        {
            var body = GetComponent<KinematicBody>()!;
            SeenAtFixedUpdate.Add(body.Position.x);
            body.MovePosition(body.Position + Vector3.Right);
            body.MoveRotation(Quaternion.Euler(0f, 10f * SeenAtFixedUpdate.Count, 0f));
        }
    }

    [Fact]
    public void A_move_asked_in_a_fixed_step_lands_at_that_steps_physics_pass()
    {
        var go = new SceneObject("mover");
        go.AddComponent<KinematicBody>();
        var pusher = go.AddComponent<Pusher>();

        Frames(1, 0.06f);

        Assert.Equal(new[] { 0f, 1f, 2f }, pusher.SeenAtFixedUpdate);
        Assert.Equal(3f, go.Node.Position.x, 4);
        Assert.Equal(30f, go.Node.EulerAngles.y, 3);
    }

    [Fact]
    public void A_move_asked_between_steps_waits_for_the_next_step_and_the_last_one_asked_wins()
    {
        var go = new SceneObject("mover");
        var body = go.AddComponent<KinematicBody>();
        Time.FixedDeltaTime = 0.05f;
        Frames(5, 0.02f);

        body.MovePosition(new Vector3(5f, 0f, 0f));
        body.MovePosition(new Vector3(7f, 0f, 0f));
        Assert.Equal(Vector3.Zero, body.Position);
        // 0.1 s gone: the fixed steps have reached 0.1 s, so the next one is due at 0.15 s.
        Frames(2, 0.02f);
        Assert.Equal(Vector3.Zero, body.Position);
        Frames(1, 0.02f);
        Assert.Equal(new Vector3(7f, 0f, 0f), body.Position);
    }

    [Fact]
    public void Disabled_and_destroyed_bodies_make_no_moves()
    {
        var go = new SceneObject("mover");
        var body = go.AddComponent<KinematicBody>();
        body.MovePosition(new Vector3(1f, 0f, 0f));
        body.Enabled = false;
        body.Enabled = true;
        Frames();
        Assert.Equal(Vector3.Zero, body.Position);

        var other = new SceneObject("other").AddComponent<KinematicBody>();
        other.MovePosition(new Vector3(2f, 0f, 0f));
        EngineObject.Destroy(other.SceneObject);
        body.MovePosition(new Vector3(3f, 0f, 0f));
        Frames(2);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Position);
        Assert.Empty(LoggedOf(LogKind.Error));
    }
}
