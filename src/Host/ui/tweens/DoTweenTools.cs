// One-call tweens for Lua: moves, rotations, scales, sizes, alphas, fills, brightness, camera noise gains and
// paths, with completion callbacks, and the tweening library's time scale and by-target control.
using System.Collections;
using Engine;

/// <summary>
/// Static tween facade for Lua; it keeps no state, every tween lives in the tweening library. Getter/setter tweens
/// (alphas of colours, gains, sizes through <see cref="DOWidth"/>, fills, the tagged float and brightness) have no
/// target, so the by-target operations do not reach them; the shortcut tweens have their node or canvas group as
/// target.
/// </summary>
[Lua.HotPatchable]
public class DoTweenTools
{
    public static float getTweenTimeScale() => DOTween.timeScale;

    public static void setTweenTimeScale(float timeScale) => DOTween.timeScale = timeScale;

    public static void pauseForTransform(Node node) => DOTween.Pause(node);

    public static void playForTransform(Node node) => DOTween.Play(node);

    public static void DOPlay(Node node) => DOTween.Play(node);

    public static void DOSizeDelta(RectNode rect, Vector2 to, float duration, float delay, Action? action) =>
        rect.DOSizeDelta(to, duration).SetDelay(delay).OnComplete(Call(action));

    public static void DoTweenMoveTo(Node node, float duration, Vector3 to) => node.DOMove(to, duration);

    public static void DoTweenMoveToCall(Node node, float duration, Vector3 to, Action? action) =>
        node.DOMove(to, duration).OnComplete(Call(action));

    public static void DOTweenLocalMoveTo(Node node, float duration, Vector3 to, Action? action) =>
        node.DOLocalMove(to, duration).OnComplete(Call(action));

    public static void DoTweenRotateQuaternionTo(Node node, float duration, Quaternion to) => node.DORotateQuaternion(to, duration);

    public static void DoTweenMoveAndRoattion(Node node, float duration, Vector3 pos, Quaternion rotation)
    {
        node.DOMove(pos, duration);
        node.DORotateQuaternion(rotation, duration);
    }

    public static void DoTweenColor(Material material, float endValue, float duration) =>
        DOTween.ToAlpha(() => material.Color, c => material.Color = c, endValue, duration);

    public static Tweener DoTweenImageColor(Image image, float endValue, float duration) => Alpha(image, endValue, duration);

    public static Tweener DoTweenTextColor(Text text, float endValue, float duration) => Alpha(text, endValue, duration);

    public static Tweener DoTweenTextColorAndCall(Text text, float endValue, float duration, Action? callback) =>
        Alpha(text, endValue, duration).OnComplete(Call(callback));

    public static Tweener DoTweenImageColorAndCall(Image image, float endValue, float duration, Action? callback) =>
        Alpha(image, endValue, duration).OnComplete(Call(callback));

    public static Tweener DOAmplitudeGain(VirtualCamera camera, float endValue, float duration) =>
        DOTween.To(() => Noise(camera)?.AmplitudeGain ?? 0f, v =>
        {
            if (Noise(camera) is { } noise) noise.AmplitudeGain = v;
        }, endValue, duration);

    public static Tweener DOFrequencyGain(VirtualCamera camera, float endValue, float duration) =>
        DOTween.To(() => Noise(camera)?.FrequencyGain ?? 0f, v =>
        {
            if (Noise(camera) is { } noise) noise.FrequencyGain = v;
        }, endValue, duration);

    public static Tweener DOWidth(RectNode rect, Vector2 endValue, float duration) =>
        DOTween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration);

    public static Tweener DOWidthAndCall(RectNode rect, Vector2 endValue, float duration, Action? callback) =>
        DOWidth(rect, endValue, duration).OnComplete(Call(callback));

    public static Tweener DOFillAmount(Image image, float endValue, float duration) =>
        DOTween.To(() => image.FillAmount, v => image.FillAmount = v, endValue, duration);

    public static Tweener DOFillAmountAndCall(Image image, float endValue, float duration, Action? callback) =>
        DOFillAmount(image, endValue, duration).OnComplete(Call(callback));

    /// <summary>Tweens the float the tag names; an unknown tag (compared exactly) makes no tween and never calls back.</summary>
    public static void DOFloatForLua(SceneObject obj, float endValue, float duration, string? tag, Action? callback)
    {
        Tweener? tween = null;
        switch (tag)
        {
            case "RectTransform_height":
                if (obj.Node is RectNode rect)
                {
                    tween = DOTween.To(() => rect.SizeDelta.y, h => rect.SizeDelta = new Vector2(rect.SizeDelta.x, h), endValue, duration);
                }
                else
                {
                    EngineLog.Error($"DOFloatForLua: \"{obj.Name}\" has no RectTransform");
                }
                break;
            case "Image_alpha":
                tween = AlphaOf(obj.GetComponent<Image>(), obj, endValue, duration);
                break;
            case "Text_alpha":
                tween = AlphaOf(obj.GetComponent<Text>(), obj, endValue, duration);
                break;
        }

        tween?.OnComplete(Call(callback));
    }

    /// <summary>
    /// Tweens the brightness (the V of hue, saturation and value) of the colour the tag names, looking the component
    /// up at every read and write; the colour keeps its hue, saturation and alpha. Returns none for an unknown tag.
    /// </summary>
    public static Tweener? DOBrightnessForLua(SceneObject obj, float endValue, float duration, string? tag)
    {
        Func<Graphic?> find;
        switch (tag)
        {
            case "Image":
                find = () => obj.IsAlive ? obj.GetComponent<Image>() : null;
                break;
            case "RawImage":
                find = () => obj.IsAlive ? obj.GetComponent<RawImage>() : null;
                break;
            default:
                return null;
        }

        return DOTween.To(() =>
        {
            if (find() is not { } g) return 0f;
            Color.RGBToHSV(g.Color, out _, out _, out float v);
            return v;
        }, value =>
        {
            if (find() is not { } g) return;
            Color old = g.Color;
            Color.RGBToHSV(old, out float h, out float s, out _);
            Color c = Color.HSVToRGB(h, s, value);
            c.a = old.a;
            g.Color = c;
        }, endValue, duration);
    }

    public static void DOLocalMoveX(Node node, float endValue, float dur, bool snap) => node.DOLocalMoveX(endValue, dur, snap);

    public static void DOLocalMoveXOnComplete(Node node, float endValue, float dur, bool snap, Action? callback) =>
        node.DOLocalMoveX(endValue, dur, snap).OnComplete(Call(callback));

    public static void DOLocalMove(Node node, Vector3 endValue, float dur, bool snap) => node.DOLocalMove(endValue, dur, snap);

    public static void DOLocalMoveOnComplete(Node node, Vector3 endValue, float dur, bool snap, Action? callback) =>
        node.DOLocalMove(endValue, dur, snap).OnComplete(Call(callback));

    public static void DOScale(Node node, Vector3 endValue, float dur) => node.DOScale(endValue, dur);

    public static void DOScaleOnComplete(Node node, Vector3 endValue, float dur, Action? callback) =>
        node.DOScale(endValue, dur).OnComplete(Call(callback));

    public static void DODelayScaleOnComplete(Node node, Vector3 endValue, float dur, float delay, Action? callback) =>
        FreeCoroutine.StartCoroutineRequest(IEnumeratorScale(node, endValue, dur, delay, callback));

    /// <summary>Waits <paramref name="delay"/> scaled seconds (once also for 0), then scales; a node gone by then is left alone.</summary>
    public static IEnumerator IEnumeratorScale(Node node, Vector3 endValue, float dur, float delay, Action? callback)
    {
        yield return new WaitForSeconds(delay);
        if (!EngineObject.Alive(node)) yield break;
        DOScaleOnComplete(node, endValue, dur, callback);
    }

    public static void DOFade46(CanvasGroup group, float endValue, float dur, Action? complete)
    {
        Tweener tween = group.DOFade(endValue, dur);
        if (complete is not null) tween.OnComplete(Call(complete));
    }

    public static void DOLocalRotateOnComplete(Node node, Vector3 roteValue, float dur, Action? callback) =>
        node.DOLocalRotate(roteValue, dur).OnComplete(Call(callback));

    public static void DOLocalPathOnComplete(Node node, Vector3[] path, float duration, Action? callback) =>
        node.DOLocalPath(path, duration).OnComplete(Call(callback));

    /// <summary>Gives the tween a completion that calls <paramref name="complete"/>, replacing the one it had.</summary>
    public static void TweenSettingsExtensions_OnComplete(Tween tween, Action? complete) => tween.OnComplete(Call(complete));

    public static bool IsTweening(object? targetOrId) => DOTween.IsTweening(targetOrId);

    public static int CompleteTweenRightNow(object? targetOrId, bool withCallbacks) =>
        targetOrId is null ? 0 : DOTween.Complete(targetOrId, withCallbacks);

    // The callback is read when the tween completes, and skipped when empty.
    private static Action Call(Action? callback) => () => callback?.Invoke();

    private static Tweener Alpha(Graphic graphic, float endValue, float duration) =>
        DOTween.ToAlpha(() => graphic.Color, c => graphic.Color = c, endValue, duration);

    private static Tweener? AlphaOf(Graphic? graphic, SceneObject obj, float endValue, float duration)
    {
        if (graphic is not null) return Alpha(graphic, endValue, duration);
        EngineLog.Error($"DOFloatForLua: \"{obj.Name}\" has no graphic for the alpha");
        return null;
    }

    private static VirtualCameraNoise? Noise(VirtualCamera camera) =>
        EngineObject.Alive(camera) ? camera.GetComponent<VirtualCameraNoise>() : null;
}
