// Mesh effects: components beside a graphic that change its mesh after it is built, in component order.
namespace Engine;

public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Base of mesh effects (outline, shadow, spacing...): marks its graphic dirty when it changes.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    protected Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => graphic?.SetVerticesDirty();
    protected override void OnDisable() => graphic?.SetVerticesDirty();
}
