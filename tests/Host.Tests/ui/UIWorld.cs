// A headless world for the interface components: frames of a quarter second (exact in binary, so progress sums
// are exact), a known screen, the landscape-left orientation and no interface manager left from another test.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.UI;

public abstract class UIWorld : HostWorld
{
    protected const float Dt = 0.25f;

    protected UIWorld()
    {
        UIBaseManager.Instance = null;
        Screen.SetSize(1136, 640);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
    }

    protected void Frame(float dt = Dt) => Player.Step(dt);

    protected static SceneObject NewObject(string name = "ui") => new(name);

    /// <summary>Compares frame-by-frame values; curves are evaluated in floats, so allow their rounding.</summary>
    protected static void AssertFrames(IReadOnlyList<float> expected, IReadOnlyList<float> actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Count == actual.Count, $"expected {expected.Count} values, got [{string.Join(", ", actual)}]");
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance,
                $"frame {i}: expected {expected[i]}, got {actual[i]} in [{string.Join(", ", actual)}]");
        }
    }

    public override void Dispose()
    {
        UIBaseManager.Instance = null;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        base.Dispose();
    }
}
