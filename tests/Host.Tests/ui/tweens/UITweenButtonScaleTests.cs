// Press feedback and the tween group: press and release scales (eased, at once, from a scaled button), events
// passed on to the parent's handler, staggered delays and which list the group plays.
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Checks the press scaling of UITweenButtonScale and the scheduling done by UITweenGroup. The
/// button tests call the pointer handlers directly and read the node's scale after each frame of
/// 0.25 s. The group tests use CountingTween, which moves nothing and counts calls, so delays,
/// times and the choice of list can be read off the members. A frame is run after setting up where
/// the component has to start first.
/// </summary>
public sealed class UITweenButtonScaleTests : UIWorld
{
    /// <summary>
    /// Records the events that reach the parent, so the test can tell both that they were passed on
    /// and in which order.
    /// </summary>
    private sealed class ParentHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData eventData) => Seen.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Seen.Add("up");
    }

    /// <summary>
    /// Overrides the play and reset steps with counters; delay and time keep the values the group
    /// wrote.
    /// </summary>
    private sealed class CountingTween : UITweener
    {
        public int Forward;
        public int Resets;
        public override void PlayForward() => Forward++;
        public override void ResetToBegin() => Resets++;
    }

    /// <summary>
    /// The pressed scale is an absolute 0.95, not a share of the resting scale, so this button goes
    /// from 2 down to 0.95. With 0.5 s the way takes two frames, with 1.475 halfway.
    /// </summary>
    [Fact]
    public void A_button_scaled_to_two_presses_to_OnPress_and_grows_back_to_two_passing_the_events_up()
    {
        var parent = NewObject("list");
        var handler = parent.AddComponent<ParentHandler>();
        var go = NewObject("button");
        go.Node.SetParent(parent.Node);
        go.Node.LocalScale = new Vector3(2, 2, 2);
        var button = go.AddComponent<UITweenButtonScale>();
        button.time = 0.5f;
        Frame();

        button.OnPointerDown(new PointerEventData());
        // The press alone changes nothing; an eased scale first moves in the next frame.
        Assert.Equal(2f, go.Node.LocalScale.x, 4);
        Frame();
        Assert.Equal(Mathf.Lerp(2f, 0.95f, 0.5f), go.Node.LocalScale.x, 4);
        Frame();
        Assert.Equal(0.95f, go.Node.LocalScale.x, 4);

        button.OnPointerUp(new PointerEventData());
        Frame();
        Frame();
        Assert.Equal(2f, go.Node.LocalScale.x, 4);
        Assert.Equal(new[] { "down", "up" }, handler.Seen);
    }

    /// <summary>
    /// A time of zero skips the easing, so both scales show without a frame in between.
    /// </summary>
    [Fact]
    public void Without_time_the_scale_is_set_at_once_and_a_quick_release_starts_from_OnPress()
    {
        var go = NewObject("button");
        var button = go.AddComponent<UITweenButtonScale>();
        button.time = 0f;
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(0.95f, go.Node.LocalScale.x, 4);
        button.OnPointerUp(new PointerEventData());
        Assert.Equal(1f, go.Node.LocalScale.x, 4);

        button.time = 1f;
        button.OnPointerDown(new PointerEventData());
        Frame();
        button.OnPointerUp(new PointerEventData());
        // One frame into a 1 s press the scale is still close to 1, yet the release puts it to
        // 0.95 at once: growing back starts from the pressed scale, not from where the press had
        // got to.
        Assert.Equal(0.95f, go.Node.LocalScale.x, 4);
    }

    /// <summary>
    /// The delay is the node's index times intervalTime, shared by the tweens on that node: 0, 0.1
    /// and 0.2 for the three pairs. Nothing calls Play here; isAutoPlay starts the group in the
    /// first frame.
    /// </summary>
    [Fact]
    public void The_group_staggers_one_step_per_node_and_sets_the_common_duration()
    {
        var nodes = new List<Node?>();
        var tweens = new List<CountingTween>();
        for (int i = 0; i < 3; i++)
        {
            var n = NewObject($"n{i}");
            tweens.Add(n.AddComponent<CountingTween>());
            tweens.Add(n.AddComponent<CountingTween>());
            nodes.Add(n.Node);
        }
        // A node without tweens still uses up a step: it is index 3, so the last node gets 4 × 0.1
        // = 0.4.
        nodes.Add(NewObject("no tweens").Node);
        var last = NewObject("last").AddComponent<CountingTween>();
        last.time = 3f;
        nodes.Add(last.Node);

        var group = NewObject("group").AddComponent<UITweenGroup>();
        group.intervalTime = 0.1f;
        group.tweerTime = 0.5f;
        group.isAutoPlay = true;
        group.tweenerTransforms = nodes;
        Frame();

        AssertFrames(new[] { 0f, 0f, 0.1f, 0.1f, 0.2f, 0.2f }, tweens.Select(t => t.delay).ToList());
        Assert.Equal(0.4f, last.delay, 4);
        Assert.All(tweens, t => Assert.Equal(0.5f, t.time));
        Assert.All(tweens, t => Assert.Equal(1, t.Forward));
    }

    /// <summary>
    /// The direct list wins when both are filled, and the node list is then neither played nor
    /// reset. The null entries must be tolerated. tweerTime stays at its default, so the member's
    /// own time of 7 survives.
    /// </summary>
    [Fact]
    public void With_both_lists_filled_the_group_plays_only_its_direct_members_which_keep_their_time_at_minus_one()
    {
        var fromNode = NewObject("n").AddComponent<CountingTween>();
        var direct = new[] { NewObject("a").AddComponent<CountingTween>(), NewObject("b").AddComponent<CountingTween>() };
        direct[1].time = 7f;
        var group = NewObject("group").AddComponent<UITweenGroup>();
        group.intervalTime = 0.25f;
        group.tweenerTransforms = new List<Node?> { fromNode.Node, null };
        group.tweeners = new List<UITweener?>(direct) { null };
        Frame();

        group.Play();
        group.ResetToBegin();
        Assert.Equal((0, 0), (fromNode.Forward, fromNode.Resets));
        Assert.All(direct, t => Assert.Equal((1, 1), (t.Forward, t.Resets)));
        Assert.Equal(new[] { 0f, 0.25f }, direct.Select(t => t.delay));
        Assert.Equal(7f, direct[1].time);
    }
}
