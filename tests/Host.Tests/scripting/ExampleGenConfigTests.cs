// The binding generation lists: their contents as declared, and the hot-patch list kept in step with the
// classes that carry the hot-patchable attribute.
using System.Reflection;
using Lua;
using Lua.HotPatch;

namespace Host.Tests.scripting;

public sealed class ExampleGenConfigTests
{
    /// <summary>Entries of the own-class list that get no slots: package and engine types, an enumeration, the test runner.</summary>
    private static readonly string[] s_withoutSlots =
        ["Engine.Tweener", "Engine.ScreenCapture", "Pravik.Engine.UI.ScreenAdapterManager+EAnchorType", "Yrn.AutoTest.AutoTestManger"];

    private static readonly Assembly s_host = typeof(ExampleGenConfig).Assembly;

    private static List<string> SlotList() =>
        ExampleGenConfig.OwnClasses.Select(e => e.FullName).Where(n => !s_withoutSlots.Contains(n)).Distinct().ToList();

    [Fact]
    public void The_lists_hold_their_entries_in_order()
    {
        Assert.Equal(59, ExampleGenConfig.HostCallLua.Count);
        Assert.Equal("OnCallBackLoopListView_I_LoopListViewItem", ExampleGenConfig.HostCallLua[0].FullName);
        Assert.Equal("Engine.InputField+OnChangeEvent", ExampleGenConfig.HostCallLua[^1].FullName);
        Assert.Equal(95, ExampleGenConfig.OwnClasses.Count);
        Assert.Equal(("LuaHelper", "Yrn.AutoTest.AutoTestManger"), (ExampleGenConfig.OwnClasses[0].FullName, ExampleGenConfig.OwnClasses[^1].FullName));
        Assert.Equal(2, ExampleGenConfig.ReflectionUse.Count);
        Assert.Equal([1, 1, 2], ExampleGenConfig.DoNotGen.Values.Select(v => v.Count));
        Assert.Equal(
            ["CreatePrefab", "FindMulSubMaterial", "GetIsCombine", "SaveMeshAndPrefab"],
            ExampleGenConfig.BlackList.Where(e => e[0] == "SceneData").Select(e => e[1]));
        Assert.Equal(4, LuaHelper.HostCallLua.Count);
        Assert.Empty(LuaHelper.LuaCallHost);
    }

    [Fact]
    public void Duplicates_are_kept_as_listed()
    {
        Assert.Equal(2, ExampleGenConfig.OwnClasses.Count(e => e.FullName == "UIBaseManager"));
        Assert.Equal(2, ExampleGenConfig.OwnClasses.Count(e => e.FullName == "AutoCheckUIAdaptor"));
        Assert.Equal(2, ExampleGenConfig.HostCallLua.Count(e => e.FullName == "AnimationEventLua+EvenetCallback"));
    }

    [Fact]
    public void The_composed_lists_are_new_on_each_read_and_keep_their_parts_in_order()
    {
        List<ListedType> byField = ExampleGenConfig.HotfixCfg.by_field;
        List<ListedType> enums = ExampleGenConfig.EnumWrap;
        List<ListedType> callHost = ExampleGenConfig.LuaCallHost;

        Assert.NotSame(byField, ExampleGenConfig.HotfixCfg.by_field);
        Assert.NotSame(enums, ExampleGenConfig.EnumWrap);
        Assert.Equal(ExampleGenConfig.OwnClasses.Concat(enums).Select(e => e.FullName), byField.Select(e => e.FullName));
        Assert.Equal(116 + ExampleGenConfig.OwnClasses.Count + enums.Count, callHost.Count);
        Assert.Equal(byField.Select(e => e.FullName), callHost.Skip(116).Select(e => e.FullName));
    }

    [Fact]
    public void The_slot_list_is_the_own_class_list_less_four_entries_each_taken_once()
    {
        Assert.Equal(89, SlotList().Count);
    }

    [Fact]
    public void Every_listed_class_of_the_host_carries_the_attribute_and_has_slots()
    {
        var missing = new List<string>();
        foreach (string name in SlotList())
        {
            Type? type = s_host.GetType(name);
            if (type is null)
            {
                continue; // not written yet: checked once it exists
            }

            if (!type.IsDefined(typeof(HotPatchableAttribute), false))
            {
                missing.Add(name);
            }
            else
            {
                Assert.NotEmpty(HotPatches.SlotsOf(type));
            }
        }

        Assert.True(missing.Count == 0, "listed for hot patching but without [HotPatchable]: " + string.Join(", ", missing));
    }

    [Fact]
    public void No_class_carries_the_attribute_without_being_listed()
    {
        List<string> listed = SlotList();
        string[] extra = s_host.GetTypes()
            .Where(t => t.IsDefined(typeof(HotPatchableAttribute), false))
            .Select(t => t.FullName!)
            .Where(n => !listed.Contains(n))
            .ToArray();

        Assert.True(extra.Length == 0, "[HotPatchable] but not on the hot-patch list: " + string.Join(", ", extra));
    }

    [Fact]
    public void Every_delegate_entry_of_the_callback_family_and_the_interface_resolves()
    {
        // The host's callback family, the listener's delegates, the input field's two and the engine's UI action.
        var unresolved = ExampleGenConfig.HostCallLua
            .Where(e => e.FullName.StartsWith("OnCallBack", StringComparison.Ordinal) || e.FullName.StartsWith("EventTriggerListener+", StringComparison.Ordinal)
                || e.FullName.StartsWith("Engine.", StringComparison.Ordinal) || e.FullName is "MyDrag+MyDragCallBack" or "DragScrollRectBehavior+DragScrollRectCallBack")
            .Where(e => e.Type is null)
            .Select(e => e.FullName)
            .ToArray();
        Assert.Empty(unresolved);
        Assert.Equal(25, ExampleGenConfig.HostCallLua.Count(e => e.FullName.StartsWith("OnCallBack", StringComparison.Ordinal)));
        Assert.True(typeof(OnCallBackGameObjectIntPointerEventData).IsSubclassOf(typeof(Delegate)));
        Assert.Equal(typeof(char), typeof(Engine.InputField.OnValidateInput).GetMethod("Invoke")!.ReturnType);
    }

    [Fact]
    public void Entries_resolve_once_their_types_exist()
    {
        ListedType helper = ExampleGenConfig.OwnClasses[0];
        ListedType action = ExampleGenConfig.HostCallLua.Single(e => e.ToString() == "System.Action`1[Engine.EngineObject]");
        ListedType unknown = new("No.Such.Class");

        Assert.Equal(typeof(LuaHelper), helper.Type);
        Assert.Equal(typeof(Action<Engine.EngineObject>), action.Type);
        Assert.Null(unknown.Type);
        Assert.Equal(typeof(QX.Util), new ListedType("QX.Util").Type);
    }
}
