// The host API's type functions: the lookup order of type names, the null and type tests, and components by name.
using Engine;

namespace Host.Tests.Scripting;

/// <summary>
/// The tests call the static LuaHelper directly. A test that makes scene objects first builds a
/// world, either EngineWorld or the ScriptingFixture. LuaVM.Instance and MyMonoTools.Instance are
/// static and outlive a test, so a test that leaves one set puts it back to null as its last step.
/// </summary>
public sealed class LuaHelperTypesTests
{
    /// <summary>
    /// A null expectation means the lookup must return null for that name, not throw; this covers
    /// the empty name too. Nested types take reflection's '+' separator, as in
    /// Game.LuaManager+LuaUpdate.
    /// </summary>
    public static TheoryData<string, Type?> Names => new()
    {
        { "LuaVM", typeof(LuaVM) },                              // the host's own module, by full name
        { "Game.LuaManager", typeof(Game.LuaManager) },
        { "Game.LuaManager+LuaUpdate", typeof(Game.LuaManager.LuaUpdate) },
        { "Engine.SceneObject", typeof(SceneObject) },           // the engine's module, by full name
        { "SceneObject", typeof(SceneObject) },                  // a short engine name gets the root namespace
        { "Vector3", typeof(Vector3) },
        { "EngineObject", typeof(EngineObject) },                // a short name that merely contains "Engine"
        { "System.Text.StringBuilder", typeof(System.Text.StringBuilder) }, // any loaded module
        { "Lua.LuaState", typeof(Lua.LuaState) },
        { "NoSuchType", null },
        { "Engine.NoSuchType", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TypesAreFoundInTheLookupOrder(string name, Type? expected)
    {
        Assert.Equal(expected, LuaHelper.GetType(name));
    }

    /// <summary>
    /// The same name is looked up before and after its module exists, so a failed lookup must not
    /// be remembered as a lasting answer.
    /// </summary>
    [Fact]
    public void ANameUnknownUntilAModuleLoadsIsFoundOnceItHasLoaded()
    {
        const string name = "LateModule.LateType";
        Assert.Null(LuaHelper.GetType(name));
        // The GUID makes the assembly name unique while the type name stays fixed. An assembly
        // defined with Run access stays loaded for the life of the process, so no other test here
        // may count on this type name being unknown.
        var module = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
            new System.Reflection.AssemblyName("LateModule" + Guid.NewGuid().ToString("N")), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        var late = module.DefineDynamicModule("LateModule").DefineType(name, System.Reflection.TypeAttributes.Public).CreateType();
        Assert.Same(late, LuaHelper.GetType(name));
    }

    [Fact]
    public void NullAndTypeTests()
    {
        using var _ = new EngineWorld();
        var go = new SceneObject("x");
        var vm = go.AddComponent<LuaVM>();
        Assert.True(LuaHelper.IsNull(null));
        Assert.False(LuaHelper.IsNull(go));
        Assert.False(LuaHelper.IsNull("text"));
        Assert.True(LuaHelper.IsType(vm, typeof(Behaviour)));
        Assert.True(LuaHelper.IsType(vm, typeof(LuaVM)));
        // A SceneObject owns components but is not one itself, and null counts as no type at all,
        // not even object.
        Assert.False(LuaHelper.IsType(go, typeof(Component)));
        Assert.False(LuaHelper.IsType(null, typeof(object)));
        // Both C# references stay non-null after this. IsNull must still report true, for the
        // object and for the component that went down with it.
        EngineObject.DestroyImmediate(go);
        Assert.True(LuaHelper.IsNull(go));
        Assert.True(LuaHelper.IsNull(vm));
        LuaVM.Instance = null;
    }

    [Fact]
    public void ComponentsByClassName()
    {
        using var _ = new EngineWorld();
        var go = new SceneObject("x");
        var child = new SceneObject("child");
        child.Node.SetParent(go.Node);
        // Checked before the add, so the later lookups can only be finding the component that
        // AddComponent made.
        Assert.Null(LuaHelper.GetComponent(go, "MyMonoTools"));
        var added = LuaHelper.AddComponent(go, "MyMonoTools");
        Assert.IsType<MyMonoTools>(added);
        Assert.Same(added, LuaHelper.GetComponent(go, "MyMonoTools"));
        Assert.Same(added, LuaHelper.GetOrAddComponent(go, "MyMonoTools"));
        Assert.Same(added, LuaHelper.GetOrAddComponent(go, typeof(MyMonoTools)));
        // The overload with a path puts the component on the object found there, not on the one
        // passed in; a path that leads nowhere gives null.
        var onChild = LuaHelper.GetOrAddComponent(go, "child", typeof(MyMonoTools));
        Assert.Same(child, ((Component)onChild!).SceneObject);
        Assert.Null(LuaHelper.GetOrAddComponent(go, "missing/child", typeof(MyMonoTools)));
        Assert.Null(LuaHelper.GetComponent(null, "MyMonoTools"));
        Assert.Null(LuaHelper.AddComponent(null, "MyMonoTools"));
        // A null object is answered with null, but an unknown class name on a live object raises.
        Assert.ThrowsAny<Exception>(() => LuaHelper.AddComponent(go, "NoSuchType"));
        Assert.Same(go.GetComponent<MyMonoTools>(), MyMonoTools.GetOrAddComponent<MyMonoTools>(go));
        MyMonoTools.Instance = null;
    }

    [Fact]
    public void TheBindingListsAndTheSweepEntryPoints()
    {
        Assert.Equal(4, LuaHelper.HostCallLua.Count);
        Assert.Equal(typeof(Action<bool, Scene>), LuaHelper.HostCallLua[0]);
        Assert.Empty(LuaHelper.LuaCallHost);

        using var fx = new ScriptingFixture();
        var state = fx.State;
        // The Lua loop indexes the array from 0 to 98, which gives the state host objects to
        // sweep. The sweep is then judged by the width it was given, 5, and by its cursor, which
        // must stand on the last index, ObjectCount - 1.
        var objects = Enumerable.Range(0, 100).Select(i => new SceneObject("o" + i)).ToArray();
        state.SetGlobal("objs", objects);
        state.DoString("for i = 0, 98 do local _ = objs[i] end");
        LuaHelper.ClearNull(5);
        Assert.Equal(5, state.ClearNullWidth);
        Assert.Equal(state.ObjectCount - 1, state.ClearNullCursor);
        // Walking a host collection with pairs leaves an iterator behind in the state, which
        // ClearTranslator must drop.
        state.DoString("for _ in pairs(objs) do end");
        Assert.True(state.HasCollectionIterator);
        LuaHelper.ClearTranslator();
        Assert.False(state.HasCollectionIterator);

        // LuaHelper reaches the state through LuaVM.Instance, so with none set the sweep raises
        // instead of passing silently.
        LuaVM.Instance = null;
        Assert.Throws<InvalidOperationException>(() => LuaHelper.ClearNull(1));
    }

    /// <summary>A fresh headless world for a test that makes scene objects.</summary>
    private sealed class EngineWorld : IDisposable
    {
        /// <summary>
        /// The player is built only for its effect on the engine's static state. No reference is
        /// kept, and Dispose has nothing to release.
        /// </summary>
        public EngineWorld() => _ = new HeadlessPlayer();
        public void Dispose() { }
    }
}
