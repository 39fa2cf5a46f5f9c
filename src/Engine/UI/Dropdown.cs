// Drop-down lists: the option entries a list shows, in order.
namespace Engine;

public class Dropdown : Selectable
{
    [Serializable]
    public class OptionData
    {
        public string text = string.Empty;

        public OptionData()
        {
        }

        public OptionData(string? text) => this.text = text ?? string.Empty;
    }

    [Stored] private List<OptionData> _options = new();

    /// <summary>The entries, in the order the list shows them.</summary>
    public List<OptionData> Options => _options;

    /// <summary>Appends one entry per text, in order.</summary>
    public void AddOptions(List<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (string option in options) _options.Add(new OptionData(option));
    }

}
