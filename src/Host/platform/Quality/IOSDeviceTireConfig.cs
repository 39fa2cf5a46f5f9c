// The iOS model table of the device tier detection: which device models get which quality level.
using Engine;

namespace QualityManagement;

/// <summary>
/// A data asset of the scene content: <see cref="tires"/> lists, per level, the device models that get it.
/// <see cref="Initialize"/> builds the model map afresh on every call; a model listed twice keeps its first level.
/// </summary>
public class IOSDeviceTireConfig : DataAsset
{
    [Serializable]
    public class IOSTire
    {
        /// <summary>The quality level.</summary>
        public int tire;

        /// <summary>Device model strings that get <see cref="tire"/>.</summary>
        public string[] deviceModes = Array.Empty<string>();
    }

    public IOSTire[] tires = Array.Empty<IOSTire>();

    private readonly Dictionary<string, int> mMode2Tire = new(StringComparer.Ordinal);

    /// <summary>Maps every listed model to its level, in table order.</summary>
    public void Initialize()
    {
        mMode2Tire.Clear();
        foreach (IOSTire? entry in tires ?? Array.Empty<IOSTire>())
        {
            if (entry?.deviceModes is null) continue;
            foreach (string? model in entry.deviceModes)
            {
                if (model is null) continue;
                if (mMode2Tire.TryGetValue(model, out int first))
                {
                    EngineLog.Warning("Tire config lists [" + model + "] again under tire [" + entry.tire + "], keeping tire [" + first + "]");
                    continue;
                }
                mMode2Tire.Add(model, entry.tire);
            }
        }
    }

    /// <summary>The model's level; -1, with a warning, for a model the table does not list.</summary>
    public int GetTire(string deviceModel)
    {
        if (deviceModel is not null && mMode2Tire.TryGetValue(deviceModel, out int tire)) return tire;
        const int fallback = -1;
        EngineLog.Warning("Find Tire for[" + deviceModel + "] failed using default[" + fallback + "]");
        return fallback;
    }
}
