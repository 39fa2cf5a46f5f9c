// The bind track: one pooled instance per track and run shown on a node of the character, as a child or as a free
// object, its overrides from Lua, the seek, the give-backs at hide keys, stops and releases, and the stored track.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Tests build a track on a child of the hero, usually the hand, and start it with Play, or step by
/// step where overrides must come first. One instance is taken at the start of a run, even when the
/// first key is a hide key, and a new one is taken only when a show key follows a hide key that
/// gave it back. Taken records each taking, so a recycled instance appears twice, while
/// AMEffectPool.IdleCount and PoolRoot show what has gone back. Takes run at 30 frames a second, so
/// key 7 is due 0.2 seconds after frame 1.
/// </summary>
public sealed class AMBindTrackTests : EffectTrackWorld
{
    private readonly SceneObject _fx = Effect("fx_aura");
    private readonly SceneObject _hand;

    public AMBindTrackTests()
    {
        // The hero stands at the origin, so the hand's local position (1, 2, 3) is its world
        // position too.
        _hand = Child("hand");
        _hand.Node.LocalPosition = new Vector3(1f, 2f, 3f);
    }

    /// <summary>
    /// Keys may be given in any order, since updateCache sorts them by frame. It has to run after
    /// the last key is added, or the cache would lack that key.
    /// </summary>
    private AMBindTrack Track(string path, params (int Frame, bool Show)[] keys)
    {
        var track = new AMBindTrack { name = "aura", obj = _fx, _obj = new KW.RebindTr(path) };
        foreach (var (frame, show) in keys) track.keys.Add(new AMBindKey { frame = frame, isBind = show });
        track.updateCache();
        return track;
    }

    private AMBindTrack Track(params (int Frame, bool Show)[] keys) => Track("Hero/hand", keys);

    /// <summary>
    /// Each case ends 0.3 seconds in, after its last key. "H1" still counts one taking because the
    /// run takes its instance at the start. "S1 H4 S7" counts two, as the hide key at 4 gives the
    /// instance back and the show key at 7 has to take again; the repeated show in "S1 S4" reuses
    /// the one it has.
    /// </summary>
    [Theory]
    [InlineData("H1", 1, false)]
    [InlineData("S1 S4 H7", 1, false)]
    [InlineData("S1 H4 S7", 2, true)]
    [InlineData("S1 S4", 1, true)]
    public void Show_and_hide_keys_share_one_instance_that_hide_keys_give_back(string keys, int taken, bool shownAtEnd)
    {
        // The letter is the kind of key and the rest its frame, so "H4" becomes (4, false).
        var parsed = keys.Split(' ').Select(k => (int.Parse(k[1..]), k[0] == 'S')).ToArray();
        Play(Take(Track(parsed)));
        Seconds(0.3f);

        Assert.Equal(taken, Taken.Count);
        var instance = Taken[^1];
        Assert.Equal(shownAtEnd, instance.ActiveSelf);
        Assert.Equal(shownAtEnd ? 0 : 1, AMEffectPool.IdleCount(_fx));
        // A given-back instance moves under the pool's root, so it does not stay on the character.
        Assert.Same(shownAtEnd ? _hand.Node : AMEffectPool.PoolRoot, instance.Node.Parent);
    }

    [Fact]
    public void A_second_show_after_a_hide_places_a_rewound_instance_and_a_repeated_show_moves_the_same_one()
    {
        var runtime = Play(Take(Track((1, true), (4, false), (7, true), (16, true))));
        var first = Taken[0];
        // Moves the particles half a second ahead, so an instance placed again without a rewind
        // would read at least 0.5 below.
        first.GetComponent<ParticleSystem>()!.Simulate(0.5f);
        Seconds(0.3f);
        Assert.Equal(2, Taken.Count);
        Assert.Same(first, Taken[1]);
        // Rewound at the second show, it has played only since then.
        Assert.InRange(first.GetComponent<ParticleSystem>()!.Time, 0f, 0.2001f);

        // A parent given while the take runs counts from the next show key on.
        var other = Child("other");
        runtime.HandleCustomParam(new Hashtable { { AMBindActionRuntime.BIND_PARENT_OVERRIDE, other.Node } });
        Assert.Same(_hand.Node, first.Node.Parent);
        // Reaches 0.6 seconds, past the show key at frame 16, which is due at 0.5. No hide key
        // lies between, so the same instance moves to the new parent and Taken stays at 2.
        Seconds(0.3f);
        Assert.Equal(2, Taken.Count);
        Assert.Same(other.Node, first.Node.Parent);
    }

    /// <summary>
    /// The x scale is negated only when both conditions hold, the role camera's name and a negative
    /// z scale on it: 2 becomes -2. A z scale of 0 does not count as flipped, and a flipped spine
    /// leaves the scale as it is.
    /// </summary>
    [Theory]
    [InlineData("rolecamera_main", -1f, -2f)]
    [InlineData("rolecamera_main", 0f, 2f)]
    [InlineData("spine", -1f, 2f)]
    public void A_child_takes_the_offset_rotation_and_scale_and_is_mirrored_under_a_flipped_role_camera(string name, float zScale, float xScale)
    {
        var node = Child(name);
        node.Node.LocalScale = new Vector3(1f, 1f, zScale);
        var track = Track("Hero/" + name, (1, true));
        track.offset = new Vector3(0f, 0.5f, 0f);
        track.eulerRotation = new Vector3(0f, 90f, 0f);
        track.scale = new Vector3(2f, 3f, 4f);
        Play(Take(track));

        var instance = Taken.Single().Node;
        Assert.Same(node.Node, instance.Parent);
        Near(new Vector3(0f, 0.5f, 0f), instance.LocalPosition);
        Near(Quaternion.Euler(0f, 90f, 0f), instance.LocalRotation);
        Near(new Vector3(xScale, 3f, 4f), instance.LocalScale);
    }

    /// <summary>
    /// The tool's rotation wins over the parent's: the hand is tilted by 30 degrees around x, yet
    /// the instance ends at 45 around z in world space. The tool goes on the template before the
    /// run takes its instance from it.
    /// </summary>
    [Fact]
    public void A_child_with_a_fixed_world_rotation_keeps_it()
    {
        _fx.AddComponent<QXMirrorRotationTool>().rotation = new Vector3(0f, 0f, 45f);
        _hand.Node.Rotation = Quaternion.Euler(30f, 0f, 0f);
        Play(Take(Track((1, true))));
        Near(Quaternion.Euler(0f, 0f, 45f), Taken.Single().Node.Rotation);
    }

    [Fact]
    public void A_free_object_takes_the_targets_pose_of_the_show_key_with_the_offset_in_the_targets_space()
    {
        var track = Track((1, true), (7, true));
        track.bindType = AMBindTrack.BindType.AsFreeObject;
        track.offset = new Vector3(0f, 1f, 0f);
        track.eulerRotation = new Vector3(0f, 0f, 10f);
        track.scale = new Vector3(2f, 2f, 2f);
        _hand.Node.Rotation = Quaternion.Euler(0f, 0f, 90f);
        Play(Take(track));

        var instance = Taken.Single().Node;
        Assert.NotSame(_hand.Node, instance.Parent);
        // The hand's quarter turn around z carries the offset (0, 1, 0) to (-1, 0, 0), which added
        // to (1, 2, 3) gives (0, 2, 3). The rotations combine to 90 + 10 = 100 degrees.
        Near(new Vector3(0f, 2f, 3f), instance.Position);
        Near(Quaternion.Euler(0f, 0f, 100f), instance.Rotation);
        Near(new Vector3(2f, 2f, 2f), instance.LocalScale);

        // It does not follow the target, but the next show key places it at the target's new pose.
        _hand.Node.LocalPosition = new Vector3(5f, 0f, 0f);
        _hand.Node.LocalScale = new Vector3(3f, 3f, 3f);
        Near(new Vector3(0f, 2f, 3f), instance.Position);
        Seconds(0.3f);
        // The hand's scale now stretches the offset as well: three units, turned to (-3, 0, 0),
        // from (5, 0, 0) give (2, 0, 0). The instance's scale is the product 3 * 2 = 6.
        Near(new Vector3(2f, 0f, 0f), instance.Position);
        Near(new Vector3(6f, 6f, 6f), instance.LocalScale);
    }

    /// <summary>
    /// The parent override takes the place of the track's own path to the hand for both bind types.
    /// As a child the instance hangs on the other node; as a free object it only takes that node's
    /// pose.
    /// </summary>
    [Theory]
    [InlineData(AMBindTrack.BindType.AsChild)]
    [InlineData(AMBindTrack.BindType.AsFreeObject)]
    public void Overrides_given_before_the_run_set_the_parent_rotation_and_scale(AMBindTrack.BindType bindType)
    {
        var other = Child("other");
        other.Node.LocalPosition = new Vector3(0f, 0f, 9f);
        var track = Track((1, true));
        track.bindType = bindType;
        // The run is set up by hand because Play starts the take at once, and the show key at
        // frame 1 would then be handled before the overrides arrive.
        var runtime = AMTakeRuntime.Create(Take(track));
        runtime.SetAnimatorDataBind(TakePlayer);
        runtime.HandleCustomParam(new Hashtable
        {
            { AMBindActionRuntime.BIND_ROTATION_OVERRIDE, new Vector3(0f, 45f, 0f) },
            { AMBindActionRuntime.BIND_SCALE_OVERRIDE, new Vector3(2f, 2f, 2f) },
            { AMBindActionRuntime.BIND_PARENT_OVERRIDE, other.Node },
        });
        runtime.rebind(new KW.RebindOption { rootTr = Hero.Node });
        runtime.Execute(1f);

        var instance = Taken.Single().Node;
        Near(new Vector3(0f, 0f, 9f), instance.Position);
        Near(Quaternion.Euler(0f, 45f, 0f), instance.Rotation);
        Near(new Vector3(2f, 2f, 2f), instance.LocalScale);
        Assert.Equal(bindType == AMBindTrack.BindType.AsChild, ReferenceEquals(other.Node, instance.Parent));
    }

    /// <summary>
    /// Rotation and scale need a Vector3 and the parent a node; a name such as "hand" is not looked
    /// up. The message has to contain the key, so that the caller can tell which parameter was
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData(AMBindActionRuntime.BIND_ROTATION_OVERRIDE, 3.0)]
    [InlineData(AMBindActionRuntime.BIND_SCALE_OVERRIDE, "big")]
    [InlineData(AMBindActionRuntime.BIND_PARENT_OVERRIDE, "hand")]
    public void An_override_of_the_wrong_kind_fails_the_parameter_call(string key, object value)
    {
        var runtime = Play(Take(Track((1, true))));
        var failure = Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable { { key, value } }));
        Assert.Contains(key, failure.Message);
    }

    /// <summary>
    /// Stop alone leaves the instance shown; releasing the run gives it back. That happens at once,
    /// with no time for the effect to play out, although the hide key at frame 30 was never
    /// reached.
    /// </summary>
    [Fact]
    public void Stopping_and_releasing_the_take_gives_the_shown_instance_back()
    {
        var runtime = Play(Take(Track((1, true), (30, false))));
        var instance = Taken.Single();
        runtime.Stop();
        Assert.True(instance.ActiveSelf);
        AMTakeRuntime.Destroy(runtime);
        Assert.False(instance.ActiveSelf);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));
        Assert.Same(AMEffectPool.PoolRoot, instance.Node.Parent);
    }

    /// <summary>
    /// Starting at frame 25 is (25 - 10) / 30 = 0.5 seconds after the show key, and the particles
    /// are brought to that time.
    /// </summary>
    [Fact]
    public void Seeks_simulate_a_shown_instance_deactivate_a_hidden_one_and_give_it_back_before_the_first_key()
    {
        var runtime = Play(Take(Track((10, true), (40, false))), 25f);
        var instance = Taken.Single();
        Assert.True(instance.ActiveSelf);
        Assert.Same(_hand.Node, instance.Node.Parent);
        Assert.Equal(0.5f, instance.GetComponent<ParticleSystem>()!.Time, 3);
        runtime.Stop();

        // A seek past the hide key only deactivates the instance. The run still holds it, unlike
        // after a hide key reached in play, so the pool stays empty.
        runtime.previewFrame(45f, false, false, false, false);
        Assert.False(instance.ActiveSelf);
        Assert.Equal(0, AMEffectPool.IdleCount(_fx));

        // Frame 5 comes before the first key, where the run needs no instance and gives it back.
        runtime.previewFrame(5f, false, false, false, false);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));
        Assert.Single(Taken);
    }

    [Fact]
    public void A_missing_template_or_target_is_reported_and_nothing_is_shown()
    {
        var noTemplate = Track((1, true));
        noTemplate.obj = null;
        Play(Take(noTemplate));
        Assert.Empty(Taken);
        Assert.True(Log.Has(LogKind.Error, "track[aura] BindObjectPrefab is NULL"));

        // With a template but no target the instance is still taken, yet it never becomes active.
        Play(Take(Track("Hero/missing", (1, true))));
        Assert.False(Taken.Single().ActiveSelf);
        Assert.True(Log.Has(LogKind.Error, "track[aura] BindTarget is NULL"));
    }

    /// <summary>
    /// The cast makes a value outside the enum. The take reports it in the log instead of throwing,
    /// and the instance is not put on the hand.
    /// </summary>
    [Fact]
    public void An_unknown_bind_type_is_reported_and_the_instance_stays_where_it_is()
    {
        var track = Track((1, true));
        track.bindType = (AMBindTrack.BindType)7;
        Play(Take(track));
        Assert.NotSame(_hand.Node, Taken.Single().Node.Parent);
        Assert.True(Log.Has(LogKind.Error, "Unhandled bind type [7]"));
    }

    [Fact]
    public void The_stored_track_builds_its_cache_prepares_its_effect_and_lends_an_instance_to_the_editor()
    {
        var track = Track((20, false), (5, true));
        Assert.Equal("Bind", track.getTrackType());
        Assert.Equal(new[] { (5, true), (20, false) }, track.cache!.Cast<AMBindAction>().Select(a => (a.startFrame, a.isBind)));
        track.offset = new Vector3(1f, 0f, 0f);
        Assert.Equal(track.offset, ((AMBindAction)track.cache![0]).offset);
        Assert.Equal(new[] { "fx_aura" }, track.GetPooledFXInstanceNameImpl());
        Assert.Equal(2f, track.getTime(30, 60));

        var key = (AMBindKey)track.keys[0];
        Assert.True(((AMBindKey)key.CreateClone()).isBind);
        // The return value tells whether the key changed: it already holds true, so setting true
        // gives false and setting false gives true.
        Assert.False(key.SetBindObj(true));
        Assert.True(key.SetBindObj(false));

        // With false the effect is only noted in the take's list for later preparation; with true
        // an instance is made at once. One instance is counted either way, although 3 is passed.
        track.CreatePooledFXInstanceImpl(false, 3);
        Assert.Equal(1, AMTake.prepareFxList["fx_aura"].num);
        Assert.Equal(0, AMEffectPool.IdleCount(_fx));
        track.CreatePooledFXInstanceImpl(true, 3);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));

        // InitTakeBind takes the prepared instance out of the pool, hidden, and CleanUp has to
        // follow to give it back and clear the field.
        Take(track).InitTakeBind();
        var lent = track.instateObj!;
        Assert.False(lent.ActiveSelf);
        Assert.Equal(0, AMEffectPool.IdleCount(_fx));
        track.CleanUp();
        Assert.Null(track.instateObj);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));
    }

    /// <summary>
    /// The preview makes its copy at the first frame that needs one, so frame 2, before the show
    /// key, creates none. The copy does not come from the pool, as the empty Taken shows, and is
    /// kept and merely hidden after the hide key.
    /// </summary>
    [Fact]
    public void The_stored_take_preview_shows_a_copy_at_the_target_and_hides_it()
    {
        var track = Track((5, true), (20, false));
        track.animData = TakePlayer;
        track.offset = new Vector3(0f, 1f, 0f);
        track.previewFrame(2f, 30, null, false);
        Assert.Null(track.instateObj);

        track.previewFrame(10f, 30, null, false);
        var copy = track.instateObj!;
        Assert.Empty(Taken);
        Assert.True(copy.ActiveSelf);
        Assert.Same(_hand.Node, copy.Node.Parent);
        Near(new Vector3(0f, 1f, 0f), copy.Node.LocalPosition);
        Assert.Equal(10f, track.preFrame);

        track.previewFrame(25f, 30, null, false);
        Assert.Same(copy, track.instateObj);
        Assert.False(copy.ActiveSelf);
    }
}
