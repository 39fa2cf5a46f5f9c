// Whether a rotation or translation is given in the node's own axes or in world axes.
namespace Engine;

public enum Space
{
    World = 0,
    Self = 1,
}
