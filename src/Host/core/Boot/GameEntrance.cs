// The one host component of the first scene: when the scene starts it hands itself to the boot.
using Engine;

public class GameEntrance : Behaviour
{
    protected override void Start() => GameManagerCenter.Instance.InitGame(this);
}
