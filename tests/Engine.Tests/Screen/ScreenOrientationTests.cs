/*
 * Checks how the static Engine.Screen stores orientation and auto-rotation settings. That state is
 * shared by the whole process, so it is reset before and after each test and the class joins the
 * serial collection.
 */
namespace Engine.Tests.Screen;

[Collection(SerialEngineState.Name)]
public sealed class ScreenOrientationTests : IDisposable
{
    public ScreenOrientationTests() => Engine.Screen.ResetOrientation();

    public void Dispose() => Engine.Screen.ResetOrientation();

    [Fact]
    public void TheDesktopStartsInLandscapeLeftAndTakesWhatIsSet()
    {
        Assert.Equal(ScreenOrientation.LandscapeLeft, Engine.Screen.Orientation);
        // The numeric value is pinned as well, so reordering the enum would fail here.
        Assert.Equal(3, (int)Engine.Screen.Orientation);
        Engine.Screen.Orientation = ScreenOrientation.Portrait;
        Assert.Equal(ScreenOrientation.Portrait, Engine.Screen.Orientation);
        // Unknown and the undefined value 42 are both ignored, leaving Portrait in force.
        Engine.Screen.Orientation = ScreenOrientation.Unknown;
        Engine.Screen.Orientation = (ScreenOrientation)42;
        Assert.Equal(ScreenOrientation.Portrait, Engine.Screen.Orientation);
    }

    [Fact]
    public void AutoRotationIsRememberedButKeepsTheCurrentOrientation()
    {
        Engine.Screen.Orientation = ScreenOrientation.LandscapeRight;
        // AutoRotation sets a flag and is not stored as the orientation; assigning a concrete
        // orientation later clears the flag.
        Engine.Screen.Orientation = ScreenOrientation.AutoRotation;
        Assert.True(Engine.Screen.IsAutoRotation);
        Assert.Equal(ScreenOrientation.LandscapeRight, Engine.Screen.Orientation);
        Engine.Screen.AutorotateToPortrait = false;
        Engine.Screen.AutorotateToPortraitUpsideDown = false;
        Assert.False(Engine.Screen.AutorotateToPortrait);
        Assert.True(Engine.Screen.AutorotateToLandscapeLeft);
        Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        Assert.False(Engine.Screen.IsAutoRotation);
    }
}
