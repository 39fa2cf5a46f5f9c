using Engine;

namespace Host.Tests.Scripting.Callbacks;

public sealed class SerializerTests : CallbackWorld
{
    /// <summary>A Serializer made asleep, given its objects as the content would, then woken.</summary>
    private static Serializer Make(params SceneObject?[]? objects)
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var serializer = holder.AddComponent<Serializer>();
        serializer.gameObjects = objects;
        holder.SetActive(true);
        return serializer;
    }

    [Fact]
    public void AssignedObjectsAreFoundByName_AndGoIntoALuaTable()
    {
        var button = new SceneObject("btnOk");
        var label = new SceneObject("标题");
        var serializer = Make(button, label);
        Assert.Same(button, serializer.Get("btnOk"));
        Assert.Same(label, serializer.Get("标题"));
        Assert.Null(serializer.Get("missing"));
        Assert.Null(serializer.Get(null!));
        Assert.Null(serializer.gameObjects); // the array is dropped once the lookup is built

        Lua.SetGlobal("ser", serializer);
        Run("ui = { keep = 1 } ser:InjectToLua(ui)");
        Assert.Same(button, Lua.DoString("return ui.btnOk")[0]);
        Assert.Same(label, Lua.DoString("return ui['标题']")[0]);
        Assert.Equal(1L, Lua.DoString("return ui.keep")[0]);
    }

    [Fact]
    public void WithoutObjectsNothingIsFoundAndNothingIsInjected()
    {
        var serializer = Make(null);
        Assert.Null(serializer.Get("any"));
        Lua.SetGlobal("ser", serializer);
        Run("ui = {} ser:InjectToLua(ui) count = 0 for _ in pairs(ui) do count = count + 1 end");
        Assert.Equal(0L, Lua.GetGlobal<long>("count"));
    }

    [Fact]
    public void ADuplicateNameStopsTheSetUpWithAnError_TheObjectsBeforeItStay()
    {
        var a = new SceneObject("a");
        var serializer = Make(a, new SceneObject("b"), new SceneObject("a"), new SceneObject("c"));
        Assert.Same(a, serializer.Get("a"));
        Assert.NotNull(serializer.Get("b"));
        Assert.Null(serializer.Get("c"));
        Assert.True(Log.Has(LogKind.Error, "two assigned objects are named \"a\""));
    }

    [Fact]
    public void AMissingAssignedObjectIsSkippedWithAWarning()
    {
        var serializer = Make(new SceneObject("a"), null, new SceneObject("b"));
        Assert.NotNull(serializer.Get("a"));
        Assert.NotNull(serializer.Get("b"));
        Assert.True(Log.Has(LogKind.Warning, "an assigned object is missing"));
    }
}
