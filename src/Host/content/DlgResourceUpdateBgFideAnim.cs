// The update dialog's background slideshow: pictures cross-fade between two slots while two arrows swing, and a
// finished update ends the show on the last picture.
using Engine;

namespace Game;

/// <summary>
/// Cross-fades pictures from a list between two slots on a repeating timer, while two arrows swap
/// places. Start checks the setup, fades in the first picture and starts the timer; each tick fills
/// the hidden slot, moves the index on, then fades and swings. One flag tells which slot is
/// showing, so a slot must be filled before the flag flips. When the update is about to finish, the
/// timer is cancelled and one last cross-fade brings in the list's final picture.
/// </summary>
public class DlgResourceUpdateBgFideAnim : Behaviour
{
    /// <summary>Seconds a picture stays.</summary>
    public float stayTime = 3.0f;

    /// <summary>Seconds of one fade.</summary>
    public float speedShift = 0.5f;

    public UITweenPosition? leftArrow;
    public UITweenPosition? rightArrow;

    /// <summary>The two picture slots, each with an image and an alpha tween.</summary>
    public SceneObject?[]? contentImage;

    public bool isShowingFirstImage = true;

    public List<Sprite>? contentImageQueue;

    /// <summary>
    /// Zero-based position in contentImageQueue of the next picture to load, not of the one on
    /// show.
    /// </summary>
    private int m_curSpriteIndex;

    /// <summary>The next picture is the entry at the current index, minus one.</summary>
    private readonly int[] idxShiftTable = { 2, 3, 4, 2, -1 };

    /// <summary>
    /// Seconds between the start of a swing and the start of the fade-out.
    /// </summary>
    private float deltaDelayArrowToPicFide;

    /// <summary>
    /// Set once Start has found two slots and at least one picture; the timer and the ending rely
    /// on it before they index either.
    /// </summary>
    private bool _ready;

    private SceneObject? HiddenSlot => contentImage is { Length: >= 2 } slots ? (isShowingFirstImage ? slots[1] : slots[0]) : null;

    private SceneObject? ShowingSlot => contentImage is { Length: >= 2 } slots ? (isShowingFirstImage ? slots[0] : slots[1]) : null;

    protected override void Start()
    {
        if (contentImage is not { Length: >= 2 } || contentImageQueue is not { Count: > 0 })
        {
            EngineLog.Error("DlgResourceUpdateBgFideAnim: the template sets no picture slots or pictures; there is no slideshow");
            return;
        }
        _ready = true;
        FillHiddenSlot(CurrentSprite());
        Advance();
        Fade(HiddenSlot, 0f, 1f, 0f);
        isShowingFirstImage = !isShowingFirstImage;

        // With the defaults the first change comes after 3.5 s, then one every 4 s: the stay plus
        // a fade-out and a fade-in.
        InvokeRepeating(nameof(shiftContent), stayTime + speedShift, stayTime + 2f * speedShift);

        if (leftArrow is not null && rightArrow is not null)
        {
            var left = leftArrow.Node.LocalPosition;
            var right = rightArrow.Node.LocalPosition;
            leftArrow.from = left;
            leftArrow.to = right;
            rightArrow.from = right;
            rightArrow.to = left;
            // Puts the swap of pictures at mid-swing: for a 2 s swing and 0.5 s fades, the old
            // picture fades from 0.5 to 1 s and the new one from 1 to 1.5 s.
            deltaDelayArrowToPicFide = leftArrow.time * 0.5f - speedShift;
        }
        else
        {
            deltaDelayArrowToPicFide = 0f;
        }
    }

    /// <summary>Makes the next end of the left arrow's swing end the slideshow on the last picture.</summary>
    public void OnWillFinishUpdate(float value)
    {
        EngineLog.Log("public void OnWillFinishUpdate(float value)");
        if (leftArrow is null)
        {
            FinishOnLastPicture();
            return;
        }
        leftArrow.SetComplete(FinishOnLastPicture);
    }

    private void FinishOnLastPicture()
    {
        CancelInvoke(nameof(shiftContent));
        if (!_ready) return;
        // Both running fades are completed first, since the hidden slot is about to be refilled
        // and faded again.
        JumpFade(contentImage![0]);
        JumpFade(contentImage[1]);
        FillHiddenSlot(contentImageQueue![^1]);
        CrossFadeAndSwing();
        // The cross-fade above started another swing, whose end would otherwise run this ending
        // again.
        leftArrow?.SetComplete(null);
    }

    private void shiftContent()
    {
        if (!_ready) return;
        FillHiddenSlot(CurrentSprite());
        Advance();
        CrossFadeAndSwing();
    }

    private void CrossFadeAndSwing()
    {
        Fade(ShowingSlot, 1f, 0f, deltaDelayArrowToPicFide);
        Fade(HiddenSlot, 0f, 1f, deltaDelayArrowToPicFide + speedShift);
        // Flips only after both fades are started, because the slot properties read this flag; the
        // arrows then alternate direction with it.
        isShowingFirstImage = !isShowingFirstImage;
        if (isShowingFirstImage)
        {
            leftArrow?.PlayForward();
            rightArrow?.PlayForward();
        }
        else
        {
            leftArrow?.PlayReverse();
            rightArrow?.PlayReverse();
        }
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(shiftContent));
        if (contentImage is { Length: >= 2 })
        {
            JumpFade(contentImage[0]);
            JumpFade(contentImage[1]);
        }
    }

    private Sprite? CurrentSprite() =>
        contentImageQueue is { } queue && m_curSpriteIndex >= 0 && m_curSpriteIndex < queue.Count ? queue[m_curSpriteIndex] : null;

    /// <summary>
    /// With four or more pictures the index runs 0, 1, 2, 3, 1, 2, 3, so the first picture is shown
    /// once; a single picture stays at 0.
    /// </summary>
    private void Advance()
    {
        if (m_curSpriteIndex >= 0 && m_curSpriteIndex < idxShiftTable.Length)
            m_curSpriteIndex = idxShiftTable[m_curSpriteIndex] - 1;
        // A short picture list must not walk off its end.
        if (contentImageQueue is { } queue && (m_curSpriteIndex < 0 || m_curSpriteIndex >= queue.Count))
            m_curSpriteIndex = Math.Min(1, queue.Count - 1);
    }

    private void FillHiddenSlot(Sprite? sprite)
    {
        var image = HiddenSlot?.GetComponent<Image>();
        // Without a sprite the slot keeps its previous picture.
        if (image is null || sprite is null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    private void Fade(SceneObject? slot, float from, float to, float delay)
    {
        var tween = slot?.GetComponent<UITweenCanvasGroupAlpha>();
        if (tween is null) return;
        tween.from = from;
        tween.to = to;
        tween.time = speedShift;
        tween.delay = delay;
        tween.ReStart();
        tween.Play();
    }

    private void JumpFade(SceneObject? slot) => slot?.GetComponent<UITweenCanvasGroupAlpha>()?.JumpToComplete();
}
