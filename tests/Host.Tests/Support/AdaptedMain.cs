// A main component with a screen-aspect adaptor of given viewport scales, for code that reads them through
// Main.Instance.UIAdaptor (capture sizes, background blur).
using Engine;

namespace Host.Tests.Support;

public static class AdaptedMain
{
    /// <summary>Makes "Main" with its adaptor, whose scales are then set as an adapted camera would leave them.</summary>
    public static AutoCheckUIAdaptor WithAdaptor(float xScale, float yScale)
    {
        var main = new SceneObject("Main").AddComponent<Main>();
        var adaptor = main.SceneObject.AddComponent<AutoCheckUIAdaptor>();
        main.UIAdaptor = adaptor;
        adaptor.XScale = xScale;
        adaptor.YScale = yScale;
        return adaptor;
    }
}
