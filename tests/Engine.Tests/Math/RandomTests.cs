/*
 * Checks the engine's Random for repeatable sequences and for the limits of its ranges. InitState
 * restarts the shared sequence, so tests that depend on particular draws seed it first. The
 * integer range leaves out its second argument, while the float range may return either end.
 */
namespace Engine.Tests.Math;

// The engine random source is one global sequence: these cases run alone.
[Collection(SerialEngineState.Name)]
public class RandomTests
{
    [Fact]
    public void SameSeedSameSequence()
    {
        Random.InitState(1234);
        int[] first = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(1234);
        int[] second = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        Random.InitState(1235);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray());
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    [InlineData(100, 90)] // reversed: (90, 100]
    public void IntegerRangeExcludesTheMaximumAndHitsEveryValue(int min, int max)
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = Random.Range(min, max);
            if (min < max) Assert.InRange(v, min, max - 1);
            else Assert.InRange(v, max + 1, min);
            seen.Add(v);
        }
        // Reaching the full count proves that no value is skipped: 100 down to 90 must give the
        // ten values 91 to 100. The fixed seed makes the outcome repeatable.
        Assert.Equal(System.Math.Abs(max - min), seen.Count);
    }

    [Fact]
    public void IntegerRangeEdges()
    {
        Assert.Equal(5, Random.Range(5, 5));
        for (int i = 0; i < 1000; i++)
        {
            // The distance between these limits does not fit in an int, so a plain subtraction
            // would overflow.
            int v = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
        }
    }

    [Fact]
    public void FloatRangeIncludesBothEnds()
    {
        Random.InitState(99);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = Random.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(Random.Value, 0f, 1f);
        }
        // Each outer strip is 0.01 of a span of 5, so 20000 draws should hit it about 40 times.
        Assert.True(lo < -1.99f && hi > 2.99f);
        Assert.Equal(4f, Random.Range(4f, 4f));
    }
}
