/*
 * Checks the folders, platform flags and machine facts that Application and SystemInfo report, and
 * how settings override them. Both classes use process-wide state, so they join one serial
 * collection, whose tests do not run in parallel with each other. xUnit makes a new instance for
 * each test, so each test gets its own IsolatedEngineFolders and disposes of it afterwards. Within
 * a test, values are changed through Settings.Set, or through Initialize with command-line style
 * arguments, and then read back from the static properties.
 */
namespace Engine.Tests;

[Collection(SerialEngineState.Name)]
public sealed class ApplicationTests : IDisposable
{
    private readonly IsolatedEngineFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void FoldersComeFromSettings()
    {
        Assert.Equal(_folders.ContentPath, Application.StreamingAssetsPath);
        Assert.Equal("file://" + _folders.ContentPath, Application.StreamingAssetsUrl);
        Assert.Equal(_folders.DataPath, Application.PersistentDataPath);
        Assert.Equal(_folders.Temp.Path, Application.DataPath); // the folder holding the content

        string fresh = Path.Combine(_folders.Temp.Path, "new", "data");
        // The trailing slash is removed from the value read back. The folder exists only after the
        // property is read, so the order of these two checks matters.
        Settings.Set(Application.DataPathKey, fresh + "/");
        Assert.Equal(fresh, Application.PersistentDataPath);
        Assert.True(Directory.Exists(fresh));
        // An explicit setting replaces the value otherwise derived from the content folder's
        // parent.
        Settings.Set(Application.AppDataPathKey, "/opt/game");
        Assert.Equal("/opt/game", Application.DataPath);
    }

    [Fact]
    public void DefaultFolders()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), Application.DefaultContentPath());
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when a check fails. A null value removes it, which also restores a variable
        // that was not set before.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/data");
            Assert.Equal("/xdg/data/qx", Application.DefaultDataPath());
            // Without the variable the path falls back to .local/share under the user's home, with
            // the same qx folder at the end.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "qx"), Application.DefaultDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void PlatformAndModeFlags()
    {
        Assert.Equal("Android", Application.Platform);
        Assert.False(Application.IsEditor);
        Assert.True(Application.IsPlaying);
        // Initializing again with arguments replaces both values; the text "true" is read as a
        // flag.
        _folders.Initialize(["--Platform", "Linux", "--Editor", "true"]);
        Assert.Equal("Linux", Application.Platform);
        Assert.True(Application.IsEditor);
    }
}

[Collection(SerialEngineState.Name)]
public sealed class SystemInfoTests : IDisposable
{
    private readonly IsolatedEngineFolders _folders = new();

    public void Dispose()
    {
        // The graphics facts are static and are set separately from the settings, so they are
        // cleared here or they would carry over into later tests.
        SystemInfo.SetGraphicsDevice(null, null, null, null);
        _folders.Dispose();
    }

    [Fact]
    public void ReadsX86AndArmCpuInfo()
    {
        // With several processors listed, the first model name and the first clock speed win.
        var (model, mhz) = SystemInfo.ParseCpuInfo([
            "processor\t: 0", "vendor_id\t: GenuineIntel", "model name\t: Intel(R) Xeon(R) CPU @ 2.20GHz", "cpu MHz\t\t: 2199.998",
            "processor\t: 1", "model name\t: ignored second", "cpu MHz\t\t: 1000.0"]);
        Assert.Equal("Intel(R) Xeon(R) CPU @ 2.20GHz", model);
        Assert.Equal(2199.998f, mhz);

        // This text has no model name line, so the Hardware line supplies the model. BogoMIPS is
        // not taken for a clock speed, which stays null.
        var (arm, armMhz) = SystemInfo.ParseCpuInfo(["processor\t: 0", "BogoMIPS\t: 38.40", "Hardware\t: Qualcomm Technologies, Inc SDM845"]);
        Assert.Equal("Qualcomm Technologies, Inc SDM845", arm);
        Assert.Null(armMhz);

        // Here the capitalised Processor line holds the model, while the lower-case one is just a
        // core's index and must not be returned.
        var (old, _) = SystemInfo.ParseCpuInfo(["Processor\t: AArch64 Processor rev 4 (aarch64)", "processor\t: 0"]);
        Assert.Equal("AArch64 Processor rev 4 (aarch64)", old);
        // Lines without a usable key are skipped, and both results are null rather than an
        // exception.
        Assert.Equal((null, null), SystemInfo.ParseCpuInfo(["garbage", ""]));
    }

    [Fact]
    public void MachineFactsHaveValuesAndSettingsOverrideThem()
    {
        // These values depend on the machine running the test, so the checks ask only for some
        // text or a number that is not negative; a frequency of 0 is accepted.
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.ProcessorType));
        Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
        Assert.True(SystemInfo.ProcessorFrequency >= 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.DeviceModel));
        Assert.Equal("Desktop", SystemInfo.DeviceName);
        Assert.Equal(DeviceType.Desktop, SystemInfo.DeviceType);

        // The arguments arrive as text: the counts are parsed to numbers, and the lower-case
        // "handheld" still matches the enum member.
        _folders.Initialize(["--ProcessorType", "ARMv7 VFPv3 NEON", "--ProcessorCount", "8", "--ProcessorFrequency", "2841",
            "--DeviceModel", "Xiaomi MI 8", "--DeviceName", "phone", "--DeviceType", "handheld"]);
        Assert.Equal("ARMv7 VFPv3 NEON", SystemInfo.ProcessorType);
        Assert.Equal(8, SystemInfo.ProcessorCount);
        Assert.Equal(2841, SystemInfo.ProcessorFrequency);
        Assert.Equal("Xiaomi MI 8", SystemInfo.DeviceModel);
        Assert.Equal("phone", SystemInfo.DeviceName);
        Assert.Equal(DeviceType.Handheld, SystemInfo.DeviceType);
    }

    [Fact]
    public void GraphicsFactsAreUnknownUntilTheWindowSetsThem()
    {
        // Null facts read as "unknown", except the device type, which reads as "Null".
        SystemInfo.SetGraphicsDevice(null, null, null, null);
        Assert.Equal("unknown", SystemInfo.GraphicsDeviceVendor);
        Assert.Equal("unknown", SystemInfo.GraphicsDeviceName);
        Assert.Equal("unknown", SystemInfo.GraphicsDeviceVersion);
        Assert.Equal("Null", SystemInfo.GraphicsDeviceType);

        SystemInfo.SetGraphicsDevice("Mesa", "llvmpipe (LLVM 15.0.6, 256 bits)", "4.5 (Core Profile) Mesa 22.3.6", "OpenGLCore");
        Assert.Equal("Mesa", SystemInfo.GraphicsDeviceVendor);
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits)", SystemInfo.GraphicsDeviceName);
        Assert.Equal("OpenGLCore", SystemInfo.GraphicsDeviceType);

        // A setting wins over the name the device reported, even when it is set later.
        Settings.Set("GraphicsDeviceName", "Adreno (TM) 630");
        Assert.Equal("Adreno (TM) 630", SystemInfo.GraphicsDeviceName);
    }
}
