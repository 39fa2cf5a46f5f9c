/*
 * Checks how a method name sent as text reaches the methods of an object's components, either at
 * once through SendMessage or later through MessageQueue. The two private behaviours write what
 * they receive to the Journal, and the tests compare its lines in order. Journal.Take also empties
 * it, so a later comparison sees only newer lines. Failures show up as log entries, read through
 * Logged and LoggedOf.
 */
namespace Engine.Tests.Core;

public sealed class MessagesTests : EngineTestBase
{
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Private on purpose: the send by name below still has to find it.
        /// </summary>
        private void OnResult(string text) => Journal.Write("result:" + text);
        public void Ping() => Journal.Write("ping");
        public void Count(float n) => Journal.Write("count:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Boom() => throw new InvalidOperationException("receiver failed");
    }

    private sealed class Other : Behaviour
    {
        public void Ping() => Journal.Write("other ping");
        public void Ping(string text) => Journal.Write("other ping:" + text);
    }

    [Fact]
    public void AMessageReachesEveryComponentWithTheMethod()
    {
        var obj = new SceneObject("o", typeof(Receiver), typeof(Other));
        obj.SendMessage("Ping");
        Assert.Equal(new[] { "ping", "other ping" }, Journal.Take());
        obj.SendMessage("Ping", "x");
        Assert.Equal(new[] { "ping", "other ping:x" }, Journal.Take()); // a parameterless method drops the value
        obj.SendMessage("OnResult", "{\"opcode\":1}");
        Assert.Equal(new[] { "result:{\"opcode\":1}" }, Journal.Take());
        // Sent through a component instead of the object, with an int for a float parameter, so
        // the value has to be converted before the call.
        obj.GetComponent<Receiver>()!.SendMessage("Count", 3);
        Assert.Equal(new[] { "count:3" }, Journal.Take());
    }

    [Fact]
    public void AMissingReceiverIsReportedOnlyWhenAskedFor()
    {
        var obj = new SceneObject("o", typeof(Receiver));
        obj.SendMessage("Nobody");
        Assert.Empty(Logged);
        obj.SendMessage("Nobody", null, requireReceiver: true);
        Assert.Contains("Nobody", Assert.Single(LoggedOf(LogKind.Error)).Message);
    }

    [Fact]
    public void InactiveObjectsGetNoMessagesAndExceptionsAreLogged()
    {
        var obj = new SceneObject("o", typeof(Receiver), typeof(Other));
        // The receiver's exception must not escape SendMessage, or the test would end here.
        obj.SendMessage("Boom");
        Assert.Single(LoggedOf(LogKind.Exception));
        obj.SetActive(false);
        obj.SendMessage("Ping");
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void QueuedMessagesFromAnyThreadArriveAtTheStartOfTheNextFrame()
    {
        new SceneObject("SDKPlatform", typeof(Receiver));
        var watcher = new SceneObject("w").AddComponent<Probe>();
        // Runs the watcher's first frame and clears its lines, so that the next frame starts with
        // w.FixedUpdate.
        Frames();
        Journal.Clear();
        var thread = new Thread(() =>
        {
            for (int i = 0; i < 3; i++) MessageQueue.Post("SDKPlatform", "OnResult", "m" + i);
        });
        thread.Start();
        // Joining first fixes the queue order as m0, m1, m2, then the message without a receiver,
        // which costs one warning and still leaves the queue.
        thread.Join();
        MessageQueue.Post("Missing", "OnResult", "lost");
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("result"));
        Frames();
        var lines = Journal.Take();
        Assert.Equal(new[] { "result:m0", "result:m1", "result:m2" }, lines.Take(3));
        Assert.Equal("w.FixedUpdate", lines[3]);
        Assert.Single(LoggedOf(LogKind.Warning));
        Assert.Equal(0, MessageQueue.Count);
    }
}
