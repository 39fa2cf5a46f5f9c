// One field of a configuration row as the data editor shows it: its name, its Lua type and its value before and
// after editing.
using System.Globalization;

public class DataConfigProperty
{
    public const string UnknownType = "UNKNOW";

    public string Tag = string.Empty;
    public string Type = UnknownType;
    public string? BeforeValue;
    public string? CurrValue;

    public DataConfigProperty() { }

    public DataConfigProperty(string tag, string type)
    {
        Tag = tag;
        Type = type;
    }

    /// <summary>Numbers and strings can be edited (the type name in any letter case).</summary>
    public bool canEdit()
    {
        string type = (Type ?? string.Empty).ToLowerInvariant();
        return type is "number" or "string";
    }

    public bool hasEdit() => !string.Equals(CurrValue, BeforeValue, StringComparison.Ordinal);

    public string getEditLog() => string.Format(CultureInfo.InvariantCulture, "{0}: {1} => {2}", Tag, BeforeValue, CurrValue);
}
