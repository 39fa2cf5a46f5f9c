// Debug overlay that lists the effect pool's templates and their idle instances.
using System.Globalization;
using Engine;

/// <summary>Shows, each GUI pass, how many templates the effect pool holds and how many instances of each are idle.</summary>
public class AMEffectPoolGUI : Behaviour
{
    public Dictionary<SceneObject, Stack<SceneObject>>? effectPool;

    public void SetPoolRef(Dictionary<SceneObject, Stack<SceneObject>> pool) => effectPool = pool;

    protected override void Start() => AMEffectPool.InitGUI(this);

    protected override void OnGUI()
    {
        if (effectPool is null) return;
        GuiLayout.Label("AMEffectPool poolCount[" + effectPool.Count + "]");
        foreach (var entry in effectPool)
            GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "prefab[{0}] in pool[{1}]", entry.Key.Name, entry.Value.Count));
    }
}
