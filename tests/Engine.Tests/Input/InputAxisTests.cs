// The named input axes: pointer movement and the wheel per frame, keys as -1, 0 or 1, unknown names refused.
namespace Engine.Tests.Inputs;

public sealed class InputAxisTests : EngineTestBase
{
    /// <summary>
    /// The source is static and outlives a test, so the constructor and Dispose both clear it;
    /// otherwise a key or wheel value set here would leak into the next test.
    /// </summary>
    private static InputState Source => EngineModules.InputSource;

    public InputAxisTests() => Source.Clear();

    public override void Dispose()
    {
        Source.Clear();
        Source.MousePosition = Vector2.Zero;
        base.Dispose();
    }

    [Fact]
    public void MouseAxesFollowThisFramesMovementAndTheWheel()
    {
        Source.MousePosition = new Vector2(100, 100);
        // This frame makes (100, 100) the earlier position, so the next one measures a movement of
        // 30 and -20 from it.
        Frames();
        Source.MousePosition = new Vector2(130, 80);
        Source.Scroll = new Vector2(0, 2);
        Frames();
        // Axis values are a tenth of the raw amounts: 30 and -20 give 3 and -2, and a wheel step
        // of 2 gives 0.2.
        Assert.Equal(3f, Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Engine.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Engine.Input.GetAxis("Mouse ScrollWheel"), 4);
        Source.Scroll = Vector2.Zero;
        // With the pointer left in place and the wheel zeroed, the axes must fall back to 0 rather
        // than keep their last value.
        Frames();
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 1f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f, 0f)]
    public void KeyAxesAreMinusOneZeroOrOne(KeyCode[] held, float horizontal, float vertical)
    {
        // Keys go in before the frame runs, because GetAxis reads what that frame sampled.
        // Opposite keys held together cancel to 0.
        foreach (var k in held) Source.Keys.Add(k);
        Frames();
        Assert.Equal(horizontal, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, Engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void AnUnknownAxisIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Jump"));
        // The message has to name the refused axis.
        Assert.Contains("Jump", e.Message);
    }
}
