/*
 * Checks how Settings merges its layers, parses files and command lines, converts values and hides
 * secrets. Each test gets its own temporary content and data folders from IsolatedEngineFolders,
 * writes settings files there, then calls Initialize, which resets Settings and reads the files
 * again; files written after that call would go unseen. Warnings are read from the captured Err
 * writer. Settings is static, so the class runs in the serial collection.
 */
using System.Globalization;

namespace Engine.Tests;


[Collection(SerialEngineState.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly IsolatedEngineFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void EachLayerOverridesThePreviousOne()
    {
        // Each key from A to E is set in one layer more than the one before, so the value read
        // names the highest layer that has it: content file, data file, environment, command line,
        // then code.
        _folders.Temp.Write("content/settings.conf", "A = content\nB = content\nC = content\nD = content\nE = content\n");
        _folders.Temp.Write("data/settings.conf", "B = data\nC = data\nD = data\nE = data\n");
        _folders.Initialize(
            ["--D", "command line", "--E", "command line"],
            new Dictionary<string, string> { ["QX_C"] = "environment", ["QX_D"] = "environment", ["QX_E"] = "environment" });
        Settings.Set("E", "code");

        Assert.Equal("content", Settings.Get("A"));
        Assert.Equal("data", Settings.Get("B"));
        Assert.Equal("environment", Settings.Get("C"));
        Assert.Equal("command line", Settings.Get("D"));
        Assert.Equal("code", Settings.Get("E"));
        // For a value from a file the source is the full path; for the environment it is just the
        // layer's name.
        Assert.Equal(Path.Combine(_folders.DataPath, "settings.conf"), Settings.SourceOf("B"));
        Assert.Equal("environment", Settings.SourceOf("C"));

        // Setting null removes the override made in code, so the command line value beneath shows
        // again.
        Settings.Set("E", null);
        Assert.Equal("command line", Settings.Get("E"));
        Assert.Null(Settings.Get("Missing"));
        Assert.Equal("fallback", Settings.Get("Missing", "fallback"));
    }

    [Fact]
    public void KeysIgnoreCaseAcrossLayers()
    {
        _folders.Temp.Write("content/settings.conf", "MusicFolder = a\n");
        // The prefix is stripped and the rest matched without regard to case, so this variable
        // overrides the file's MusicFolder.
        _folders.Initialize(null, new Dictionary<string, string> { ["QX_MUSICFOLDER"] = "b" });
        Assert.Equal("b", Settings.Get("musicfolder"));
    }

    [Fact]
    public void TheContentFileCanMoveTheWritableFolder()
    {
        string elsewhere = _folders.Temp.Sub("elsewhere");
        File.WriteAllText(Path.Combine(elsewhere, "settings.conf"), "Where = elsewhere\n");
        _folders.Temp.Write("content/settings.conf", $"DataPath = {elsewhere}\n");
        // The fixture's own Initialize is bypassed because it passes QX_DataPath, and the
        // environment would override the DataPath written in the content file.
        Settings.Reset();
        Settings.Initialize([], new Dictionary<string, string> { ["QX_ContentPath"] = _folders.ContentPath });
        Assert.Equal("elsewhere", Settings.Get("Where"));
        Assert.Equal(elsewhere, Application.PersistentDataPath);
    }

    [Fact]
    public void CommandLineForms()
    {
        // An option takes the next argument as its value unless that starts with "--", so "-5" is
        // a value, while "--headless" and the final "--last" become "true". The "=" form keeps its
        // spaces, and a bare word such as "game.dll" makes no key.
        var values = Settings.ParseCommandLine(["game.dll", "--frames", "120", "--headless", "--size=1136 x 640", "--offset", "-5", "--last"]);
        Assert.Equal("120", values["frames"]);
        Assert.Equal("true", values["headless"]);
        Assert.Equal("1136 x 640", values["size"]);
        Assert.Equal("-5", values["offset"]);
        Assert.Equal("true", values["last"]);
        Assert.False(values.ContainsKey("game.dll"));
    }

    [Fact]
    public void FileFormatAndItsFaults()
    {
        _folders.Temp.Write("content/settings.conf",
            "# comment\n; another\n\n  Spaced   =   value with spaces  \nQuoted = \"  kept  \"\nEmpty =\nsecret line without equals\nUrl = http://a/b?c=d\n");
        _folders.Initialize();
        Assert.Equal("value with spaces", Settings.Get("Spaced"));
        // Quotes protect the outer spaces that are trimmed from an unquoted value.
        Assert.Equal("  kept  ", Settings.Get("Quoted"));
        Assert.Equal("", Settings.Get("Empty"));
        // Only the first "=" separates key from value, so the one in the query string survives.
        Assert.Equal("http://a/b?c=d", Settings.Get("Url"));
        string err = _folders.Err.ToString();
        // Comments and the blank line count too, which puts the entry without "=" on the seventh
        // line; the warning gives its place but not its text, as that might be sensitive.
        Assert.Contains("settings.conf:7:", err);
        Assert.DoesNotContain("secret line", err);
    }

    [Fact]
    public void TypedGettersReadInvariantTextAndFallBack()
    {
        _folders.Initialize(["--Count", "12", "--Scale", "1.5", "--On", "YES", "--Off", "0", "--Bad", "x1"]);
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and the dot for grouping, so parsing "1.5" by the
            // current culture would not give 1.5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(12, Settings.GetInt("Count", 0));
            Assert.Equal(1.5f, Settings.GetFloat("Scale", 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        // Each default is the opposite of the expected result, so a getter that merely fell back
        // would fail.
        Assert.True(Settings.GetBool("On", false));
        Assert.False(Settings.GetBool("Off", true));
        Assert.Equal(7, Settings.GetInt("Missing", 7));
        // Text that is present but cannot be parsed gives the caller's default, just as a missing
        // key does, and also logs a warning.
        Assert.Equal(3, Settings.GetInt("Bad", 3));
        Assert.Equal(2.5f, Settings.GetFloat("Bad", 2.5f));
        Assert.True(Settings.GetBool("Bad", true));
        Assert.Contains("Setting \"Bad\" is not an integer", _folders.Err.ToString());
    }

    [Fact]
    public void SecretsAreMaskedAndNeverLogged()
    {
        _folders.Temp.Write("content/settings.conf", "HttpAesKey = s3cr3t-value\nPlain = visible\n");
        _folders.Initialize();
        Settings.MarkSecret("HttpAesKey", "LUAKEY");
        Assert.True(Settings.IsSecret("httpaeskey"));
        Assert.False(Settings.IsSecret("Plain"));
        // Marking a key secret hides it from output only; code that asks for it still gets the
        // real value.
        Assert.Equal("s3cr3t-value", Settings.Get("HttpAesKey"));

        string described = Settings.Describe();
        Assert.Contains("HttpAesKey = ******", described);
        Assert.Contains("Plain = visible", described);
        Assert.DoesNotContain("s3cr3t", described);

        Settings.GetInt("HttpAesKey", 0); // not a number: warns without the value
        Assert.DoesNotContain("s3cr3t", _folders.Err.ToString() + _folders.Out.ToString());
    }

    [Fact]
    public void ResetForgetsOverridesAndArgumentsAreKept()
    {
        _folders.Initialize(["--x", "1", "extra"]);
        // Arguments returns the raw list, including "extra", which belongs to no option.
        Assert.Equal(new[] { "--x", "1", "extra" }, Settings.Arguments);
        Settings.Set("Temp", "1");
        Settings.MarkSecret("Temp");
        // Reset must drop both the override and the secret mark, or they would carry over into the
        // next Initialize.
        Settings.Reset();
        Settings.Initialize([], new Dictionary<string, string>());
        Assert.Null(Settings.Get("Temp"));
        Assert.False(Settings.IsSecret("Temp"));
    }
}
