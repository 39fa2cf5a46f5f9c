// The component on a real camera that chooses which virtual camera it follows.
namespace Engine;

/// <summary>
/// A camera brain: the link between a real camera and the virtual cameras it may follow. Blending is not
/// modelled yet; takes reach the brain only to name it.
/// </summary>
public sealed class CameraBrain : Behaviour
{
}
