// Renders one camera into a texture, for a blurred dialog background, and hands the picture to a callback.
using System.Collections;
using Engine;

/// <summary>Takes the picture <see cref="CaptureCameraTool"/> hands over.</summary>
public delegate void CallbackWithTexture(Texture texture);

/// <summary>
/// Made for one capture: each blur adds a fresh one. The picture is rendered at the capped size of the rectangle
/// (<see cref="LuaHelper.GetRenderTextureMaxSize"/>) and copied into <see cref="dest"/>; no blur shader is loaded
/// here, so the copy is the plain one. <see cref="src"/> and <see cref="dest"/> live until the component is destroyed.
/// </summary>
public class CaptureCameraTool : Behaviour
{
    /// <summary>The camera's rendering.</summary>
    public RenderTexture? src;

    /// <summary>The picture handed to the callback.</summary>
    public RenderTexture? dest;

    /// <summary>The capture routine (the caller starts it on this component); <paramref name="mFileName"/> is not used.</summary>
    public IEnumerator CaptureByCamera(Camera mCamera, Rect mRect, string mFileName, CallbackWithTexture? callback)
    {
        yield return new WaitForEndOfFrame();
        var size = LuaHelper.GetRenderTextureMaxSize(mRect.width, mRect.height);
        int w = Math.Max(1, size[0]), h = Math.Max(1, size[1]);
        src = RenderTexture.GetTemporary(w, h, 0);
        dest = RenderTexture.GetTemporary(w, h, 0);
        mCamera.TargetTexture = src;
        try
        {
            mCamera.Render();
            RenderTexture.Active = src;
            Graphics.Blit(src, dest);
        }
        finally
        {
            mCamera.TargetTexture = null;
            RenderTexture.Active = null;
        }
        callback?.Invoke(dest);
    }

    protected override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(src);
        RenderTexture.ReleaseTemporary(dest);
        src = dest = null;
    }
}
