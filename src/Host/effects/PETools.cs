// A small utility for Lua that puts a radial blur on a camera.
using Engine;

[Lua.HotPatchable]
public class PETools
{
    /// <summary>Gets or adds the <see cref="RadialBlur"/> of the camera's object; the end value and duration are not used.</summary>
    public static void SetRadialBlurTo(Camera camera, float endValue, float duration)
    {
        MyMonoTools.GetOrAddComponent<RadialBlur>(camera.SceneObject);
    }
}
