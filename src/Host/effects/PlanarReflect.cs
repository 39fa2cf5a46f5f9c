// A reflecting surface; Lua switches every one of them on or off at once.
using Engine;

namespace Game;

/// <summary>Planar reflection on the surface of its object, drawn while the component is enabled.</summary>
public class PlanarReflect : Behaviour
{
}
