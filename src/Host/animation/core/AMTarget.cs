// Marks a take target in the editing tool; the running game gives it no behaviour.
using Engine;

public class AMTarget : Behaviour
{
    public float gizmo_size = 0.1f;
}
