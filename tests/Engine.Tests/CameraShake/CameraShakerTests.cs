/*
 * Steps camera shakes frame by frame and checks that they fade on time and leave no offset behind
 * in the node's pose.
 */
namespace Engine.Tests.CameraShake;

public sealed class CameraShakerTests : EngineTestBase
{
    [Fact]
    public void A_shake_moves_the_node_around_its_pose_and_leaves_it_there_once_faded_out()
    {
        var camera = new SceneObject("Camera");
        camera.Node.LocalPosition = new Vector3(1f, 2f, 3f);
        var shaker = camera.AddComponent<CameraShaker>();
        var shake = shaker.ShakeOnce(2f, 4f, 0.1f, 0.5f);
        Assert.Equal((2f, 4f, 0.1f, 0.5f), (shake.Magnitude, shake.Roughness, shake.FadeInDuration, shake.FadeOutDuration));

        float largest = 0f;
        // 40 frames of 0.02 s make 0.8 s, past the 0.6 s of fade in and fade out together.
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            // Something else moving the camera meanwhile is kept.
            camera.Node.LocalPosition += new Vector3(0f, 0f, 0.01f);
            // The drift added so far is subtracted, so only the shake's own offset is measured.
            largest = MathF.Max(largest, (camera.Node.LocalPosition - new Vector3(1f, 2f, 3f + 0.01f * (i + 1))).Magnitude);
        }
        Assert.True(largest > 0.01f);
        Assert.Empty(shaker.ShakeInstances);
        Frames(1);
        var rest = camera.Node.LocalPosition - new Vector3(1f, 2f, 3.4f);
        Assert.True(rest.Magnitude < 1e-4f, rest.ToString());
        Assert.True(Quaternion.Angle(Quaternion.Identity, camera.Node.LocalRotation) < 1e-2f);
    }

    [Fact]
    public void The_fade_rises_over_the_fade_in_and_falls_over_the_fade_out()
    {
        var shaker = new SceneObject("Camera").AddComponent<CameraShaker>();
        var shake = shaker.ShakeOnce(1f, 1f, 0.1f, 0.2f);
        Frames(1, 0.05f);
        Assert.Equal(0.5f, shake.Fade, 3);
        // At 0.15 s the fade has peaked at 0.1 s and lost 0.05 of its 0.2 s fall, which leaves
        // 0.75.
        Frames(2, 0.05f);
        Assert.Equal(0.75f, shake.Fade, 3);
        Frames(3, 0.05f);
        Assert.True(shake.Finished);
    }
}
