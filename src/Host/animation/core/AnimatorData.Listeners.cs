// The take player's class-wide listeners, which hear the notifications of every player.
using Engine;

public partial class AnimatorData : Behaviour
{
    // Insertion-ordered without duplicates; notifications walk a snapshot, so a listener may leave mid-walk.
    private static readonly List<IAnimatorDataEventListener> eventListeners = new List<IAnimatorDataEventListener>();

    /// <summary>Adds a listener of every player; a second add of the same one changes nothing.</summary>
    public static void RegistAnimatorDataEventListener(IAnimatorDataEventListener listener)
    {
        if (listener is null || eventListeners.Contains(listener)) return;
        eventListeners.Add(listener);
    }

    public static void UnregistAnimatorDataEventListener(IAnimatorDataEventListener listener) => eventListeners.Remove(listener);

    public static void CleanUpAllEventListeners() => eventListeners.Clear();

    /// <summary>The class-wide listeners, in registration order.</summary>
    internal static IAnimatorDataEventListener[] EventListenersSnapshot() => eventListeners.ToArray();
}
