// Device tier detection: the GPU vendor rules, the fixed level of the scene content, and the iOS model table.
using Engine;
using Host.Tests.Support;
using QualityManagement;

namespace Host.Tests.Platform.Quality;

/// <summary>
/// Tests build the component with Create and then check both the level and the log, because the log
/// tells which path chose the level. A level of -1 means undecided. The iOS tests call
/// AnalyseIOSSystemInfo by hand on a component whose GPU rule has already had its turn.
/// </summary>
public sealed class SystemInfoDefaultQualityLevelTests : HostWorld
{
    /// <summary>
    /// Logged when the vendor's rule ends without a level. An unknown vendor takes the fixed level
    /// directly and logs this only if that level is -1 itself.
    /// </summary>
    private const string Unable = "[DefaultQualityLevel] unable to determine default quality level,using fixed value";

    // The component as the scene content places it: the fixed level is set before it is created.
    private static SystemInfoDefaultQualityLevel Create(int fixedLevel, string? vendor, string? gpuName)
    {
        // Both GPU facts must be in place before Instantiate, since the new component judges them;
        // a null vendor reads as "unknown".
        Settings.Set("GraphicsDeviceVendor", vendor);
        Settings.Set("GraphicsDeviceName", gpuName);
        var template = SceneObject.CreateTemplate("Quality");
        // Set on the template, so the instance copied from it has the fixed level from its start.
        template.AddComponent<SystemInfoDefaultQualityLevel>().editorDefaultLevel = fixedLevel;
        return EngineObject.Instantiate(template).GetComponent<SystemInfoDefaultQualityLevel>()!;
    }

    /// <summary>
    /// The fixed level is 7, which no rule here yields, so a 7 shows that the number could not be
    /// read, as in "Next", "G76 MC4" or "GXabcd". The other rows sit on both sides of the steps:
    /// Adreno 506 gives 1 and 530 gives 2, Mali-G52 gives 1 and G70 gives 3, GE8320 gives 2 and
    /// GE8400 gives 3. The letters count too: Mali-T880 gives only 1.
    /// </summary>
    [Theory]
    [InlineData("Qualcomm", "Adreno (TM) 530", 2)]
    [InlineData("Qualcomm", "Adreno (TM) 640", 2)]
    [InlineData("Qualcomm", "Adreno (TM) 506", 1)]
    [InlineData("Qualcomm", "Adreno (TM) Next", 7)]
    [InlineData("ARM", "Mali-G76", 3)]
    [InlineData("ARM", "Mali-G70", 3)]
    [InlineData("ARM", "Mali-G52", 1)]
    [InlineData("ARM", "Mali-T880", 1)]
    [InlineData("ARM", "Mali-T628", 0)]
    [InlineData("ARM", "Mali-400 MP", 0)]
    [InlineData("ARM", "Mali-G76 MC4", 7)]
    [InlineData("Imagination Technologies", "PowerVR SGX 544MP", 0)]
    [InlineData("Imagination Technologies", "PowerVR Rogue GE8320", 2)]
    [InlineData("Imagination Technologies", "PowerVR Rogue GM9446", 3)]
    [InlineData("Imagination Technologies", "PowerVR Rogue G6200", 1)]
    [InlineData("Imagination Technologies", "PowerVR Rogue GX6650", 2)]
    [InlineData("Imagination Technologies", "PowerVR Rogue GT7600", 3)]
    [InlineData("Imagination Technologies", "PowerVR Rogue GE8400", 3)]
    [InlineData("Imagination Technologies", "PowerVR Rogue GXabcd", 7)]
    public void The_vendor_rule_decides_the_level_and_an_unreadable_number_gives_the_fixed_level(string vendor, string gpu, int expected)
    {
        var quality = Create(7, vendor, gpu);

        Assert.Equal(expected, quality.GetDefaultLevel());
        Assert.Equal(1, Log.Count(LogKind.Log, "[DefaultQualityLevel]  AnalyseAndroidSystemInfo mDefaultLevel [" + expected + "]"));
        // An unreadable number counts as a decision for the fixed level, so it must not raise this
        // warning.
        Assert.False(Log.Has(LogKind.Warning, Unable));
        Assert.False(Log.Has(LogKind.Error, ""));
    }

    /// <summary>
    /// The vendor is compared with its case, so "qualcomm" misses the Adreno rule that "Qualcomm"
    /// would reach and gets 2 from the fixed level.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA Corporation", "NVIDIA GeForce RTX 3060")]
    [InlineData("qualcomm", "Adreno (TM) 530")]
    [InlineData(null, null)]   // headless: the facts read "unknown"
    public void Any_other_vendor_gets_the_fixed_level_with_a_warning(string? vendor, string? gpu)
    {
        var quality = Create(2, vendor, gpu);

        Assert.Equal(2, quality.GetDefaultLevel());
        // A null vendor is printed as the unknown text, not as an empty pair of brackets.
        Assert.Equal(1, Log.Count(LogKind.Warning, "Unhandle graphicsDeviceVendor [" + (vendor ?? SystemInfo.Unknown) + "]"));
        Assert.False(Log.Has(LogKind.Warning, Unable));
    }

    [Fact]
    public void Without_a_fixed_level_the_level_stays_undecided_and_the_device_is_described()
    {
        // With -1 as the fixed level, the fallback for other vendors has nothing to give and the
        // level stays at -1.
        var quality = Create(-1, "NVIDIA Corporation", "GeForce");

        Assert.Equal(-1, quality.GetDefaultLevel());
        Assert.Equal(1, Log.Count(LogKind.Warning, Unable));
        Assert.True(Log.Has(LogKind.Warning, "SystemInfo:"));
    }

    /// <summary>
    /// These names end before the part their rule reads. The failure is caught and logged as a
    /// FormatException, then the fixed level applies with the warning, unlike an unreadable number
    /// in a name of full length, which logs neither.
    /// </summary>
    [Theory]
    [InlineData("ARM", "Mali")]
    [InlineData("Imagination Technologies", "PowerVR G62")]
    public void A_gpu_name_too_short_for_its_rule_is_logged_and_the_fixed_level_applies(string vendor, string gpu)
    {
        var quality = Create(1, vendor, gpu);

        Assert.Equal(1, quality.GetDefaultLevel());
        Assert.True(Log.Has(LogKind.Error, "FormatException"));
        Assert.Equal(1, Log.Count(LogKind.Warning, Unable));
        Assert.True(Log.Has(LogKind.Warning, "SystemInfo:"));
    }

    [Fact]
    public void PrintSystemInfo_joins_the_nine_device_facts()
    {
        var quality = Create(0, "ARM", "Mali-G76");
        // Set after Create, because PrintSystemInfo reads the facts when it is called. The GPU
        // name, seventh in the list, still comes from Create.
        Settings.Set("DeviceModel", "Pixel 7");
        Settings.Set("DeviceName", "phone");
        Settings.Set("DeviceType", "Handheld");
        Settings.Set("ProcessorType", "ARMv8");
        Settings.Set("ProcessorCount", "8");
        Settings.Set("ProcessorFrequency", "2850");
        Settings.Set("GraphicsDeviceType", "OpenGLES3");
        Settings.Set("GraphicsDeviceVersion", "OpenGL ES 3.2");

        quality.PrintSystemInfo();

        Assert.Equal(1, Log.Count(LogKind.Warning, "SystemInfo:Pixel 7,phone,Handheld,ARMv8,8,2850,Mali-G76,OpenGLES3,OpenGL ES 3.2"));
    }

    [Fact]
    public void Lua_may_overwrite_the_level()
    {
        var quality = Create(0, "ARM", "Mali-G76");
        // Mali-G76 had given 3 by its rule; the value set from outside replaces it and is not
        // worked out again on reading.
        quality.SetIOSDefaultLevel(1);
        Assert.Equal(1, quality.GetDefaultLevel());
    }

    /// <summary>
    /// "iPhone13,2" stands in both entries on purpose, to show which one wins.
    /// </summary>
    private static IOSDeviceTireConfig Table() => new()
    {
        tires =
        [
            new IOSDeviceTireConfig.IOSTire { tire = 2, deviceModes = ["iPhone12,1", "iPhone13,2"] },
            new IOSDeviceTireConfig.IOSTire { tire = 3, deviceModes = ["iPhone13,2", "iPhone14,5"] },
        ],
    };

    [Fact]
    public void The_iOS_table_maps_each_model_to_its_first_listed_level_on_every_run()
    {
        // The GPU rule alone would give 3, so a final 2 can only come from the table.
        var quality = Create(0, "ARM", "Mali-G76");
        quality.iosConfig = Table();
        Settings.Set("DeviceModel", "iPhone13,2");

        quality.AnalyseIOSSystemInfo();
        // The second run meets a table that has been used already; it must reach the same level
        // and log its lines again.
        quality.AnalyseIOSSystemInfo();

        Assert.Equal(2, quality.GetDefaultLevel());
        Assert.Equal(2, Log.Count(LogKind.Log, "ios type:iPhone13,2"));
        Assert.Equal(2, Log.Count(LogKind.Log, "[DefaultQualityLevel] AnalyseIOSSystemInfo mDefaultLevel [2]"));
        // The repeated model is reported by name and the first entry, level 2, is kept.
        Assert.True(Log.Has(LogKind.Warning, "[iPhone13,2]"));
        Assert.Equal(3, quality.iosConfig.GetTire("iPhone14,5"));
    }

    [Fact]
    public void A_model_the_table_lacks_gets_the_fixed_level()
    {
        var quality = Create(1, "ARM", "Mali-G76");
        quality.iosConfig = Table();
        Settings.Set("DeviceModel", "iPad1,1");

        quality.AnalyseIOSSystemInfo();

        Assert.Equal(1, quality.GetDefaultLevel());
        // The -1 here is the lookup's own answer for an unlisted model; the fixed level 1 replaces
        // it afterwards, as the next line shows.
        Assert.Equal(1, Log.Count(LogKind.Warning, "Find Tire for[iPad1,1] failed using default[-1]"));
        Assert.Equal(1, Log.Count(LogKind.Log, "[DefaultQualityLevel] AnalyseIOSSystemInfo mDefaultLevel [1]"));
    }

    [Fact]
    public void Without_a_table_an_empty_one_is_made_and_the_fixed_level_applies()
    {
        var quality = Create(2, "ARM", "Mali-G76");
        Assert.Null(quality.iosConfig);

        // With no table assigned, the call logs an error, creates an empty one and finds no model
        // in it, so the result is the fixed 2 and not the 3 of the GPU rule.
        quality.AnalyseIOSSystemInfo();

        Assert.NotNull(quality.iosConfig);
        Assert.Equal(1, Log.Count(LogKind.Error, "缺少IOS数据"));
        Assert.Equal(2, quality.GetDefaultLevel());
    }
}
