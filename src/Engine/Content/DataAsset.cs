// The base of data assets: engine objects whose stored fields come from an object document.
namespace Engine;

/// <summary>
/// A data asset (a lookup table, a stored take...). Its stored fields are filled by name when it loads; then
/// <see cref="OnAfterLoad"/> runs once.
/// </summary>
public class DataAsset : EngineObject, IStoredFieldCallbacks
{
    /// <summary>Runs before the stored fields are read (stored or copied); does nothing by default.</summary>
    public virtual void OnBeforeStore() { }

    /// <summary>Runs once the stored fields have been filled.</summary>
    public virtual void OnAfterLoad() { }
}
