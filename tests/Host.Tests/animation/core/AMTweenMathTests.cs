// The tween engine's pure half: argument tables, easing, kind matching, the shortest-way angle rule and paths.
using System.Collections;
using Engine;
using Host.Tests.Support;
using static AMTween;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Calls AMTween's static helpers directly and compares their results with hand-worked values,
/// without advancing a frame. Tables come from Hash, easings from GetEasingFunction, and the path
/// checks pass plain points to the path helpers but padded control points to Interp and CRSpline.
/// The kind-matching test launches a real tween, which lands in AMTween's static lists, so Dispose
/// empties those lists after each test. Refused input is checked through its return value and the
/// world's Log.
/// </summary>
public sealed class AMTweenMathTests : HostWorld
{
    [Fact]
    public void Hash_pairs_names_with_values_and_refuses_an_odd_count()
    {
        var table = Hash("time", 2f, "position", Vector3.One)!;
        Assert.Equal(2f, table["time"]);
        Assert.Equal(Vector3.One, table["position"]);

        // An odd count gives null and one logged error, while a repeated name throws, so callers
        // meet two different kinds of failure.
        Assert.Null(Hash("time", 2f, "delay"));
        Assert.Equal(1, Log.Count(LogKind.Error, "Tween Error: Hash requires an even number of arguments!"));
        Assert.Throws<ArgumentException>(() => Hash("time", 1f, "time", 2f));
    }

    [Fact]
    public void CleanArgs_lower_cases_keys_and_turns_numbers_into_floats_in_the_callers_table_too()
    {
        // The int 2 and the double 0.5 become floats, but the long 3L stays a long and text values
        // keep their case.
        var table = Hash("Time", 2, "Delay", 0.5, "methodName", "Go", "Count", 3L)!;
        var clean = CleanArgs(table);

        Assert.Equal(2f, clean["time"]);
        Assert.Equal(0.5f, clean["delay"]);
        Assert.Equal("Go", clean["methodname"]);
        Assert.Equal(3L, clean["count"]);
        // CleanArgs writes the converted numbers back under the caller's own spelling, so a table
        // reused after a launch holds floats.
        Assert.IsType<float>(table["Time"]);
        Assert.IsType<float>(table["Delay"]);

        // The two keys are distinct in the Hashtable and collide only once they are lower-cased.
        var clash = Hash("time", 2, "TIME", 3)!;
        Assert.Throws<ArgumentException>(() => CleanArgs(clash));
    }

    [Fact]
    public void GenerateID_gives_fifteen_letters_or_digits_up_to_7()
    {
        for (int i = 0; i < 50; i++)
        {
            string id = GenerateID();
            Assert.Equal(15, id.Length);
            Assert.All(id, c => Assert.True(char.IsAsciiLetter(c) || c is >= '0' and <= '7', id));
        }
    }

    /// <summary>
    /// The rows all ease from 10 to 20, so the expected value is 10 + 10 * f(progress): easeInQuad
    /// at 0.5 gives 0.25 and so 12.5. Linear clamps progress outside 0 to 1, punch and an undefined
    /// value fall back to linear, and easeOutBack runs past 20 on its way.
    /// </summary>
    public static TheoryData<EaseType, float, float> EaseValues => new()
    {
        { EaseType.linear, 0.5f, 15f },
        { EaseType.linear, 1.5f, 20f },
        { EaseType.linear, -1f, 10f },
        { EaseType.punch, 0.5f, 15f },
        { (EaseType)99, 0.5f, 15f },
        { EaseType.easeInQuad, 0.5f, 12.5f },
        { EaseType.easeOutQuad, 0.5f, 17.5f },
        { EaseType.easeInOutQuad, 0.25f, 11.25f },
        { EaseType.easeInCubic, 0.5f, 11.25f },
        { EaseType.easeOutCubic, 0.5f, 18.75f },
        { EaseType.easeInExpo, 0f, 10f + 10f / 1024f },
        { EaseType.easeOutBounce, 0.5f, 17.65625f },
        { EaseType.easeOutBack, 0.5f, 10f + 10f * 1.0876975f },
        { EaseType.spring, 1f, 20f },
    };

    [Theory]
    [MemberData(nameof(EaseValues))]
    public void Easing_functions_give_the_standard_values(EaseType type, float progress, float expected)
    {
        Assert.Equal(expected, GetEasingFunction(type)(10f, 20f, progress), 4);
    }

    [Fact]
    public void Every_easing_starts_at_the_start_and_ends_at_the_end()
    {
        // The enum is walked by number, so a member above 31 is not covered until this bound is
        // raised.
        for (int i = 0; i <= 31; i++)
        {
            var type = (EaseType)i;
            var ease = GetEasingFunction(type);
            float start = ease(10f, 20f, 0f), end = ease(10f, 20f, 1f);
            // The exponential eases never quite reach their far ends: 1/1024 of the change is left (half that in-out).
            float startGap = type switch { EaseType.easeInExpo => 10f / 1024f, EaseType.easeInOutExpo => 10f / 2048f, _ => 0f };
            float endGap = type switch { EaseType.easeOutExpo => 10f / 1024f, EaseType.easeInOutExpo => 10f / 2048f, _ => 0f };
            Assert.Equal(10f + startGap, start, 4);
            Assert.Equal(20f - endGap, end, 4);
        }
    }

    [Fact]
    public void The_custom_curve_scales_the_change_by_the_curve_value()
    {
        // The curve rises to 2, so at progress 1 the result is 10 + 10 * 2 = 30, beyond the
        // nominal end of 20.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Assert.Equal(30f, customEase(10f, 20f, 1f, curve), 4);
        Assert.Equal(20f, customEase(10f, 20f, 0.5f, curve), 4);
    }

    /// <summary>
    /// The kind is compared, ignoring case, with the start of type and method joined: "MOVE" fits
    /// "moveto", while "movetoo" is longer than the joined name and fails.
    /// </summary>
    [Theory]
    [InlineData("move", "to", "moveto", true)]
    [InlineData("move", "to", "MOVE", true)]
    [InlineData("move", "add", "moveto", false)]
    [InlineData("move", "to", "movetoo", false)]
    [InlineData("play", "animation", "playanimation", true)]
    [InlineData("play", "audio", "playanimation", false)]
    [InlineData("materialfloat", "to", "materialfloatto", true)]
    public void A_kind_string_matches_the_leading_characters_of_type_and_method(string type, string method, string kind, bool matches)
    {
        var obj = new SceneObject("t");
        Launch(obj, Hash("type", type, "method", method, "time", 1f)!);
        Assert.Equal(matches ? 1 : 0, Count(obj, kind));
    }

    /// <summary>
    /// The result may leave the 0 to 360 range on purpose: 350 to 10 becomes 370, so plain
    /// interpolation turns 20 degrees forward instead of 340 back.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, 0f)]
    public void Rotations_take_the_shortest_way(float start, float end, float expected)
    {
        Assert.Equal(expected, ShortestWay(new Vector3(start, 0f, 0f), new Vector3(end, 0f, 0f)).x, 3);
    }

    [Fact]
    public void A_straight_two_point_path_is_padded_by_reflection_and_interpolates_linearly()
    {
        var path = new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) };
        // The outer points mirror the neighbours: 0 - (10 - 0) = -10 in front and 10 + (10 - 0) =
        // 20 behind.
        Assert.Equal(new[] { new Vector3(-10f, 0f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f) }, PathControlPointGenerator(path));
        Assert.Equal(new Vector3(5f, 0f, 0f), PointOnPath(path, 0.5f));
        Assert.Equal(new Vector3(10f, 0f, 0f), PositionOnPath(path, 1f));
        Assert.Equal(10f, PathLength(path), 3);
        Assert.Equal(new Vector3(5f, 0f, 0f), new CRSpline(PathControlPointGenerator(path)).Interp(0.5f));

        var node = new SceneObject("mover");
        PutOnPath(node, path, 0.25f);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), node.Node.Position);

        // Half-way the path runs along x, so the rotated forward axis must line up with Right, a
        // dot product of 1.
        var rotation = RotationOnPath(path, 0.5f);
        Assert.Equal(1f, Vector3.Dot(rotation * Vector3.Forward, Vector3.Right), 3);
    }

    [Fact]
    public void A_closed_path_keeps_its_tangent_through_the_joint()
    {
        var path = new[] { Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f), Vector3.Zero };
        var pts = PathControlPointGenerator(path);
        // When first and last point coincide, the padding wraps round to the neighbours across the
        // joint instead of mirroring.
        Assert.Equal(path[3], pts[0]);
        Assert.Equal(path[1], pts[^1]);

        // Difference quotients over a small step stand for the tangents on both sides of the
        // joint; the 0.5 tolerance absorbs their error.
        const float h = 1e-3f;
        var leaving = (Interp(pts, h) - Interp(pts, 0f)) / h;
        var arriving = (Interp(pts, 1f) - Interp(pts, 1f - h)) / h;
        Assert.True(Vector3.Distance(leaving, arriving) < 0.5f, $"{leaving} against {arriving}");
    }

    [Fact]
    public void Paths_with_fewer_than_two_points_log_an_error_or_stay_on_their_one_point()
    {
        var node = new SceneObject("mover");
        // A start away from zero shows that PutOnPath leaves the object alone, rather than moving
        // it to the zero PointOnPath returns.
        node.Node.Position = new Vector3(1f, 2f, 3f);

        Assert.Equal(Vector3.Zero, PointOnPath(Array.Empty<Vector3>(), 0.5f));
        Assert.Equal(0f, PathLength(Array.Empty<Vector3>()));
        PutOnPath(node, Array.Empty<Vector3>(), 0.5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), node.Node.Position);
        Assert.True(Log.Has(LogKind.Error, "path needs at least one point"));

        Assert.Equal(new Vector3(4f, 0f, 0f), PointOnPath(new[] { new Vector3(4f, 0f, 0f) }, 0.7f));
        Assert.Equal(0f, PathLength(new[] { new Vector3(4f, 0f, 0f) }));
    }

    /// <summary>
    /// The lists are static and outlive the test instance, so a tween launched but never finished
    /// would otherwise show up in later tests.
    /// </summary>
    public override void Dispose()
    {
        tweens.Clear();
        disabledTweens.Clear();
        base.Dispose();
    }
}
