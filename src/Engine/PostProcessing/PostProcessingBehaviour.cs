// The post-processing stack of a camera object, switched on and off with the camera.
namespace Engine;

/// <summary>Post-processing on the camera of its object; its effects run while it is enabled.</summary>
public sealed class PostProcessingBehaviour : Behaviour
{
}
