// Notch adaptation: the device's notch in design units, the edges per landscape orientation, adapters that
// follow an orientation change within a frame, portrait keeping the last edges, custom heights, the Lua listener.
using Engine;
using Host.Platform;
using Pravik.Engine.UI;

namespace Host.Tests.UI.Adaptation;

/// <summary>
/// Checks how a device notch, given in pixels, becomes edge offsets in design units and how the
/// edge adapters apply them. NewManager sets the screen and the notch, and reading Instance then
/// creates the manager from them; NewAdapter builds an adapter that positions itself as it is
/// switched on. An orientation change is picked up on the next Frame, while a changed notch height
/// reaches the enabled adapters within the call. The notch reading is set through static calls, so
/// Dispose clears it after each test.
/// </summary>
public sealed class ScreenAdapterManagerTests : UIWorld
{
    private ScreenAdapterManager NewManager(int width, int height, float deviceNotch)
    {
        // Both values must be set before Instance is read, as the manager takes them while it is
        // being created. With a manager already alive, Instance would return that one.
        Screen.SetSize(width, height);
        DeviceNotch.Set(deviceNotch);
        return ScreenAdapterManager.Instance;
    }

    private static ScreenAdapter NewAdapter(ScreenAdapterManager.EAnchorType type, Vector2 start = default)
    {
        var go = new SceneObject("edge " + type);
        var rect = go.AddComponent<RectNode>();
        rect.AnchoredPosition = start;
        // Inactive while the type is assigned, so the adapter wakes with its final anchorType. On
        // an active object it would wake inside AddComponent, before the type was set.
        go.SetActive(false);
        var adapter = go.AddComponent<ScreenAdapter>();
        adapter.anchorType = type;
        go.SetActive(true);
        return adapter;
    }

    private static Vector2 At(ScreenAdapter adapter) => ((RectNode)adapter.Node).AnchoredPosition;

    public override void Dispose()
    {
        DeviceNotch.Clear();
        base.Dispose();
    }

    [Fact]
    public void A_notch_of_minus_88_pixels_on_a_2340_by_1080_phone_moves_the_edge_adapters_per_orientation()
    {
        // The sign of the reading is dropped: -88 gives a real height of 88. The scale is 1080 /
        // 640 = 1.6875, so the notch is 88 / 1.6875 = 52.148148 design units.
        ScreenAdapterManager manager = NewManager(2340, 1080, -88f);
        Assert.Same(StaticManagerRoot.Instance.SceneObject, manager.SceneObject);
        Assert.Equal(1.6875f, manager.m_notchScale, 5);
        Assert.Equal(88f, manager.m_realNotchHeight);
        Assert.Equal(52.148148f, manager.m_notchHeight, 4);

        var left = NewAdapter(ScreenAdapterManager.EAnchorType.Left, new Vector2(5f, 7f));
        var right = NewAdapter(ScreenAdapterManager.EAnchorType.Right, new Vector2(5f, 7f));
        // The test has not touched the orientation yet, and the notch counts as being on the left:
        // the left edge is 52.148148 and the right edge 0, which replaces the right adapter's
        // starting x of 5.
        Assert.Equal(52.148148f, At(left).x, 4);
        Assert.Equal(7f, At(left).y);                               // only the edge's coordinate is replaced
        Assert.Equal(0f, At(right).x);

        Screen.Orientation = ScreenOrientation.LandscapeRight;
        Frame();
        Assert.Equal(0f, At(left).x);
        // The right adapter negates its edge, because moving inwards from the right means a lower
        // x. The edge itself stays positive, as the next check shows.
        Assert.Equal(-52.148148f, At(right).x, 4);
        // The tuples are compared exactly, without a precision argument, so the edge is rounded
        // first.
        Assert.Equal((0f, 52.148148f), (manager.LeftEdge, MathF.Round(manager.RightEdge, 6)));
    }

    [Fact]
    public void A_device_without_a_notch_puts_every_adapter_at_zero_on_its_axis()
    {
        NewManager(2340, 1080, 0f);
        // Starting at 9 on both axes shows which one an adapter writes: left and right set x to 0,
        // top and bottom set y to 0, and the other coordinate keeps its 9.
        var adapters = new[]
        {
            NewAdapter(ScreenAdapterManager.EAnchorType.Left, new Vector2(9f, 9f)),
            NewAdapter(ScreenAdapterManager.EAnchorType.Right, new Vector2(9f, 9f)),
            NewAdapter(ScreenAdapterManager.EAnchorType.Top, new Vector2(9f, 9f)),
            NewAdapter(ScreenAdapterManager.EAnchorType.Bottom, new Vector2(9f, 9f)),
        };
        Assert.Equal(
            new[] { new Vector2(0f, 9f), new Vector2(0f, 9f), new Vector2(9f, 0f), new Vector2(9f, 0f) },
            adapters.Select(At));
    }

    [Theory]
    [InlineData("notch")]
    [InlineData("")]
    public void A_reading_that_is_not_a_number_counts_as_no_notch(string text)
    {
        // NewManager takes the notch as a float, so the text is set directly here, in the same
        // order: screen and reading first, then Instance.
        Screen.SetSize(2340, 1080);
        DeviceNotch.Set(text);
        ScreenAdapterManager manager = ScreenAdapterManager.Instance;
        Assert.Equal((0f, 0f, 0f), (manager.m_realNotchHeight, manager.m_notchHeight, manager.LeftEdge));
    }

    [Fact]
    public void Before_the_device_bridge_exists_the_notch_is_zero()
    {
        DeviceStandIns.Install();
        // A height of 88 is on offer in the settings, so the zero below comes from the missing
        // bridge and not from an empty setting.
        Settings.Set(Host.Platform.DeviceFacts.NotchHeightSetting, "88");
        Screen.SetSize(2340, 1080);
        Assert.Null(PlatformManager.GetInstance().basic_sdk);
        Assert.Equal(0f, ScreenAdapterManager.Instance.m_realNotchHeight);
    }

    [Fact]
    public void A_screen_smaller_than_the_design_takes_the_notch_pixels_as_design_units()
    {
        // 540 / 640 would be 0.84375 and stretch the notch to 35.56 units. The scale does not go
        // below 1, so 30 pixels stay 30 units.
        ScreenAdapterManager manager = NewManager(960, 540, 30f);
        Assert.Equal((1f, 30f, 30f), (manager.m_notchScale, manager.m_notchHeight, manager.LeftEdge));
    }

    [Fact]
    public void Portrait_keeps_the_edges_of_the_last_landscape_orientation()
    {
        ScreenAdapterManager manager = NewManager(2340, 1080, 88f);
        var left = NewAdapter(ScreenAdapterManager.EAnchorType.Left);
        int refreshes = 0;
        // Two frames follow the change, so a manager that refreshed on every portrait frame would
        // count 2.
        manager.onOrientationChanged += () => refreshes++;

        Screen.Orientation = ScreenOrientation.Portrait;
        Frame();
        Frame();
        Assert.Equal(1, refreshes);                                   // refreshed once, on the change
        Assert.Equal(52.148148f, manager.LeftEdge, 4);
        Assert.Equal(52.148148f, At(left).x, 4);
    }

    [Fact]
    public void Top_and_bottom_adapters_take_the_top_and_bottom_edges()
    {
        ScreenAdapterManager manager = NewManager(1136, 640, 0f);
        var top = NewAdapter(ScreenAdapterManager.EAnchorType.Top, new Vector2(3f, 3f));
        var bottom = NewAdapter(ScreenAdapterManager.EAnchorType.Bottom, new Vector2(3f, 3f));
        // The edges are set by hand on a manager without a notch. The top adapter negates its
        // edge, 20 becoming -20, because inwards from the top is downwards; the bottom one uses
        // its 10 as it is.
        manager.TopEdge = 20f;
        manager.BottomEdge = 10f;
        Assert.Equal(new Vector2(3f, -20f), top.CalcAnchoredPosition());
        Assert.Equal(new Vector2(3f, 10f), bottom.CalcAnchoredPosition());

        // Changing the type moves the adapter within the call, without a frame: y becomes the
        // bottom edge of 10, and x stays 3.
        top.SetAnchorType(ScreenAdapterManager.EAnchorType.Bottom);
        Assert.Equal(new Vector2(3f, 10f), At(top));
    }

    [Fact]
    public void SetCustomNotchHeight_uses_screen_pixels_and_keeps_the_device_reading()
    {
        ScreenAdapterManager manager = NewManager(2340, 1080, 88f);
        var left = NewAdapter(ScreenAdapterManager.EAnchorType.Left);
        // 168.75 pixels / 1.6875 = 100 units. The adapters move at once, so no frame is needed
        // before their position is checked.
        manager.SetCustomNotchHeight(168.75f);
        Assert.Equal((100f, 88f), (manager.m_notchHeight, manager.m_realNotchHeight));
        Assert.Equal(100f, At(left).x, 4);

        manager.SetNotchHeight();                                     // back to the device's reading
        Assert.Equal(52.148148f, At(left).x, 4);
    }

    [Fact]
    public void A_disabled_adapter_stops_following()
    {
        ScreenAdapterManager manager = NewManager(2340, 1080, 88f);
        var left = NewAdapter(ScreenAdapterManager.EAnchorType.Left);
        left.Enabled = false;
        // The left edge becomes 0, but the disabled adapter is not moved and keeps the 52.148148
        // it had.
        manager.SetCustomNotchHeight(0f);
        Assert.Equal(52.148148f, At(left).x, 4);

        left.Enabled = true;                                          // enabling applies the current edges
        Assert.Equal(0f, At(left).x);
    }

    [Fact]
    public void The_Lua_listener_is_one_field_replaced_by_the_next_and_dropped_by_UnloadFunction()
    {
        ScreenAdapterManager manager = NewManager(2340, 1080, 88f);
        var calls = new List<string>();
        manager.SetLuaCallback(() => calls.Add("first"));
        manager.SetLuaCallback(() => calls.Add("second"));
        // RefreshNotch is what calls the listener. Setting one does not, or the list would hold
        // more than this single entry.
        manager.RefreshNotch();
        Assert.Equal(new[] { "second" }, calls);

        manager.UnloadFunction();
        manager.RefreshNotch();
        Assert.Equal(new[] { "second" }, calls);

        manager.SetLuaCallback(() => calls.Add("third"));
        EngineObject.DestroyImmediate(manager);
        // The C# object can still be called after its component is destroyed. The third listener
        // stays silent, so destruction drops it just as UnloadFunction does.
        manager.RefreshNotch();
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Instance_makes_a_new_manager_on_the_manager_root_once_the_old_one_is_gone()
    {
        ScreenAdapterManager first = NewManager(1136, 640, 0f);
        Assert.Same(first, ScreenAdapterManager.Instance);
        // Destroys the component and not the root object, so the next read of Instance has a place
        // to put a new manager.
        EngineObject.DestroyImmediate(first);

        ScreenAdapterManager second = ScreenAdapterManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        // The test adds no adaptor itself, so it has to come along with the root or the manager.
        Assert.NotNull(StaticManagerRoot.Instance.SceneObject.GetComponent<AutoCheckUIAdaptor>());
    }
}
