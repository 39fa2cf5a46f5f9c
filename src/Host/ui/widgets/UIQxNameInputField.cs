// The name filter of an input field: digits, Latin letters and CJK ideographs only.
using Engine;

/// <summary>
/// Awake hooks NameValidateCallback into the input field on the same object, and that method lets
/// Accepts decide on each character, returning the null character for a refused one.
/// </summary>
public class UIQxNameInputField : Behaviour
{
    public InputField? NameinputField;

    protected override void Awake()
    {
        NameinputField = GetComponent<InputField>();
        if (NameinputField is not null) NameinputField.ValidateInputHook = NameValidateCallback;
    }

    public char NameValidateCallback(string text, int index, char ch)
    {
        // A field with a validation mode of its own refuses everything here, even letters.
        if (NameinputField is not null && NameinputField.CharacterValidationMode != InputField.CharacterValidation.None) return '\0';
        return Accepts(ch) ? ch : '\0';
    }

    /// <summary>
    /// Letter cases are separate ranges because characters such as '_' (U+005F) lie between 'Z' and
    /// 'a'; these, like spaces, fall through to false.
    /// </summary>
    public static bool Accepts(char ch) => ch switch
    {
        >= '0' and <= '9' => true,
        >= 'A' and <= 'Z' => true,
        >= 'a' and <= 'z' => true,
        >= '\u2F00' and <= '\u2F03' => true,
        >= '\u4E00' and <= '\u9FA5' => true,
        _ => false,
    };
}
