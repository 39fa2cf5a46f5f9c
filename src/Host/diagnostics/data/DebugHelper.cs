// Developer access to the player's bag through the game's Lua: the lists of times, currencies and items, and
// granting an item.
using System.Globalization;
using Engine;
using Lua;

public static class DebugHelper
{
    public static List<string> TimesList = new();
    public static List<string> CurrencyList = new();
    public static List<string> ItemList = new();

    private static LuaState Env => LuaVM.Instance is { IsAlive: true } vm ? vm.luaEnv
        : throw new InvalidOperationException("DebugHelper: the game's Lua state is not running");

    /// <summary>True when the configuration folder exists and holds a file.</summary>
    public static bool init()
    {
        string folder = DataConfigHelper.ConfigFolder;
        return Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any();
    }

    /// <summary>Fills the three lists with "key  description" entries, sorted; a list the debug module did not answer for is left empty.</summary>
    public static void loadBag()
    {
        var env = Env;
        env.DoString("require 'qx.debug.debugview.DebugHelper'", "chunk");
        var results = env.DoString("return DebugHelper:getAllBag()", "chunk");
        if (results.Length == 0) return;
        Fill(TimesList, results, 0);
        Fill(CurrencyList, results, 1);
        Fill(ItemList, results, 2);
    }

    private static void Fill(List<string> list, object?[] results, int index)
    {
        list.Clear();
        if (index >= results.Length) return;
        if (results[index] is not LuaTable table)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "DebugHelper: getAllBag's result {0} is a {1}, not a table", index + 1, LuaChunkText.TypeName(results[index])));
            return;
        }
        foreach (var (key, description) in table.Pairs())
            list.Add(LuaChunkText.Text(key) + "  " + LuaChunkText.Text(description));
        list.Sort(StringComparer.Ordinal);
    }

    /// <summary>Grants an item: the key is a list entry's key (the text before its first space, when that is not
    /// its first character); only a key of decimal digits is sent.</summary>
    public static void callAddItem(int type, string viewKey, int amount)
    {
        string key = viewKey ?? string.Empty;
        int space = key.IndexOf(' ');
        if (space > 0) key = key[..space];
        var env = Env;
        env.DoString("require 'qx.debug.debugview.DebugHelper'", "chunk");
        if (!long.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            EngineLog.Warning("DebugHelper: the item key \"" + key + "\" is not a number; nothing granted");
            return;
        }
        env.DoString(string.Format(CultureInfo.InvariantCulture, "DebugHelper:addItem({0}, {1}, {2})", type, id, amount), "chunk");
    }
}
