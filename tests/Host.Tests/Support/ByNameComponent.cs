// A component whose namespace is its module's name, as scripts name the classes they add by name.
using Engine;

namespace Host.Tests;

public sealed class ByNameComponent : Behaviour
{
}
