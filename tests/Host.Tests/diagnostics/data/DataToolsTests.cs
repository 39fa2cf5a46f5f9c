// The developer data tools over small configuration reader and debug modules in the game's Lua state: the table
// list, row keys, one row, writing back, the bag, granting items, and the test component with its own state.
using Engine;
using Host.Tests.Support;
using Lua;

namespace Host.Tests.Diagnostics.Data;

/// <summary>
/// Runs DataConfigHelper and DebugHelper against a real Lua state in which two stub modules stand
/// in for the game's configuration reader and debug helper. The C# helpers call into those modules,
/// and the stubs record what they receive in Lua tables that the tests read back as globals. The
/// helpers keep their lists in static fields, which the constructor clears along with the VM
/// instance. The test component is the exception: it builds its own state and reads the reader from
/// a file on disk.
/// </summary>
public sealed class DataToolsTests : HostWorld
{
    /// <summary>
    /// The reader counts key requests in calls and joins each write with '|' in saved. Its row
    /// lookup returns two tables, types first and values second, which deliberately disagree: note
    /// has a type entry but no value, and extra has a value but no type.
    /// </summary>
    private const string Reader =
        "ConfigReader = { calls = 0, saved = {} }\n" +
        "ConfigReader.rows = { Achievement = { ['301'] = { typeName = '百战百胜', reward = 1000 } } }\n" +
        "function ConfigReader:getAllKeysByNameOnlyTest(name) self.calls = self.calls + 1 return { '301', '', '302' } end\n" +
        "function ConfigReader:getConfigAndTypeByNameAndId(name, id)\n" +
        "  local row = self.rows[name][id]\n" +
        "  return { typeName = 'string', reward = 'number', note = '' }, { typeName = row.typeName, reward = row.reward, extra = 'x' } end\n" +
        "function ConfigReader:saveConfigByNameAndId(name, id, key, value) self.saved[#self.saved + 1] = name .. '|' .. id .. '|' .. key .. '|' .. value end\n" +
        "function ConfigReader:getDataByNameIdAndKey(name, id, key) return self.rows[name][id][key] end\n" +
        "return ConfigReader";

    /// <summary>
    /// The item stub records math.type(id), so a test can tell an integer id from a float. The 3002
    /// entry is written before 3001 to give the sorting something to do, and ReloadUtil exists only
    /// once this module has been loaded.
    /// </summary>
    private const string Debug =
        "DebugHelper = { added = {} }\n" +
        "function DebugHelper:getAllBag() return { [1] = 'card' }, { [1001] = 'gold', [1002] = 'silver' }, { [3002] = 'sword', [3001] = 'pill' } end\n" +
        "function DebugHelper:addItem(kind, id, amount) self.added[#self.added + 1] = math.type(id) .. ' ' .. kind .. ' ' .. id .. ' ' .. amount end\n" +
        "ReloadUtil = { reloads = 0 }\n" +
        "function ReloadUtil:reloadCurrentView() self.reloads = self.reloads + 1 end\n" +
        "return DebugHelper";

    private readonly LuaVM _vm;

    public DataToolsTests()
    {
        // The instance is static, so an earlier test's VM is let go before a new one is added.
        LuaVM.Instance = null;
        _vm = new SceneObject("Main").AddComponent<LuaVM>()!;
        var modules = new Dictionary<string, string> { ["qx.assets.ConfigReader"] = Reader, ["qx.debug.debugview.DebugHelper"] = Debug };
        _vm.AddLoader((ref string name, out int size) =>
        {
            // Answers only for the two stub names; anything else gets null and size 0, which means
            // not found here.
            if (!modules.TryGetValue(name, out var source)) { size = 0; return null; }
            var bytes = System.Text.Encoding.UTF8.GetBytes(source);
            size = bytes.Length;
            return bytes;
        });
        // Static lists: rows or names left by another test would change what the load tests see.
        DataConfigHelper.DataconfigTableName.Clear();
        DataConfigHelper.TableKeys.Clear();
    }

    public override void Dispose()
    {
        // The state is closed before the base class takes down the world that the VM lives in.
        _vm.luaEnv.ForceDispose();
        LuaVM.Instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The constructor does not create this folder, and the missing-folder checks depend on that.
    /// </summary>
    private string ConfigFolder => Path.Combine(Folders.ContentPath, "lua", "config");

    [Fact]
    public void The_tables_are_the_lua_files_of_the_config_folder_and_a_missing_folder_keeps_the_list()
    {
        DataConfigHelper.DataconfigTableName.Add("Old");
        // Without the folder the call reports false and leaves the old names alone.
        Assert.False(DataConfigHelper.init());
        Assert.Equal(["Old"], DataConfigHelper.DataconfigTableName);
        Assert.False(DebugHelper.init());
        Directory.CreateDirectory(ConfigFolder);
        File.WriteAllText(Path.Combine(ConfigFolder, "Achievement.lua"), "return {}");
        File.WriteAllText(Path.Combine(ConfigFolder, "notes.txt"), "");
        Assert.True(DataConfigHelper.init());
        // A successful call replaces the list, so "Old" is gone; only .lua files count, named
        // without their extension.
        Assert.Equal(["Achievement"], DataConfigHelper.DataconfigTableName);
        Assert.True(DebugHelper.init());
    }

    [Fact]
    public void Row_keys_load_once_per_listed_table_keeping_only_non_empty_strings()
    {
        DataConfigHelper.DataconfigTableName.Add("Achievement");
        // A name that is not in the table list is ignored and leaves no entry behind.
        DataConfigHelper.loadTableKeys("Unlisted");
        Assert.Empty(DataConfigHelper.TableKeys);
        DataConfigHelper.loadTableKeys("Achievement");
        // Answered from the keys already held, so the reader's counter stays at 1.
        DataConfigHelper.loadTableKeys("Achievement");
        // Sorted before comparing, so the test does not depend on the order in which keys are
        // stored.
        Assert.Equal(["301", "302"], DataConfigHelper.TableKeys["Achievement"].Order());
        Assert.Equal(1L, _vm.luaEnv.GetGlobal<long>("ConfigReader.calls"));
        Assert.True(Log.Has(LogKind.Log, "load table [Achievement] keys from ConfigReader"));
    }

    [Fact]
    public void A_row_has_each_fields_type_and_value_an_unknown_type_and_a_missing_argument_an_error()
    {
        var row = DataConfigHelper.getConfigByNameAndId("Achievement", "301");
        Assert.Equal(("string", "百战百胜"), (row["typeName"].Type, row["typeName"].CurrValue));
        // The Lua number 1000 arrives as the text "1000", and the before value starts out filled
        // in for later comparison.
        Assert.Equal(("number", "1000"), (row["reward"].Type, row["reward"].BeforeValue));
        Assert.Equal(DataConfigProperty.UnknownType, row["note"].Type);
        // A field that only the values table has is still listed, with the unknown type.
        Assert.Equal((DataConfigProperty.UnknownType, "x"), (row["extra"].Type, row["extra"].CurrValue));
        // The two results are the reader's type table and value table.
        Assert.True(Log.Has(LogKind.Log, "resObj.Length = 2"));
        Assert.Empty(DataConfigHelper.getConfigByNameAndId("", "301"));
        Assert.True(Log.Has(LogKind.Error, DataConfigHelper.MissingArguments));
    }

    [Fact]
    public void A_saved_value_reaches_the_reader_as_the_same_text_whatever_it_holds()
    {
        DataConfigHelper.getConfigByNameAndId("Achievement", "301");
        // Quotes, a backslash, line breaks and a zero character would each end or alter a Lua
        // string literal if the value were pasted into source unescaped.
        string tricky = "a \"quote\", a 'quote', a \\ and\na line\r\0end";
        DataConfigHelper.saveDataConfig("Achievement", "301", "typeName", tricky);
        Assert.Equal("Achievement|301|typeName|" + tricky, _vm.luaEnv.GetGlobal<LuaTable>("ConfigReader.saved").Get<string>(1L));
        // Loads the stub so that ReloadUtil exists in the state before the refresh calls it.
        DebugHelperModule();
        DataConfigHelper.RefreshLua();
        Assert.Equal(1L, _vm.luaEnv.GetGlobal<long>("ReloadUtil.reloads"));
        Assert.True(Log.Has(LogKind.Log, "BagMediator.lua reloaded."));
    }

    private void DebugHelperModule() => _vm.luaEnv.DoString("require 'qx.debug.debugview.DebugHelper'");

    [Theory]
    [InlineData("1001  gold", "integer 2 1001 5")]
    [InlineData("1001", "integer 2 1001 5")]
    [InlineData(" 1001", null)]
    [InlineData("gold  1001", null)]
    public void An_item_is_granted_by_the_key_before_its_entrys_first_space_only_when_that_is_a_number(string entry, string? sent)
    {
        // The key is the text before the first space. "1001  gold" and plain "1001" both give
        // 1001, a leading space leaves nothing before it, and "gold  1001" gives "gold", so the
        // last two send nothing.
        DebugHelper.callAddItem(2, entry, 5);
        var added = _vm.luaEnv.GetGlobal<LuaTable>("DebugHelper.added");
        Assert.Equal(sent is null ? 0L : 1L, added.Length);
        if (sent is not null) Assert.Equal(sent, added.Get<string>(1L));
    }

    [Fact]
    public void The_bag_lists_are_key_and_description_entries_sorted()
    {
        DebugHelper.loadBag();
        // The three lists follow the order of the stub's three results, each entry being the key,
        // two spaces and the description.
        Assert.Equal(["1  card"], DebugHelper.TimesList);
        Assert.Equal(["1001  gold", "1002  silver"], DebugHelper.CurrencyList);
        Assert.Equal(["3001  pill", "3002  sword"], DebugHelper.ItemList);
    }

    [Theory]
    [InlineData("number", true)]
    [InlineData("String", true)]
    [InlineData("table", false)]
    [InlineData("UNKNOW", false)]
    public void Numbers_and_strings_can_be_edited_and_an_edit_is_seen_and_written_as_before_and_after(string type, bool editable)
    {
        // Type names are compared without regard to case, as "String" shows, and equal before and
        // current values mean no edit.
        var p = new DataConfigProperty("reward", type) { BeforeValue = "1", CurrValue = "1" };
        Assert.Equal(editable, p.canEdit());
        Assert.False(p.hasEdit());
        p.CurrValue = "2";
        Assert.True(p.hasEdit());
        Assert.Equal("reward: 1 => 2", p.getEditLog());
        Assert.False(new DataConfigProperty().hasEdit());
    }

    [Fact]
    public void The_test_component_reads_a_value_through_its_own_state_from_the_packages_lua_files_and_closes_it()
    {
        string folder = Path.Combine(Folders.ContentPath, "lua", "qx", "assets");
        Directory.CreateDirectory(folder);
        // This component does not use the in-memory loader above, so the reader has to be a real
        // file below the content folder.
        File.WriteAllText(Path.Combine(folder, "ConfigReader.lua"), Reader);
        var test = new SceneObject("test").AddComponent<TestGetDataByLua>()!;
        // No frame has run yet, so the value is read and logged while the component is being
        // added.
        Assert.True(Log.Has(LogKind.Log, "百战百胜"));
        // Kept in a local so that the state can still be examined after its component is
        // destroyed.
        var state = test.luaenv!;
        Assert.NotSame(_vm.luaEnv, state);
        Frames(2);
        EngineObject.DestroyImmediate(test.SceneObject);
        Assert.True(state.IsDisposed);
    }
}
