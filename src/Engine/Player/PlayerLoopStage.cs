// The named places in the frame where modules hook their work.
namespace Engine;

/// <summary>
/// Hook points of one frame, in the order they run. Between them the loop makes its own calls:
/// <code>
/// FrameStart        time advanced; log lines and messages posted from other threads delivered just before
/// Input             input sampled (before any per-frame call)
/// fixed steps:      start calls, FixedUpdate calls, then FixedStep hooks (physics), per step
/// BeforeUpdate      after the start calls
///                   Update calls
/// AfterUpdate
/// Async             scene loads and tracked async operations step first; bundle and URL requests complete here
///                   timed calls, then routines resumed (all waits but end-of-frame)
///                   LateUpdate calls
/// AfterLateUpdate
/// Render            cameras draw
/// BeforeGui         OnGUI calls follow
/// AfterGui
/// EndOfFrame        after end-of-frame routines
///                   deferred destroys, scene loads asked for during the frame
/// FrameEnd          the frame is over (present); a quit request is carried out after it
/// </code>
/// </summary>
public enum PlayerLoopStage
{
    FrameStart,
    Input,
    FixedStep,
    BeforeUpdate,
    AfterUpdate,
    Async,
    AfterLateUpdate,
    Render,
    BeforeGui,
    AfterGui,
    EndOfFrame,
    FrameEnd,
}
