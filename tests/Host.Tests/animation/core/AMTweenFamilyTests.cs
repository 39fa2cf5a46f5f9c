// The rest of the tween family over frames: moves, scales and rotations from a value or by an amount, values of
// every kind delivered to "onupdate", component members, one-shot clips, shakes and punches, look-ats, material
// colours and fades with their children, audio volume and pitch, and the per-frame steps.
using System.Collections;
using System.Reflection;
using Engine;
using Host.Tests.Support;
using static AMTween;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Drives the remaining tween kinds through real frames and checks where objects, members,
/// materials and sounds stand at the start, on the way and at the end. Most tests build their
/// arguments with Args (one second, linear), launch a tween, advance with Frames or Run, and finish
/// by asserting that the tweens list is empty, which shows that finished tweens remove themselves.
/// Receiver and Gauge are the components that tweens deliver values to. The last two tests cover
/// the update functions, which are called by hand once a frame and launch no tween.
/// </summary>
public sealed class AMTweenFamilyTests : TweenWorld
{
    /// <summary>
    /// Shakes use random offsets; a fixed seed makes each run take the same ones, so a failure can
    /// be repeated.
    /// </summary>
    public AMTweenFamilyTests() => Engine.Random.InitState(7);

    /// <summary>Collects the values tweens deliver to it.</summary>
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Keeps the values in order of delivery, so tests can check the first, a middle and the
        /// last one.
        /// </summary>
        public readonly List<object?> Values = new();
        public int Starts;

        /// <summary>
        /// Found by its name, which tests pass as the "onupdate" argument; renaming it breaks them
        /// without a compile error.
        /// </summary>
        public void Got(object? value) => Values.Add(value);
        public void OnStarted() => Starts++;
    }

    /// <summary>Has members a property tween can reach.</summary>
    public sealed class Gauge : Behaviour
    {
        public float level;
        /// <summary>
        /// An int on purpose: the tween works out fractions and has to convert them before it can
        /// set this field.
        /// </summary>
        public int count;
        public Vector3 Offset { get; set; }
        /// <summary>
        /// One entry per call to SetMorph, so the last entry is the latest state.
        /// </summary>
        public readonly List<List<float>> Morphs = new();

        /// <summary>
        /// Copies the list, so an entry stays as delivered even if the caller reuses its list for
        /// the next frame.
        /// </summary>
        public void SetMorph(List<float> weights) => Morphs.Add(weights.ToList());
        /// <summary>
        /// Throws on every call, to show what a tween does when its member cannot be set.
        /// </summary>
        public void Explode(float value) => throw new InvalidOperationException("broken gauge");
    }

    /// <summary>
    /// Builds the argument table from alternating keys and values. Pairs replace the defaults, as
    /// when a look test passes its own time of 5 seconds.
    /// </summary>
    private static Hashtable Args(params object[] pairs)
    {
        var args = Hash("time", 1f, "easetype", EaseType.linear)!;
        for (int i = 0; i < pairs.Length; i += 2) args[pairs[i]] = pairs[i + 1];
        return args;
    }

    /// <summary>
    /// Six frames finish a one-second tween: the first starts it, four quarter-second steps
    /// complete it, and one is left over.
    /// </summary>
    private void Run(int frames = 6) => Frames(frames, Dt);

    /// <summary>
    /// Compares by distance, since rotations and local axes bring small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // ---- moves, scales and rotations ----

    [Theory]
    [InlineData("MoveFrom", "5,0,0", "1,2,3")]
    [InlineData("MoveAdd", "1,2,3", "2,2,3")]
    [InlineData("MoveBy", "1,2,3", "2,2,3")]
    [InlineData("MoveAddWorld", "1,2,3", "2,3,4")]
    [InlineData("ScaleTo", "1,1,1", "2,4,2")]
    [InlineData("ScaleFrom", "2,4,2", "1,1,1")]
    [InlineData("ScaleAdd", "1,1,1", "2,3,4")]
    [InlineData("ScaleBy", "1,1,1", "2,4,2")]
    [InlineData("RotateFrom", "0,45,0", "0,90,0")]
    [InlineData("RotateAdd", "0,90,0", "0,120,0")]
    [InlineData("RotateBy", "0,90,0", "0,270,0")]
    public void Moves_scales_and_rotations_start_and_end_where_their_kind_says(string kind, string first, string last)
    {
        var obj = new SceneObject("mover");
        obj.Node.Position = new Vector3(1f, 2f, 3f);
        // Turned by 90 degrees, the object's forward axis points along world +x. A local move of
        // (0, 0, 1) therefore goes from (1, 2, 3) to (2, 2, 3), while a move in world space adds
        // its amount unchanged.
        obj.Node.EulerAngles = new Vector3(0f, 90f, 0f);
        switch (kind)
        {
            case "MoveFrom": MoveFrom(obj, Args("position", new Vector3(5f, 0f, 0f))); break;
            case "MoveAdd": MoveAdd(obj, Args("amount", new Vector3(0f, 0f, 1f))); break;
            case "MoveBy": MoveBy(obj, new Vector3(0f, 0f, 1f), 1f); break;
            case "MoveAddWorld": MoveAdd(obj, Args("amount", new Vector3(1f, 1f, 1f), "space", Space.World)); break;
            case "ScaleTo": ScaleTo(obj, Args("scale", new Vector3(2f, 4f, 2f))); break;
            case "ScaleFrom": ScaleFrom(obj, new Vector3(2f, 4f, 2f), 1f); break;
            // Adding and multiplying are told apart from a scale of one: adding (1, 2, 3) gives
            // (2, 3, 4), while ScaleBy multiplies by (2, 4, 2).
            case "ScaleAdd": ScaleAdd(obj, Args("amount", new Vector3(1f, 2f, 3f))); break;
            case "ScaleBy": ScaleBy(obj, Args("x", 2f, "y", 4f, "z", 2f)); break;
            case "RotateFrom": RotateFrom(obj, Args("rotation", new Vector3(0f, 45f, 0f))); break;
            case "RotateAdd": RotateAdd(obj, Args("y", 30f)); break;
            // RotateBy counts in whole turns: 0.5 is 180 degrees, so 90 becomes 270. RotateAdd
            // counts in degrees.
            case "RotateBy": RotateBy(obj, Args("amount", new Vector3(0f, 0.5f, 0f))); break;
        }
        // The prefix of the kind selects which part of the transform is compared, so a new case
        // must begin with Scale or Rotate, or it is read as a position.
        Vector3 Value() => kind.StartsWith("Scale") ? obj.Node.LocalScale : kind.StartsWith("Rotate") ? obj.Node.EulerAngles : obj.Node.Position;
        static Vector3 Parse(string text)
        {
            // The invariant culture keeps the expected numbers readable on machines whose decimal
            // sign is a comma.
            var v = text.Split(',').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return new Vector3(v[0], v[1], v[2]);
        }

        // The first frame only starts the tween, so the object must stand on the start value here.
        Frames(1, Dt);
        Near(Parse(first), Value());
        Run();
        Near(Parse(last), Value());
        Assert.Empty(tweens);
    }

    // ---- values and members ----

    public static TheoryData<string, object, object, object> ValueKinds => new()
    {
        { "float", 0f, 10f, 5f },
        { "vector2", new Vector2(0f, 2f), new Vector2(4f, 6f), new Vector2(2f, 4f) },
        { "vector3", Vector3.Zero, new Vector3(2f, 4f, 6f), new Vector3(1f, 2f, 3f) },
        { "color", new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 1f, 1f), new Color(0.5f, 0.25f, 0.5f, 0.5f) },
        { "rect", new Rect(0f, 0f, 10f, 10f), new Rect(2f, 4f, 20f, 30f), new Rect(1f, 2f, 15f, 20f) },
    };

    /// <summary>
    /// The method name is worked out from the type of the values. Each kind is interpolated part by
    /// part: the rect goes from (0, 0, 10, 10) to (2, 4, 20, 30) through (1, 2, 15, 20).
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void ValueTo_delivers_every_value_kind_from_its_start_to_its_end(string kind, object from, object to, object middle)
    {
        var obj = new SceneObject("value");
        var receiver = obj.AddComponent<Receiver>();
        ValueTo(obj, Args("from", from, "to", to, "onupdate", "Got"));
        Assert.Equal(kind, obj.GetComponent<AMTween>()!.method);

        Run(7);

        Assert.All(receiver.Values, v => Assert.IsType(from.GetType(), v));
        // The first and last deliveries must match the ends exactly, without a tolerance, and the
        // fourth is the halfway value.
        Assert.Equal(from, receiver.Values[0]);
        Assert.Equal(middle, receiver.Values[3]);
        Assert.Equal(to, receiver.Values[^1]);
        Assert.Empty(tweens);
    }

    [Fact]
    public void ValueTo_refuses_values_of_different_kinds_or_of_no_kind()
    {
        var obj = new SceneObject("value");
        ValueTo(obj, Args("from", 0f, "to", Vector3.One, "onupdate", "Got"));
        // Two strings are of one kind, but not one that can be tweened, so they are refused with
        // the same message as a mismatched pair.
        ValueTo(obj, Args("from", "a", "to", "b", "onupdate", "Got"));
        Assert.Empty(tweens);
        Assert.Equal(2, Log.Count(LogKind.Error,
            "AMTween Error: ValueTo() requires 'from' and 'to' values of one kind: float, Vector2, Vector3, Color or Rect."));
    }

    [Fact]
    public void PropertyTo_tweens_fields_properties_and_methods_of_a_component()
    {
        var obj = new SceneObject("gauge");
        var gauge = obj.AddComponent<Gauge>();
        gauge.level = 2f;
        var type = typeof(Gauge);
        // No "from" is given, so the tween starts at the field's present value, 2.
        PropertyTo(gauge, Args("fieldinfo", type.GetField("level")!, "to", 6f));
        PropertyTo(gauge, Args("fieldinfo", type.GetField("count")!, "from", 0f, "to", 3f));
        PropertyTo(gauge, Args("propertyinfo", type.GetProperty("Offset")!, "from", Vector3.Zero, "to", new Vector3(4f, 0f, 0f)));
        // A method can be called but not read, so this form needs an explicit "from"; the next
        // test checks that leaving it out is refused.
        PropertyTo(gauge, Args("methodinfo", type.GetMethod("SetMorph")!, "methodtype", "morph",
            "from", new List<float> { 0f, 1f }, "to", new List<float> { 1f, 0f }));
        // All four run on one object at once, so launching a property tween must not replace those
        // already there.
        Assert.Equal(4, Count(obj, "property"));

        Frames(2, Dt);
        // Two frames are a quarter of the way: the level is 2 + 0.25 * 4 = 3. The count would be
        // 0.75 and is set to 1, so it is rounded and not cut off.
        Assert.Equal(3f, gauge.level, 3);
        Assert.Equal(1, gauge.count);
        Near(new Vector3(1f, 0f, 0f), gauge.Offset);
        Assert.Equal(new[] { 0.25f, 0.75f }, gauge.Morphs[^1]);

        Run(5);
        Assert.Equal((6f, 3), (gauge.level, gauge.count));
        Near(new Vector3(4f, 0f, 0f), gauge.Offset);
        Assert.Equal(new[] { 1f, 0f }, gauge.Morphs[^1]);
        Assert.Empty(tweens);
    }

    [Fact]
    public void A_member_that_cannot_be_set_ends_its_tween_with_an_error_and_wrong_requests_launch_nothing()
    {
        var obj = new SceneObject("gauge");
        var gauge = obj.AddComponent<Gauge>();
        PropertyTo(gauge, Args("methodinfo", typeof(Gauge).GetMethod("Explode")!, "from", 0f, "to", 1f));
        Run(2);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: PropertyTo could not set 'Explode': broken gauge"));
        // Two frames have run but the error appears once, so the tween ended at its first failure
        // and did not try again on the next frame.
        Assert.Equal(1, Log.Count(LogKind.Error, "AMTween Error: PropertyTo could not set 'Explode': broken gauge"));
        Assert.Equal(0, Count(obj));

        // Three requests that must be refused at launch: no member at all, a method without a
        // start value, and a target value of type string.
        PropertyTo(gauge, Args("to", 1f));
        PropertyTo(gauge, Args("methodinfo", typeof(Gauge).GetMethod("Explode")!, "to", 1f));
        PropertyTo(gauge, Args("fieldinfo", typeof(Gauge).GetField("level")!, "to", "high"));
        Assert.Empty(tweens);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: PropertyTo() requires a 'fieldinfo', 'propertyinfo' or 'methodinfo'."));
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: PropertyTo() with a method requires a 'from' value."));
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: PropertyTo() cannot tween a value of type String."));
    }

    /// <summary>
    /// Turns seconds into a sample count at 8000 a second: 0.5 gives 4000 samples in one channel.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    [Fact]
    public void A_stab_plays_its_clip_once_and_lasts_as_long_as_the_clip()
    {
        var obj = new SceneObject("voice");
        var source = obj.AddComponent<AudioSource>();
        var clip = Clip("hit", 0.5f);
        Stab(obj, clip, 3f);

        Frames(1, Dt);
        Assert.Same(clip, source.Clip);
        // The tween's time is taken from the clip, 4000 samples at 8000 a second, and not from the
        // arguments.
        Assert.Equal(0.5f, obj.GetComponent<AMTween>()!.time);
        Run(3);
        Assert.Empty(tweens);
    }

    // ---- shakes and punches ----

    [Theory]
    [InlineData("ShakePosition")]
    [InlineData("ShakeScale")]
    [InlineData("ShakeRotation")]
    public void A_shake_stays_within_its_shrinking_amount_and_ends_where_it_started(string kind)
    {
        var obj = new SceneObject("shaken");
        // Scale starts at one. The other kinds start well away from zero, so a shake of up to 3
        // does not take an angle below 0, where it could read as nearly 360.
        var start = kind == "ShakeScale" ? Vector3.One : new Vector3(10f, 20f, 30f);
        if (kind == "ShakePosition") obj.Node.Position = start;
        if (kind == "ShakeRotation") obj.Node.EulerAngles = start;
        var amount = new Vector3(1f, 2f, 3f);
        Vector3 Value() => kind switch
        {
            "ShakePosition" => obj.Node.Position,
            "ShakeScale" => obj.Node.LocalScale,
            _ => obj.Node.EulerAngles,
        };
        // World space keeps the offset along the same axes as the amount, which the checks for
        // each axis rely on.
        var args = Args("amount", amount, "space", Space.World);
        if (kind == "ShakePosition") ShakePosition(obj, args);
        else if (kind == "ShakeScale") ShakeScale(obj, args);
        else ShakeRotation(obj, args);

        // Starts the tween, so the loop below counts quarter-second steps.
        Frames(1, Dt);
        bool moved = false;
        for (int frame = 1; frame <= 4; frame++)
        {
            Frames(1, Dt);
            // The share of the amount still allowed, plus a small margin. After the second step it
            // is 0.501, so y may be off by at most 2 * 0.501 = 1.002.
            float left = 1f - 0.25f * frame + 1e-3f;
            var offset = Value() - start;
            Assert.InRange(Math.Abs(offset.x), 0f, amount.x * left);
            Assert.InRange(Math.Abs(offset.y), 0f, amount.y * left);
            Assert.InRange(Math.Abs(offset.z), 0f, amount.z * left);
            // Without this an object that never moved would pass all the range checks.
            moved |= offset.Magnitude > 1e-3f;
        }
        Assert.True(moved);
        Run(2);
        Near(start, Value());
        Assert.Empty(tweens);
    }

    [Fact]
    public void A_punch_swings_out_along_its_amount_rings_down_and_ends_at_rest()
    {
        // Punch takes an amount and a progress from 0 to 1. It is exactly 0 at both ends, swings
        // out early, is past rest on the other side at 0.2 and has nearly died away at 0.9.
        Assert.Equal(0f, Punch(2f, 0f));
        Assert.Equal(0f, Punch(2f, 1f));
        Assert.True(Punch(2f, 0.05f) > 0.5f);
        Assert.True(Punch(2f, 0.2f) < 0f);
        Assert.True(Math.Abs(Punch(2f, 0.9f)) < 0.01f);

        var obj = new SceneObject("punched");
        obj.Node.EulerAngles = new Vector3(0f, 90f, 0f);
        PunchPosition(obj, new Vector3(0f, 0f, 1f), 5f);
        Assert.Equal(EaseType.punch, obj.GetComponent<AMTween>()!.easeType);
        // The second frame moves a 5 second punch by 0.25 / 5 = 0.05, close to the first peak of
        // the swing.
        Frames(2, Dt);
        // Along the object's own forward axis, which faces world +x.
        Assert.True(obj.Node.Position.x > 0.5f);
        // Leaves x out and requires the other two axes to be still, so the punch follows the
        // object's forward axis alone.
        Near(Vector3.Zero, new Vector3(0f, obj.Node.Position.y, obj.Node.Position.z));

        var scaled = new SceneObject("scaled");
        PunchScale(scaled, Args("amount", new Vector3(1f, 1f, 1f)));
        var turned = new SceneObject("turned");
        PunchRotation(turned, Args("y", 30f));
        // Long enough for the 5 second punch as well as the one-second ones; all three objects
        // must return to their starting values.
        Frames(60, Dt);
        Near(Vector3.Zero, obj.Node.Position);
        Near(Vector3.One, scaled.Node.LocalScale);
        Near(Vector3.Zero, turned.Node.EulerAngles);
        Assert.Empty(tweens);
    }

    // ---- look-ats ----

    [Fact]
    public void LookTo_turns_to_face_its_target_and_LookFrom_starts_facing_it_and_turns_back()
    {
        var to = new SceneObject("to");
        LookTo(to, Args("looktarget", new Vector3(10f, 0f, 0f)));
        var from = new SceneObject("from");
        LookFrom(from, Args("looktarget", new Vector3(0f, 0f, -10f)));
        // LookFrom turns the object first and then only has to rotate it back, so it runs as a
        // plain rotate tween.
        Assert.Equal(("look", "rotate"), (to.GetComponent<AMTween>()!.type, from.GetComponent<AMTween>()!.type));
        // No frame has run yet: the object faces the target as soon as LookFrom returns.
        Assert.Equal(180f, from.Node.EulerAngles.y, 2);

        Run();
        Assert.Equal(90f, to.Node.EulerAngles.y, 2);
        Assert.Equal(0f, from.Node.EulerAngles.y, 2);
        Assert.Empty(tweens);
    }

    [Fact]
    public void Following_look_tweens_keep_turning_towards_a_target_that_moves()
    {
        var target = new SceneObject("target");
        target.Node.Position = new Vector3(0f, 0f, 10f);
        var follower = new SceneObject("follower");
        // The target is passed as a node, not as a point, so that its position can be read again
        // while the tween runs.
        LookToFollow(follower, Args("looktarget", target.Node));
        var watcher = new SceneObject("watcher");
        LookFollow(watcher, Args("looktarget", target.Node, "time", 5f));

        Frames(2, Dt);
        // Moved after the tweens have started. Ending at 90 degrees shows that they follow the new
        // position and not the one at launch.
        target.Node.Position = new Vector3(10f, 0f, 0f);
        Run();
        Assert.Equal(90f, follower.Node.EulerAngles.y, 1);
        // Eighteen frames in all is still within the watcher's 5 seconds, so it must have caught
        // up before its time runs out.
        Frames(10, Dt);
        Assert.Equal(90f, watcher.Node.EulerAngles.y, 1);

        // The missing target is reported as an error, and the message lists the accepted forms.
        LookTo(follower, Args("time", 1f));
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: LookTo() requires a 'looktarget' (a node, an object or a point)."));
    }

    // ---- colours and sound ----

    private static MeshRenderer Painted(SceneObject obj, Color color)
    {
        var material = new Material(Shader.Find("Unlit/Color"));
        material.SetColor("_Color", color);
        // Both colours start equal, so a tween on one of them that also touched the other would
        // show.
        material.SetColor("_Emission", color);
        var renderer = obj.AddComponent<MeshRenderer>();
        // Set as the shared material. The tests read Materials when they want the renderer's own
        // copy.
        renderer.SharedMaterials = new Material?[] { material };
        return renderer;
    }

    [Fact]
    public void ColorTo_and_FadeTo_tween_the_own_materials_of_the_object_and_its_children()
    {
        var root = new SceneObject("root");
        var receiver = root.AddComponent<Receiver>();
        var child = new SceneObject("child");
        child.Node.SetParent(root.Node);
        var childReceiver = child.AddComponent<Receiver>();
        var rootRenderer = Painted(root, new Color(0f, 0f, 0f, 1f));
        var childRenderer = Painted(child, new Color(0f, 0f, 0f, 1f));
        // Kept from before the tween, so the end of the test can check that the shared material
        // was left alone.
        var shared = rootRenderer.SharedMaterial!;

        ColorTo(root, Args("color", new Color(1f, 1f, 0f, 1f), "onstart", "OnStarted"));
        Frames(3, Dt);
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), rootRenderer.Materials[0]!.GetColor("_Color"));
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), childRenderer.Materials[0]!.GetColor("_Color"));
        // The children are coloured too, but the start callback goes to the object the tween was
        // launched on and not to each child.
        Assert.Equal((1, 0), (receiver.Starts, childReceiver.Starts));
        Run();

        // Three limits in one call: only the alpha changes, only on the named colour, and only on
        // the root. The checks below look at what each limit must have left untouched.
        FadeTo(root, Args("amount", 0f, "includechildren", false, "namedcolorvalue", "_Emission"));
        Run();
        Assert.Equal(new Color(1f, 1f, 0f, 1f), rootRenderer.Materials[0]!.GetColor("_Color"));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), rootRenderer.Materials[0]!.GetColor("_Emission"));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), childRenderer.Materials[0]!.GetColor("_Emission"));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), shared.GetColor("_Color"));
        Assert.Empty(tweens);
    }

    [Fact]
    public void ColorFrom_and_FadeFrom_jump_to_the_given_colour_and_come_back()
    {
        var obj = new SceneObject("flash");
        var renderer = Painted(obj, new Color(0.2f, 0.4f, 0.6f, 1f));
        // Only red is given, so green and blue keep their present values. The jump happens during
        // the call, before any frame.
        ColorFrom(obj, Args("r", 1f));
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 1f), renderer.Materials[0]!.GetColor("_Color"));
        Run();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), renderer.Materials[0]!.GetColor("_Color"));

        FadeFrom(obj, Args("alpha", 0f));
        Assert.Equal(0f, renderer.Materials[0]!.GetColor("_Color").a);
        Frames(3, Dt);
        // Halfway back from alpha 0 to the material's own alpha of 1.
        Assert.Equal(0.5f, renderer.Materials[0]!.GetColor("_Color").a, 3);
        Run();
        Assert.Equal(1f, renderer.Materials[0]!.GetColor("_Color").a);
    }

    [Fact]
    public void AudioTo_and_AudioFrom_move_volume_and_pitch_and_need_a_source()
    {
        var obj = new SceneObject("voice");
        var source = obj.AddComponent<AudioSource>();
        source.Volume = 1f;
        AudioTo(obj, Args("volume", 0f, "pitch", 2f));
        Frames(3, Dt);
        // Pitch was not set beforehand and starts at 1, so halfway to 2 is 1.5.
        Assert.Equal((0.5f, 1.5f), (source.Volume, source.Pitch));
        Run();
        Assert.Equal((0f, 2f), (source.Volume, source.Pitch));

        var other = new SceneObject("other").AddComponent<AudioSource>();
        other.Volume = 0.8f;
        // The tween is launched on one object but names the source of another. The last check of
        // this part shows that the object's own source keeps its volume of 0.
        AudioFrom(obj, Args("audiosource", other, "volume", 0f));
        Assert.Equal(0f, other.Volume);
        Run();
        Assert.Equal((0.8f, 1f), (other.Volume, other.Pitch));
        Assert.Equal(0f, source.Volume);

        AudioTo(new SceneObject("mute"), Args("volume", 1f));
        Assert.Empty(tweens);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: AudioTo() requires an AudioSource."));
    }

    // ---- per-frame steps ----

    [Fact]
    public void The_value_steps_move_by_speed_times_frame_time_towards_the_target()
    {
        // Running a frame sets the frame time that the step functions read: 0.1 seconds.
        Frames(1, 0.1f);
        // The step is the distance times speed times frame time: 10 * 2 * 0.1 = 2. The rect below
        // uses speed 5, so each part goes half its way; its height falls from 10 to 5.
        Assert.Equal(2f, FloatUpdate(0f, 10f, 2f), 4);
        Assert.Equal(new Vector2(2f, 4f), Vector2Update(Vector2.Zero, new Vector2(10f, 20f), 2f));
        Assert.Equal(new Vector3(2f, 0f, -2f), Vector3Update(Vector3.Zero, new Vector3(10f, 0f, -10f), 2f));
        var rect = RectUpdate(new Rect(0f, 0f, 10f, 10f), new Rect(10f, 10f, 20f, 0f), 5f);
        Assert.Equal((5f, 5f, 15f, 5f), (rect.x, rect.y, rect.width, rect.height));
    }

    [Fact]
    public void The_object_steps_close_in_on_their_goal_frame_by_frame_without_passing_it()
    {
        var obj = new SceneObject("stepped");
        var renderer = Painted(obj, new Color(0f, 0f, 0f, 1f));
        var source = obj.AddComponent<AudioSource>();
        source.Volume = 1f;
        // These hold the previous frame's values, so the range checks reject a step backwards as
        // well as one beyond the goal.
        float lastX = 0f, lastAlpha = 1f;
        for (int i = 0; i < 40; i++)
        {
            // Each round runs a frame and then takes one step of every kind. Forty rounds of 0.05
            // make 2 seconds.
            Frames(1, 0.05f);
            MoveUpdate(obj, new Vector3(10f, 0f, 0f), 2f);
            ScaleUpdate(obj, new Vector3(3f, 3f, 3f), 2f);
            RotateUpdate(obj, new Vector3(0f, 350f, 0f), 2f);
            ColorUpdate(obj, Args("r", 1f, "time", 2f));
            // Works on the same material colour as the red step above, so the two must each leave
            // the other's part of the colour alone.
            FadeUpdate(obj, 0f, 2f);
            AudioUpdate(obj, 0f, 2f, 2f);
            Assert.InRange(obj.Node.Position.x, lastX, 10f);
            Assert.InRange(renderer.Materials[0]!.GetColor("_Color").a, 0f, lastAlpha);
            lastX = obj.Node.Position.x;
            lastAlpha = renderer.Materials[0]!.GetColor("_Color").a;
        }
        Near(new Vector3(10f, 0f, 0f), obj.Node.Position, 0.01f);
        Near(new Vector3(3f, 3f, 3f), obj.Node.LocalScale, 0.01f);
        Assert.Equal(350f, obj.Node.EulerAngles.y, 1);
        Assert.Equal(1f, renderer.Materials[0]!.GetColor("_Color").r, 2);
        Assert.Equal(0f, lastAlpha, 2);
        // Sound values approach their goal gradually, so they are rounded to two places before the
        // exact comparison.
        Assert.Equal((0f, 2f), (MathF.Round(source.Volume, 2), MathF.Round(source.Pitch, 2)));
        // The steps act directly and must not leave tweens behind, although they are called in
        // every round.
        Assert.Empty(tweens);
    }
}
