// Adding the host's events to shared clip assets once: every component created over the same clip would otherwise
// add its event again, and the scripts would hear each clip end once more per creation.
using Engine;

internal static class ClipEvents
{
    /// <summary>Adds the event unless the clip already has one of that function, time and parameter.</summary>
    public static void AddOnce(AnimationClip clip, string functionName, float time, string? stringParameter)
    {
        foreach (var e in clip.Events)
        {
            if (e.FunctionName == functionName && e.Time == time && e.StringParameter == stringParameter) return;
        }
        clip.AddEvent(functionName, time, stringParameter);
    }
}
