// The camera brain: following the live virtual camera, blending by override, and the noise stage's gains.
namespace Engine.Tests.VirtualCameras;

/// <summary>
/// Every test builds virtual cameras with Cam, moves the engine on with Frames, then reads the pose
/// and lens that the brain has written to the main camera's object. The test runner makes a new
/// instance for each test, so the constructor gives each one a new brain, and the override ids
/// expected below can start at 1.
/// </summary>
public sealed class CameraBrainTests : EngineTestBase
{
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    public CameraBrainTests()
    {
        var main = new SceneObject("Main Camera");
        _camera = main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// The yaw is in degrees about the vertical axis. Cameras made without a priority tie at 10, so
    /// tests that depend on which one is live set it themselves.
    /// </summary>
    private static VirtualCamera Cam(string name, Vector3 position, float yaw = 0f, float fov = 60f, int priority = 10)
    {
        var obj = new SceneObject(name);
        obj.Node.Position = position;
        obj.Node.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var camera = obj.AddComponent<VirtualCamera>();
        camera.FieldOfView = fov;
        camera.Priority = priority;
        return camera;
    }

    [Fact]
    public void Without_overrides_the_camera_takes_the_live_virtual_camera_of_highest_priority()
    {
        // No virtual camera exists yet, so the brain has nothing to follow and must leave its node
        // alone. A position away from the origin would show up a stray reset to zero.
        _brain.Node.Position = new Vector3(9f, 9f, 9f);
        Frames(1);
        Assert.Equal(new Vector3(9f, 9f, 9f), _brain.Node.Position);

        var wide = Cam("wide", new Vector3(0f, 2f, -5f), fov: 50f, priority: 10);
        var close = Cam("close", new Vector3(1f, 1f, 1f), yaw: 90f, fov: 30f, priority: 20);
        Frames(1);
        Assert.Same(close, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1f, 1f, 1f), _brain.Node.Position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), _brain.Node.Rotation) < 0.01f);
        Assert.Equal(30f, _camera.FieldOfView);

        // Deactivating the object takes its camera out of the choice, so the next frame falls to
        // "wide" despite its lower priority.
        close.SceneObject.SetActive(false);
        Frames(1);
        Assert.Same(wide, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0f, 2f, -5f), _brain.Node.Position);
        Assert.Equal(50f, _camera.FieldOfView);
    }

    [Fact]
    public void Overrides_are_numbered_from_1_updated_by_id_and_released()
    {
        var a = Cam("a", Vector3.Zero);
        var b = Cam("b", Vector3.One);
        // An id of -1 asks for a new override. The fourth argument is the weight of the second
        // camera.
        int first = _brain.SetCameraOverride(-1, a, b, 0.2f, -1f);
        Assert.Equal(1, first);
        // A known id changes its entry in place: the same id comes back and the list still holds
        // one override.
        Assert.Equal(first, _brain.SetCameraOverride(first, a, b, 0.7f, -1f));
        Assert.Equal(0.7f, Assert.Single(_brain.Overrides).WeightB);
        // No override has id 42, so a new one is made under the next number, 2, rather than 42.
        // Its weight of 1.5 is clamped to 1.
        Assert.Equal(2, _brain.SetCameraOverride(42, b, a, 1.5f, -1f));
        Assert.Equal(1f, _brain.Overrides[1].WeightB);

        _brain.ReleaseCameraOverride(first);
        // Releasing an id that is already gone must do nothing, leaving override 2 in place.
        _brain.ReleaseCameraOverride(first);
        Assert.Equal(2, Assert.Single(_brain.Overrides).Id);
        // The released id 1 is not handed out again.
        Assert.Equal(3, _brain.SetCameraOverride(-1, a, b, 0f, -1f));
    }

    [Fact]
    public void An_override_blends_pose_and_lens_and_shows_cameras_on_inactive_objects()
    {
        // Priority 100 would win if overrides did not come before the live choice, and y = 10
        // would make that plain.
        var live = Cam("live", new Vector3(0f, 10f, 0f), priority: 100);
        var a = Cam("a", new Vector3(0f, 0f, 0f), yaw: 0f, fov: 40f);
        var b = Cam("b", new Vector3(4f, 0f, 0f), yaw: 90f, fov: 60f);
        b.SceneObject.SetActive(false);
        int id = _brain.SetCameraOverride(-1, a, b, 0.5f, -1f);
        Frames(1);
        // Half-way from x = 0 to 4 is 2, from yaw 0 to 90 is 45, and from lens 40 to 60 is 50.
        Assert.Equal(new Vector3(2f, 0f, 0f), _brain.Node.Position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), _brain.Node.Rotation) < 0.01f);
        Assert.Equal(50f, _camera.FieldOfView, 3);

        _brain.SetCameraOverride(id, a, b, 1f, -1f);
        Frames(1);
        Assert.Equal(new Vector3(4f, 0f, 0f), _brain.Node.Position);

        _brain.ReleaseCameraOverride(id);
        Frames(1);
        Assert.Same(live, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0f, 10f, 0f), _brain.Node.Position);
    }

    [Fact]
    public void The_newest_override_is_shown_and_a_destroyed_camera_falls_back_to_the_other()
    {
        var a = Cam("a", new Vector3(1f, 0f, 0f));
        var b = Cam("b", new Vector3(2f, 0f, 0f));
        var c = Cam("c", new Vector3(3f, 0f, 0f));
        _brain.SetCameraOverride(-1, a, b, 1f, -1f);
        // Each camera has its own x, so the position alone tells which one is shown: 3 is c from
        // this override, 2 would be b from the older one.
        int newest = _brain.SetCameraOverride(-1, a, c, 1f, -1f);
        Frames(1);
        Assert.Equal(new Vector3(3f, 0f, 0f), _brain.Node.Position);

        // The newest override gave c its full weight. With c gone it shows its other camera, a at
        // x = 1, and does not drop through to the older override at x = 2.
        EngineObject.DestroyImmediate(c.SceneObject);
        Frames(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), _brain.Node.Position);
        _brain.ReleaseCameraOverride(newest);
        Frames(1);
        Assert.Equal(new Vector3(2f, 0f, 0f), _brain.Node.Position);
    }

    [Fact]
    public void Noise_scales_with_the_amplitude_gain_and_its_time_with_the_frequency_gain()
    {
        var shaky = Cam("shaky", Vector3.Zero);
        var noise = shaky.SceneObject.AddComponent<VirtualCameraNoise>();
        Assert.Same(noise, shaky.Noise);
        noise.PositionAmplitude = new Vector3(1f, 1f, 1f);

        float largest = 0f;
        // Twenty frames of 0.1 s make the noise time of 2 checked below. The largest offset is
        // kept because noise can pass near zero on any single frame.
        for (int i = 0; i < 20; i++)
        {
            Frames(1, 0.1f);
            largest = MathF.Max(largest, _brain.Node.Position.Magnitude);
        }
        Assert.True(largest > 0.05f, largest.ToString());
        Assert.Equal(2f, noise.NoiseTime, 3);

        // Reading the camera twice in one frame advances its noise once.
        var once = shaky.State;
        Assert.Equal(once, shaky.State);

        // No frame runs between the two reads, so both sample the noise at the same time and
        // differ only by the gain. State must therefore take up a changed gain at once.
        noise.AmplitudeGain = 3f;
        var tripled = shaky.State.Position;
        noise.AmplitudeGain = 1f;
        Assert.Equal(shaky.State.Position * 3f, tripled);

        // With a zero gain the five frames add 5 x 0.1 x 0 to the noise time, so it stays at 2.
        noise.FrequencyGain = 0f;
        Frames(5, 0.1f);
        Assert.Equal(2f, noise.NoiseTime, 3);
        noise.AmplitudeGain = 0f;
        Frames(1);
        Assert.Equal(Vector3.Zero, _brain.Node.Position);
        Assert.True(Quaternion.Angle(Quaternion.Identity, _brain.Node.Rotation) < 1e-3f);
    }

    [Fact]
    public void A_look_at_target_turns_the_shown_rotation_towards_it_until_it_goes()
    {
        // The camera's own yaw faces +x and the target lies along +z, so looking at it gives the
        // identity rotation.
        var cam = Cam("aim", Vector3.Zero, yaw: 90f);
        var target = new SceneObject("target");
        target.Node.Position = new Vector3(0f, 0f, 5f);
        cam.LookAt = target.Node;
        Assert.True(Quaternion.Angle(Quaternion.Identity, cam.State.Rotation) < 0.01f);
        // LookAt is not cleared here. Once its node is destroyed, State must go back to the
        // camera's own yaw of 90.
        EngineObject.DestroyImmediate(target);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), cam.State.Rotation) < 0.01f);
    }
}
