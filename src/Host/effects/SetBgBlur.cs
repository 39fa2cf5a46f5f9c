// Blurred pictures of the screen behind a dialog, shown in a raw image sized to the design canvas, and screen shots.
using System.Collections;
using Engine;

/// <summary>
/// Captures the screen at the end of the frame and blurs it, at once or growing over several frames, into
/// <see cref="dest"/>, which the raw image then shows. Each blur takes a new <see cref="dest"/>; the previous one is
/// given back once the image shows the new one, and the last one when the component goes.
/// </summary>
[Lua.HotPatchable]
public class SetBgBlur : PostEffectsBase
{
    private const string ShaderName = "UIGaussianBlur";
    private const float DesignWidth = 1136f;
    private const float DesignHeight = 640f;
    private const string ScreenShotFile = "/ScreenShot.png";

    public Shader? gaussianBlurShader;
    private Material? gaussianBlurMaterial;

    /// <summary>The blurred result the raw image shows.</summary>
    public RenderTexture? dest;

    private RawImage? _shownOn;

    public Material? material
    {
        get
        {
            gaussianBlurMaterial = CheckShaderAndCreateMaterial(gaussianBlurShader, gaussianBlurMaterial);
            return gaussianBlurMaterial;
        }
    }

    /// <summary>Starts the growing blur (maximum 1.3 and speed 3 when 0 is passed) or the immediate one.</summary>
    public void CaptureScreen(RawImage image, bool isFadeIn, float maxBlurValue, float fadeInSpeed)
    {
        if (isFadeIn)
        {
            if (maxBlurValue == 0) maxBlurValue = 1.3f;
            // A speed below 0 would never end the blur: it takes the default as 0 does.
            if (!(fadeInSpeed > 0)) fadeInSpeed = 3f;
            StartRoutine(SetBlurFadeIn(image, maxBlurValue, fadeInSpeed));
        }
        else StartRoutine(SetBlurImmediately(image, maxBlurValue));
    }

    /// <summary>The growing-blur routine, not started.</summary>
    public IEnumerator SetBlurFadeIn(RawImage image, float maxBlurValue, float fadeInSpeed)
    {
        if (gaussianBlurShader is null) gaussianBlurShader = LoadShader(ShaderName);
        image.Enabled = false;
        yield return new WaitForEndOfFrame();
        var (w, h, buffer0) = CaptureIntoBuffer();
        if (material is null)
        {
            KeepPreviousPicture();
            Finish(buffer0, image);
            yield break;
        }
        float tarmaxValue = maxBlurValue, curValue = 0;
        while (curValue <= tarmaxValue)
        {
            image.Enabled = true;
            var mat = material;
            if (mat is null) break;
            mat.SetFloat("_BlurSize", curValue);
            buffer0 = BlurPasses(buffer0, mat, w, h);
            Graphics.Blit(buffer0, dest!);
            Show(image);
            curValue += Time.DeltaTime * fadeInSpeed;
            yield return null;
        }
        Finish(buffer0, image);
    }

    /// <summary>The immediate-blur routine: five iterations with "_BlurSize" 1.0 to 3.4; <paramref name="maxBlurValue"/> is not used.</summary>
    internal IEnumerator SetBlurImmediately(RawImage image, float maxBlurValue)
    {
        if (gaussianBlurShader is null) gaussianBlurShader = LoadShader(ShaderName);
        if (gaussianBlurShader is null) EngineLog.Error("gaussianBlurShader is null");
        image.Enabled = false;
        yield return new WaitForEndOfFrame();
        var (w, h, buffer0) = CaptureIntoBuffer();
        var mat = material;
        if (mat is null)
        {
            KeepPreviousPicture();
            Finish(buffer0, image);
            yield break;
        }
        for (int i = 0; i < 5; i++)
        {
            mat.SetFloat("_BlurSize", 1.0f + i * 0.6f);
            buffer0 = BlurPasses(buffer0, mat, w, h);
        }
        Graphics.Blit(buffer0, dest!);
        RenderTexture.ReleaseTemporary(buffer0);
        Show(image);
        image.Enabled = true;
    }

    /// <summary>Middle-centre anchor at offset (0, 0), sized to the design canvas widened or heightened to the screen.</summary>
    internal void SetRawImageSize(RawImage image)
    {
        var rect = image.RectNode;
        rect.SetAnchor(AnchorPresets.MiddleCenter, 0, 0);
        float sw = Screen.Width, sh = Screen.Height;
        float width = DesignWidth, height = DesignHeight;
        var adaptor = Main.Instance?.UIAdaptor;
        if (adaptor is not null && sw > 0 && sh > 0)
        {
            if (adaptor.XScale < 1f) width = DesignHeight / sh * sw;
            if (adaptor.YScale < 1f) height = DesignWidth / sw * sh;
        }
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>A shot of the rectangle of the current render target, also written as PNG to the data folder.</summary>
    public Texture2D CaptureScreen(Rect rect)
    {
        var shot = new Texture2D((int)rect.width, (int)rect.height, TextureFormat.RGB24, false);
        shot.ReadPixels(rect, 0, 0);
        shot.Apply();
        WriteShot(shot);
        return shot;
    }

    /// <summary>A shot of what <paramref name="camera"/> renders over the rectangle, also written as PNG.</summary>
    public Texture2D CaptureScreen(Camera camera, Rect rect)
    {
        var size = LuaHelper.GetRenderTextureMaxSize(rect.width, rect.height);
        var rt = RenderTexture.GetTemporary(Math.Max(1, size[0]), Math.Max(1, size[1]), 0);
        Texture2D shot;
        try
        {
            camera.TargetTexture = rt;
            camera.Render();
            RenderTexture.Active = rt;
            // The render texture has the capped size: a larger rectangle is read only as far as the texture goes.
            int w = Math.Min((int)rect.width, rt.Width), h = Math.Min((int)rect.height, rt.Height);
            shot = new Texture2D(Math.Max(1, w), Math.Max(1, h), TextureFormat.RGB24, false);
            shot.ReadPixels(new Rect(rect.x, rect.y, w, h), 0, 0);
            shot.Apply();
        }
        finally
        {
            camera.TargetTexture = null;
            RenderTexture.Active = null;
            RenderTexture.ReleaseTemporary(rt);
        }
        WriteShot(shot);
        return shot;
    }

    public void OnDispose() => Game.ResourceManager.Instance.UnloadAsset(ShaderName);

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_shownOn) && _shownOn.Texture == dest) _shownOn.Texture = null;
        RenderTexture.ReleaseTemporary(dest);
        dest = null;
        _shownOn = null;
    }

    /// <summary>Takes a new <see cref="dest"/> and a bilinear working copy of the screen, both at the capped screen size.</summary>
    private (int w, int h, RenderTexture buffer0) CaptureIntoBuffer()
    {
        var size = LuaHelper.GetRenderTextureMaxSize(Screen.Width, Screen.Height);
        int w = Math.Max(1, size[0]), h = Math.Max(1, size[1]);
        var previous = dest;
        dest = RenderTexture.GetTemporary(w, h, 0);
        // The previous picture stays taken until the image shows the new one.
        if (previous is not null && previous != dest) _pendingRelease = previous;
        var capture = ScreenCapture.CaptureScreenshotAsTexture();
        var buffer0 = RenderTexture.GetTemporary(w, h, 0);
        buffer0.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(capture, buffer0);
        EngineObject.Destroy(capture);
        RenderTexture.Active = dest;
        return (w, h, buffer0);
    }

    private RenderTexture? _pendingRelease;

    /// <summary>Pass 0 then pass 1, each into a fresh temporary, giving each source back; returns the result.</summary>
    private static RenderTexture BlurPasses(RenderTexture buffer0, Material mat, int w, int h)
    {
        var buffer1 = RenderTexture.GetTemporary(w, h, 0);
        Graphics.Blit(buffer0, buffer1, mat, 0);
        RenderTexture.ReleaseTemporary(buffer0);
        buffer0 = buffer1;
        buffer1 = RenderTexture.GetTemporary(w, h, 0);
        Graphics.Blit(buffer0, buffer1, mat, 1);
        RenderTexture.ReleaseTemporary(buffer0);
        return buffer1;
    }

    private void Show(RawImage image)
    {
        SetRawImageSize(image);
        image.Texture = dest;
        _shownOn = image;
        if (_pendingRelease is not null)
        {
            RenderTexture.ReleaseTemporary(_pendingRelease);
            _pendingRelease = null;
        }
    }

    /// <summary>Without a blur the image keeps its previous picture: the new target goes back unused.</summary>
    private void KeepPreviousPicture()
    {
        RenderTexture.ReleaseTemporary(dest);
        dest = _pendingRelease;
        _pendingRelease = null;
    }

    private static void Finish(RenderTexture buffer0, RawImage image)
    {
        RenderTexture.ReleaseTemporary(buffer0);
        RenderTexture.Active = null;
        image.Enabled = true;
    }

    private static void WriteShot(Texture2D shot)
    {
        File.WriteAllBytes(Application.PersistentDataPath + ScreenShotFile, shot.EncodeToPNG());
    }
}
