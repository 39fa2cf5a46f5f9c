// What every event carries (the used flag, the selection) and what a move from the keyboard adds.
namespace Engine;

public class BaseEventData
{
    /// <summary>A handler took the event: the event system sends no navigation after a used update.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public virtual void Reset() => used = false;

    /// <summary>The event system's selected object; setting it selects another.</summary>
    public SceneObject? selectedObject
    {
        get => EventSystem.Current.CurrentSelectedObject;
        set => EventSystem.Current.SetSelectedObject(value, this);
    }
}

public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    None = 4,
}

/// <summary>A move of the selection: the arrow keys' direction.</summary>
public class AxisEventData : BaseEventData
{
    public Vector2 moveVector;
    public MoveDirection moveDir = MoveDirection.None;
}
