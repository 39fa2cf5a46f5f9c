// Stands in for the main component in tests: forwards the frame to the client pump.
using Engine;

namespace Host.Tests.Scripting;

public sealed class ClientPump : Behaviour
{
    protected override void Update() => Game.Client.Instance.Update();
}
