// Marks a non-public field as stored.
namespace Engine;

/// <summary>
/// A non-public instance field that is stored like a public one: filled from content documents and copied by
/// <see cref="EngineObject.Instantiate(EngineObject)"/>. Public instance fields are stored without it;
/// properties never are. <see cref="NonSerializedAttribute"/> excludes a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class StoredAttribute : Attribute
{
}
