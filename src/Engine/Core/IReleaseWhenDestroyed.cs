// For components that must let go of what they hold when they are destroyed, also when they never woke.
namespace Engine;

/// <summary>
/// A behaviour destroyed before it ever woke (one of an inactive template, say) gets no <c>OnDestroy</c>; one that
/// implements this is given <see cref="ReleaseWhenDestroyed"/> then instead, to drop what it holds (functions of a
/// script, listeners) that would otherwise outlive it.
/// </summary>
public interface IReleaseWhenDestroyed
{
    void ReleaseWhenDestroyed();
}
