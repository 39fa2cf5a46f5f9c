// Developer access to the configuration tables through the game's Lua: which tables there are (the files of
// "lua/config" in the package), their row keys, one row with its field types and values, and writing a field back.
// The tables are never parsed here; the configuration reader module answers.
using System.Globalization;
using Engine;
using Lua;

public static class DataConfigHelper
{
    public const string ReaderModule = "qx.assets.ConfigReader";
    public const string MissingArguments = "table name or tag can't be null or empty.";

    public static List<string> DataconfigTableName = new();
    public static Dictionary<string, HashSet<string>> TableKeys = new();

    /// <summary>The folder of the configuration tables: "lua/config" in the read-only content.</summary>
    internal static string ConfigFolder
    {
        get
        {
            string root = Application.StreamingAssetsPath;
            if (!root.EndsWith('/')) root += "/";
            return root + "lua/config";
        }
    }

    private static LuaState Env => LuaVM.Instance is { IsAlive: true } vm ? vm.luaEnv
        : throw new InvalidOperationException("DataConfigHelper: the game's Lua state is not running");

    /// <summary>Lists the tables: every ".lua" file of the folder, named without ".lua". False when the folder is
    /// missing (the list kept as it was) or holds no table.</summary>
    public static bool init()
    {
        string folder = ConfigFolder;
        if (!Directory.Exists(folder)) return false;
        DataconfigTableName.Clear();
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(file);
            if (name.EndsWith(".lua", StringComparison.Ordinal)) DataconfigTableName.Add(name.Replace(".lua", string.Empty, StringComparison.Ordinal));
        }
        return DataconfigTableName.Count > 0;
    }

    /// <summary>Loads the row keys of a listed table once.</summary>
    public static void loadTableKeys(string tableName)
    {
        if (tableName is null || TableKeys.ContainsKey(tableName) || !DataconfigTableName.Contains(tableName)) return;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "load table [{0}] keys from ConfigReader", tableName));
        var env = Env;
        env.DoString("require 'qx.assets.ConfigReader'", "chunk");
        var results = env.DoString("return ConfigReader:getAllKeysByNameOnlyTest(" + LuaChunkText.Quote(tableName) + ")", "chunk");
        if (results.Length == 0) return;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var result in results)
        {
            EngineLog.Log(LuaChunkText.TypeName(result));
            if (result is not LuaTable table) continue;
            long n = table.Length;
            for (long i = 1; i <= n; i++)
                if (table[i] is string key && key.Length > 0) keys.Add(key);
        }
        if (keys.Count > 0) TableKeys[tableName] = keys;
    }

    /// <summary>One row: its fields by name, each with its type and value; empty (with an error) when an argument is missing.</summary>
    public static Dictionary<string, DataConfigProperty> getConfigByNameAndId(string tableName, string tag)
    {
        var row = new Dictionary<string, DataConfigProperty>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(tableName) || string.IsNullOrEmpty(tag))
        {
            EngineLog.Error(MissingArguments);
            return row;
        }
        var env = Env;
        env.DoString("require 'qx.assets.ConfigReader'", "chunk");
        var results = env.DoString("return ConfigReader:getConfigAndTypeByNameAndId(" + LuaChunkText.Quote(tableName) + ", " + LuaChunkText.Quote(tag) + ")", "chunk");
        if (results.Length == 0) return row;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "resObj.Length = {0}", results.Length));
        if (results.Length < 2) return row;
        if (results[0] is LuaTable types)
        {
            foreach (var (field, type) in types.Pairs())
            {
                string typeName = LuaChunkText.Text(type);
                string name = LuaChunkText.Text(field);
                row[name] = new DataConfigProperty(name, typeName.Length > 0 ? typeName : DataConfigProperty.UnknownType);
            }
        }
        if (results[1] is LuaTable values)
        {
            foreach (var (field, value) in values.Pairs())
            {
                string name = LuaChunkText.Text(field);
                // A value the type table did not name still shows, with an unknown type.
                if (!row.TryGetValue(name, out var property)) row[name] = property = new DataConfigProperty(name, DataConfigProperty.UnknownType);
                property.BeforeValue = property.CurrValue = LuaChunkText.Text(value);
            }
        }
        return row;
    }

    /// <summary>Asks the reader to store one field's value.</summary>
    public static void saveDataConfig(string tableName, string tag, string key, string value) =>
        Env.DoString("ConfigReader:saveConfigByNameAndId(" + LuaChunkText.Quote(tableName) + ", " + LuaChunkText.Quote(tag) + ", "
            + LuaChunkText.Quote(key) + ", " + LuaChunkText.Quote(value) + ")", "chunk");

    public static void RefreshLua()
    {
        Env.DoString("ReloadUtil:reloadCurrentView()", "chunk");
        EngineLog.Log("BagMediator.lua reloaded.");
    }
}
