// Dictionary, array, linked-list, text, float and colour helpers.
using Engine;
using Host.Tests.Support;

namespace QX.Extensions.Tests;

/// <summary>
/// Checks the helpers for single values and small containers by calling them on literal inputs and
/// comparing the results, and the container itself where a call may change it. Dictionary reads and
/// writes are told apart by what the dictionary holds afterwards. Array reads that cannot be served
/// report through the log instead of throwing, so those tests open a LogCapture before the call and
/// count matching entries after it.
/// </summary>
public class ExtendedValueTests
{
    [Fact]
    public void Dictionary_Get_and_SetDefault()
    {
        var dict = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal(1, dict.Get("a", 9));
        Assert.Equal(9, dict.Get("b", 9));
        Assert.Equal(0, dict.Get("b"));
        // Get hands back the fallback without storing it; SetDefault below does store it, even
        // when it is default(int).
        Assert.False(dict.ContainsKey("b"));

        Assert.Equal(5, dict.SetDefault("b", 5));
        Assert.Equal(5, dict["b"]);
        Assert.Equal(1, dict.SetDefault("a", 7));
        Assert.Equal(0, dict.SetDefault("z"));
        Assert.True(dict.ContainsKey("z"));
    }

    [Fact]
    public void SetDefault_with_a_factory_calls_it_only_for_a_missing_key_and_stores_the_result()
    {
        var dict = new Dictionary<string, List<int>>();
        int calls = 0;
        var made = dict.SetDefault("k", () => { calls++; return new List<int>(); });
        // The second factory would make another list and raise calls to 2, so both the identity
        // and the count show that a stored value wins.
        Assert.Same(made, dict.SetDefault("k", () => { calls++; return new List<int>(); }));
        Assert.Equal(1, calls);
        Assert.Same(made, dict["k"]);

        var byKey = new Dictionary<int, string>();
        Assert.Equal("key 3", byKey.SetDefault(3, k => "key " + k));
        Assert.Equal("key 3", byKey.SetDefault(3, _ => throw new InvalidOperationException()));
    }

    [Fact]
    public void AddRange_overwrites_and_GetDebugContent_lists_the_entries()
    {
        var to = new Dictionary<string, int> { ["a"] = 0, ["b"] = 2 };
        to.AddRange(new Dictionary<string, int> { ["a"] = 1 });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, to);

        Assert.Equal("{k:v;}", new Dictionary<string, string> { ["k"] = "v" }.GetDebugContent());
        Assert.Equal("{}", new Dictionary<string, string>().GetDebugContent());
        Assert.Equal("{1:0.5;}", new Dictionary<int, double> { [1] = 0.5 }.GetDebugContent());
    }

    [Fact]
    public void Array_Resize()
    {
        var abc = new[] { "a", "b", "c" };
        Assert.Equal(new[] { "a", "b" }, abc.Resize(2));
        Assert.Equal(new[] { "a", "b", "c", null, null }, abc.Resize(5));
        // An unchanged length returns the same array, not a copy, so writes to the result then
        // reach the original.
        Assert.Same(abc, abc.Resize(3));
        Assert.Equal(new int[2], ((int[]?)null).Resize(2));
    }

    /// <summary>
    /// The indices on either side of the valid range 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Array_Get_out_of_range_logs_and_returns_the_default(int index)
    {
        using var log = new LogCapture();
        Assert.Equal(-7, new[] { 1, 2, 3 }.Get(index, -7));
        Assert.Equal(1, log.Count(LogKind.Error, $"index out of range, index={index}, array.Length=3"));
    }

    [Fact]
    public void Array_Get_of_a_null_array_logs_and_returns_the_default()
    {
        using var log = new LogCapture();
        Assert.Null(((string[]?)null).Get(0));
        Assert.Equal(1, log.Count(LogKind.Error, "array is null"));
        Assert.Equal(2, new[] { 1, 2 }.Get(1));
    }

    [Fact]
    public void LinkedList_Find()
    {
        var list = new LinkedList<int>(new[] { 1, 2, 3, 2 });
        // LinkedList has its own Find, but that takes a value, so a lambda reaches the helper. The
        // first of the two nodes holding 2 is returned.
        Assert.Same(list.First!.Next, list.Find(x => x == 2));
        Assert.Null(list.Find(x => x == 9));
        Assert.Null(((LinkedList<int>?)null).Find(x => true));
        Assert.Null(list.Find((Predicate<int>?)null));
    }

    /// <summary>
    /// A minus may only lead, a dot may appear once and needs a digit after it, and exponents are
    /// not accepted.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("-3.5", true)]
    [InlineData(".5", true)]
    [InlineData("-", true)]
    [InlineData("5.", false)]
    [InlineData("1.2.3", false)]
    [InlineData("1-2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("1e5", false)]
    public void IsNumber(string? text, bool expected) => Assert.Equal(expected, text.IsNumber());

    [Fact]
    public void Join_IndexOfAll_and_IsNullOrEmpty()
    {
        Assert.Equal("1,2,3", ",".Join(new[] { 1, 2, 3 }));
        Assert.Equal("a,,b", ",".Join(new[] { "a", null, "b" }));
        Assert.Equal("", ",".Join(Array.Empty<int>()));
        Assert.Equal("[1]-[2]", "-".Join(new[] { 1, 2 }, x => $"[{x}]"));
        Assert.Equal("x|y", "|".JoinParams("x", "y"));
        Assert.Equal(new[] { 1, 3 }, "a,b,c".IndexOfAll(','));
        Assert.Empty(((string?)null).IndexOfAll(','));
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.False("x".IsNullOrEmpty());
    }

    /// <summary>
    /// The bound 1e-6 is exclusive, and the size of the number counts, not its sign: -2e-6 is below
    /// the bound yet not zero.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-7f, true)]
    [InlineData(-9e-7f, true)]
    [InlineData(1e-6f, false)]
    [InlineData(-2e-6f, false)]
    public void Float_IsZero(float delta, bool zero) => Assert.Equal(zero, delta.IsZero());

    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(-2f, -2f, true)]
    public void Float_IsEqual(float lhs, float rhs, bool equal) => Assert.Equal(equal, lhs.IsEqual(rhs));

    [Fact]
    public void Packed_colours()
    {
        Assert.Equal(new Color(1, 1, 1, 1), (-1).ToColor4());
        Assert.Equal(new Color(1, 1, 1, 1), uint.MaxValue.ToColor4());
        // ToColor3 reads the low three bytes as red, green and blue and sets alpha to 1; ToColor4
        // takes alpha from the top byte.
        Assert.Equal(new Color(1, 0, 0, 1), 0xFF0000.ToColor3());
        Assert.Equal(new Color(0, 1, 0, 1), 0x00FF00u.ToColor3());
        // The literal exceeds int.MaxValue, hence unchecked. Its top byte 0x80 is 128, giving an
        // alpha of 128 / 255, about 0.502.
        var c = unchecked((int)0x80FF0000).ToColor4();
        Assert.Equal(128f / 255f, c.a, 6);
        Assert.Equal(0xFFFF0000u, new Color(1, 0, 0, 1).ToInt32());
        Assert.Equal(0x7F000000u, new Color(0, 0, 0, 0.5f).ToInt32());   // 127.5 truncated
        Assert.True(new Color(-1, -1, -1, -1).IsInvalid());
        // Alpha counts as well: -1 in the other three channels is not enough.
        Assert.False(new Color(-1, -1, -1, 0).IsInvalid());
        Assert.True(ExtendedColor.COLOR_INVALID_VALUE.IsInvalid());
    }
}
