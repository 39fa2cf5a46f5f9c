// The tween-animation component content places on objects: one stored tween with an id, loops and a completion
// event, built when first needed and kept for replaying.

namespace Engine;

public enum TweenAnimationType
{
    LocalMove = 0,
    Scale = 1,
    Fade = 2,
}

/// <summary>
/// An editor-configured tween of its own object: the local position or scale to <see cref="endValueV3"/>, or the
/// alpha of its canvas group to <see cref="endValueFloat"/>. The live tween is never killed on completion, so the
/// component can play forward, backwards, restart, rewind and complete again; <see cref="onComplete"/> is raised at
/// each completion (at the start when it ran backwards) while <see cref="hasOnComplete"/> is set.
/// </summary>
public class TweenAnimation : Behaviour
{
    public string id = string.Empty;
    public TweenAnimationType animationType;
    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;

    /// <summary>Number of plays; -1 plays for ever.</summary>
    public int loops = 1;

    public Vector3 endValueV3;
    public float endValueFloat;
    public bool hasOnComplete;
    public UIEvent onComplete = new();

    /// <summary>The live tween, once it has been built.</summary>
    public Tween? tween { get; private set; }

    public void DOPlayForward() => Live().PlayForward();

    public void DOPlayBackwards() => Live().PlayBackwards();

    public void DORestart() => Live().Restart();

    public void DORewind() => Live().Rewind();

    public void DOComplete() => Live().Complete();

    protected override void OnDestroy()
    {
        tween?.Kill();
        tween = null;
    }

    private Tween Live()
    {
        if (tween is { IsActive: true }) return tween;
        Tweener t = animationType switch
        {
            TweenAnimationType.Scale => Node.DOScale(endValueV3, duration),
            TweenAnimationType.Fade => (GetComponent<CanvasGroup>() is { } group ? group : SceneObject.AddComponent<CanvasGroup>()).DOFade(endValueFloat, duration),
            _ => Node.DOLocalMove(endValueV3, duration),
        };
        t.SetDelay(delay).SetEase(easeType).SetLoops(loops).SetAutoKill(false);
        t.onComplete = () =>
        {
            if (hasOnComplete) onComplete.Invoke();
        };
        t.Pause();
        tween = t;
        return t;
    }
}
