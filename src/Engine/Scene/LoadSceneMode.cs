// How a scene load treats the scenes already loaded.
namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects marked to survive excepted), then loads.</summary>
    Single = 0,
    /// <summary>Loads beside the loaded scenes.</summary>
    Additive = 1,
}
