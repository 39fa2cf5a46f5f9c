// The effect-showing families with a show key on the frame a take starts from: the start's seek puts the effect at
// its time there and leaves its particles paused, and the show that follows plays them on.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Runs each effect-showing track kind through a start whose frame is on or after its show key, and
/// checks that exactly one copy of the effect ends up active and running. Track builds the track
/// and the single key at frame 1 that match a family name, and the theory feeds those names with a
/// start frame. The test then prepares, binds and executes the take by hand, and measures the
/// particle time before and after some frames pass.
/// </summary>
public sealed class ShowAtStartFrameTests : EffectTrackWorld
{
    private readonly SceneObject _fx = Effect("fx_glow", 2f, loop: true);

    /// <summary>
    /// The key sits on frame 1 in each family, so 1f starts on the key itself and 4f starts three
    /// frames after it.
    /// </summary>
    public static TheoryData<string, float> Families => new()
    {
        { "bind", 1f }, { "bind", 4f }, { "bindOnTarget", 1f }, { "createInstance", 1f }, { "range", 1f }, { "range", 4f },
    };

    private AMTrack Track(string family)
    {
        AMTrack track = family switch
        {
            "bind" => new AMBindTrack { name = "aura", obj = _fx, _obj = new KW.RebindTr("Hero/hand") },
            "bindOnTarget" => new AMBindOnTargetTrack { name = "marks", obj = _fx, bindTransformPath = "spine" },
            "createInstance" => new AMCreateInstanceTrack { name = "area", prefab = _fx },
            _ => new AMRangeTrack { name = "zone", rangeEffectPrefab = _fx, flyTime = 5f },
        };
        AMKey key = family switch
        {
            "bind" => new AMBindKey { frame = 1, isBind = true },
            "bindOnTarget" => new AMBindOnTargetKey { frame = 1, isBind = true },
            "createInstance" => new AMCreateInstanceKey { frame = 1, isBind = true },
            _ => new AMRangeKey { frame = 1, isPlay = true },
        };
        track.keys.Add(key);
        track.updateCache();
        return track;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void An_effect_shown_at_or_before_the_start_frame_plays_on_from_the_seek(string family, float fromFrame)
    {
        Child("hand");
        var target = new SceneObject("enemy");
        new SceneObject("spine").Node.SetParent(target.Node);
        // Player, targets, rebind and Execute come in this order: the bindOnTarget track names
        // "spine", which hangs under the target, so the target list must be in place before the
        // start.
        var runtime = AMTakeRuntime.Create(Take(Track(family)));
        runtime.SetAnimatorDataBind(TakePlayer);
        runtime.SetTarget(new List<Node> { target.Node });
        runtime.rebind(new KW.RebindOption { rootTr = Hero.Node });
        runtime.Execute(fromFrame);

        // The match is by name prefix, so a copy whose name goes on after "fx_glow" counts too,
        // and Single fails when two copies are active as well as when none is.
        var shown = Assert.Single(Taken, t => t.ActiveSelf && t.Name.StartsWith("fx_glow", StringComparison.Ordinal));
        var particles = shown.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsPlaying, family + ": the shown effect is not playing");
        // IsPlaying alone could hold for particles that stand still, so the time is compared
        // across three frames of 0.1 s.
        float before = particles.Time;
        Seconds(0.3f);
        Assert.True(particles.Time > before, family + ": the shown effect does not move on");
    }
}
