// A camera placement that a camera brain may follow; characters carry them in their node trees.
namespace Engine;

/// <summary>
/// A virtual camera: a pose (its node) for a real camera to take. Nothing follows it yet; the node's local
/// rotation and scale are all that is read of it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
}
