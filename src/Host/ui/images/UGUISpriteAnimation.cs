// A sprite flip-book on the image of its object: one frame after another at a fixed rate, forwards or backwards,
// once or looping; at most one frame a step, whatever the step's length.
using Engine;

public class UGUISpriteAnimation : Behaviour
{
    public Image? ImageSource;
    public int mCurFrame;
    public float mDelta;
    public float FPS = 5;
    public List<Sprite?> SpriteFrames = new();
    public bool IsPlaying;
    public bool Foward = true;
    public bool AutoPlay;
    public bool Loop;

    public int FrameCount => SpriteFrames?.Count ?? 0;

    protected override void Awake() => ImageSource = GetComponent<Image>();

    protected override void Start()
    {
        if (AutoPlay)
        {
            IsPlaying = true;
            Foward = true;
        }
        else IsPlaying = false;
    }

    public void Play()
    {
        IsPlaying = true;
        Foward = true;
    }

    public void PlayReverse()
    {
        IsPlaying = true;
        Foward = false;
    }

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    public void Stop()
    {
        mCurFrame = 0;
        SetSprite(0);
        IsPlaying = false;
    }

    public void Rewind()
    {
        mCurFrame = 0;
        SetSprite(0);
        IsPlaying = true;
        Foward = true;
    }

    /// <summary>Shows the frame of that index at its own size (nothing for an index outside the frames).</summary>
    public void SetSprite(int index)
    {
        if (ImageSource is not { IsAlive: true } image || (uint)index >= (uint)FrameCount) return;
        image.Sprite = SpriteFrames[index];
        image.SetNativeSize();
    }

    /// <summary>Orders the frames by their names.</summary>
    public void Sort()
    {
        if (SpriteFrames is null) return;
        SpriteFrames = QX.Extensions.ExtendedEnumerable.ToList(QX.Extensions.ExtendedEnumerable.OrderBy(SpriteFrames, s => s?.Name ?? string.Empty));
    }

    protected override void Update()
    {
        if (!IsPlaying || FrameCount == 0) return;
        mDelta += Time.DeltaTime;
        if (!(mDelta > 1 / FPS)) return;
        mDelta = 0;
        mCurFrame += Foward ? 1 : -1;
        if (mCurFrame >= FrameCount)
        {
            if (!Loop)
            {
                IsPlaying = false;
                return;
            }
            mCurFrame = 0;
        }
        if (mCurFrame < 0)
        {
            if (!Loop)
            {
                IsPlaying = false;
                return;
            }
            mCurFrame = FrameCount - 1;
        }
        SetSprite(mCurFrame);
    }
}
