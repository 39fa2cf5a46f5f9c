// Input as behaviours see it: one sample per frame before the per-frame calls, edges for one frame only, the wheel
// per frame, and the mouse standing in for the first touch.
namespace Engine.Tests.Inputs;

public sealed class InputTests : EngineTestBase
{
    /// <summary>
    /// Records one line per Update, so the index in Seen is the number of the frame since the
    /// component was added, counted from 0.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Runs after the line is recorded, which lets a test change the source in the middle of a
        /// frame, once that frame's sample has been taken.
        /// </summary>
        public Action? Also;

        protected override void Update()
        {
            // Each group reads down/held/up, so True/True/False is the frame of a press and
            // False/False/True the frame of a release.
            Seen.Add($"A {Engine.Input.GetKeyDown(KeyCode.A)}/{Engine.Input.GetKey(KeyCode.A)}/{Engine.Input.GetKeyUp(KeyCode.A)} " +
                $"m0 {Engine.Input.GetMouseButtonDown(0)}/{Engine.Input.GetMouseButton(0)}/{Engine.Input.GetMouseButtonUp(0)} " +
                $"wheel {Engine.Input.MouseScrollDelta.y} any {Engine.Input.AnyKeyDown}");
            Also?.Invoke();
        }
    }

    private static InputState Source => EngineModules.InputSource;

    /// <summary>
    /// The source is shared static state, so held keys and buttons are cleared before the first
    /// frame of each test.
    /// </summary>
    public InputTests() => Source.Clear();

    public override void Dispose()
    {
        Source.Clear();
        Source.MousePosition = Vector2.Zero;
        base.Dispose();
    }

    [Fact]
    public void KeysButtonsAndTheWheelAreSeenInTheFrameTheyChangeAndEdgesLastOneFrame()
    {
        var w = new SceneObject("w").AddComponent<Watcher>()!;
        Frames();
        Source.Keys.Add(KeyCode.A);
        Source.MouseButtons[0] = true;
        Source.Scroll = new Vector2(0, 2);
        Frames();
        Source.Scroll = Vector2.Zero;
        Frames();
        Source.Keys.Remove(KeyCode.A);
        Source.MouseButtons[0] = false;
        Frames();
        Frames();
        // One line for each of the five frames: idle, pressed, still held, released, idle. The
        // wheel shows 2 only in the frame where the source held it, and AnyKeyDown is true on the
        // press, not while the key stays held.
        Assert.Equal(new[]
        {
            "A False/False/False m0 False/False/False wheel 0 any False",
            "A True/True/False m0 True/True/False wheel 2 any True",
            "A False/True/False m0 False/True/False wheel 0 any False",
            "A False/False/True m0 False/False/True wheel 0 any False",
            "A False/False/False m0 False/False/False wheel 0 any False",
        }, w.Seen);
    }

    [Fact]
    public void OneSamplePerFrame()
    {
        // A change made by a behaviour during the frame is not seen until the next frame's sample.
        var w = new SceneObject("w").AddComponent<Watcher>()!;
        Frames();
        w.Also = () => Source.Keys.Add(KeyCode.A);
        Frames();
        w.Also = null;
        // The key is already in the source here, yet the frame that just ended sampled before
        // Update added it, so it still reads as not held.
        Assert.False(Engine.Input.GetKey(KeyCode.A));
        Frames();
        // Seen[1] is the frame in which Also added the key, and Seen[2] is the first frame whose
        // sample contains it.
        Assert.StartsWith("A False/False/False", w.Seen[1]);
        Assert.StartsWith("A True/True/False", w.Seen[2]);
        // Mouse button 0 can also be asked for as a key code, and both routes must agree.
        Assert.True(Engine.Input.GetKey(KeyCode.Mouse0) == Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void TheMouseIsTheFirstTouch()
    {
        Frames();
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.Empty(Engine.Input.Touches);
        // With no touch present even index 0 is out of range, so callers need to check TouchCount
        // first.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));

        Source.MousePosition = new Vector2(100, 50);
        Source.MouseButtons[0] = true;
        Frames();
        var t = Engine.Input.GetTouch(0);
        // A touch that has just begun reports a zero delta, whatever distance the pointer covered
        // before the press.
        Assert.Equal((TouchPhase.Began, new Vector2(100, 50), Vector2.Zero), (t.phase, t.position, t.deltaPosition));
        Frames();
        Assert.Equal(TouchPhase.Stationary, Engine.Input.GetTouch(0).phase);
        Source.MousePosition = new Vector2(110, 45);
        Frames();
        t = Engine.Input.GetTouch(0);
        // The delta is measured from the previous frame: 110 - 100 = 10 and 45 - 50 = -5.
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (t.phase, t.deltaPosition));
        Source.MouseButtons[0] = false;
        Frames();
        // The touch is still counted in the frame where it ends, so that its Ended phase can be
        // read; it is gone one frame later.
        Assert.Equal(1, Engine.Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).phase);
        Frames();
        Assert.Equal(0, Engine.Input.TouchCount);
        // The pointer position outlives the touch, with z at 0.
        Assert.Equal(new Vector3(110, 45, 0), Engine.Input.MousePosition);
        Assert.False(Engine.Input.GetMouseButton(7)); // buttons beyond the three are never held
    }

    [Fact]
    public void ANewPlayerStartsWithNothingHeld()
    {
        Source.Keys.Add(KeyCode.Space);
        Frames();
        Assert.True(Engine.Input.GetKey(KeyCode.Space));
        // Constructing the player is enough to drop the held key; no frame runs between this line
        // and the check.
        _ = new HeadlessPlayer();
        Assert.False(Engine.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void A_press_and_release_or_a_key_tap_between_two_frames_still_shows_in_the_next_frame()
    {
        var w = new SceneObject("w").AddComponent<Watcher>()!;
        Frames();
        // Press and release both happen before the next sample, so comparing held states alone
        // would miss them. The frame shows down and up together while held stays false.
        Source.ClickMouse();
        Source.TapKey(KeyCode.A);
        Frames();
        Frames();
        Assert.Equal("A True/False/True m0 True/False/True wheel 0 any True", w.Seen[1]);
        Assert.Equal("A False/False/False m0 False/False/False wheel 0 any False", w.Seen[2]);

        // The transitions keep their order and place; the same state reported twice is one transition.
        Source.MousePosition = new Vector2(5, 6);
        // Four button calls give three events, since the second press changes nothing. Each event
        // keeps the pointer position at the time of its call: (5, 6) for the press, (7, 8) for the
        // two after the move.
        Source.PressMouse();
        Source.PressMouse();
        Source.MousePosition = new Vector2(7, 8);
        Source.ReleaseMouse();
        Source.PressMouse(1);
        Frames();
        Assert.Equal(
            [new MouseButtonEvent(0, true, new Vector2(5, 6)), new MouseButtonEvent(0, false, new Vector2(7, 8)), new MouseButtonEvent(1, true, new Vector2(7, 8))],
            Engine.Input.ButtonEvents);
        Frames();
        Assert.Empty(Engine.Input.ButtonEvents);
        // The event list lasts one frame, but button 1 was never released and so is still held.
        Assert.True(Engine.Input.GetMouseButton(1));
    }
}
