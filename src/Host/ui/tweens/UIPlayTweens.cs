// Plays the tween-animation components of listed targets on a pointer or toggle trigger, and reports when the
// counted ones have all completed.
using AnimationOrTween;
using Engine;

/// <summary>A target of the player: its tween-animation components with a matching id are played.</summary>
[Serializable]
public class UIPlayTweenData
{
    public SceneObject? tweenTarget;
    public string id = string.Empty;

    /// <summary>Also take the members of the target's descendants, inactive ones included.</summary>
    public bool includeChildren;

    /// <summary>Members gathered at the last play, stop or rewind; cleared once the finished check has run.</summary>
    public TweenAnimation[]? mTweens;
}

/// <summary>
/// Tween-animation player: on its trigger it plays every target's members whose id matches, optionally activating
/// the targets first and deactivating them once their members finished, and raises <see cref="onFinished"/> when
/// the last counted member (one with a completion event and a finite loop count) has completed.
/// </summary>
public class UIPlayTweens : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public List<UIPlayTweenData> m_UIPlayTweenDatas = new();
    public Trigger trigger = Trigger.OnClick;
    public Direction playDirection = Direction.Forward;
    public bool resetOnPlay;
    public bool resetIfDisabled;
    public EnableCondition ifDisabledOnPlay = EnableCondition.DoNothing;
    public DisableCondition disableWhenFinished = DisableCondition.DoNotDisable;
    public UIEvent<UIPlayTweens> onFinished = new();

    /// <summary>Members still expected to complete.</summary>
    public int mActive;

    /// <summary>A hover or press play is in its on state: the next exit or release plays back.</summary>
    public bool mActivated;

    public bool IsPlaying => mActive > 0;

    public RectNode? rectTransform => Node as RectNode;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!Enabled || trigger != Trigger.OnHover) return;
        mActivated = true;
        Play(true);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (!Enabled || !mActivated) return;
        mActivated = false;
        Play(false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!Enabled || trigger != Trigger.OnClick) return;
        Play(true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!Enabled || (trigger != Trigger.OnPress && trigger != Trigger.OnPressTrue)) return;
        mActivated = true;
        Play(true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!Enabled || (trigger != Trigger.OnPress && trigger != Trigger.OnPressFalse)) return;
        mActivated = false;
        Play(false);
    }

    public virtual void OnStart()
    {
    }

    public void Play(bool forward)
    {
        mActive = 0;
        bool effective = playDirection == Direction.Reverse ? !forward : forward;
        foreach (var data in m_UIPlayTweenDatas.ToArray())
        {
            if (data is null || !EngineObject.Alive(data.tweenTarget)) continue;
            SceneObject target = data.tweenTarget;
            if (!UITools.GetActive(target))
            {
                if (ifDisabledOnPlay != EnableCondition.EnableThenPlay) continue;
                UITools.SetActive(target, true);
            }

            data.mTweens = Gather(data);
            if (data.mTweens.Length == 0)
            {
                if (disableWhenFinished != DisableCondition.DoNotDisable) UITools.SetActive(target, false);
                continue;
            }

            foreach (var member in data.mTweens)
            {
                if (member.id != data.id) continue;
                if (member.hasOnComplete && member.loops >= 0)
                {
                    mActive++;
                    member.onComplete.RemoveAllListeners();
                    member.onComplete.AddListener(OnFinished);
                }

                if (playDirection != Direction.Toggle && (resetOnPlay || (resetIfDisabled && !member.Enabled)))
                {
                    member.DORestart();
                }
                else if (effective)
                {
                    member.DOPlayForward();
                }
                else
                {
                    member.DOPlayBackwards();
                }
            }
        }
    }

    /// <summary>Like <see cref="Rewind"/>, but completes each matching member at once.</summary>
    public void Stop() => ForEachMember(static m => m.DOComplete());

    public void Rewind() => ForEachMember(static m => m.DORewind());

    public void AddTweenTarget(SceneObject? target, string id, bool includeChildren) =>
        m_UIPlayTweenDatas.Add(new UIPlayTweenData { tweenTarget = target, id = id ?? string.Empty, includeChildren = includeChildren });

    public bool RemoveTweenTarget(string id)
    {
        int i = m_UIPlayTweenDatas.FindIndex(d => d.id == id);
        if (i < 0) return false;
        m_UIPlayTweenDatas.RemoveAt(i);
        return true;
    }

    public UIPlayTweenData[] GetTweenTargets() => m_UIPlayTweenDatas.ToArray();

    public void Clear() => m_UIPlayTweenDatas.Clear();

    private Toggle? _toggle;

    protected override void OnEnable()
    {
        // A press play starts in its on state when this object holds the selection.
        if (trigger == Trigger.OnPress || trigger == Trigger.OnPressTrue)
            mActivated = ReferenceEquals(EventSystem.Current.CurrentSelectedObject, SceneObject);
        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnToggle);
    }

    protected override void Start() => OnStart();

    protected override void OnDisable()
    {
        if (EngineObject.Alive(_toggle)) _toggle!.OnValueChanged.RemoveListener(OnToggle);
        _toggle = null;
    }

    /// <summary>The toggle on the same object changed to <paramref name="value"/>.</summary>
    internal void OnToggle(bool value)
    {
        if (!Enabled) return;
        if (trigger == Trigger.OnSelect || (trigger == Trigger.OnSelectTrue && value) || (trigger == Trigger.OnSelectFalse && !value))
            Play(value);
    }

    protected override void Update()
    {
        if (disableWhenFinished == DisableCondition.DoNotDisable) return;
        foreach (var data in m_UIPlayTweenDatas.ToArray())
        {
            if (data is null || !EngineObject.Alive(data.tweenTarget) || data.mTweens is not { Length: > 0 }) continue;
            bool keep = false;
            bool waiting = false;
            foreach (var member in data.mTweens)
            {
                if (!EngineObject.Alive(member) || member.id != data.id) continue;
                if (member.tween is not { } tween) break;
                if (!tween.IsComplete)
                {
                    waiting = true;
                    break;
                }

                if ((tween.IsBackwards && disableWhenFinished == DisableCondition.DisableAfterReverse) ||
                    (!tween.IsBackwards && disableWhenFinished == DisableCondition.DisableAfterForward))
                    keep = true;
            }

            if (waiting) continue;
            if (!keep) UITools.SetActive(data.tweenTarget, false);
            data.mTweens = null;
        }
    }

    private void OnFinished()
    {
        mActive--;
        if (mActive == 0) onFinished.Invoke(this);
    }

    private static TweenAnimation[] Gather(UIPlayTweenData data) =>
        data.includeChildren
            ? data.tweenTarget!.GetComponentsInChildren<TweenAnimation>(true)
            : data.tweenTarget!.GetComponents<TweenAnimation>();

    private void ForEachMember(Action<TweenAnimation> action)
    {
        mActive = 0;
        foreach (var data in m_UIPlayTweenDatas.ToArray())
        {
            if (data is null || !EngineObject.Alive(data.tweenTarget)) continue;
            data.mTweens = Gather(data);
            foreach (var member in data.mTweens)
                if (member.id == data.id) action(member);
        }
    }
}
