// Starting and stopping routines on a behaviour.
using System.Collections;

namespace Engine;

public abstract partial class Behaviour
{
    private List<Routine>? _routines;

    /// <summary>
    /// Starts a routine on this behaviour; its first step runs before this returns. Routines stop when stopped,
    /// when this behaviour is destroyed, or when its object is deactivated; disabling only the behaviour does not
    /// stop them. Returns null (with a logged error) when the object is inactive or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator? routine)
    {
        if (routine is null)
        {
            EngineLog.Error($"StartRoutine on \"{Name}\": the routine is null");
            return null;
        }
        if (!IsAlive || Destroying)
        {
            EngineLog.Error($"StartRoutine: \"{GetType().Name}\" has been destroyed");
            return null;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error($"Routine couldn't be started because the scene object \"{Name}\" is inactive");
            return null;
        }
        return RoutineScheduler.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Finish();
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines() => StopAllRoutinesInternal();

    /// <summary>Number of routines running on this behaviour.</summary>
    public int RoutineCount => _routines?.Count ?? 0;

    internal void StopAllRoutinesInternal()
    {
        var routines = _routines;
        if (routines is null || routines.Count == 0) return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count) routines[i].Finish();
        }
    }

    internal void RememberRoutine(Routine routine) => (_routines ??= new List<Routine>(2)).Add(routine);

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);
}
