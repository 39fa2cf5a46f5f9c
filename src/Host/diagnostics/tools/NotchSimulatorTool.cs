// Simulates a screen notch: two green bars at the left and right edges, and the notch height the device reports
// while the simulation is on, so the interface's notch adaptation moves its edges clear of them.
using System.Globalization;
using Engine;

public static class NotchSimulatorTool
{
    public const string OverlayName = "UISimulateNotch";

    /// <summary>The simulated notch height: 80 while on, 0 while off.</summary>
    public static float NotchHeightInEditor { get; set; }

    public static void SwitchNotchMode(bool isNotchMode)
    {
        NotchHeightInEditor = isNotchMode ? 80 : 0;
        var ui = UIBaseManager.Current;
        if (ui?.rootObject is not { IsAlive: true } root || root.Node is not RectNode) return;
        var camera = ui.uiCamera;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "pixelWidth : {0}\npixelHeight : {1}", camera?.PixelWidth ?? 0, camera?.PixelHeight ?? 0));
        CreateSimulateUI(isNotchMode);
    }

    public static void CreateSimulateUI(bool isNotchMode)
    {
        var overlay = SceneObject.Find(OverlayName);
        if (overlay is null)
        {
            overlay = new SceneObject(OverlayName);
            EngineObject.DontDestroyOnLoad(overlay);
            overlay.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
            overlay.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            var left = new SceneObject("NotchL");
            var rect = left.AddComponent<RectNode>();
            rect.SetParent(overlay.Node, false);
            left.AddComponent<Image>().Color = Color.Green;
            var side = new Vector2(0, 0.5f);
            rect.Place(side, side, side, new Vector2(80, 324), Vector2.Zero);
            var right = EngineObject.Instantiate(left, overlay.Node, false);
            right.Name = "NotchR";
            var end = new Vector2(1, 0.5f);
            ((RectNode)right.Node).Place(end, end, end, new Vector2(80, 324), Vector2.Zero);
        }
        overlay.Node.Find("NotchL")?.SceneObject.SetActiveVirtual(isNotchMode);
        overlay.Node.Find("NotchR")?.SceneObject.SetActiveVirtual(isNotchMode);
        Pravik.Engine.UI.ScreenAdapterManager.Instance.SetNotchHeight();
    }
}
