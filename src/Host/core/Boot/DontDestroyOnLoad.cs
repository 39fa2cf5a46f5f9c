// Keeps its scene object across scene loads.
using Engine;

public class DontDestroyOnLoad : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);
}
