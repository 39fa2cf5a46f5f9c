// Marks a take target in the editing tool. The tool's scene view draws it as a sphere; this engine has no scene
// view, so the running game gives it no behaviour and draws nothing.
using Engine;

public class AMTarget : Behaviour
{
    public float gizmo_size = 0.1f;

    /// <summary>The editing tool's scene-view drawing: nothing to draw here.</summary>
    public void OnDrawGizmos() { }
}
