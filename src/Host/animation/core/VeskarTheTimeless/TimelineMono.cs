// A timeline of its own on a scene object, optionally filled with the object's time-relevant components at start.
using Engine;

namespace VeskarTheTimeless;

/// <summary>Its timeline is never bound to a clock, so what it collects runs at scale 1 times its own factors.</summary>
public class TimelineMono : Behaviour
{
    public bool autoCollectOnStart;

    private readonly Timeline mTimeline = new Timeline();

    protected override void Start()
    {
        if (autoCollectOnStart) mTimeline.CollectTimeRelevantComponents(SceneObject);
    }
}
