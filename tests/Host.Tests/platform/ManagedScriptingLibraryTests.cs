// The scripting library's stand-in: its entry points, the store it opens, the buffer contract, Lua decryption with
// signatures, settings, the main-thread queue and the log callback.
using System.Text;
using Engine;
using Host.Platform;

namespace Host.Tests.Platform;

/// <summary>
/// Each test has its own StoreFixture, whose ReadOnly folder plays the shipped package and whose
/// Writable folder holds downloaded or changed files. A test usually writes its files there, calls
/// Open and then queries the library; _log collects what the library reports through its callback.
/// </summary>
public sealed class ManagedScriptingLibraryTests : IDisposable
{
    private readonly StoreFixture _fx = new();
    private readonly List<string> _log = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The log callback is registered first, so that messages from the following steps are caught
    /// too. The shipped folder comes before the later search paths. Store and configuration files
    /// should be written before this call, because the tests expect the library to have settled on
    /// them afterwards.
    /// </summary>
    private INativeScriptingLibrary Open(bool allowPlain = false, string password = StoreFixture.Password)
    {
        INativeScriptingLibrary lib = new ManagedScriptingLibrary(allowPlain);
        lib.RegisteLoggerCB(_log.Add);
        lib.NativeAddSearchPath(_fx.ReadOnly);
        lib.NativeInitPCDBManager(StoreFixture.Game, password, _fx.Writable + "/");
        lib.NativeSetStreamingAssetPath(_fx.ReadOnly);
        return lib;
    }

    /// <summary>
    /// Reads an answer under the buffer contract: the text ends at the first zero byte and the rest
    /// of the buffer must be zero as well. For "True" in 256 bytes n is 4 and bytes 4 to 255 are
    /// checked. When no zero is found the text fills the buffer and there is no rest to check.
    /// </summary>
    private static string Text(Action<byte[], int> query, int size = 256)
    {
        var buf = new byte[size];
        query(buf, size);
        int n = Array.IndexOf(buf, (byte)0);
        Assert.All(buf.AsSpan(n < 0 ? size : n).ToArray(), b => Assert.Equal(0, b));
        return Encoding.UTF8.GetString(buf, 0, n < 0 ? size : n);
    }

    /// <summary>
    /// Compiles without members because the interface gives its methods default bodies; those
    /// bodies are what the next test calls.
    /// </summary>
    private sealed class Bare : INativeScriptingLibrary
    {
    }

    [Fact]
    public void MissingEntryFailsAtItsFirstCallNamingIt()
    {
        INativeScriptingLibrary lib = new Bare();
        var e = Assert.Throws<EntryPointNotFoundException>(() => lib.NativePerformFunctionInMainThread());
        // The message must name the entry, as that is how a caller learns which one is absent.
        Assert.Contains("NativePerformFunctionInMainThread", e.Message);
        e = Assert.Throws<EntryPointNotFoundException>(() => lib.NativeDecryptLua(new byte[1], 1, new byte[1], 1, 1));
        Assert.Contains("NativeDecryptLua", e.Message);
    }

    [Fact]
    public void TheStandInProvidesEveryEntry()
    {
        var map = typeof(ManagedScriptingLibrary).GetInterfaceMap(typeof(INativeScriptingLibrary));
        // The number is fixed on purpose of the check: adding an entry to the interface fails here
        // until it is raised.
        Assert.Equal(19, map.InterfaceMethods.Length);
        // For an entry the class does not implement, the target would be the interface's own
        // default body, which throws when called. The declaring type shows that.
        Assert.All(map.TargetMethods, m => Assert.Equal(typeof(ManagedScriptingLibrary), m.DeclaringType));
    }

    [Fact]
    public void OpensTheSealedStoreAndItsConfiguration()
    {
        _fx.WriteConf(_fx.DefaultConf());
        _fx.WriteStore(StoreFixture.NewStore().AddPacked("main.lua", _fx.Encrypt("x = 1")));
        var lib = Open();

        Assert.Equal("True", Text((b, n) => lib.NativeGetGameConfInfo("encrypt_lua", b, n)));
        Assert.Equal("", Text((b, n) => lib.NativeGetGameConfInfo("no_such_key", b, n)));
        // Keys are case-sensitive, so this one is as unknown as the one before. Both give the
        // empty text and, as the last line checks, log nothing.
        Assert.Equal("", Text((b, n) => lib.NativeGetGameConfInfo("ENCRYPT_LUA", b, n)));
        Assert.Equal(Path.GetFullPath(_fx.ReadOnly), Text((b, n) => lib.NativeGetReadonlyPath(b, n)));
        var buf = new byte[256];
        int len = lib.NativeGetRealFileName("main.lua", buf, buf.Length);
        // A packed file has no path on disk, so its real name is the store's name, a colon and the
        // file name. The file reading entries accept that form.
        Assert.Equal("reslib:main.lua", Encoding.UTF8.GetString(buf, 0, len));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("wrong password", "reslib: sealed file: authentication failed")]
    [InlineData("password of the wrong form", "store password is not set")]
    public void AStoreThatCannotBeOpenedIsEmptyAndLogged(string kind, string logged)
    {
        _fx.WriteConf(_fx.DefaultConf());
        _fx.WriteStore(StoreFixture.NewStore().AddPacked("main.lua", _fx.Encrypt("x = 1")));
        // The first password is accepted in form and fails only when the store is opened; "short"
        // is already refused for its form.
        var lib = Open(password: kind == "wrong password" ? "qwertyASDFGX" : "short");

        Assert.Equal("", Text((b, n) => lib.NativeGetGameConfInfo("encrypt_lua", b, n)));
        Assert.Equal(0, lib.NativeGetRealFileName("main.lua", new byte[256], 256));
        // The part before the first colon must open the log line. That is "reslib" for the first
        // case, and the whole message for the second, which has no colon.
        Assert.Contains(_log, l => l.StartsWith("[pcdb] " + logged.Split(':')[0]) && l.Contains(logged));
        // Log lines may reach other places, so neither the password nor the key may appear in
        // them.
        Assert.DoesNotContain(_log, l => l.Contains(StoreFixture.Password) || l.Contains(_fx.EncryptKey));
    }

    [Fact]
    public void PlainFilesAreReadOnlyWhenAllowed()
    {
        File.WriteAllText(Path.Combine(_fx.ReadOnly, "game.conf"), "encrypt_lua=False\n");
        File.WriteAllBytes(Path.Combine(_fx.ReadOnly, "reslib"), StoreFixture.NewStore().AddPacked("a.lua", new byte[] { 1 }).ToPlainBytes());

        // Without the flag a plain file counts as absent: queries give empty answers, and the log
        // names each refused file.
        var strict = Open();
        Assert.Equal("", Text((b, n) => strict.NativeGetGameConfInfo("encrypt_lua", b, n)));
        Assert.Equal(0, strict.NativeGetRealFileName("a.lua", new byte[64], 64));
        Assert.Contains(_log, l => l.Contains("game.conf: not sealed"));
        Assert.Contains(_log, l => l.Contains("reslib: reslib: not a sealed store"));

        // The same folders with only the flag changed, so the difference in the answers comes from
        // it alone.
        var dev = Open(allowPlain: true);
        Assert.Equal("False", Text((b, n) => dev.NativeGetGameConfInfo("encrypt_lua", b, n)));
        Assert.True(dev.NativeGetRealFileName("a.lua", new byte[64], 64) > 0);
    }

    [Fact]
    public void TheNewerStoreWinsAndTheShippedConfigurationIsKept()
    {
        var shipped = _fx.DefaultConf();
        _fx.WriteConf(shipped);
        var copy = _fx.DefaultConf();
        // The two configurations differ in this key, so the answer at the end shows which one was
        // used. The writable store has the lower content version and loses too.
        copy["encrypt_lua"] = "False";
        _fx.WriteConf(copy, _fx.Writable);
        _fx.WriteStore(StoreFixture.NewStore(2).AddPacked("new.lua", new byte[] { 1 }));
        _fx.WriteStore(StoreFixture.NewStore(1).AddPacked("old.lua", new byte[] { 1 }), _fx.Writable);
        var lib = Open();

        Assert.True(lib.NativeGetRealFileName("new.lua", new byte[64], 64) > 0);
        Assert.Equal(0, lib.NativeGetRealFileName("old.lua", new byte[64], 64));
        // The shipped configuration holds although a copy lies in the writable folder.
        Assert.Equal("True", Text((b, n) => lib.NativeGetGameConfInfo("encrypt_lua", b, n)));
    }

    /// <summary>
    /// The middle row is the boundary: at 2 against 2 the shipped store stays, so the copy needs a
    /// strictly higher version.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "copy.lua")]
    [InlineData(2, 2, "shipped.lua")]
    [InlineData(3, 2, "shipped.lua")]
    public void TheCopyWinsOnlyWithAHigherContentVersion(int shippedVersion, int copyVersion, string expected)
    {
        _fx.WriteConf(_fx.DefaultConf());
        _fx.WriteStore(StoreFixture.NewStore(shippedVersion).AddPacked("shipped.lua", new byte[] { 1 }));
        _fx.WriteStore(StoreFixture.NewStore(copyVersion).AddPacked("copy.lua", new byte[] { 1 }), _fx.Writable);
        var lib = Open();

        Assert.True(lib.NativeGetRealFileName(expected, new byte[64], 64) > 0);
        string other = expected == "copy.lua" ? "shipped.lua" : "copy.lua";
        // The stores are not merged; a file known only to the losing one is not found.
        Assert.Equal(0, lib.NativeGetRealFileName(other, new byte[64], 64));
    }

    [Fact]
    public void RealFileNamesOfLooseFilesFollowTheSearchOrder()
    {
        _fx.WriteConf(_fx.DefaultConf());
        var bundle = "AssetBundles/Android/ui.ab";
        _fx.WriteStore(StoreFixture.NewStore()
            .AddLoose("ui.ab", bundle, new byte[] { 1 })
            .AddLoose("gone.ab", "AssetBundles/Android/gone.ab", new byte[] { 1 }));
        var extra = Path.Combine(_fx.Root, "extra");
        _fx.WriteFile(extra, bundle, "extra");
        _fx.WriteFile(_fx.ReadOnly, bundle, "shipped");
        var lib = Open();
        // Added after Open, so this folder comes behind the shipped one in the search order.
        lib.NativeAddSearchPath(extra);

        string Real(string name)
        {
            var buf = new byte[512];
            return Encoding.UTF8.GetString(buf, 0, lib.NativeGetRealFileName(name, buf, buf.Length));
        }

        // Both the shipped and the extra folder hold the file, and the shipped one is found first.
        Assert.Equal(Path.GetFullPath(Path.Combine(_fx.ReadOnly, bundle)), Real("ui.ab"));
        // Written while the library is open: the folders are looked at on each query, and the
        // writable one goes before the others.
        _fx.WriteFile(_fx.Writable, bundle, "downloaded");
        Assert.Equal(Path.GetFullPath(Path.Combine(_fx.Writable, bundle)), Real("ui.ab"));
        // The store lists this file but no folder has it, so there is no real name to give.
        Assert.Equal("", Real("gone.ab"));
        Assert.Equal("", Real("../reslib"));
        Assert.Equal("", Real("unknown.ab"));

        // A name that does not fit is never cut short.
        Assert.Equal(0, lib.NativeGetRealFileName("ui.ab", new byte[8], 8));
        // The refusal is logged, because the 0 alone looks the same as an unknown name.
        Assert.Contains(_log, l => l.Contains("does not fit"));
    }

    [Fact]
    public void FileReadsReachPackedFilesTheFileSystemAndTheReadOnlyFolderOnly()
    {
        _fx.WriteConf(_fx.DefaultConf());
        _fx.WriteStore(StoreFixture.NewStore().AddPacked("p.lua", Encoding.UTF8.GetBytes("packed!")));
        var abs = _fx.WriteFile(_fx.Writable, "lua/x.lua", "absolute");
        _fx.WriteFile(_fx.ReadOnly, "config/c.json", "relative");
        _fx.WriteFile(_fx.Root, "secret.txt", "outside");
        var lib = Open();

        // Asks for the size and then reads into a buffer four bytes larger. The extra bytes must
        // stay zero, which shows that the read does not go past the size it was given. A size of 0
        // or less is returned in angle brackets, as in "<0>".
        string Read(string path)
        {
            int size = lib.NativeGetFileSize(path);
            if (size <= 0) return $"<{size}>";
            var buf = new byte[size + 4];
            lib.NativeGetFileContent(path, buf, size);
            Assert.All(buf[size..], b => Assert.Equal(0, b));
            return Encoding.UTF8.GetString(buf, 0, size);
        }

        // The three accepted forms are a packed name with the store prefix, an absolute path, and
        // a path relative to the read-only folder.
        Assert.Equal("packed!", Read("reslib:p.lua"));
        Assert.Equal("absolute", Read(abs));
        Assert.Equal("relative", Read("config/c.json"));
        // This file exists one level above the read-only folder, so the 0 comes from the refused
        // path and not from a missing file.
        Assert.Equal("<0>", Read("../secret.txt"));
        Assert.Equal("<0>", Read("reslib:missing.lua"));
        Assert.Equal("<0>", Read(Path.Combine(_fx.Writable, "none")));
        // A folder has no content to read and counts as size 0.
        Assert.Equal("<0>", Read(_fx.Writable));

        var partial = new byte[4];
        lib.NativeGetFileContent(abs, partial, 3);
        // Asked for 3 of the 8 bytes of "absolute", the read fills just those and leaves the
        // fourth alone.
        Assert.Equal("abs\0", Encoding.ASCII.GetString(partial));
    }

    [Fact]
    public void LuaFilesAreDecipheredAndCheckedAgainstTheKeyPair()
    {
        INativeScriptingLibrary lib = new ManagedScriptingLibrary();
        lib.RegisteLoggerCB(_log.Add);
        var file = _fx.Encrypt("print('hello')");
        var output = new byte[64];

        // Before a key pair is set each file is refused with -1, which no length can be mistaken
        // for.
        Assert.Equal(-1, lib.NativeDecryptLua(file, file.Length, output, output.Length, 1));
        Assert.Contains(_log, l => l.Contains("no valid key pair"));

        lib.NativeInitDecryptLua(_fx.EncryptKey, _fx.EncryptSign);
        int n = lib.NativeDecryptLua(file, file.Length, output, output.Length, 1);
        Assert.Equal("print('hello')", Encoding.UTF8.GetString(output, 0, n));

        // Too small: the size comes back and the output is left alone.
        var small = new byte[4];
        Assert.Equal(14, lib.NativeDecryptLua(file, file.Length, small, small.Length, 1));
        Assert.All(small, b => Assert.Equal(0, b));

        var tampered = (byte[])file.Clone();
        // One flipped bit in the last byte is enough for the file to be refused.
        tampered[^1] ^= 0x40;
        Assert.Equal(-1, lib.NativeDecryptLua(tampered, tampered.Length, output, output.Length, 1));
        var unsigned = _fx.Encrypt("print('hello')", sign: false);
        Assert.Equal(-1, lib.NativeDecryptLua(unsigned, unsigned.Length, output, output.Length, 1));
        var otherSigner = _fx.Encrypt("print('hello')", majia: true);
        Assert.Equal(-1, lib.NativeDecryptLua(otherSigner, otherSigner.Length, output, output.Length, 1));
        // The four refusals are the call without keys, the tampered file, the unsigned one and the
        // other signer's. The buffer that was too small is no refusal and is not counted.
        Assert.Equal(4, _log.Count(l => l.StartsWith("[pcdb] Lua file refused:")));

        // The alternate pair opens its own files only.
        lib.NativeInitDecryptLua(_fx.MajiaKey, _fx.MajiaSign);
        Assert.True(lib.NativeDecryptLua(otherSigner, otherSigner.Length, output, output.Length, 1) > 0);
        Assert.Equal(-1, lib.NativeDecryptLua(file, file.Length, output, output.Length, 1));

        // A pair with one unusable half is refused as a whole, so the valid key alone does not
        // open the file.
        lib.NativeInitDecryptLua(_fx.EncryptKey, "not a key");
        Assert.Equal(-1, lib.NativeDecryptLua(file, file.Length, output, output.Length, 1));
        Assert.Contains(_log, l => l.Contains("Lua key pair refused"));
        Assert.DoesNotContain(_log, l => l.Contains(_fx.EncryptKey) || l.Contains(_fx.MajiaKey));
    }

    [Fact]
    public void AppSettingsComeFromThePackageAndChangesLastOnlyForTheProcess()
    {
        _fx.WriteFile(_fx.ReadOnly, "appsettings.conf", "UseLocalLuaPath=false\nOther=1\n");
        // A file in the writable folder (a script could have written it) is no source of settings.
        _fx.WriteFile(_fx.Writable, "appsettings.conf", "UseLocalLuaPath=true\nOther=2\nMore=3\n");
        var lib = Open();
        Assert.Equal("false", Text((b, n) => lib.NativeGetAppSetting("UseLocalLuaPath", b, n)));
        Assert.Equal("1", Text((b, n) => lib.NativeGetAppSetting("Other", b, n)));
        // This key stands only in the writable copy, so an empty answer proves that the copy is
        // not read.
        Assert.Equal("", Text((b, n) => lib.NativeGetAppSetting("More", b, n)));

        // The value is kept as it was given, without bringing its letter case in line with "false"
        // or "true".
        lib.NativeSetAppSetting("UseLocalLuaPath", "TRUE");
        Assert.Equal("TRUE", Text((b, n) => lib.NativeGetAppSetting("UseLocalLuaPath", b, n)));
        Assert.Equal("", Text((b, n) => lib.NativeGetAppSetting("Missing", b, n)));

        // A later start reads the package again: the change is gone, and no file was written for it.
        var again = Open();
        Assert.Equal("false", Text((b, n) => again.NativeGetAppSetting("UseLocalLuaPath", b, n)));
        Assert.Equal("UseLocalLuaPath=true\nOther=2\nMore=3\n", File.ReadAllText(Path.Combine(_fx.Writable, "appsettings.conf")));
    }

    [Theory]
    [InlineData("game.conf")]
    [InlineData("appsettings.conf")]
    public void ABadConfigurationLineIsLoggedWithItsFileAndLineAndSkipped(string file)
    {
        // The first line has a key and a value, but a carriage return in between spoils it; the
        // second has no equals sign. Only the third may give a value, which shows that a bad line
        // does not end the reading.
        string text = "A=one\rtwo\nnot a line\nIsMAJIA=true\n";
        if (file == "game.conf") _fx.WriteFile(_fx.ReadOnly, "game.conf", text);
        else _fx.WriteFile(_fx.ReadOnly, "appsettings.conf", text);
        // game.conf is written unsealed here, which needs the flag.
        var lib = Open(allowPlain: true);
        Action<string, byte[], int> query = file == "game.conf" ? lib.NativeGetGameConfInfo : lib.NativeGetAppSetting;
        Assert.Equal("true", Text((b, n) => query("IsMAJIA", b, n)));
        // The refused line leaves no value behind, not even the "one" before the carriage return.
        Assert.Equal("", Text((b, n) => query("A", b, n)));
        Assert.Contains(_log, l => l.StartsWith("[pcdb] " + file, StringComparison.Ordinal) && l.Contains("line 1 holds a carriage return"));
        Assert.Contains(_log, l => l.StartsWith("[pcdb] " + file, StringComparison.Ordinal) && l.Contains("line 2 is not key=value"));
    }

    [Fact]
    public void TheMainThreadQueueRunsAtThePumpInOrder()
    {
        var lib = new ManagedScriptingLibrary();
        INativeScriptingLibrary native = lib;
        var ran = new List<int>();
        lib.PostToMainThread(() => ran.Add(1));
        lib.PostToMainThread(() =>
        {
            ran.Add(2);
            // Posted while the queue is running, this action waits for the next pump. An action
            // that keeps posting itself therefore cannot hold up a frame for ever.
            lib.PostToMainThread(() => ran.Add(3));
        });
        Assert.Empty(ran);
        native.NativePerformFunctionInMainThread();
        Assert.Equal(new[] { 1, 2 }, ran);
        native.NativePerformFunctionInMainThread();
        Assert.Equal(new[] { 1, 2, 3 }, ran);

        // Log text from another thread waits for the pump.
        native.RegisteLoggerCB(_log.Add);
        var worker = new Thread(() => native.NativeDecryptLua(new byte[1], 1, new byte[1], 1, 1));
        worker.Start();
        // After Join the worker's call is over, so an empty log means that the text is waiting and
        // not that it has yet to be produced.
        worker.Join();
        Assert.Empty(_log);
        native.NativePerformFunctionInMainThread();
        Assert.Single(_log);
    }

    [Fact]
    public void AFailingLogCallbackDoesNotStopTheLibrary()
    {
        INativeScriptingLibrary lib = new ManagedScriptingLibrary();
        int calls = 0;
        // The callback throws on each call. The library must still return its own result and go on
        // calling it, hence two calls for two refusals.
        lib.RegisteLoggerCB(_ => { calls++; throw new InvalidOperationException("boom"); });
        Assert.Equal(-1, lib.NativeDecryptLua(new byte[1], 1, new byte[1], 1, 1));
        Assert.Equal(-1, lib.NativeDecryptLua(new byte[1], 1, new byte[1], 1, 1));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void SqlRunsWithSqliteInTheWritableFolderAndAnswersRowsOrTheFailure()
    {
        var lib = Open();
        // Runs a statement and returns the answer text, whose capacity is 1024 here.
        string Run(string sql, string db = "gamedb.sqlite")
        {
            var sb = new StringBuilder(1024);
            lib.NativeExcuteSqlite3(sql, db, sb, 1024);
            return sb.ToString();
        }
        // Statements that yield no rows succeed with an empty list and status 0.
        Assert.Equal("{\"content\":[],\"ret\":{\"status\":0,\"msg\":\"\"}}",
            Run("create table items(id integer, name text, weight real, raw blob); insert into items values (1, '剑', 2.5, x'0102'), (2, null, 1, null)"));
        Assert.True(File.Exists(Path.Combine(_fx.Writable, "gamedb.sqlite")));
        // SqliteResult keeps its data in fields, which the serializer skips unless IncludeFields
        // is set.
        var answer = System.Text.Json.JsonSerializer.Deserialize<SqliteResult>(Run("select * from items order by id"),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        // Each row is a JSON array in a text of its own. A blob becomes Base64, so the bytes 01 02
        // give "AQI=", and SQL null becomes JSON null.
        Assert.Equal(new[] { "[1,\"剑\",2.5,\"AQI=\"]", "[2,null,1,null]" }, answer.content);
        Assert.Equal((0, ""), (answer.ret!.status, answer.ret.msg));

        var bad = System.Text.Json.JsonSerializer.Deserialize<SqliteResult>(Run("select x from nowhere"),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        // On failure the list is empty and not null, and SQLite's own message is passed on.
        Assert.Empty(bad.content!);
        Assert.NotEqual(0, bad.ret!.status);
        Assert.Contains("no such table: nowhere", bad.ret.msg);
    }

    /// <summary>
    /// A path that climbs out, an absolute path and an empty name are all turned down with status
    /// -1 before a database is made.
    /// </summary>
    [Theory]
    [InlineData("../outside.sqlite")]
    [InlineData("/tmp/elsewhere.sqlite")]
    [InlineData("")]
    public void SqlRefusesADatabaseOutsideTheWritableFolder(string db)
    {
        var lib = Open();
        var sb = new StringBuilder(1024);
        lib.NativeExcuteSqlite3("create table t(x)", db, sb, 1024);
        Assert.StartsWith("{\"content\":[],\"ret\":{\"status\":-1,\"msg\":\"database", sb.ToString());
        Assert.False(File.Exists(Path.Combine(_fx.Writable, "..", "outside.sqlite")));
    }

    [Fact]
    public void ExitAsksTheLoopToEnd()
    {
        int exits = 0;
        // The library does not end the process itself; it calls the action given to its
        // constructor, here a counter.
        INativeScriptingLibrary lib = new ManagedScriptingLibrary(exitGame: () => exits++);
        lib.NativeExitGame();
        Assert.Equal(1, exits);
    }
}
