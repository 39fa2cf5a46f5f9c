// Effect placement and motion: the arc flight and its callback, mirroring by scale, the fixed world rotation,
// and the transform animator's constant speeds, sine swing, random jumps, delay and life.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Checks where effect components put their object after a known number of frames of known length.
/// Flight builds the arc mover and Animator builds a child with an OrvelTransform; the mirror and
/// rotation tools are set up inside their own tests. Expected positions are worked out by hand from
/// speed and elapsed time, so the frame counts and step lengths belong to the assertions and must
/// change together with them.
/// </summary>
public sealed class EffectMotionTests : HostWorld
{
    private static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
        Assert.Equal(expected.z, actual.z, digits);
    }

    /// <summary>
    /// A flight from the origin to x = 2 in 0.2 s, its midpoint raised by 1. It is set up but not
    /// started, so a test can set its callback first.
    /// </summary>
    private static EffectMoveCurve Flight()
    {
        var move = new SceneObject("fx").AddComponent<EffectMoveCurve>();
        move.initMoveInfo(Vector3.Zero, new Vector3(2, 0, 0), 0.2f, 1f);
        return move;
    }

    [Fact]
    public void The_flight_follows_the_arc_through_its_raised_midpoint_and_calls_back_once_without_snapping_to_the_end()
    {
        var move = Flight();
        int called = 0;
        move.setMoveCallFunc(() => called++);
        move.startMove();
        Near(new Vector3(1, 1, 0), move.center);
        var points = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            Frames(1, 0.05f);
            points.Add(move.Node.Position);
        }
        // At 0.05 of 0.2 s, t = 0.25. The curve bends towards center without touching it: y = 2 *
        // 0.25 * 0.75 * 1 = 0.375.
        Near(new Vector3(0.5f, 0.375f, 0), points[0]);
        Near(new Vector3(1f, 0.5f, 0), points[1]);    // the peak at t = 0.5
        Near(new Vector3(1.5f, 0.375f, 0), points[2]);
        // This takes the time from 0.15 to 0.25 s, past the end, and the object stays at its last
        // point instead of moving to x = 2.
        Frames(1, 0.1f);
        Assert.False(move.isMove);
        Assert.Equal(1, called);
        Near(new Vector3(1.5f, 0.375f, 0), move.Node.Position);
        Frames(3, 0.1f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_callback_that_starts_the_next_flight_keeps_the_callback_it_sets_which_ends_at_once_without_a_new_setup()
    {
        var move = Flight();
        var calls = new List<string>();
        move.setMoveCallFunc(() =>
        {
            calls.Add("first");
            // Set while the first callback is still running, so the mover has to let go of the old
            // callback before calling it; clearing afterwards would lose this one.
            move.setMoveCallFunc(() => calls.Add("second"));
            move.startMove();
        });
        move.startMove();
        Frames(1, 0.3f);
        Assert.Equal(new[] { "first" }, calls);
        Assert.True(move.isMove);
        Frames(1, 0.01f);    // the flown time was never reset
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.False(move.isMove);
    }

    [Fact]
    public void Pausing_holds_the_object_and_the_flight_time_and_stopping_drops_the_callback()
    {
        var move = Flight();
        bool called = false;
        move.setMoveCallFunc(() => called = true);
        move.startMove();
        Frames(1, 0.05f);
        move.pauseMove();
        var held = move.Node.Position;
        // Half a second, longer than the whole flight, so a clock still running during the pause
        // would show.
        Frames(10, 0.05f);
        Assert.Equal(held, move.Node.Position);
        Assert.Equal(0.05f, move.moveTime, 5);
        move.resumeMove();
        // The flown time goes from 0.05 to 0.1 s, which is t = 0.5, the peak.
        Frames(1, 0.05f);
        Near(new Vector3(1f, 0.5f, 0), move.Node.Position);

        move.stopMove();
        Assert.Equal((false, 0f, 0f), (move.isMove, move.moveTime, move.time));
        // Started again without a new callback: 0.3 s of frames would reveal one kept across
        // stopMove.
        move.startMove();
        Frames(3, 0.1f);
        Assert.False(called);
    }

    [Fact]
    public void The_mirror_tool_copies_its_owners_local_scale_each_time_it_is_enabled()
    {
        var owner = new SceneObject("owner").Node;
        owner.LocalScale = new Vector3(-1, 1, 1);
        var fx = new SceneObject("fx");
        // Kept inactive until parent is set, because the scale is copied on enabling.
        fx.SetActive(false);
        var mirror = fx.AddComponent<EffectMirroTool>();
        mirror.parent = owner;
        fx.SetActive(true);
        Assert.Equal(new Vector3(-1, 1, 1), fx.Node.LocalScale);
        owner.LocalScale = new Vector3(2, -2, 1);
        // A later change of the owner is not followed until the next enabling.
        Assert.Equal(new Vector3(-1, 1, 1), fx.Node.LocalScale);
        fx.SetActive(false);
        fx.SetActive(true);
        Assert.Equal(new Vector3(2, -2, 1), fx.Node.LocalScale);
    }

    [Fact]
    public void The_rotation_tool_sets_its_world_rotation_whatever_its_parents()
    {
        var parent = new SceneObject("parent").Node;
        // A turned parent makes local and world rotation differ, so writing the local one would
        // fail the check.
        parent.Rotation = Quaternion.Euler(0, 90, 30);
        var fx = new SceneObject("fx");
        fx.Node.SetParent(parent);
        fx.AddComponent<QXMirrorRotationTool>().rotation = new Vector3(0, 0, 45);
        fx.GetComponent<QXMirrorRotationTool>()!.updateRotation();
        var expected = Quaternion.Euler(0, 0, 45);
        Assert.True(Quaternion.Angle(expected, fx.Node.Rotation) < 0.01f);
    }

    /// <summary>
    /// Puts the animated part under a parent, since the tests read local values, and runs setup
    /// before any frame has been stepped.
    /// </summary>
    private static OrvelTransform Animator(Action<OrvelTransform> setup)
    {
        var parent = new SceneObject("effect");
        var part = new SceneObject("part");
        part.Node.SetParent(parent.Node);
        var anim = part.AddComponent<OrvelTransform>();
        setup(anim);
        return anim;
    }

    [Fact]
    public void With_a_move_speed_the_object_only_moves_along_its_own_axes()
    {
        var anim = Animator(a =>
        {
            a.moveSpeed = new Vector3(0, 0, 2);
            a.rotateSpeed = new Vector3(0, 90, 0);
            a.scaleSpeed = new Vector3(1, 1, 1);
        });
        // Turned by 90 degrees about y, the part's own z axis points along the parent's x, so 2
        // units a second for 1 s end at (2, 0, 0). The rotate and scale speeds set above have no
        // effect beside a move speed.
        anim.Node.LocalRotation = Quaternion.Euler(0, 90, 0);
        Frames(10, 0.1f);
        Near(new Vector3(2, 0, 0), anim.Node.LocalPosition);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), anim.Node.LocalRotation) < 0.01f);
        Assert.Equal(Vector3.One, anim.Node.LocalScale);
    }

    /// <summary>
    /// Scale grows by 0.01 a frame whatever the frame's length: 60 frames give 1 + 0.6 and 30 give
    /// 1 + 0.3. Rotation goes by time and reaches 90 degrees in both cases.
    /// </summary>
    [Theory]
    [InlineData(60, 1.6f)]
    [InlineData(30, 1.3f)]
    public void Growth_is_per_frame_so_a_second_grows_more_at_a_higher_frame_rate(int fps, float scale)
    {
        var anim = Animator(a =>
        {
            a.rotateSpeed = new Vector3(0, 90, 0);
            a.scaleSpeed = new Vector3(0.01f, 0.01f, 0.01f);
        });
        Frames(fps, 1f / fps);
        Near(new Vector3(scale, scale, scale), anim.Node.LocalScale, 3);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), anim.Node.LocalRotation) < 0.1f);
    }

    [Fact]
    public void The_sine_swing_bobs_about_the_parents_origin_on_the_game_clock()
    {
        var anim = Animator(a =>
        {
            a.transformType = OrvelTransform.transType.sinTransform;
            a.sinRange = new Vector3(0, 1, 0);
        });
        var heights = new List<float>();
        // Two seconds at 5 radians a second make 10 radians, over one and a half swings, so both
        // extremes are passed.
        for (int i = 0; i < 200; i++)
        {
            Frames(1, 0.01f);
            // The angle comes from the game clock itself, not from the time since the part
            // started.
            Assert.Equal(MathF.Sin(Time.GameTime * 5f), anim.Node.LocalPosition.y, 4);
            Assert.Equal(0f, anim.Node.LocalPosition.x);
            heights.Add(anim.Node.LocalPosition.y);
        }
        Assert.InRange(heights.Max(), 0.99f, 1f);
        Assert.InRange(heights.Min(), -1f, -0.99f);
    }

    [Fact]
    public void Random_jumps_come_once_per_second_within_the_range()
    {
        var anim = Animator(a =>
        {
            a.transformType = OrvelTransform.transType.randomTransform;
            a.randomRange = new Vector3(1, 2, 0);
        });
        int jumps = 0;
        var last = anim.Node.LocalPosition;
        for (int i = 0; i < 300; i++)
        {
            Frames(1, 0.01f);
            var p = anim.Node.LocalPosition;
            if (p != last) jumps++;
            last = p;
            Assert.InRange(p.x, -1f, 1f);
            Assert.InRange(p.y, -2f, 2f);
            Assert.Equal(0f, p.z);
        }
        // Three seconds hold three jumps, or two when the last falls just beyond the final frame.
        Assert.InRange(jumps, 2, 3);
    }

    [Fact]
    public void A_delayed_part_is_hidden_until_its_delay_and_destroyed_at_its_life_from_the_start()
    {
        var anim = Animator(a =>
        {
            a.delay = 0.5f;
            a.life = 2f;
        });
        var obj = anim.SceneObject;
        Frames(1, 0.1f);    // starts
        Frames(3, 0.1f);
        Assert.False(obj.ActiveSelf);
        // The part started at 0.1 s, so its delay ends at 0.6 s; this reaches 0.7 s.
        Frames(3, 0.1f);
        Assert.True(obj.ActiveSelf);
        Frames(12, 0.1f);
        Assert.True(obj.IsAlive);
        // From 1.9 to 2.2 s, past the end of life at 2.1 s. Counted from the end of the delay,
        // life would last until 2.6 s and the part would still be alive.
        Frames(3, 0.1f);
        Assert.False(obj.IsAlive);
    }
}
