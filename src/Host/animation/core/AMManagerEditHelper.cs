// Restarts the animation manager when it is made and stops it when it is disabled.
using Engine;

public class AMManagerEditHelper : Behaviour
{
    protected override void Awake()
    {
        AMManager.Instance.Stop();
        AMManager.Instance.Initialize();
    }

    protected override void OnDisable() => AMManager.Instance.Stop();

    protected override void OnApplicationQuit()
    {
    }
}
