// The module loader: which source a module comes from under each configuration (store on or off, enciphered or
// not, local patches on or off, the alternate package), the file-name rule, refusals and missing modules.
using System.Text;
using Engine;
using Host.Tests.Platform;
using Content;

namespace Host.Tests.Scripting;

/// <summary>
/// xUnit builds a new instance per case, so the constructor and Dispose bracket each one with a
/// reset of the static managers. A case writes its files through Env.Store, calls OpenStore, then
/// asks the manager's loader for a module and checks the bytes and the logged messages.
/// </summary>
public sealed class LuaManagerLoaderTests : IDisposable
{
    /// <summary>
    /// Null until Env is first read. A case that needs its own scripting library assigns this field
    /// before touching Env, and the default environment is then not built.
    /// </summary>
    private HostTestEnvironment? _env;

    // A manager left by earlier work would keep its key pair for another library: every case starts without one.
    public LuaManagerLoaderTests() => ScriptingFixture.ResetStatics();

    /// <summary>
    /// The statics are reset while the environment still exists. The field may be null if a case
    /// ended before it used Env.
    /// </summary>
    public void Dispose()
    {
        ScriptingFixture.ResetStatics();
        _env?.Dispose();
    }

    // The loader reads its configuration once per manager: every case starts with a fresh one.
    private HostTestEnvironment Env => _env ??= Fresh();

    private static HostTestEnvironment Fresh()
    {
        ScriptingFixture.ResetStatics();
        return new HostTestEnvironment();
    }

    /// <summary>
    /// Calls the loader as Lua's require would, and checks that the by-reference name comes back
    /// unchanged. The returned array can be longer than the module, so Size must travel with it.
    /// </summary>
    private static (byte[]? Bytes, int Size) Load(string module)
    {
        string name = module;
        var bytes = Game.LuaManager.Instance.loader(ref name, out int size);
        Assert.Equal(module, name);
        return (bytes, size);
    }

    /// <summary>
    /// Decodes Size bytes, not the whole array. Null means no module was found, which keeps it
    /// apart from an empty module, whose text is "".
    /// </summary>
    private static string? Text((byte[]? Bytes, int Size) r) =>
        r.Bytes is null ? null : Encoding.UTF8.GetString(r.Bytes, 0, r.Size);

    /// <summary>
    /// Empty writes a patch file of zero length, which has to be told apart from None, where no
    /// file exists.
    /// </summary>
    public enum Patch { None, Present, Empty }

    /// <summary>
    /// The expected value is the word inside the module's return statement: "patch" stands for the
    /// text return 'patch'. Two values are special: "" expects an empty module, and "QXL1" expects
    /// the still enciphered bytes, recognised by their first four characters.
    /// </summary>
    public static TheoryData<string, bool, string, bool, Patch, string?> Cases => new()
    {
        // case, store, encrypt_lua, UseLocalLuaPath, patch file, expected source
        { "store, enciphered", true, "True", false, Patch.None, "store" },
        { "store ignores patches when they are off", true, "True", false, Patch.Present, "store" },
        { "store with patches on: the patch wins", true, "True", true, Patch.Present, "patch" },
        { "store with patches on, no patch", true, "True", true, Patch.None, "store" },
        { "an empty patch is still a patch", true, "True", true, Patch.Empty, "" },
        { "store, not enciphered", true, "False", false, Patch.None, "store" },
        { "lower-case true deciphers nothing", true, "true", false, Patch.None, "QXL1" },
        { "no store: the data root first", false, "", false, Patch.Present, "patch" },
        { "no store: then the read-only folder", false, "", false, Patch.None, "readonly" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ModulesComeFromTheConfiguredSource(string name, bool store, string encrypt, bool localPatch, Patch patch, string? expected)
    {
        var fx = Env.Store;
        // Without a store neither the conf nor the store file is written, and UseReslib must then
        // be false once the store has been opened.
        if (store)
        {
            var conf = fx.DefaultConf();
            conf["encrypt_lua"] = encrypt;
            fx.WriteConf(conf);
            // The file is enciphered unless the setting is exactly "False". With "true" the module
            // is therefore written enciphered, but the loader does not take that spelling as a
            // request to decipher, so the raw file comes back.
            bool enciphered = encrypt != "False";
            var source = "return 'store'";
            fx.WriteStore(StoreFixture.NewStore().AddPacked("m/x.lua",
                enciphered ? fx.Encrypt(source) : Encoding.UTF8.GetBytes(source)));
        }
        // The upper-case TRUE also shows that this setting is read without regard to case, unlike
        // encrypt_lua.
        fx.WriteFile(fx.ReadOnly, "appsettings.conf", $"UseLocalLuaPath={(localPatch ? "TRUE" : "false")}\n");
        // This copy is present in every case, so a result of "store" or "patch" proves precedence
        // and not merely that nothing else was there.
        fx.WriteFile(fx.ReadOnly, "lua/m/x.lua", "return 'readonly'");
        if (patch == Patch.Present) fx.WriteFile(fx.Writable, "lua/m/x.lua", "return 'patch'");
        if (patch == Patch.Empty) fx.WriteFile(fx.Writable, "lua/m/x.lua", "");
        Env.OpenStore();
        Assert.Equal(store, PCDBManager.UseReslib);

        var result = Load("m.x");
        string? text = Text(result);
        // Latin-1 maps each byte to one character, so a binary header can be compared as text.
        if (expected == "QXL1") Assert.StartsWith("QXL1", Encoding.Latin1.GetString(result.Bytes!, 0, 4));
        else if (expected is null) Assert.Null(text);
        else Assert.Equal(expected.Length == 0 ? "" : $"return '{expected}'", text);
        // Covers both the "refused" and the "not exist" messages: a module that is found must log
        // neither.
        Assert.DoesNotContain(Env.Messages(LogKind.Error), e => e.StartsWith("Lua file", StringComparison.Ordinal));
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
    }

    /// <summary>
    /// The same setting that enables patches from the read-only folder is written to the writable
    /// folder here, next to a patch file. Both must be ignored, so the stored module still loads.
    /// </summary>
    [Fact]
    public void NothingInTheWritableFolderSwitchesOnTheLocalPatches()
    {
        var fx = Env.Store;
        fx.WriteConf(fx.DefaultConf());
        fx.WriteStore(StoreFixture.NewStore().AddPacked("main.lua", fx.Encrypt("return 'store'")));
        fx.WriteFile(fx.Writable, "appsettings.conf", "UseLocalLuaPath=true\n");
        fx.WriteFile(fx.Writable, "lua/main.lua", "return 'unsigned'");
        Env.OpenStore();
        Assert.False(PCDBManager.UseLocalLuaPatch);
        Assert.Equal("return 'store'", Text(Load("main")));

        // A script's change of the setting lasts for the process and writes nothing a later start would read.
        PCDBManager.SetAppSetting("UseLocalLuaPath", "true");
        // The new value is visible in memory, while the file on disk must still hold exactly the
        // text written above.
        Assert.Equal("true", PCDBManager.GetAppSetting("UseLocalLuaPath"));
        Assert.Equal("UseLocalLuaPath=true\n", File.ReadAllText(Path.Combine(fx.Writable, "appsettings.conf")));
    }

    /// <summary>
    /// Dots become slashes and ".lua" is appended without looking at the name's ending, so "x.lua"
    /// means the file lua.lua in folder x.
    /// </summary>
    [Theory]
    [InlineData("framework.EventUpdate", "framework/EventUpdate.lua")]
    [InlineData("x.lua", "x/lua.lua")]
    [InlineData("plain", "plain.lua")]
    public void MissingModulesAreNamedByTheirFileName(string module, string file)
    {
        Env.OpenStore();
        var r = Load(module);
        Assert.Null(r.Bytes);
        Assert.Equal(0, r.Size);
        Assert.Equal(new[] { "Lua file not exist : " + file }, Env.Messages(LogKind.Error));
    }

    /// <summary>
    /// The loader reuses one buffer between loads. The long module is 509 bytes and the short one
    /// 8, so after the second load the array still has the old tail behind the new text, and only
    /// Size tells where the module ends. A caller must use the bytes before it loads again.
    /// </summary>
    [Fact]
    public void OnlyTheFirstSizeBytesOfASharedBufferCount()
    {
        Env.Store.WriteFile(Env.Store.ReadOnly, "lua/long.lua", new string('-', 500) + "\nreturn 1");
        Env.Store.WriteFile(Env.Store.ReadOnly, "lua/short.lua", "return 2");
        Env.OpenStore();
        var longer = Load("long");
        var shorter = Load("short");
        Assert.Same(longer.Bytes, shorter.Bytes);
        Assert.True(shorter.Bytes!.Length > shorter.Size);
        Assert.Equal("return 2", Text(shorter));
    }

    [Theory]
    [InlineData("signed by another key")]
    [InlineData("not signed")]
    [InlineData("damaged")]
    public void ATamperedModuleIsRefusedAndThenNotFound(string how)
    {
        var fx = Env.Store;
        fx.WriteConf(fx.DefaultConf());
        // The first file has the right cipher key but a signature from a freshly made key, the
        // second has no signature, and the third is correctly made and then altered by one bit.
        byte[] file = how switch
        {
            "signed by another key" => LuaFileCipher.Encrypt(Encoding.UTF8.GetBytes("evil()"), fx.EncryptKey,
                LuaFileCipher.GenerateSigningKey().PrivateKey),
            "not signed" => fx.Encrypt("evil()", sign: false),
            _ => Damage(fx.Encrypt("evil()")),
        };
        fx.WriteStore(StoreFixture.NewStore().AddPacked("bad.lua", file));
        Env.OpenStore();

        var r = Load("bad");
        Assert.Null(r.Bytes);
        Assert.Equal(0, r.Size);
        // The order matters: the refusal comes first, then the search goes on and ends with
        // nothing found, so the caller sees the same null and zero as for a missing module.
        Assert.Equal(new[] { "Lua file refused : bad.lua", "Lua file not exist : bad.lua" }, Env.Messages(LogKind.Error));
        Assert.Contains(Env.Messages(LogKind.Log), l => l.StartsWith("[pcdb] Lua file refused:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two key pairs are in play. A downloaded file in the writable folder opens with the main
    /// pair, a packed one with the alternate pair. The third module is packed but made with the
    /// main pair, so it must be refused.
    /// </summary>
    [Fact]
    public void TheAlternatePackageChoosesTheKeyPairByWhereTheFileLies()
    {
        var fx = Env.Store;
        fx.WriteConf(fx.DefaultConf(majia: true));
        fx.WriteFile(fx.Writable, "hotlua/dl.lua", fx.Encrypt("return 'downloaded'"));
        // The loose entry only names hotlua/dl.lua and adds no bytes of its own; the text that
        // loads is the file written to the writable folder.
        fx.WriteStore(StoreFixture.NewStore()
            .AddLoose("dl.lua", "hotlua/dl.lua", Array.Empty<byte>())
            .AddPacked("pk.lua", fx.Encrypt("return 'packaged'", majia: true))
            .AddPacked("main_pair.lua", fx.Encrypt("return 'x'")));
        Env.OpenStore();
        Assert.True(PCDBManager.IsMajiaPackage);

        Assert.Equal("return 'downloaded'", Text(Load("dl")));
        Assert.Equal("return 'packaged'", Text(Load("pk")));
        Assert.Null(Load("main_pair").Bytes);
        Assert.Contains("Lua file refused : main_pair.lua", Env.Messages(LogKind.Error));
    }

    [Fact]
    public void TheConfigurationIsReadOncePerManager()
    {
        var lib = new RecordingScriptingLibrary();
        // Assigned directly, so that Env returns this environment with the recording library
        // instead of building the default one.
        _env = new HostTestEnvironment(lib);
        lib.Conf["encrypt_lua"] = "True";
        Env.OpenStore();
        Load("a");
        Load("b");
        // Two loads, yet one read of the setting and one of the keys: the manager keeps what it
        // read first.
        Assert.Single(lib.Calls, c => c == "conf encrypt_lua");
        Assert.Single(lib.Calls, c => c.StartsWith("keys ", StringComparison.Ordinal));
        Assert.DoesNotContain(lib.Calls, c => c == "conf MAJIA_LUA_ENCRYPT_KEY");
        // Dropping the instance makes the next access build a new manager, which reads the setting
        // again and brings the total to 2.
        Game.LuaManager.Instance = null;
        Load("c");
        Assert.Equal(2, lib.Calls.Count(c => c == "conf encrypt_lua"));
    }

    /// <summary>
    /// Flips one bit of the second-last byte in place. XOR with a non-zero mask is certain to
    /// change the byte, and the length stays the same.
    /// </summary>
    private static byte[] Damage(byte[] file)
    {
        file[^2] ^= 0x10;
        return file;
    }
}
