/*
 * Tests the preference store: typed values and defaults, saving, deleting, and recovery from a
 * damaged file or an unusable folder. Prefs is static, so every test works in folders of its own,
 * which are disposed afterwards. Reload stands for a restart: it makes the store read its file
 * again, so a value seen after it must have been on disk. Errors are looked for in the captured
 * error output.
 */
namespace Engine.Tests;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which the static engine state
/// requires.
/// </summary>
[Collection(SerialEngineState.Name)]
public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with fresh
    /// folders.
    /// </summary>
    private readonly IsolatedEngineFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    private string PrefsFile => Path.Combine(_folders.DataPath, Prefs.FileName);

    [Fact]
    public void ValuesOfEachTypeAndTheirDefaults()
    {
        Assert.Equal("", Prefs.GetString("none"));
        Assert.Equal("d", Prefs.GetString("none", "d"));
        Assert.Equal(-1, Prefs.GetInt("none", -1));
        Assert.Equal(0.5f, Prefs.GetFloat("none", 0.5f));

        Prefs.SetString("xuanchuan1", "1");
        Prefs.SetInt("BIPoint_3", 7);
        Prefs.SetFloat("MusicVolume", 0.1f);
        Prefs.SetString("名字", "中文");
        Assert.Equal("1", Prefs.GetString("xuanchuan1"));
        Assert.Equal(7, Prefs.GetInt("BIPoint_3"));
        Assert.Equal(0.1f, Prefs.GetFloat("MusicVolume"));
        Assert.Equal("中文", Prefs.GetString("名字"));

        // A key holds one value; reading it as another type gives the default.
        Prefs.SetInt("xuanchuan1", 2);
        // The int took the place of the string "1" under this key. Nothing is converted either:
        // the float read gives 0, not 2.
        Assert.Equal("", Prefs.GetString("xuanchuan1"));
        Assert.Equal(2, Prefs.GetInt("xuanchuan1"));
        Assert.Equal(0f, Prefs.GetFloat("xuanchuan1"));
    }

    [Fact]
    public void EverySetReachesTheFileAndSurvivesARestart()
    {
        Prefs.SetFloat("SoundVolume", 0.3f);
        // No Save has been called, so the set alone must have written the file.
        Assert.True(File.Exists(PrefsFile));
        // JSON has no number for NaN or the infinities, so these two check that the file format
        // can still carry them.
        Prefs.SetFloat("Weird", float.NaN);
        Prefs.SetFloat("Far", float.NegativeInfinity);
        Prefs.SetInt("Big", int.MinValue);
        Prefs.SetString("Name", "小明 \"quoted\" <tag>");

        Prefs.Reload(); // as a new process would
        Assert.Equal(0.3f, Prefs.GetFloat("SoundVolume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Weird")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("Far"));
        Assert.Equal("小明 \"quoted\" <tag>", Prefs.GetString("Name"));
        Assert.Contains("小明", File.ReadAllText(PrefsFile)); // written as text, not escaped
        Assert.Equal(int.MinValue, Prefs.GetInt("Big"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void DeletingKeys()
    {
        Prefs.SetString("a", "1");
        Prefs.SetInt("b", 2);
        Assert.True(Prefs.HasKey("a"));
        Prefs.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        Prefs.DeleteKey("never there");
        Assert.False(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));
        Prefs.DeleteAll();
        // Reading the file again shows that the deletion reached the disk and not just the memory.
        Prefs.Reload();
        Assert.False(Prefs.HasKey("b"));
    }

    [Fact]
    public void AWriteKilledHalfwayLeavesThePreviousValue()
    {
        Prefs.SetString("xuanchuan1", "1");
        // A process killed while writing the next version leaves a partial temporary file behind.
        File.WriteAllText(PrefsFile + ".tmp", "{\"version\":1,\"strings\":{\"xuanchuan1\":\"2");

        // The leftover must be dropped, not read: the value stays "1" rather than "2", the
        // temporary file is gone and no error is logged, since the real file is whole.
        Prefs.Reload();
        Assert.Equal("1", Prefs.GetString("xuanchuan1"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.DoesNotContain("[Error]", _folders.Err.ToString());
        Prefs.SetString("xuanchuan1", "3");
        Prefs.Reload();
        Assert.Equal("3", Prefs.GetString("xuanchuan1"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"strings\":{\"a\":\"1")]   // truncated
    [InlineData("not json at all")]
    [InlineData("{\"version\":99}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":\"text\"}}")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"version\":1,\"strings\":{\"a\":\"kept?\"},\"floats\":{\"b\":\"text\"}}")] // nothing half-read stays
    public void ACorruptFileIsAnErrorAndEmptyPrefsNotACrash(string content)
    {
        // Covers text that is not JSON, JSON of the wrong shape, an unknown version and a value of
        // the wrong type. In the last case the strings are good and only the floats are bad, yet
        // "a" must not survive.
        File.WriteAllText(PrefsFile, content);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
        Assert.Contains("[Error] Preferences file", _folders.Err.ToString());
        // The unreadable file is kept aside, and the store works again.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        Prefs.SetInt("a", 5);
        Prefs.Reload();
        Assert.Equal(5, Prefs.GetInt("a"));
    }

    [Fact]
    public void AnUnwritableFolderIsAnErrorNotACrash()
    {
        // A folder cannot be made beneath a plain file, so every write to this data path fails.
        string blocker = _folders.Temp.Write("blocker", "a file where a folder should be");
        Settings.Set(Application.DataPathKey, Path.Combine(blocker, "data"));
        // Makes the store turn to the new path before anything is set.
        Prefs.Reload();
        Prefs.SetInt("a", 1);
        Assert.Equal(1, Prefs.GetInt("a")); // kept in memory
        Assert.Contains("[Error]", _folders.Err.ToString());
        // An explicit save to the same path must not throw either; an exception here would fail
        // the test.
        Prefs.Save();
    }
}
