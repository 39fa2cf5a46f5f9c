/*
 * Checks that engine objects get distinct instance ids and that Alive turns false once an object
 * is marked destroyed, and is false for null.
 */
using Engine;

namespace Engine.Tests;

public class EngineObjectTests
{
    private sealed class Probe : EngineObject
    {
        public void Kill() => MarkDestroyed();
    }

    [Fact]
    public void DestroyedObjectIsNotAlive()
    {
        var a = new Probe();
        var b = new Probe();
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.True(EngineObject.Alive(a));
        a.Kill();
        Assert.False(EngineObject.Alive(a));
        Assert.False(EngineObject.Alive(null));
    }
}
