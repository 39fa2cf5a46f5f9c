// CommonUtils: rounding, planar geometry, random orders, time texts, text lengths and conversions.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Util;

/// <summary>
/// Pins down the number, geometry, random, parsing and text helpers of CommonUtils by exact
/// results. Most tests are tables of inputs and expected values, chosen at the borders where
/// rounding, inclusion or overflow changes the answer. The helpers are called directly and their
/// return values compared, with a small tolerance where float error is expected. HostWorld supplies
/// the log that the StringToInt test reads, and the scene objects whose distance is measured.
/// </summary>
public sealed class CommonUtilsTests : HostWorld
{
    /// <summary>
    /// Its underlying type is byte, which makes EnumToString throw InvalidCastException, whereas
    /// DayOfWeek, backed by int, converts to "5".
    /// </summary>
    private enum ByteBacked : byte { Three = 3 }

    /// <summary>
    /// The seventh decimal decides: 1.2345675 has a 5 there and goes up to 1.234568, while
    /// 1.2345674 is cut to 1.234567. Negative values are cut toward zero, so -1.2345678 gives
    /// -1.234567 despite its 8.
    /// </summary>
    [Theory]
    [InlineData(1.2345675f, 1.234568f)]
    [InlineData(1.2345674f, 1.234567f)]
    [InlineData(-1.2345678f, -1.234567f)]
    [InlineData(0f, 0f)]
    public void GetFloat6Spot_rounds_up_by_the_seventh_digit_and_never_for_negatives(float value, float expected) =>
        Assert.Equal(expected, CommonUtils.getFloat6Spot(value));

    /// <summary>
    /// The fourth decimal decides, so 0.0005 becomes 0.001, and -1.2346 is merely cut. For
    /// 300000.5, ten thousand times the value is 3,000,005,000, above the 32-bit limit of
    /// 2,147,483,647, and the value must still come back intact.
    /// </summary>
    [Theory]
    [InlineData(0.0005f, 0.001f)]
    [InlineData(1.2344f, 1.234f)]
    [InlineData(-1.2346f, -1.234f)]
    [InlineData(300000.5f, 300000.5f)]   // the scaled value no longer fits a 32-bit integer
    public void GetFloat3Spot_rounds_up_by_the_fourth_digit(float value, float expected) =>
        Assert.Equal(expected, CommonUtils.getFloat3Spot(value));

    /// <summary>
    /// A first decimal of 5 or more raises a positive value, so 2.5 gives 3 and 2.49 gives 2.
    /// Negatives are cut toward zero, hence -2 for -2.7.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2.49f, 2)]
    [InlineData(-2.7f, -2)]
    [InlineData(0.4f, 0)]
    [InlineData(250000000f, 250000000)]  // ten times the value is beyond a 32-bit integer
    public void GetFloatToInt_rounds_up_by_the_first_decimal(float value, int expected) =>
        Assert.Equal(expected, CommonUtils.getFloatToInt(value));

    [Fact]
    public void GetDistance_is_planar_and_rounded_also_for_offsets_of_hundreds()
    {
        // The offsets are 3 in x and 4 in z, giving 5. The heights 9 and -9 must not count.
        Assert.Equal(5f, CommonUtils.GetDistance(new Vector3(1, 9, 1), new Vector3(4, -9, 5)));
        // The square root of 2 is 1.41421356..., whose seventh decimal is 5, so the six-place
        // result is rounded up to 1.414214.
        Assert.Equal(1.414214f, CommonUtils.GetDistance(Vector3.Zero, new Vector3(1, 0, 1)));
        Assert.Equal(500f, CommonUtils.GetDistance(Vector3.Zero, new Vector3(300, 0, 400)), 0.001f);
    }

    [Fact]
    public void Plain_distances()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 14, 7);
        // The offset from a to b is (3, 12, 4): without y the length is 5, and with it the root of
        // 9 + 144 + 16, which is 13.
        Assert.Equal(5f, CommonUtils.Vector3Distance2D(a, b));
        Assert.Equal(5f, CommonUtils.CalDistance(a, b, ignoreY: true));
        Assert.Equal(13f, CommonUtils.CalDistance(a, b, ignoreY: false));

        var o1 = new SceneObject("o1");
        var o2 = new SceneObject("o2");
        o1.Node.Position = a;
        o2.Node.Position = b;
        Assert.Equal(13f, CommonUtils.CalDistance(o1, o2));
    }

    /// <summary>
    /// The limit itself is inside: offsets 3 and 4 pass at 5 and fail at 4.9, and identical points
    /// pass at 0. The points lie 50 apart in height, which has no effect.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, true)]
    [InlineData(3f, 4f, 4.9f, false)]
    [InlineData(6f, 0f, 5f, false)]
    [InlineData(6f, 6f, 5f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void CheckDistance_compares_the_planar_distance_with_the_limit(float dx, float dz, float max, bool expected) =>
        Assert.Equal(expected, CommonUtils.CheckDistance(new Vector3(10, 0, 10), new Vector3(10 + dx, 50, 10 - dz), max));

    /// <summary>
    /// The angle is signed, positive toward +x and negative toward -x, with 0 along +y. Straight
    /// down gives 180 and not -180, and coinciding points give 0. The differing z values play no
    /// part.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(-1f, 1f, -45f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 0f, 0f)]
    public void GetAngle_measures_from_up_toward_right(float x, float y, float expected) =>
        Assert.Equal(expected, CommonUtils.GetAngle(new Vector3(2, 3, 0), new Vector3(2 + x, 3 + y, 9)), 0.0001f);

    [Fact]
    public void RadToAngle_and_the_Bezier_point()
    {
        Assert.Equal(180f, CommonUtils.RadToAngle(3.1415927f));
        var s = new Vector3(0, 0, 0);
        var o = new Vector3(2, 4, 0);
        var e = new Vector3(4, 0, 8);
        Assert.Equal(s, CommonUtils.GetBezierCurvePath(s, o, e, 0f));
        Assert.Equal(e, CommonUtils.GetBezierCurvePath(s, o, e, 1f));
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25, so the point is (1, 2, 0) + (1, 0, 2) =
        // (2, 2, 2). At t = 2 they are 1, -4 and 4, which carries the point past the end to (8,
        // -16, 32).
        Assert.Equal(new Vector3(2, 2, 2), CommonUtils.GetBezierCurvePath(s, o, e, 0.5f));
        Assert.Equal(new Vector3(8, -16, 32), CommonUtils.GetBezierCurvePath(s, o, e, 2f));   // not clamped
    }

    /// <summary>
    /// The rectangle starts at (1, 2) and is 10 wide and 20 high, so it spans x from 1 to 11 and y
    /// from 2 to 22. The far edges count as inside too, and z is ignored.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(11f, 22f, true)]
    [InlineData(1f, 22f, true)]
    [InlineData(11f, 2f, true)]
    [InlineData(5f, 10f, true)]
    [InlineData(0.99f, 10f, false)]
    [InlineData(5f, 22.01f, false)]
    public void IsInRect_includes_all_four_edges(float x, float y, bool expected) =>
        Assert.Equal(expected, CommonUtils.IsInRect(new Vector3(x, y, 7), new Rect(1, 2, 10, 20)));

    [Fact]
    public void CrossPoint_gives_the_lower_crossing_on_the_line_and_the_circle()
    {
        // Vertical line x = 3 through the circle of radius 5 around the origin.
        Assert.Equal(new Vector3(3, -4, 0), CommonUtils.CrossPoint(Vector3.Zero, 5f, new Vector3(3, 10, 1), new Vector3(3, -10, 1)));

        // The line y = x + 1 runs through the centre (1, 2): the crossings lie 5 from it along the diagonal.
        var center = new Vector3(1, 2, 0);
        Vector3 p = CommonUtils.CrossPoint(center, 5f, new Vector3(0, 1, 4), new Vector3(1, 2, 4));
        // The line rises at 45 degrees, so a distance of 5 along it is 5 / √2, about 3.536, on
        // each axis. The lower crossing is therefore near (-2.536, -1.536).
        float d = 5f / MathF.Sqrt(2f);
        Assert.Equal(1f - d, p.x, 0.0001f);
        Assert.Equal(2f - d, p.y, 0.0001f);
        Assert.Equal(0f, p.z);
        Assert.Equal(p.x + 1f, p.y, 0.0001f);

        // A steep line off the centre: the point is on both.
        Vector3 q = CommonUtils.CrossPoint(center, 5f, new Vector3(-1, -10, 0), new Vector3(1, 10, 0));
        // The line through the two points is y = 10x, and the lower crossing is about (-0.283,
        // -2.83). Checking both equations avoids writing out the root.
        Assert.Equal(10f * q.x, q.y, 0.001f);
        Assert.Equal(25f, (q.x - 1) * (q.x - 1) + (q.y - 2) * (q.y - 2), 0.01f);
        Assert.True(q.y < 2f);

        // The line y = x + 100 passes about 70 from the centre, far beyond the radius of 5. A miss
        // is reported as NaN coordinates and not as an exception, so callers have to test for it.
        Vector3 miss = CommonUtils.CrossPoint(center, 5f, new Vector3(0, 100, 0), new Vector3(1, 101, 0));
        Assert.True(float.IsNaN(miss.x) && float.IsNaN(miss.y));
    }

    [Fact]
    public void GetScopeRandomList_holds_every_integer_of_the_range_once()
    {
        // The lower bound is included and the upper one is not, so 3 to 7 holds four numbers.
        // Equal or reversed bounds give an empty list.
        var list = CommonUtils.getScopeRandomList(3, 7);
        Assert.Equal(new[] { 3, 4, 5, 6 }, list.OrderBy(i => i));
        Assert.Empty(CommonUtils.getScopeRandomList(5, 5));
        Assert.Empty(CommonUtils.getScopeRandomList(7, 3));

        // Over a few seeds the order is not always the rising one.
        bool shuffled = false;
        // One shuffle may by chance come out in rising order, so up to ten seeds are tried and the
        // loop stops at the first one that disorders the list.
        for (int seed = 1; seed <= 10 && !shuffled; seed++)
        {
            Engine.Random.InitState(seed);
            shuffled = !CommonUtils.getScopeRandomList(0, 20).SequenceEqual(Enumerable.Range(0, 20));
        }
        Assert.True(shuffled);
    }

    [Theory]
    [InlineData(48, 1000, 27)]
    [InlineData(40, 1000, 737)]
    [InlineData(30, 97, 60)]
    [InlineData(1, 100, 0)]
    [InlineData(-5, 10, 0)]
    public void GetRandomBySpeed_is_one_step_of_the_48_bit_generator(int speed, int maxLen, int expected)
    {
        // The same call is made twice because the result must depend on the arguments alone: no
        // generator state may move on between calls.
        Assert.Equal(expected, CommonUtils.getRandomBySpeed(speed, maxLen));
        Assert.Equal(expected, CommonUtils.getRandomBySpeed(speed, maxLen));
    }

    [Fact]
    public void GetRandomBySpeed_refuses_an_empty_range() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CommonUtils.getRandomBySpeed(10, 0));

    /// <summary>
    /// Reading starts at the opening bracket, so text around the brackets and blanks around the
    /// numbers are tolerated. A fourth number is ignored, while missing brackets, fewer than three
    /// pieces or null give the zero vector.
    /// </summary>
    [Theory]
    [InlineData("(1, 2.5, -3)", 1f, 2.5f, -3f)]
    [InlineData("pos( 4 ,5,6 )tail", 4f, 5f, 6f)]
    [InlineData("(1,2,3,4)", 1f, 2f, 3f)]
    [InlineData("1, 2, 3", 0f, 0f, 0f)]
    [InlineData("(1, 2)", 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f)]
    public void StringToVector3_reads_the_bracketed_form(string? text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), CommonUtils.StringToVector3(text!));

    /// <summary>
    /// A malformed shape quietly gives zero, but three pieces with a non-number among them throw,
    /// so callers must expect both outcomes.
    /// </summary>
    [Fact]
    public void StringToVector3_raises_on_a_piece_that_is_no_number() =>
        Assert.Throws<FormatException>(() => CommonUtils.StringToVector3("(1, x, 3)"));

    [Fact]
    public void EnumToString_gives_the_integer_of_an_enumeration_value()
    {
        Assert.Equal("5", CommonUtils.EnumToString(DayOfWeek.Friday));
        // Values that are not enumerations give an empty text, even an int that would have a plain
        // decimal form.
        Assert.Equal("", CommonUtils.EnumToString(5));
        Assert.Equal("", CommonUtils.EnumToString("Friday"));
        Assert.Throws<InvalidCastException>(() => CommonUtils.EnumToString(ByteBacked.Three));
    }

    [Fact]
    public void StringToInt_logs_and_gives_0_for_a_text_that_is_no_integer()
    {
        Assert.Equal(42, CommonUtils.StringToInt("42"));
        Assert.Equal(-7, CommonUtils.StringToInt("-7"));
        // Successful conversions must leave the log empty, so that the error counts below belong
        // to the failures.
        Assert.Empty(Log.Entries);

        Assert.Equal(0, CommonUtils.StringToInt("4.2"));
        Assert.Equal(1, Log.Count(LogKind.Error, "str = 4.2 StringToInt Fail!!!"));
        // Braces in the input must reach the log unchanged; passing the finished message through a
        // formatter would alter or break it.
        Assert.Equal(0, CommonUtils.StringToInt("{0}"));
        Assert.Equal(1, Log.Count(LogKind.Error, "str = {0} StringToInt Fail!!!"));
        Assert.Equal(0, CommonUtils.StringToInt(null!));
        Assert.Equal(1, Log.Count(LogKind.Error, "str =  StringToInt Fail!!!"));
    }

    /// <summary>
    /// 3661 seconds are 1 hour, 1 minute and 1 second. Hours do not wrap into days and may take
    /// three digits, as 360000 / 3600 = 100 shows, and negative times are shown as zero.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void GetTimeHour(int seconds, string expected) => Assert.Equal(expected, CommonUtils.GetTimeHour(seconds));

    /// <summary>
    /// Minutes never roll over into hours: 6000 / 60 = 100 is printed in full.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(6000, "100:00")]
    [InlineData(61, "01:01")]
    [InlineData(0, "00:00")]
    public void GetTimeMinute(int seconds, string expected) => Assert.Equal(expected, CommonUtils.GetTimeMinute(seconds));

    /// <summary>
    /// A question mark counts 2 although it is ASCII, so "a中?" gives 1 + 2 + 2 = 5. The emoji takes
    /// two UTF-16 units yet counts 2 in total, not 4.
    /// </summary>
    [Theory]
    [InlineData("ab", 2)]
    [InlineData("中文", 4)]
    [InlineData("?", 2)]
    [InlineData("a中?", 5)]
    [InlineData("😀", 2)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void GetStringByteLength_counts_2_for_each_character_outside_ASCII_and_for_question_marks(string? text, int expected) =>
        Assert.Equal(expected, CommonUtils.GetStringByteLength(text!));

    /// <summary>
    /// Two empty arrays are equal, but two nulls are not: a null on either side gives false.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 4 }, false)]
    [InlineData(new byte[] { 9 }, new byte[] { 8 }, false)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2, 3 }, false)]
    [InlineData(new byte[0], new byte[0], true)]
    [InlineData(null, new byte[] { 1 }, false)]
    [InlineData(null, null, false)]
    public void ByteArrayEquals_compares_every_byte(byte[]? a, byte[]? b, bool expected) =>
        Assert.Equal(expected, CommonUtils.ByteArrayEquals(a!, b!));
}
