// Once a window exists, the engine knows the graphics device its OpenGL context runs on.
using Engine;

namespace Engine.WindowTests.Window;

[Collection(WindowCollection.Name)]
public class WindowedDeviceFactsTests
{
    [Fact]
    public void TheWindowReportsItsGraphicsDevice()
    {
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        Assert.NotEqual(SystemInfo.Unknown, SystemInfo.GraphicsDeviceVendor);
        Assert.NotEqual(SystemInfo.Unknown, SystemInfo.GraphicsDeviceName);
        Assert.NotEqual(SystemInfo.Unknown, SystemInfo.GraphicsDeviceVersion);
        Assert.Equal("OpenGLCore", SystemInfo.GraphicsDeviceType);
    }
}
