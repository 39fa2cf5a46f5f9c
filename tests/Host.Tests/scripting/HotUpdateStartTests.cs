// The scripting host end to end over content built by the content tool: the store opened with its password,
// enciphered and signed Lua loaded through the module loader, the hot-update framework, then the main module,
// pumped by the client frame after frame.
using System.Text;
using ContentTool;
using Engine;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// Builds a small content store with freshly generated keys, starts the scripting host over it and
/// runs 60 frames. The constructor writes the Lua sources, builds them into the read-only store and
/// hands the matching password to the environment; the test then starts the store, LuaVM, the
/// framework and the main module in that order. Both Lua update functions append the frame number
/// to a global table, which the test compares with the frames it ran.
/// </summary>
public sealed class HotUpdateStartTests : IDisposable
{
    /// <summary>
    /// The password is left unset here because it comes from the generated keys; the constructor
    /// sets it once the content is built.
    /// </summary>
    private readonly HostTestEnvironment _env = new(setPassword: false);
    private readonly ContentKeys _keys = ContentKeys.Generate();

    public HotUpdateStartTests()
    {
        var source = Path.Combine(_env.Store.Root, "source");
        _env.Store.WriteFile(source, "content.json", """{ "format": 1, "game": "QX", "platform": "Android", "lua": "lua" }""");
        _env.Store.WriteFile(source, "lua/framework/EventUpdate.lua", """
            framework_frames = {}
            function framework_update() framework_frames[#framework_frames + 1] = host.Engine.Time.FrameCount end
            """);
        _env.Store.WriteFile(source, "lua/QXHotUpdate/QX_HotUpdate.lua", "hot_update_done = true");
        _env.Store.WriteFile(source, "lua/main.lua", """
            update_frames = {}
            function update() update_frames[#update_frames + 1] = host.Engine.Time.FrameCount end
            """);
        // The same keys build the content and later open it, so the password set below has to come
        // from this same object.
        ContentBuilder.Build(source, _env.Store.ReadOnly, new ContentBuildOptions { Layout = ContentLayout.Device, Keys = _keys });
        _env.Set(PCDBManager.StorePasswordSetting, _keys.StorePassword);
        ScriptingFixture.ResetStatics();
    }

    /// <summary>
    /// The Lua state is closed before the environment it was started in goes away.
    /// </summary>
    public void Dispose()
    {
        ScriptingFixture.CloseGameState();
        _env.Dispose();
    }

    [Fact]
    public void FrameworkUpdateAndUpdateRunOncePerFrameFromEncipheredContent()
    {
        var player = new HeadlessPlayer();
        PraVik_Framework.InitPCDBManager();
        Assert.True(PCDBManager.UseReslib);
        Assert.Equal("True", PCDBManager.GetGameConfInfo("encrypt_lua"));
        // The stored bytes begin with the marker "QXL1" and not with Lua text, so the frames
        // counted later prove that the loader unpacked the module.
        var packed = PCDBManager.GetFileContent(PCDBManager.GetRealFileName("main.lua"), out int size);
        Assert.Equal("QXL1", Encoding.ASCII.GetString(packed!, 0, 4));

        var main = new SceneObject("Main");
        var vm = MyMonoTools.GetOrAddComponent<LuaVM>(main);
        Assert.Same(vm, LuaVM.Instance);
        Game.LuaManager.Instance.InitHotUpdateEnv(main);
        var framework = new PraVik_Framework("QX", vm.luaEnv, "QXHotUpdate.QX_HotUpdate");
        Game.Client.Instance.RegisterMonoMethod(framework);
        framework.Init();
        // Checked before the manager's Init, so the hot-update module is known to have run ahead
        // of main.
        Assert.True(vm.luaEnv.GetGlobal<bool>("hot_update_done"));
        Game.LuaManager.Instance.Init();
        main.AddComponent<ClientPump>();

        // The first pumped frame is one past the current count: starting from 0, both tables must
        // hold 1 to 60. A skipped or doubled frame would break the sequence, which a plain count
        // might miss.
        int first = Engine.Time.FrameCount + 1;
        player.Run(60);

        var expected = Enumerable.Range(first, 60).Select(f => (long)f).ToArray();
        Assert.Equal(expected, vm.luaEnv.GetGlobal<LuaTable>("framework_frames").ToList<long>());
        Assert.Equal(expected, vm.luaEnv.GetGlobal<LuaTable>("update_frames").ToList<long>());
        // The prefix exception applies to errors and exceptions alike, because the "is ... or ..."
        // pattern binds before the "&&".
        Assert.DoesNotContain(_env.Log, l => l.Kind is LogKind.Error or LogKind.Exception && !l.Message.StartsWith(" 启动"));
        Assert.DoesNotContain(_env.Log, l => l.Message.Contains(_keys.StorePassword) || l.Message.Contains(_keys.EncryptKey));
        _ = size;
    }
}
