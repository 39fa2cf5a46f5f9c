// Something whose speed follows a timeline: told when the timeline's scale changes and once per frame.
namespace VeskarTheTimeless;

public interface ITimelineComponent
{
    /// <summary>The timeline it is on, or null.</summary>
    Timeline? TimelineRef { get; set; }

    /// <summary>Applies the timeline's effective scale (1 without a timeline) to what it controls.</summary>
    void UpdateScale();

    /// <summary>Once per frame: the timeline's scaled delta and the real delta.</summary>
    void VeskarUpdate(float delta, float realDelta);

    void VeskarFixedUpdate(float delta);

    /// <summary>Undoes what it did to what it controls and forgets it.</summary>
    void Release();
}
