// The one host component of the first scene: when the scene starts it starts the developer console, which records
// the whole boot, and a test run when the launch asks for one, and hands itself to the boot.
using Engine;

public class GameEntrance : Behaviour
{
    protected override void Start()
    {
        DeveloperConsole.Install();
        AutoTestLauncher.Launch();
        GameManagerCenter.Instance.InitGame(this);
    }
}
