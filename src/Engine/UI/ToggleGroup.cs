// A group of toggles of which at most one is on (exactly one unless the group allows all off).
namespace Engine;

public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    [field: Stored] public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group that are active and enabled.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Switches every other toggle off (raising their events unless told not to).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
        {
            EngineLog.Error($"Toggle {toggle.Name} is not part of ToggleGroup {Name}");
            return;
        }
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn).ToArray();

    /// <summary>Switches every toggle off, even where the group would keep one on.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    /// <summary>A group that may not be all off starts with one on: the first, when none is.</summary>
    protected override void Start() => EnsureValidState();

    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        var on = _toggles.Where(t => t.IsOn).ToArray();
        for (int i = 1; i < on.Length; i++) on[i].IsOn = false;
    }
}
