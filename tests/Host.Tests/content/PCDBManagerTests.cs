// The store bridge: its three flags, the text and file buffer contract, the package-path cut, decryption sizes,
// the SQL call and the password setting.
using System.Text;
using Engine;
using Host.Tests.Platform;

namespace Host.Tests.Content;

/// <summary>
/// Checks PCDBManager against a recording library whose dictionaries and Decrypt delegate supply
/// the answers and whose Calls list keeps the order of requests. OpenStore runs the start-up, so
/// values read during it must be set first. Many tests turn on the reused buffers: a returned array
/// may be overwritten by the next call, so they compare array identity, reported size and the
/// zeroed tail as well as the content.
/// </summary>
public sealed class PCDBManagerTests : IDisposable
{
    private readonly RecordingScriptingLibrary _lib = new();
    private readonly HostTestEnvironment _env;

    public PCDBManagerTests()
    {
        _env = new HostTestEnvironment(_lib);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The two flags differ in case handling. Blanks are trimmed from both, but IsMAJIA accepts
    /// just lower-case "true", so "TRUE" gives false, while UseLocalLuaPath accepts "TRUE" too. A
    /// trailing NUL counts as a blank, so " true\0" is true.
    /// </summary>
    [Theory]
    [InlineData(" true ", "", true, false)]
    [InlineData("TRUE", "", false, false)]
    [InlineData("True", "", false, false)]
    [InlineData("false", "TRUE", false, true)]
    [InlineData("", " true\0", false, true)]
    [InlineData("", "yes", false, false)]
    public void FlagsFollowTheirKeysCaseAndBlanks(string isMajia, string useLocal, bool majia, bool local)
    {
        _lib.Conf["IsMAJIA"] = isMajia;
        _lib.AppSettings["UseLocalLuaPath"] = useLocal;
        _env.OpenStore();
        Assert.Equal(majia, PCDBManager.IsMajiaPackage);
        Assert.Equal(local, PCDBManager.UseLocalLuaPatch);
    }

    [Fact]
    public void TheStoreIsInUseOnlyWithGameConfInTheReadOnlyFolder()
    {
        _env.OpenStore();
        Assert.False(PCDBManager.UseReslib);
        // The file appears between two openings, so the flag has to follow what the second one
        // finds.
        File.WriteAllText(Path.Combine(_env.Store.ReadOnly, "game.conf"), "x=1");
        _env.OpenStore();
        Assert.True(PCDBManager.UseReslib);
    }

    [Fact]
    public void OpeningFollowsTheBootOrderAndNamesTheReadOnlyPath()
    {
        // The blanks around the path must be gone both from the last search call and from the
        // logged line.
        _lib.ReadOnlyPath = "  /store/ro  ";
        _env.OpenStore();
        string ro = Application.StreamingAssetsPath;
        // The whole list is compared in order, so an added, missing or moved start-up call fails
        // here. The streaming folder is searched first and the library's own read-only path last.
        Assert.Equal(new[]
        {
            "search " + ro,
            "logger",
            $"init QX {Application.PersistentDataPath}/",
            "streaming " + ro,
            "conf IsMAJIA",
            "search /store/ro",
        }, _lib.Calls);
        Assert.Equal(StoreFixture.Password, _lib.Password);
        Assert.Contains("readOnlyPath = /store/ro", _env.Messages(LogKind.Log));
        Assert.DoesNotContain(_env.Log, l => l.Message.Contains(StoreFixture.Password));
    }

    [Theory]
    [InlineData("")]
    [InlineData("tooShort")]
    [InlineData("qwerty12ASDF")]
    public void AMissingOrMalformedPasswordIsReportedByNameOnly(string password)
    {
        _env.Set(PCDBManager.StorePasswordSetting, password);
        _env.OpenStore();
        var error = Assert.Single(_env.Messages(LogKind.Error));
        Assert.Contains("\"STORE_PASSWORD\"", error);
        // A zero-length password is contained in any message, so this check only makes sense for
        // the other rows.
        if (password.Length > 0) Assert.DoesNotContain(password, error);
        Assert.True(Settings.IsSecret(PCDBManager.StorePasswordSetting));
    }

    [Fact]
    public void TextQueriesAreTrimmedAndUnknownKeysAreEmpty()
    {
        _lib.Conf["APP_PLATFORM"] = "\t linux \n";
        // Trimming works at the ends only; a NUL inside the value becomes a space, so "a\0b" reads
        // as "a b".
        _lib.Conf["inner"] = "a\0b";
        Assert.Equal("linux", PCDBManager.GetGameConfInfo("APP_PLATFORM"));
        Assert.Equal("a b", PCDBManager.GetGameConfInfo("inner"));
        Assert.Equal("", PCDBManager.GetGameConfInfo("nothing"));
        // The shared buffer is cleared: a short value after a long one carries no tail.
        _lib.Conf["short"] = "ok";
        Assert.Equal("ok", PCDBManager.GetGameConfInfo("short"));
        Assert.Equal("", PCDBManager.GetAppSetting("nothing"));
    }

    /// <summary>
    /// An empty name is answered without asking the library. The other names are asked, but a count
    /// of zero, a negative one, or one byte more than the buffer holds gives an empty result.
    /// </summary>
    [Theory]
    [InlineData("", 0, "", false)]
    [InlineData("a.ab", 0, "", true)]
    [InlineData("b.ab", -3, "", true)]
    [InlineData("c.ab", PCDBManager.CacheSize + 1, "", true)]
    public void RealFileNamesWithoutAUsableCountAreEmpty(string name, int count, string expected, bool asked)
    {
        if (name.Length > 0) _lib.RealNameCounts[name] = count;
        Assert.Equal(expected, PCDBManager.GetRealFileName(name));
        Assert.Equal(asked, _lib.Calls.Contains("real " + name));
    }

    [Fact]
    public void RealFileNamesAreNotTrimmed()
    {
        // The leading blank must survive, unlike in configuration values, because it is part of
        // the path.
        _lib.RealNames["x"] = " /data/x.ab";
        Assert.Equal(" /data/x.ab", PCDBManager.GetRealFileName("x"));
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly CacheSize bytes lands in the shared array, and one
    /// byte more gets an array of its own length.
    /// </summary>
    [Fact]
    public void FilesUpToOneMebibyteShareTheBufferLargerOnesGetTheirOwn()
    {
        _lib.Files["/f/exact"] = Filled(PCDBManager.CacheSize, 7);
        _lib.Files["/f/over"] = Filled(PCDBManager.CacheSize + 1, 9);
        _lib.Files["/f/small"] = Filled(3, 5);

        var exact = PCDBManager.GetFileContent("/f/exact", out int exactSize);
        Assert.Equal(PCDBManager.CacheSize, exactSize);
        var small = PCDBManager.GetFileContent("/f/small", out int smallSize);
        Assert.Same(exact, small);
        Assert.Equal(3, smallSize);
        // The shared array keeps its full length for a 3-byte file, so a caller must go by the out
        // size and not by Length.
        Assert.Equal(PCDBManager.CacheSize, small!.Length);
        // This byte was 7 after the first read; zero shows that the tail was cleared for the
        // smaller file.
        Assert.Equal(0, small[3]);

        var over = PCDBManager.GetFileContent("/f/over", out int overSize);
        Assert.NotSame(exact, over);
        Assert.Equal(PCDBManager.CacheSize + 1, over!.Length);
        Assert.Equal(overSize, over.Length);

        Assert.Null(PCDBManager.GetFileContent("/f/none", out int noneSize));
        Assert.Equal(0, noneSize);
    }

    [Fact]
    public void AQueryAfterAFileReadWipesTheSharedBuffer()
    {
        _lib.Files["/f/a"] = Filled(10, 1);
        var content = PCDBManager.GetFileContent("/f/a", out _);
        // Even a query for an unknown key clears the buffer, so file content must be used or
        // copied before the next call.
        PCDBManager.GetGameConfInfo("missing");
        Assert.All(content!.AsSpan(0, 10).ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void AShorterResultAfterALongerOneLeavesNoTailInEitherSharedBuffer()
    {
        _lib.Files["/f/long"] = Filled(5000, 3);
        _lib.Files["/f/short"] = Filled(10, 4);
        PCDBManager.GetFileContent("/f/long", out _);
        var file = PCDBManager.GetFileContent("/f/short", out _)!;
        // IndexOfAnyExcept gives -1 when the rest is all zero, so none of the 5000 bytes of the
        // longer file remain after the first 10.
        Assert.Equal(-1, file.AsSpan(10).IndexOfAnyExcept((byte)0));

        _lib.RealNames["n"] = "name";
        PCDBManager.GetFileContent("/f/long", out _);
        Assert.Equal("name", PCDBManager.GetRealFileName("n"));
        // The variable still refers to the shared array, which now holds the four bytes of "name";
        // the check therefore starts at 4.
        Assert.Equal(-1, file.AsSpan(4).IndexOfAnyExcept((byte)0));

        // The delegate captures this variable, so setting it to 2 later changes what the same
        // delegate writes and returns. The first call fills 7000 bytes, the second 2.
        int length = 7000;
        _lib.Decrypt = (_, _, output, _) => { output.AsSpan(0, length).Fill(6); return length; };
        PCDBManager.DecryptLua(new byte[5], 5, out _);
        length = 2;
        var plain = PCDBManager.DecryptLua(new byte[5], 5, out _)!;
        Assert.Equal(-1, plain.AsSpan(2).IndexOfAnyExcept((byte)0));

        // A refused decryption may have written anything: the next call clears the whole buffer.
        _lib.Decrypt = (_, _, output, _) => { output[^1] = 9; return -1; };
        // The 9 goes into the very last byte, where clearing only the length of the last accepted
        // result would miss it.
        PCDBManager.DecryptLua(new byte[5], 5, out _);
        _lib.Decrypt = (_, _, output, _) => { output[0] = 1; return 1; };
        plain = PCDBManager.DecryptLua(new byte[5], 5, out _)!;
        Assert.Equal(-1, plain.AsSpan(1).IndexOfAnyExcept((byte)0));
    }

    [Fact]
    public void PathsInsideTheApplicationPackageAreAskedByTheirRelativeName()
    {
        // With this folder as the prefix, the path below is cut to
        // "config/DevGameConfigBean.json", the key under which the library holds the file.
        PCDBManager.ReadOnlyFolderOverride = "jar:file:///data/app/base.apk!/assets";
        _lib.Files["config/DevGameConfigBean.json"] = Filled(4, 1);
        string path = "jar:file:///data/app/base.apk!/assets/config/DevGameConfigBean.json";
        Assert.True(PCDBManager.IsFileExists(path));
        Assert.NotNull(PCDBManager.GetFileContent(path, out int size));
        Assert.Equal(4, size);
        Assert.Contains("content config/DevGameConfigBean.json", _lib.Calls);
        Assert.False(PCDBManager.IsFileExists("jar:file:///data/app/base.apk!/assets/none"));

        // Other paths are asked of the file system.
        var real = Path.Combine(_env.Store.Writable, "here.txt");
        File.WriteAllText(real, "x");
        Assert.True(PCDBManager.IsFileExists(real));
        Assert.False(PCDBManager.IsFileExists(real + ".no"));
    }

    [Fact]
    public void DecryptionSizesAndRefusals()
    {
        int big = PCDBManager.CacheSize + 10;
        // Acts as a library that answers with the needed size and writes nothing when the buffer
        // is too small. The manager then has to call a second time with an array of exactly that
        // size.
        _lib.Decrypt = (_, _, output, outSize) =>
        {
            if (outSize < big) return big;
            output[big - 1] = 42;
            return big;
        };
        var plain = PCDBManager.DecryptLua(new byte[5], 5, out int size);
        Assert.Equal(big, size);
        Assert.Equal(big, plain!.Length);
        Assert.Equal(42, plain[^1]);
        Assert.Equal(2, _lib.Calls.Count(c => c.StartsWith("decrypt 5 ")));
        Assert.Contains($"decrypt 5 {PCDBManager.CacheSize} 1", _lib.Calls);
        Assert.Contains($"decrypt 5 {big} 1", _lib.Calls);

        _lib.Decrypt = (_, _, output, _) => { output[0] = 65; return 1; };
        var first = PCDBManager.DecryptLua(new byte[5], 5, out size);
        Assert.Equal(1, size);
        Assert.Equal(PCDBManager.CacheSize, first!.Length);
        // Results that fit reuse one array, so a second decryption overwrites the first one's
        // text.
        Assert.Same(first, PCDBManager.DecryptLua(new byte[5], 5, out _));

        _lib.Decrypt = (_, _, _, _) => -1;
        Assert.Null(PCDBManager.DecryptLua(new byte[5], 5, out size));
        // The negative answer is passed on in the out size, next to the null result.
        Assert.True(size < 0);
    }

    [Fact]
    public void PassThroughCallsReachTheLibraryUnchanged()
    {
        _lib.Conf["RESLIB_FILENAME"] = "gamedb.sqlite";
        Assert.Equal("{\"rows\":1}", PCDBManager.ExcuteSql("select 1"));
        // The query also carries the store's file name, taken from the RESLIB_FILENAME value, and
        // the size of the result buffer.
        Assert.Contains($"sql select 1 gamedb.sqlite {PCDBManager.CacheSize}", _lib.Calls);
        PCDBManager.SetCurrentMode("release");
        PCDBManager.SetNativePCDBSetWriteablePath("/w");
        PCDBManager.InitDecryptLua("k", "s");
        PCDBManager.SetAppSetting("UseLocalLuaPath", "true");
        Assert.Equal("true", PCDBManager.GetAppSetting("UseLocalLuaPath"));
        // The first two calls belong to the SQL query and are skipped. The exact comparison also
        // shows that writing and reading an application setting adds no entry to the list.
        Assert.Equal(new[] { "mode release", "writable /w", "keys k s" }, _lib.Calls.Skip(2));
    }

    /// <summary>
    /// Callers pass a value other than zero, so that leftover bytes can be told from cleared ones.
    /// </summary>
    private static byte[] Filled(int size, byte value)
    {
        var b = new byte[size];
        Array.Fill(b, value);
        return b;
    }
}
