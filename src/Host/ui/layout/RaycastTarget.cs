// An invisible graphic: it draws nothing but still takes pointer hits, so an empty area can catch clicks and drags.

using Engine;

public class RaycastTarget : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
