// An image whose particle systems below it draw in its material's render queue, each with a material of its own.
using Engine;

public class UIEffectSorting : Image
{
    private ParticleSystem[] psArray = Array.Empty<ParticleSystem>();

    protected override void Awake()
    {
        base.Awake();
        psArray = GetComponentsInChildren<ParticleSystem>();
        int queue = Material.RenderQueue;
        foreach (var ps in psArray)
            if (ps.GetComponent<ParticleSystemRenderer>() is { } r && r.Material is { } own) own.RenderQueue = queue;
    }
}
