// A headless world for the take engine's figures: characters with their take players, each with a target, all
// playing one take of 20 tracks, one of every family that plays and a second rotation; nothing is drawn and the
// effect templates are empty, so what is measured is the take engine's own work.
using Engine;

namespace Bench.Animation;

/// <summary>
/// Sets up the scene, the shared take and the take players, and moves them on by fixed steps of
/// 1/60 s. The constructor makes the cameras first, then the take, then one hero and one enemy per
/// character, and ends with a single step. Restart chooses how many characters play and steps past
/// the start of the take; after that each Frame call is one steady step. Every player holds the
/// same Take object, so a change to it reaches all the characters.
/// </summary>
public sealed class TakeEngineWorld
{
    /// <summary>
    /// Take frames per second. The world steps at 60 per second, so one step is half a take frame
    /// and the 9,000 frames last 18,000 steps.
    /// </summary>
    public const int FrameRate = 30;

    /// <summary>Frames of the take (five minutes): an iteration of steady frames never reaches its end.</summary>
    public const int TakeFrames = 9000;

    /// <summary>
    /// The field initialiser runs before the constructor body, so the headless player exists before
    /// any scene object is made.
    /// </summary>
    public readonly HeadlessPlayer Player = new();
    public readonly AMTake Take;
    public readonly List<AnimatorData> Players = new();
    /// <summary>
    /// Runs parallel to Players: entry i is the target list of player i, and Restart pairs them by
    /// index. Add to both or to neither.
    /// </summary>
    private readonly List<List<Node>> _targets = new();

    public TakeEngineWorld(int characters)
    {
        // The manager is reached through a static Instance and so outlives a world; it is stopped
        // before it is initialised for this one.
        AMManager.Instance.Stop();
        AMManager.Instance.Initialize();
        var brain = new SceneObject("Brain");
        var provider = brain.AddComponent<AMDefaultCinemachineProvider>();
        provider.brain = brain.AddComponent<CameraBrain>();
        // The scene camera has priority 10 and the heroes' cameras 0, so a hero's camera does not
        // outrank it until the view track acts on it.
        var sceneCam = new SceneObject("VCam_Scene");
        sceneCam.AddComponent<VirtualCamera>().Priority = 10;
        provider.originalVCamTr = sceneCam.Node;

        // Mesh, material, clip and sound are made once and shared, so more characters add nodes
        // and players but no further assets.
        var mesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var material = new Material(Shader.Find("Standard"));
        var clip = new AnimationClip("swing") { WrapMode = WrapMode.Loop };
        // The curve's path "body" names the child of the hero that carries the ClipAnimation; the
        // two names must agree.
        clip.SetCurve("body", typeof(Node), "localPosition.y", AnimationCurve.EaseInOut(0f, 0f, 1f, 0.2f));
        // 22050 * 40 samples in one channel at 22050 Hz make 40 seconds.
        var sound = AudioClip.Create("hum", 22050 * 40, 1, 22050);

        Take = BuildTake(material, clip, sound);
        for (int i = 0; i < characters; i++)
        {
            // The child names are a contract with BuildTake, whose tracks find their nodes by
            // paths such as "Hero/body/head". Rename one here and its track must change too.
            var hero = new SceneObject("Hero");
            hero.Node.Position = new Vector3(i * 3f, 0f, 0f);
            var body = Child(hero, "body");
            Child(body, "head");
            Child(hero, "hand");
            Child(hero, "flag");
            var skin = Child(hero, "mesh");
            skin.AddComponent<MeshFilter>().SharedMesh = mesh;
            skin.AddComponent<MeshRenderer>().SharedMaterial = material;
            var vcam = Child(hero, "vcam");
            vcam.AddComponent<VirtualCamera>().Priority = 0;
            vcam.AddComponent<VirtualCameraNoise>();
            var clips = hero.AddComponent<ClipAnimation>();
            clips.AddClip(clip, clip.Name);
            var player = Child(hero, "player").AddComponent<AnimatorData>();
            player.takes.Add(Take);
            Players.Add(player);

            // The enemy stands 4 units along z from its hero: for i = 2 the hero is at (6, 0, 0)
            // and the enemy at (6, 0, 4). The target tracks look for its child by the name
            // "spine".
            var enemy = new SceneObject("Enemy");
            enemy.Node.Position = new Vector3(i * 3f, 0f, 4f);
            Child(enemy, "spine").Node.LocalPosition = new Vector3(0f, 1f, 0f);
            _targets.Add(new List<Node> { enemy.Node });
        }
        Player.Step(1f / 60f);
    }

    /// <summary>The first <paramref name="playing"/> characters prepare the take again and play it from its first
    /// frame, the others stop theirs and stand idle; then a few frames pass, so that the frames after it are steady
    /// (every action under way, none starting).</summary>
    public void Restart(int playing)
    {
        // With playing = 10 of 100, players 0 to 9 go on to Play and 10 to 99 are only stopped.
        // Zero leaves all of them idle, and a number above the count plays them all.
        for (int i = 0; i < Players.Count; i++)
        {
            var player = Players[i];
            // Comes before the test, so a player that is about to play again also drops what the
            // last round left running.
            player.StopLoop();
            if (i >= playing) continue;
            player.Prepare(Take);
            player.SetTargets(_targets[i]);
            player.Play(Take.name!, true, 1f, false);
        }
        // Four steps of 1/60 s cover two take frames, and the opening keys sit on frames 1 and 2.
        for (int i = 0; i < 4; i++) Player.Step(1f / 60f);
    }

    /// <summary>
    /// Half a take frame per call: 6,000 calls move a take by 100 s, or 3,000 of its 9,000 frames.
    /// </summary>
    public void Frame() => Player.Step(1f / 60f);

    /// <summary>
    /// Returns the new object, so that a caller can add components to it or hang further children
    /// under it, as with head under body.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        return child;
    }

    /// <summary>
    /// Keys either open on frame 1 or 2 or sit on the closing frame, which leaves the long middle
    /// free of starts. A new track should keep to this, or the timed frames will include its start.
    /// </summary>
    private static AMTake BuildTake(Material material, AnimationClip clip, AudioClip sound)
    {
        // 9000 - 10 = 8990, the frame of every closing key, ten frames before the take ends.
        int end = TakeFrames - 10;
        // One empty template serves all the effect tracks, so an instance of it brings no effect
        // work of its own.
        var fx = SceneObject.CreateTemplate("fx_empty");
        var take = new AMTake("bench") { frameRate = FrameRate, numFrames = TakeFrames };

        var move = new AMTranslationTrack { name = "move", _obj = new KW.RebindTr("Hero") };
        move.addKey(1, Vector3.Zero);
        move.addKey(end, new Vector3(0f, 0f, 5f));
        var rise = new AMLocalTranslationTrack { name = "rise", _target = new KW.RebindTr("Hero/body") };
        rise.keys.Add(new AMLocalTranslationKey { frame = 1, position = Vector3.Zero, interp = Interpolation.Linear });
        rise.keys.Add(new AMLocalTranslationKey { frame = end, position = new Vector3(0f, 1f, 0f), interp = Interpolation.Linear });
        var turn = new AMRotationTrack { name = "turn", _obj = new KW.RebindTr("Hero/body/head") };
        turn.addKey(1, Quaternion.Identity);
        turn.addKey(end, Quaternion.Euler(0f, 90f, 0f));
        var wave = new AMRotationTrack { name = "wave", _obj = new KW.RebindTr("Hero/hand") };
        wave.addKey(1, Quaternion.Identity);
        wave.addKey(end, Quaternion.Euler(60f, 0f, 0f));
        var body = new AMAnimationTrack { name = "body", _obj = new KW.RebindTr("Hero") };
        body.keys.Add(new AMAnimationKey { frame = 1, amClip = clip, wrapMode = WrapMode.Loop });
        var glow = new AMMaterialFloatPropertyTrack { name = "glow", obj = material.Shader, propName = "_Glow", affectObjOnly = true, _obj = new KW.RebindTr("Hero/mesh") };
        glow.keys.Add(new AMMaterialFloatPropertyKey { frame = 1, propValue = 0f });
        glow.keys.Add(new AMMaterialFloatPropertyKey { frame = end, propValue = 1f });
        var swap = new AMMaterialTrack { name = "swap", root = new KW.RebindTr("Hero"), obj = material };
        swap.keys.Add(new AMMaterialKey { frame = 2, isAdd = true });
        var view = new AMCinemachineTrack { name = "view" };
        // The ease lasts 8990 / 30, about 299.7 s, so the camera blend is still under way in the
        // timed frames. The cast to float avoids integer division.
        view.keys.Add(new AMCinemachineKey { frame = 1, vCam = new KW.RebindTr("Hero/vcam"), isActive = true, easeTime = end / (float)FrameRate });
        var rumble = new AMPropertyCinemachineTrack { name = "rumble", vCam = new KW.RebindTr("Hero/vcam") };
        rumble.keys.Add(new AMPropertyCinemachineKey { frame = 1, controlNoise = true, noiseAmp = 2f, noiseFreq = 2f });
        rumble.keys.Add(new AMPropertyCinemachineKey { frame = end, controlNoise = true, noiseAmp = 1f, noiseFreq = 1f });
        var flag = new AMActivationTrack { name = "flag", _obj = new KW.RebindTr("Hero/flag") };
        flag.keys.Add(new AMActivationKey { frame = 2, isActive = false });
        flag.keys.Add(new AMActivationKey { frame = end, isActive = true });
        var events = new AMCustomEventTrack { name = "events" };
        events.keys.Add(new AMCustomEventKey { frame = 2, eventName = "start" });
        events.keys.Add(new AMCustomEventKey { frame = end, eventName = "end" });
        // Its only key is on the closing frame, so no method is called in the steady frames;
        // finish and strike wait in the same way.
        var call = new AMEventTrack { name = "call", _obj = new KW.RebindTr("Hero") };
        call.keys.Add(new AMEventKey { frame = end, _component = new KW.RebindCp("", typeof(AnimatorData).FullName), methodName = "GetTakeLength" });
        var voice = new AMAudioTrack { name = "voice", audioSourceType = OnHitAudioSourceType.SimpleCreate };
        voice.keys.Add(new AMAudioKey { frame = 2, audioClip = sound });
        var finish = new AMSkillEndTrack { name = "end" };
        finish.keys.Add(new AMSkillEndKey { frame = end });
        var aura = new AMBindTrack { name = "aura", obj = fx, _obj = new KW.RebindTr("Hero/hand") };
        aura.keys.Add(new AMBindKey { frame = 2, isBind = true });
        aura.keys.Add(new AMBindKey { frame = end, isBind = false });
        var mark = new AMBindOnTargetTrack { name = "mark", obj = fx, bindTransformPath = "spine" };
        mark.keys.Add(new AMBindOnTargetKey { frame = 2, isBind = true });
        mark.keys.Add(new AMBindOnTargetKey { frame = end, isBind = false });
        var circle = new AMCreateInstanceTrack { name = "circle", prefab = fx };
        circle.keys.Add(new AMCreateInstanceKey { frame = 2, isBind = true });
        circle.keys.Add(new AMCreateInstanceKey { frame = end, isBind = false });
        var area = new AMRangeTrack { name = "area", rangeEffectPrefab = fx, hitEffectPrefab = fx, hitBoneName = "spine", flyTime = end / (float)FrameRate };
        area.keys.Add(new AMRangeKey { frame = 2, isPlay = true, audioSourceType = OnHitAudioSourceType.Custom });
        var strike = new AMMeleeHitTrack { name = "strike" };
        strike.keys.Add(new AMMeleeHitKey { frame = end, fxPrefab = fx, fxSocketName = "spine", audioSourceType = OnHitAudioSourceType.Custom });
        // The slow speed is set against a path of about 4.1 units at the start, from the hand at
        // the hero's origin to the spine 4 along z and 1 up.
        var bolt = new AMFlyTrack { name = "bolt", source = new KW.RebindTr("Hero/hand"), flyEffectPrefab = fx, moveSpeed = 0.04f, targetBoneName = "spine" };
        bolt.keys.Add(new AMFlyKey { frame = 2, isPlay = true, audioSourceType = OnHitAudioSourceType.Custom });

        AMTrack[] tracks = { move, rise, turn, wave, body, glow, swap, view, rumble, flag, events, call, voice, finish, aura, mark, circle, area, strike, bolt };
        foreach (var track in tracks)
        {
            // The count is read before the add, so the tracks get the keys 1 to 20 in array order,
            // in step with trackValues.
            take.trackKeys.Add(take.trackKeys.Count + 1);
            take.trackValues.Add(track);
            track.parentTake = take;
            // The cache must be built before the next line, which walks it to give each action a
            // reference back to its track.
            track.updateCache();
            foreach (var action in track.cache!) action.track = track;
        }
        return take;
    }
}
