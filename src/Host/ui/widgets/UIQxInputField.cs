// The chat filter of an input field: ASCII, general and CJK punctuation, CJK ideographs and eight full-width
// marks; everything else (other scripts, other full-width forms, emoji halves) is refused.
using Engine;

public class UIQxInputField : Behaviour
{
    public InputField? inputField;

    protected override void Awake()
    {
        inputField = GetComponent<InputField>();
        if (inputField is not null) inputField.ValidateInputHook = ValidateCallback;
    }

    /// <summary>The character itself when it passes, else the null character; nothing passes while the field
    /// has a validation of its own.</summary>
    public char ValidateCallback(string text, int index, char ch)
    {
        if (inputField is not null && inputField.CharacterValidationMode != InputField.CharacterValidation.None) return '\0';
        return Accepts(ch) ? ch : '\0';
    }

    public static bool Accepts(char ch) => ch switch
    {
        <= '\u007E' => true,
        >= '\u2000' and <= '\u2060' => true,
        >= '\u2F00' and <= '\u2F03' => true,
        >= '\u3000' and <= '\u3020' => true,
        >= '\u4E00' and <= '\u9FA5' => true,
        '\uFF01' or '\uFF08' or '\uFF09' or '\uFF0C' or '\uFF0E' or '\uFF1A' or '\uFF1B' or '\uFF1F' => true,
        _ => false,
    };
}
