// The developer test components: link clicks logged, chat copies, the notch simulator's bars and reported notch,
// and the battle camera tool's references and head-info bars.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Diagnostics.Tools;

/// <summary>
/// Runs the developer components on small hand-built object trees and checks what they log, create
/// or move. Link clicks and chat copies need just a few objects, while the notch tests also depend
/// on the static UIBaseManager.Instance and the simulator's static height, which they set and put
/// back. The camera test builds the named hierarchy that CameraInfo searches in Init, then moves
/// the bars and toggles the interface.
/// </summary>
public sealed class DeveloperToolsTests : HostWorld
{
    [Fact]
    public void A_link_click_on_the_text_is_logged_with_its_name_and_id()
    {
        var obj = new SceneObject("chat line");
        obj.AddComponent<InlineText>();
        var click = obj.AddComponent<ClickTest>()!;
        // The component has found the InlineText on its own object by the time AddComponent
        // returns, which is why the text is added first.
        Assert.NotNull(click._text);
        click.OnHrefClick("help", 3);
        Assert.True(Log.Has(LogKind.Log, "点击了 help  id:3"));
    }

    /// <summary>
    /// The rows are count, text and copies made: 3 with "hi" gives 3, a count of 0 gives none, and
    /// an empty text gives none even with a count of 3.
    /// </summary>
    [Theory]
    [InlineData(3, "hi", 3)]
    [InlineData(0, "hi", 0)]
    [InlineData(3, "", 0)]
    public void A_send_makes_the_set_number_of_chat_items_showing_the_text(int count, string text, int made)
    {
        var item = new SceneObject("item");
        var label = new SceneObject("label");
        label.Node.SetParent(item.Node, false);
        label.AddComponent<InlineText>();
        var parent = new SceneObject("content");
        var input = new SceneObject("input").AddComponent<Text>()!;
        input.Content = text;
        var chat = new SceneObject("chat").AddComponent<ChatTest>()!;
        chat._PreChatItem = item;
        chat._ChatParent = parent.Node;
        chat._InputText = input;
        chat.testcnt = count;
        chat.OnClickSend();
        Assert.Equal(made, parent.Node.ChildCount);
        // The label sits one level below the copied item, so the text is looked up among the
        // children.
        for (int i = 0; i < made; i++) Assert.Equal(text, parent.Node.GetChild(i).SceneObject.GetComponentInChildren<InlineText>()!.Content);
    }

    [Fact]
    public void The_notch_simulator_only_sets_its_height_before_any_interface_root_exists()
    {
        UIBaseManager.Instance = null;
        NotchSimulatorTool.SwitchNotchMode(false);
        Assert.Equal(0, NotchSimulatorTool.NotchHeightInEditor);
        Assert.Null(SceneObject.Find(NotchSimulatorTool.OverlayName));
    }

    [Fact]
    public void The_notch_simulator_makes_its_two_bars_once_shows_and_hides_them_and_the_device_reports_its_notch()
    {
        UIBaseManager.Instance = null;
        // Read only for the getter's effect: after the reset to null, this gives the simulator an
        // interface root to put its bars under.
        _ = UIBaseManager.Instance;
        try
        {
            NotchSimulatorTool.SwitchNotchMode(true);
            // The second switch to the same state must reuse the bars; the overlay still has two
            // children, not four.
            NotchSimulatorTool.SwitchNotchMode(true);
            var overlay = SceneObject.Find(NotchSimulatorTool.OverlayName)!;
            Assert.Equal(2, overlay.Node.ChildCount);
            var left = (RectNode)overlay.Node.Find("NotchL")!;
            var right = (RectNode)overlay.Node.Find("NotchR")!;
            // The left bar pivots on its left edge at mid-height. Its width of 80 is the same
            // number the device reports as notch height while the simulation is on.
            Assert.Equal((new Vector2(0, 0.5f), new Vector2(80, 324)), (left.Pivot, left.SizeDelta));
            Assert.Equal(new Vector2(1, 0.5f), right.AnchorMin);
            Assert.True(left.SceneObject.ActiveSelf && right.SceneObject.ActiveSelf);
            Assert.Equal("80", new Host.Platform.SDKUtilsStandIn().getNotchHeight(""));
            Assert.True(Log.Has(LogKind.Log, "pixelWidth : "));

            NotchSimulatorTool.SwitchNotchMode(false);
            Assert.False(left.SceneObject.ActiveSelf || right.SceneObject.ActiveSelf);
            Assert.Equal("0", new Host.Platform.SDKUtilsStandIn().getNotchHeight(""));
        }
        finally
        {
            // The height and the root are static and outlive the test, so both are reset even when
            // an assertion fails.
            NotchSimulatorTool.NotchHeightInEditor = 0;
            UIBaseManager.Instance = null;
        }
    }

    [Fact]
    public void The_camera_tool_finds_its_references_and_keeps_each_right_side_bar_over_its_role_as_far_as_the_bars_go()
    {
        var model = new SceneObject("model");
        var roleRoot = Child(model, "RoleRoot");
        roleRoot.AddComponent<Canvas>();
        var first = Child(roleRoot, "char1");
        var second = Child(roleRoot, "char2");
        // The two characters get 9 and 6 slots, 15 in all, more than the 12 roles the tool keeps.
        for (int i = 0; i < 9; i++) Child(first, "slot" + i).Node.Position = new Vector3(i, 0, 5);
        for (int i = 0; i < 6; i++) Child(second, "slot" + i).Node.Position = new Vector3(-i, 0, 5);
        var canvasRoot = Child(model, "UICanvasRoot");
        Child(canvasRoot, "Camera").AddComponent<Camera>();
        var content = canvasRoot;
        // Creates one nested object per segment of HpBarsPath, so the tree follows the constant if
        // the path changes.
        foreach (var part in CameraInfo.HpBarsPath.Split('/')) content = Child(content, part);
        Child(content, "bar0");
        Child(content, "bar1");
        var cameraObject = new SceneObject("battle camera");
        cameraObject.AddComponent<Camera>();
        var tool = cameraObject.AddComponent<CameraInfo>()!;
        var data = EngineObject.Instantiate(new ConfigCameraDataObject());

        tool.Init(data);
        Assert.Equal(12, tool.roles.Count);
        Assert.Equal("slot8", tool.roles[8].Name);
        // Indices 0 to 8 hold char1's nine slots. Index 9 is already char2's slot3, so slot0 to
        // slot2 of char2 are left out and three of its slots fill the list to 12.
        Assert.Equal(("char2", "slot3"), (tool.roles[9].Parent!.Name, tool.roles[9].Name));
        Assert.Equal(2, tool.hpBars.Count);
        Assert.NotNull(tool.uicamera);
        Assert.Same(data, tool.configCameraData);
        Assert.Equal(12, data.roleStandPositionArray.Length);

        var before = tool.hpBars[0].Position;
        // There are 12 roles but only two bars, so the update has to stop when the bars run out.
        tool.UpdateHPBarPosition();
        Assert.NotEqual(before, tool.hpBars[0].Position);

        var roleCanvas = roleRoot.GetComponent<Canvas>()!;
        tool.SwitchUIActive();
        // The two parts are hidden differently: the role canvas has its component disabled, while
        // the canvas root object is made inactive.
        Assert.False(roleCanvas.Enabled);
        Assert.False(canvasRoot.ActiveSelf);
        tool.SwitchUIOnlyStandInfo();
        Assert.True(roleCanvas.Enabled);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        return child;
    }
}
