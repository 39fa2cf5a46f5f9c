// What starts a tween-animation player, which way it plays, and what happens to targets before and after.
namespace AnimationOrTween;

public enum Trigger
{
    OnClick = 0,
    OnDoubleClick = 1,
    OnSelect = 2,
    OnSelectTrue = 3,
    OnSelectFalse = 4,
    OnPress = 5,
    OnPressTrue = 6,
    OnPressFalse = 7,
    OnHover = 8,
    OnHoverTrue = 9,
    OnHoverFalse = 10,
}

public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}

public enum EnableCondition
{
    DoNothing = 0,
    EnableThenPlay = 1,
    IgnoreDisabledState = 2,
}

public enum DisableCondition
{
    DisableAfterReverse = -1,
    DoNotDisable = 0,
    DisableAfterForward = 1,
}
