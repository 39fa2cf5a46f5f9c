// Shared names and defaults, the server part mapping, and the secrets read from the host settings.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.GameSettings;

/// <summary>
/// Checks the static game settings through their public members: the server part name chosen by the
/// gate server type, the start values, the content path, and the four secrets. Tests that need
/// folders or settings build an IsolatedFolders first and read GameSetting inside its scope. The
/// gate server type is shared static state, so the test that changes it puts it back for the test
/// that reads its start value. One secret test feeds the well-formed constants, another feeds near
/// misses of them.
/// </summary>
public class GameSettingTests
{
    // Made-up values of the right forms; the real ones live only in the deployed settings file.
    private const string Key16 = "0123456789abcdef";
    private const string Iv16 = "fedcba9876543210";
    /// <summary>
    /// 48 characters of Base64. The malformed cases below are this text without its last character,
    /// and with its last but one replaced by "!".
    /// </summary>
    private const string OneKey48 = "QUJDREVGR0hJSktMTU5PUFFSU1RVVldYWVphYmNkZWZnaGlq";
    /// <summary>
    /// Six upper-case letters; a lower-case letter at the end or a seventh letter makes it
    /// malformed.
    /// </summary>
    private const string LuaKey6 = "ABCDEF";

    /// <summary>
    /// Only 1, 2 and 4 have a name of their own here. The start value 3 gives "Pravik", and so do
    /// the unlisted 5 and null, so an unknown type falls back and does not throw.
    /// </summary>
    [Theory]
    [InlineData("1", "Tencent")]
    [InlineData("2", "Aliyun")]
    [InlineData("3", "Pravik")]
    [InlineData("4", "VersionApply")]
    [InlineData("5", "Pravik")]
    [InlineData(null, "Pravik")]
    public void Server_part_name_follows_GateServerURLType(string? type, string name)
    {
        string? kept = GameSetting.GateServerURLType;
        try
        {
            GameSetting.GateServerURLType = type;
            Assert.Equal(name, GameSetting.GetAPKNameOfServerPart);
        }
        finally
        {
            // Runs even when the assertion fails; a type left at "4" would make
            // Start_values_and_names fail as well, since it expects "3".
            GameSetting.GateServerURLType = kept;
        }
    }

    [Fact]
    public void Start_values_and_names()
    {
        Assert.Equal(GameSetting.IndexFileNameNew, GameSetting.remoteIndexFileName);
        Assert.Equal("VersionIndexFile_Android_new.txt", GameSetting.remoteIndexFileName);
        Assert.Equal("3", GameSetting.GateServerURLType);
        Assert.Equal(new Vector2(1136, 640), GameSetting.defaultResolution);
        Assert.Equal(-1, GameSetting.m_NotchModeInEditor);
        Assert.False(GameSetting.IsOnlyDesignMode);
        // Writes true before reading, so the false below shows that the setter does not change
        // what the getter answers here.
        GameSetting.NotchModeInEditor = true;
        Assert.False(GameSetting.NotchModeInEditor);
    }

    [Fact]
    public void respath_is_the_content_folder_with_forward_slashes_in_lower_case()
    {
        using var folders = new IsolatedFolders();
        Assert.Equal(folders.ContentPath.Replace('\\', '/').ToLowerInvariant(), GameSetting.respath);
        Assert.Equal(GameSetting.respath + "/lua/main.lua", LuaHelper.GetPath("lua/main.lua"));
        Assert.Equal("c:/games/qx/content", LuaHelper.StandardlizePath(@"C:\Games\QX\Content"));
    }

    [Fact]
    public void Secrets_come_from_the_settings_and_are_marked_secret()
    {
        using var folders = new IsolatedFolders(new()
        {
            ["HttpAesKey"] = Key16,
            ["HttpAesIv"] = Iv16,
            ["HttpOneKey"] = OneKey48,
            ["LUAKEY"] = LuaKey6,
        });
        Assert.Equal(Key16, GameSetting.HttpAesKey);
        Assert.Equal(Iv16, GameSetting.HttpAesIv);
        Assert.Equal(OneKey48, GameSetting.HttpOneKey);
        Assert.Equal(LuaKey6, GameSetting.LUAKEY);
        foreach (string key in new[] { "HttpAesKey", "HttpAesIv", "HttpOneKey", "LUAKEY" })
            Assert.True(Settings.IsSecret(key));
        Assert.DoesNotContain(Key16, Settings.Describe());
    }

    /// <summary>
    /// The second HttpAesKey value still has 16 characters, so its length cannot be what makes it
    /// malformed.
    /// </summary>
    [Theory]
    [InlineData("HttpAesKey", "0123456789abcde")]                 // 15 characters
    [InlineData("HttpAesKey", "0123456789abcdé\u0001")]            // not printable ASCII
    [InlineData("HttpAesIv", "0123456789abcdef0")]                // 17 characters
    [InlineData("HttpOneKey", "QUJDREVGR0hJSktMTU5PUFFSU1RVVldYWVphYmNkZWZnaGl")]   // 47
    [InlineData("HttpOneKey", "QUJDREVGR0hJSktMTU5PUFFSU1RVVldYWVphYmNkZWZnaG!q")]  // not Base64
    [InlineData("LUAKEY", "ABCDEf")]
    [InlineData("LUAKEY", "ABCDEFG")]
    public void A_malformed_secret_reads_empty_and_is_reported_without_its_value(string key, string value)
    {
        using var folders = new IsolatedFolders(new() { [key] = value });
        // Opened before the property is read, so the error that the read logs is captured.
        using var log = new LogCapture();
        string read = key switch
        {
            "HttpAesKey" => GameSetting.HttpAesKey,
            "HttpAesIv" => GameSetting.HttpAesIv,
            "HttpOneKey" => GameSetting.HttpOneKey,
            _ => GameSetting.LUAKEY,
        };
        Assert.Equal(string.Empty, read);
        Assert.True(log.Has(LogKind.Error, "\"" + key + "\" is malformed"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(value, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_secret_reads_empty_with_an_error()
    {
        using var folders = new IsolatedFolders();
        using var log = new LogCapture();
        Assert.Equal(string.Empty, GameSetting.LUAKEY);
        Assert.True(log.Has(LogKind.Error, "\"LUAKEY\" is missing"));
    }
}
