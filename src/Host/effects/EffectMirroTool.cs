// Mirrors an effect with its owner: copies the owner's local scale (a negative scale flips it) when enabled.
using Engine;

public class EffectMirroTool : Behaviour
{
    public Node? parent;

    protected override void OnEnable()
    {
        if (parent is not null) Node.LocalScale = parent.LocalScale;
    }
}
