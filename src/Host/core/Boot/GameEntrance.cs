// The one host component of the first scene: when the scene starts it starts the developer console, which records
// the whole boot, and hands itself to the boot.
using Engine;

public class GameEntrance : Behaviour
{
    protected override void Start()
    {
        DeveloperConsole.Install();
        GameManagerCenter.Instance.InitGame(this);
    }
}
