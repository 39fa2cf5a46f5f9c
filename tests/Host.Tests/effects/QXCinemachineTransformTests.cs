// The virtual-camera rig's look-at targets, its mirrored jumps and its eased return to the starting pose.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Each test drives a rig built in the constructor at a known pose, with its own virtual camera and
/// origin point. A jump through resetCameraTransform moves the rig at once, and the frames stepped
/// afterwards ease it back to the pose it had when it was activated. The tests read the rig's
/// public lerpTime, isLerp, curPos and curRotation to see where in the return it stands.
/// </summary>
public sealed class QXCinemachineTransformTests : HostWorld
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames add up to exactly 0.5 and eight to
    /// exactly 1. The tests at the very end of a return rely on this.
    /// </summary>
    private const float Dt = 0.125f;
    private static readonly Vector3 OriginPos = new(1, 2, 3);
    private static readonly Vector3 OriginAngles = new(0, 90, 0);

    private readonly QXCinemachineTransform _rig;
    private readonly VirtualCamera _camera;

    public QXCinemachineTransformTests()
    {
        var go = new SceneObject("rig");
        // The object stays inactive until its pose, camera, origin point and curve are set, so the
        // rig wakes with all of them in place.
        go.SetActive(false);
        go.Node.Position = OriginPos;
        go.Node.EulerAngles = OriginAngles;
        _camera = new SceneObject("vcam").AddComponent<VirtualCamera>();
        _rig = go.AddComponent<QXCinemachineTransform>();
        _rig.camera = _camera;
        _rig.originPoint = new SceneObject("originPoint").Node;
        _rig.camBackCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        go.SetActive(true);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void LookAtTargetsANodeOrTheOriginPointAndClearingDropsTheTargetAndResetsScale()
    {
        var hero = new SceneObject("hero").Node;
        _rig.setCameraLookAt(hero);
        Assert.Same(hero, _camera.LookAt);
        _rig.setCameraLookAt(null);
        Assert.Same(_rig.originPoint, _camera.LookAt);

        hero.Position = new Vector3(5, 0, 0);
        // The offset is there to be lost: after the origin point is hung under hero its world
        // position must equal hero's, not lie (9, 9, 9) away.
        _rig.originPoint!.LocalPosition = new Vector3(9, 9, 9);
        Assert.Same(_rig.originPoint, _rig.setCameraLookTransform(hero));
        Assert.Same(hero, _rig.originPoint.Parent);
        Near(hero.Position, _rig.originPoint.Position);
        Assert.Same(_rig.originPoint, _camera.LookAt);

        _rig.Node.LocalScale = new Vector3(2, 2, 2);
        _rig.clearCameraLookAt();
        Assert.Null(_camera.LookAt);
        Assert.Equal(Vector3.One, _rig.Node.LocalScale);
    }

    /// <summary>
    /// The mirror takes y and z from 360, so (10, 30, 0) becomes (10, 330, 360). curRotation keeps
    /// the raw 360, while the node is compared as a rotation, where 360 and 0 are the same.
    /// </summary>
    [Fact]
    public void TheOpposingSideMirrorsTheAnglesAndTheFriendlySideKeepsThem()
    {
        var rotation = Quaternion.Euler(10, 30, 0);
        _rig.resetCameraTransform(new Vector3(4, 0, 0), rotation, 1f, false);
        Near(new Vector3(10, 330, 360), _rig.curRotation);
        Assert.True(Quaternion.Angle(Quaternion.Euler(10, 330, 360), _rig.Node.Rotation) < 0.01f);
        Assert.Equal(new Vector3(4, 0, 0), _rig.Node.Position);
        Assert.True(_rig.isLerp);

        _rig.resetCameraTransform(new Vector3(4, 0, 0), rotation, 1f, true);
        Near(new Vector3(10, 30, 0), _rig.curRotation);
    }

    [Fact]
    public void AReturnFollowsTheCurveAndEndsExactlyOnTheOriginWhateverTheCurveEndsAt()
    {
        _rig.camBackCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);    // never reaches the origin by itself
        // The jump starts 8 units from the origin in x. At half time the curve gives 0.25, so x is
        // 9 - 8 * 0.25 = 7. At its end the curve alone would leave x at 5, so only a final snap
        // can give the exact origin.
        _rig.resetCameraTransform(new Vector3(9, 2, 3), Quaternion.Euler(OriginAngles), 1f, true);
        Frames(4, Dt);    // half-way: the curve gives 0.25
        Near(new Vector3(7, 2, 3), _rig.Node.Position);
        Frames(4, Dt);    // exactly the length: still returning
        Assert.True(_rig.isLerp);
        Frames(1, Dt);
        Assert.False(_rig.isLerp);
        Assert.Equal(0f, _rig.lerpTime);
        Assert.Equal(OriginPos, _rig.Node.Position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(OriginAngles), _rig.Node.Rotation) < 0.01f);
    }

    [Fact]
    public void ASecondJumpDuringAReturnKeepsTheElapsedTimeSoItEndsSooner()
    {
        _rig.resetCameraTransform(new Vector3(9, 2, 3), Quaternion.Euler(OriginAngles), 1f, true);
        Frames(4, Dt);
        // The second jump replaces the start position but not the 0.5 seconds already spent, so
        // four more frames reach the length of 1 and the fifth ends the return.
        _rig.resetCameraTransform(new Vector3(1, 2, 11), Quaternion.Euler(OriginAngles), 1f, true);
        Assert.Equal(new Vector3(1, 2, 11), _rig.curPos);
        Assert.Equal(0.5f, _rig.lerpTime);
        Frames(4, Dt);
        Assert.True(_rig.isLerp);
        Frames(1, Dt);
        Assert.False(_rig.isLerp);
        Assert.Equal(OriginPos, _rig.Node.Position);
    }

    [Fact]
    public void TheTweensTakeTheRigBackToTheOriginPoseTurningTheFullWay()
    {
        // Turning from 0 to 270 by plain numbers passes through 180, whereas the shortest turn
        // would go backwards from 360. The wide range at half-way leaves room for easing.
        _rig.originRotation = new Vector3(0, 270, 0);
        _rig.Node.Position = Vector3.Zero;
        _rig.Node.EulerAngles = Vector3.Zero;
        _rig.changeCameraTransform(1f);
        _rig.changeCameraRotation(1f);
        Frames(4, Dt);
        float y = _rig.Node.EulerAngles.y;
        Assert.True(y > 90f && y < 270f, $"half-way at {y}: the shortest way would pass through 270 to 360");
        // Ten frames make 1.25 seconds, past the one-second length of both tweens.
        Frames(6, Dt);
        Near(OriginPos, _rig.Node.Position);
        Near(new Vector3(0, 270, 0), _rig.Node.EulerAngles);
    }

    [Fact]
    public void ATargetTurnsTheVirtualCameraTowardsIt()
    {
        var target = new SceneObject("target").Node;
        // The target lies five units along negative z from the camera, so the unit direction to it
        // is (0, 0, -1).
        target.Position = _camera.Node.Position + new Vector3(0, 0, -5);
        _rig.setCameraLookAt(target);
        Near(new Vector3(0, 0, -1), _camera.State.Rotation * Vector3.Forward);
    }
}
