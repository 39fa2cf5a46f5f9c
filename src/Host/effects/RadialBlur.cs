// A camera image effect that blurs outward from a centre point, set at once or faded in, held and out over time.
using System.Collections;
using Engine;

/// <summary>
/// Blurs the camera's image from <c>radiaPoint</c> (normalised screen coordinates) through a full-size accumulation
/// texture kept between frames. At most one fade runs: every fade stops all routines of the component first.
/// </summary>
public class RadialBlur : PostEffectsBase
{
    /// <summary>
    /// The same name loads the shader in OnRenderImage and unloads it in OnDispose, so the two must
    /// stay in step.
    /// </summary>
    private const string ShaderName = "RadialBlur";
    private static readonly Vector2 DefaultCentre = new(0.5f, 0.5f);

    /// <summary>
    /// May be left unset: OnRenderImage loads it by name when the first image is rendered.
    /// </summary>
    public Shader? RadialBlurShader;
    private Material? RadialBlurMaterial;

    /// <summary>Current sample distance ("_fSampleDist").</summary>
    public float sampleDist = 0.2f;

    /// <summary>Current sample strength ("_fSampleStrength").</summary>
    public float sampleStrangth = 3.6f;

    /// <summary>
    /// Owned by this component: OnRenderImage creates it at the source's size, and OnDisable
    /// destroys it.
    /// </summary>
    private RenderTexture? accumulationTexture;
    /// <summary>
    /// Read only by Steps, so a pause freezes the interpolation while the start delay and the hold
    /// between fades run on.
    /// </summary>
    private bool isPauseFade;

    /// <summary>
    /// Each read runs the shader check again and may give null, so callers take it once into a
    /// local and test that.
    /// </summary>
    public Material? material
    {
        get
        {
            RadialBlurMaterial = CheckShaderAndCreateMaterial(RadialBlurShader, RadialBlurMaterial);
            return RadialBlurMaterial;
        }
    }

    /// <summary>Sets the centre and both values at once; a running fade may overwrite the values on its next step.</summary>
    public void SetBlur(Vector2 radiaPoint, float sampleDist, float sampleStrangth)
    {
        radiaPoint = CheckCentre(radiaPoint);
        this.sampleDist = sampleDist;
        this.sampleStrangth = sampleStrangth;
        SetCentre(radiaPoint);
    }

    public void PlayBlurFadeIn(Vector2 radiaPoint, float sampleDist, float sampleStrangth, float fadeInTime, float delayTime, Action? complete) =>
        StartFade(CheckCentre(radiaPoint), c => FadeIn(c, sampleDist, sampleStrangth, fadeInTime, delayTime, complete));

    /// <summary>
    /// Starts from the given distance and strength, not from the values currently shown, and ends
    /// at zero.
    /// </summary>
    public void PlayBlurFadeOut(Vector2 radiaPoint, float sampleDist, float sampleStrangth, float fadeOutTime, float delayTime, Action? complete) =>
        StartFade(CheckCentre(radiaPoint), c => FadeOut(c, sampleDist, sampleStrangth, fadeOutTime, delayTime, complete));

    /// <summary>
    /// Shares its routine with PlayBlurFadeInOutStay, passing a hold of 0 seconds.
    /// </summary>
    public void PlayBlurFadeInOut(Vector2 radiaPoint, float sampleDist, float sampleStrangth, float fadeInTime, float fadeOutTime, float delayTime, Action? complete) =>
        StartFade(CheckCentre(radiaPoint), c => FadeInOut(c, sampleDist, sampleStrangth, fadeInTime, fadeOutTime, delayTime, 0f, complete));

    public void PlayBlurFadeInOutStay(Vector2 radiaPoint, float sampleDist, float sampleStrangth, float fadeInTime, float fadeOutTime, float delayTime, float intervalTime, Action? complete) =>
        StartFade(CheckCentre(radiaPoint), c => FadeInOut(c, sampleDist, sampleStrangth, fadeInTime, fadeOutTime, delayTime, intervalTime, complete));

    /// <summary>Stops the fade without its callback and clears both values.</summary>
    public void StopFadeBlur()
    {
        // The routines must stop first, or a running fade would write its next step over the
        // zeros.
        StopAllRoutines();
        sampleDist = 0;
        sampleStrangth = 0;
    }

    public void PauseFadeBlur() => isPauseFade = true;

    public void ResumeFadeBlur() => isPauseFade = false;

    public void OnDispose() => Game.ResourceManager.Instance.UnloadAsset(ShaderName);

    private void StartFade(Vector2 centre, Func<Vector2, IEnumerator> fade)
    {
        StopAllRoutines();
        // A pause left over from an earlier fade would otherwise hold the new one at its first
        // step.
        isPauseFade = false;
        StartRoutine(fade(centre));
    }

    /// <summary>
    /// Both edges count as inside. One bad coordinate replaces the whole point: (0.3, 1.2) gives
    /// (0.5, 0.5), not (0.3, 1).
    /// </summary>
    private static Vector2 CheckCentre(Vector2 p)
    {
        // Written so that a coordinate that is not a number fails the test too.
        if (p.x >= 0 && p.x <= 1 && p.y >= 0 && p.y <= 1) return p;
        EngineLog.Warning("设置参数错误！使用默认参数!径向中点范围[0,1]");
        return DefaultCentre;
    }

    /// <summary>
    /// The centre is kept only in the material, so without one the call changes nothing.
    /// </summary>
    private void SetCentre(Vector2 centre)
    {
        var mat = material;
        if (mat is null) return;
        mat.SetFloat("_offsetX", centre.x);
        mat.SetFloat("_offsetY", centre.y);
    }

    private IEnumerator Begin(Vector2 centre, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        yield return new WaitForEndOfFrame();
        SetCentre(centre);
    }

    /// <summary>Steps from (d0, s0) to (d1, s1) until t reaches 1; interpolates with t before it advances.</summary>
    private IEnumerator Steps(float d0, float s0, float d1, float s1, float duration, bool testFirst)
    {
        float t = 0;
        bool first = true;
        while ((first && !testFirst) || t < 1f)
        {
            first = false;
            if (!isPauseFade)
            {
                // Because t advances after this line, the first step writes the exact start values
                // and the last falls short of the target. Fading 0 to 0.2 over 1 second with
                // 0.25-second frames writes 0, 0.05, 0.1 and 0.15; the calling routine then sets
                // 0.2 itself.
                float d = Mathf.Lerp(d0, d1, t), s = Mathf.Lerp(s0, s1, t);
                // A duration of 0 makes the factor infinite, so t is infinite, or not a number
                // when the frame time is 0; either fails t < 1 and the loop ends after one step.
                t += Time.DeltaTime * (1f / duration);
                sampleDist = d;
                sampleStrangth = s;
            }
            // Yields while paused too, so t keeps its value and the fade resumes where it stopped.
            yield return null;
        }
    }

    private IEnumerator FadeIn(Vector2 centre, float dist, float strength, float fadeInTime, float delayTime, Action? complete)
    {
        yield return Begin(centre, delayTime);
        yield return Steps(0, 0, dist, strength, fadeInTime, testFirst: true);
        sampleDist = dist;
        sampleStrangth = strength;
        // Called last, once the final values are set, so a blur that the callback starts is not
        // overwritten by this routine.
        complete?.Invoke();
    }

    private IEnumerator FadeOut(Vector2 centre, float dist, float strength, float fadeOutTime, float delayTime, Action? complete)
    {
        yield return Begin(centre, delayTime);
        yield return Steps(dist, strength, 0, 0, fadeOutTime, testFirst: false);
        sampleDist = 0;
        sampleStrangth = 0;
        complete?.Invoke();
    }

    private IEnumerator FadeInOut(Vector2 centre, float dist, float strength, float fadeInTime, float fadeOutTime, float delayTime, float intervalTime, Action? complete)
    {
        yield return Begin(centre, delayTime);
        yield return Steps(0, 0, dist, strength, fadeInTime, testFirst: true);
        sampleDist = dist;
        sampleStrangth = strength;
        // The full blur stays for this time before the fade out starts from the same values.
        yield return new WaitForSeconds(intervalTime);
        yield return Steps(dist, strength, 0, 0, fadeOutTime, testFirst: false);
        sampleDist = 0;
        sampleStrangth = 0;
        complete?.Invoke();
    }

    protected override void OnRenderImage(RenderTexture src, RenderTexture dest)
    {
        if (RadialBlurShader is null) RadialBlurShader = LoadShader(ShaderName);
        var mat = material;
        if (mat is null)
        {
            // Without a material the image is passed on unchanged, so the camera still has a
            // picture.
            Graphics.Blit(src, dest);
            return;
        }
        // A change of source size discards the accumulated picture and starts again at the new
        // size.
        if (accumulationTexture is null || accumulationTexture.Width != src.Width || accumulationTexture.Height != src.Height)
        {
            EngineObject.DestroyImmediate(accumulationTexture);
            accumulationTexture = new RenderTexture(src.Width, src.Height, 0) { Name = "RadialBlurAccumulation", HideFlags = HideFlags.HideAndDontSave };
            // Seeds the new texture with the current image, so the first blurred frame does not
            // build on undefined contents.
            Graphics.Blit(src, accumulationTexture);
        }
        mat.SetFloat("_fSampleDist", sampleDist);
        mat.SetFloat("_fSampleStrength", sampleStrangth);
        // The texture is not cleared first: it still holds the previous frame's result when this
        // pass draws into it.
        Graphics.Blit(src, accumulationTexture, mat);
        Graphics.Blit(accumulationTexture, dest);
    }

    protected override void OnDisable()
    {
        EngineObject.DestroyImmediate(accumulationTexture);
        // Cleared so that the next rendered image after enabling creates a new texture. A fade cut
        // off here does not call its callback.
        accumulationTexture = null;
        StopAllRoutines();
        sampleDist = 0;
        sampleStrangth = 0;
    }
}
