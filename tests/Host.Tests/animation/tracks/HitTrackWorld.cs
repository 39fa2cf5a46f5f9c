// A character, targets with bones, effect templates of known length and a recording audio-source provider, with
// the skill hits the take player raises, for the hit track families' tests.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Tracks;

public abstract class HitTrackWorld : TrackWorld
{
    protected HitTrackWorld()
    {
        AMEffectPool.Start();
        Sounds = new RecordingProvider();
        AMManager.Instance.AudioSourceProvider = Sounds;
        Hits = new HitListener(this);
        AnimatorData.RegistAnimatorDataEventListener(Hits);
        // A delay's first step runs inside its start call with the last frame's time, so every wait ends one
        // frame early; with steps of 0.05 s throughout, that frame is always 0.05 s.
        Player.Step(0.05f);
    }

    public override void Dispose()
    {
        AnimatorData.UnregistAnimatorDataEventListener(Hits);
        AMManager.Instance.AudioSourceProvider = null!;
        AMEffectPool.Stop();
        base.Dispose();
    }

    protected RecordingProvider Sounds { get; }
    protected HitListener Hits { get; }

    /// <summary>Skill-clock seconds since the world was made, in steps of 0.05 s.</summary>
    protected float Now { get; private set; }

    protected void Advance(float seconds)
    {
        int steps = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < steps; i++)
        {
            Player.Step(0.05f);
            Now += 0.05f;
        }
    }

    /// <summary>A one-shot effect template lasting <paramref name="seconds"/>.</summary>
    protected static SceneObject Effect(string name, float seconds = 1f)
    {
        var template = new SceneObject(name);
        var ps = template.AddComponent<ParticleSystem>();
        ps.Main.Duration = seconds;
        ps.Main.StartLifetime = new MinMaxCurve(0f);
        ps.Main.Loop = false;
        template.SetActive(false);
        return template;
    }

    /// <summary>A target at the position with a child bone of that name one unit up (none for a null name).</summary>
    protected static Node Target(string name, Vector3 position, string? bone = "spine")
    {
        var target = new SceneObject(name);
        target.Node.Position = position;
        if (bone is not null)
        {
            var child = new SceneObject(bone);
            child.Node.SetParent(target.Node);
            child.Node.LocalPosition = new Vector3(0, 1, 0);
        }
        return target.Node;
    }

    protected static List<AMCustomEventParameter> Parameters(params (string Name, string Value)[] pairs) =>
        pairs.Select(p => new AMCustomEventParameter { paramKeyName = p.Name, val_string = p.Value }).ToList();

    /// <summary>Prepares the take for the player, hands over the targets and the parameters, then binds and starts it.</summary>
    protected AMTakeRuntime StartTake(AMTake take, List<Node>? targets, Hashtable? parameters = null, float fromFrame = 1f)
    {
        var runtime = AMTakeRuntime.Create(take);
        runtime.SetAnimatorDataBind(TakePlayer);
        if (targets is not null) runtime.SetTarget(targets);
        if (parameters is not null) runtime.HandleCustomParam(parameters);
        runtime.rebind(new KW.RebindOption { rootTr = Hero.Node });
        runtime.UpdateTakeLength();
        runtime.Execute(fromFrame);
        return runtime;
    }

    public sealed class HitListener : TrackWorldListener
    {
        private readonly HitTrackWorld _world;
        public readonly List<(float At, Node? Target, SceneObject? CallTake, Node? Hit, Hashtable? Table)> Heard = new();

        public HitListener(HitTrackWorld world) => _world = world;

        public override void SendOnHitToISkill(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, Hashtable? extraParams) =>
            Heard.Add((_world.Now, targetTransform, callTake, hitTransform, extraParams));
    }

    /// <summary>Hands out new sources on objects of their own and records what comes back.</summary>
    public sealed class RecordingProvider : IAMAudioSourceProvider
    {
        public readonly List<AudioSource> Created = new();
        public readonly List<AudioSource> Freed = new();

        public AudioSource CreateAMAudioSource()
        {
            var source = new SceneObject("hitSound" + Created.Count).AddComponent<AudioSource>();
            Created.Add(source);
            return source;
        }

        public void FreeAMAudioSource(AudioSource toFree) => Freed.Add(toFree);

        public void OnDisable() { }
    }
}
