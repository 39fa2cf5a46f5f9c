// An animation event: a function name sent as a message to the animated object when playback passes its time.
using System.Globalization;

namespace Engine;

/// <summary>
/// A named call at a time of a clip. When playback passes <see cref="Time"/> the engine sends
/// <see cref="FunctionName"/> to the behaviours of the animated object (by-name message), with
/// <see cref="StringParameter"/> as its argument when one is set. A missing receiver is not an error.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    [Stored] private string functionName = string.Empty;
    [Stored] private float time;
    [Stored] private string? stringParameter;

    public AnimationEvent() { }

    public AnimationEvent(string functionName, float time, string? stringParameter = null)
    {
        this.functionName = functionName ?? string.Empty;
        this.time = time;
        this.stringParameter = stringParameter;
    }

    public string FunctionName
    {
        get => functionName;
        set => functionName = value ?? string.Empty;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time
    {
        get => time;
        set => time = value;
    }

    /// <summary>The message's argument; null sends the message without one.</summary>
    public string? StringParameter
    {
        get => stringParameter;
        set => stringParameter = value;
    }

    public AnimationEvent Clone() => new(functionName, time, stringParameter);

    public override string ToString() =>
        functionName + "@" + time.ToString(CultureInfo.InvariantCulture) + (stringParameter is null ? "" : "(" + stringParameter + ")");
}
