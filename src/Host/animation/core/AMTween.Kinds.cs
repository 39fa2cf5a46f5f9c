// The kinds of tween the take engine's tracks use: move (straight or along a path), rotate, shader float, play
// animation, play audio, send message and invoke method. Each entry point stamps the table with its type and method
// and launches it; each kind adds a target generator and an apply step, or an instant action at start.
using System.Collections;
using System.Reflection;
using Engine;

public sealed partial class AMTween
{
    // ---- entry points ----

    public static void MoveTo(SceneObject target, Vector3 position, float time) => MoveTo(target, Hash("position", position, "time", time)!);

    public static void MoveTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        // A node given as the position is read once, here: its world position replaces the entry,
        // and its angles and scale overwrite any "rotation" and "scale" already in the table. The
        // tween therefore heads for where the node stood at launch and does not follow it later.
        if (args["position"] is Node tr)
        {
            args["position"] = tr.Position;
            args["rotation"] = tr.EulerAngles;
            args["scale"] = tr.LocalScale;
        }
        args["type"] = "move";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void RotateTo(SceneObject target, Vector3 rotation, float time) => RotateTo(target, Hash("rotation", rotation, "time", time)!);

    public static void RotateTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        if (args["rotation"] is Node tr)
        {
            // The pattern variable still holds the node after this write replaces the table entry,
            // so the position and scale below can be read from it.
            args["rotation"] = tr.EulerAngles;
            args["position"] = tr.Position;
            args["scale"] = tr.LocalScale;
        }
        args["type"] = "rotate";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void MaterialFloatTo(SceneObject target, float to, float time) => MaterialFloatTo(target, Hash("to", to, "time", time)!);

    public static void MaterialFloatTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        // Runs before the default ease, type and method are stamped, and passes this same method
        // as the callback, so a call for a child goes through the same steps with its own table.
        ForChildren(target, args, MaterialFloatTo);
        if (!args.Contains("easetype")) args["easetype"] = EaseType.linear;
        args["type"] = "materialfloat";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void PlayAnimation(SceneObject target, string animation, float time) => PlayAnimation(target, Hash("animation", animation, "time", time)!);

    /// <summary>Plays a legacy animation state. The table is read as given: "animation", "wrapmode", "crossfade",
    /// "fadeLength".</summary>
    public static void PlayAnimation(SceneObject target, Hashtable args)
    {
        // Stamped straight into the caller's table, with no CleanArgs call first, so the caller
        // sees "type" and "method" in it afterwards.
        args["type"] = "play";
        args["method"] = "animation";
        Launch(target, args);
    }

    public static void PlayAudio(AudioSource target, AudioClip clip, float time) => PlayAudio(target, Hash("audioclip", clip, "time", time)!);

    public static void PlayAudio(AudioSource target, Hashtable args)
    {
        args = CleanArgs(args);
        // The tween is launched on the source's scene object, so the source itself travels in the
        // table for the target generator and the start action to read.
        args["audiosource"] = target;
        args["type"] = "play";
        args["method"] = "audio";
        // Requires a boxed true; it then replaces a "looptype" the caller supplied. A "loop" of
        // false leaves "looptype" as it was.
        if (args["loop"] is true) args["looptype"] = LoopType.loop;
        Launch(target.SceneObject, args);
    }

    public static void SendMessage(SceneObject target, string methodName, float time) => SendMessage(target, Hash("methodname", methodName, "time", time)!);

    public static void SendMessage(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        // Tests for the key, not its value: a table that holds "methodname" with a null value
        // still passes and is launched.
        if (!args.Contains("methodname"))
        {
            EngineLog.Error("AMTween Error: SendMessage() requires 'methodname'.");
            return;
        }
        args["type"] = "send";
        args["method"] = "message";
        Launch(target, args);
    }

    public static void InvokeMethod(Component target, MethodInfo methodInfo, float time) => InvokeMethod(target, Hash("methodinfo", methodInfo, "time", time)!);

    public static void InvokeMethod(Component target, Hashtable args)
    {
        args = CleanArgs(args);
        if (!args.Contains("methodinfo"))
        {
            EngineLog.Error("AMTween Error: InvokeMethod() requires a parameter 'methodinfo'.");
            return;
        }
        args["type"] = "invoke";
        args["method"] = "method";
        // Launched with the component rather than its scene object; InvokeMethodAction reads the
        // object to call from the "component" entry.
        Launch(target, args);
    }

    // ---- start of a tween: instant actions and targets ----

    private void RunInstantActions()
    {
        // The stamped type and method pick the action. Move, rotate and shader float match no
        // branch, because their work is done by the apply step.
        if (type == "send" && method == "message") SendMessageAction();
        else if (type == "invoke") InvokeMethodAction();
        else if (type == "play" && method == "animation") PlayAnimationAction();
        else if (type == "play" && method == "audio") PlayAudioAction();
    }

    private void GenerateTargets()
    {
        // Uses the same type and method pair as the start actions. A pair without a case here,
        // such as send message, invoke method or the look tweens, goes on to
        // GenerateFamilyTargets. A new kind handled in this file needs its case above the default.
        switch (type)
        {
            case "move" when method == "to":
                // The presence of "path" decides, so a table with both "path" and "position" moves
                // along the path and its position is not read by the generator.
                if (tweenArguments.Contains("path")) GenerateMoveToPathTargets();
                else GenerateMoveToTargets();
                break;
            case "rotate" when method == "to":
                GenerateRotateToTargets();
                break;
            case "materialfloat" when method == "to":
                GenerateMaterialFloatTargets();
                break;
            case "play" when method == "animation":
                GeneratePlayAnimationTargets();
                break;
            case "play" when method == "audio":
                GeneratePlayAudioTargets();
                break;
            default:
                GenerateFamilyTargets();
                break;
        }
    }

    // ---- move ----

    private void GenerateMoveToTargets()
    {
        var args = tweenArguments;
        // Slot 0 is the start, slot 1 the end and slot 2 the value of the current frame. The end
        // begins as a copy of the start, so axes that the table leaves out do not move.
        vector3s = new Vector3[3];
        vector3s[0] = vector3s[1] = isLocal ? Node.LocalPosition : Node.Position;
        if (args.Contains("position")) vector3s[1] = ReadPoint(args["position"]);
        else vector3s[1] = ReadAxes(args, vector3s[1]);
        if (args["orienttopath"] is true) args["looktarget"] = vector3s[1];
        // A speed overrides the time: 10 units at speed 4 take 2.5 seconds. It has to come after
        // the end point is settled, since the distance depends on it.
        if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(vector3s[0], vector3s[1]) / ToFloat(args["speed"]));
        apply = ApplyMoveToTargets;
    }

    private void ApplyMoveToTargets()
    {
        var v = vector3s!;
        v[2] = new Vector3(ease(v[0].x, v[1].x, percentage), ease(v[0].y, v[1].y, percentage), ease(v[0].z, v[1].z, percentage));
        // Lands exactly on the end point instead of on whatever the ease returns for 1, which may
        // carry rounding error.
        if (percentage == 1f) v[2] = v[1];
        PlacePosition(v[2], isLocal);
    }

    private void GenerateMoveToPathTargets()
    {
        var args = tweenArguments;
        // Nodes are turned into points here, so moving them afterwards does not bend the path.
        // Anything other than a node array must be a Vector3 array, or the cast throws.
        Vector3[] supplied = args["path"] is Node[] nodes ? Positions(nodes) : (Vector3[])args["path"]!;
        if (supplied.Length < 2)
        {
            EngineLog.Error("AMTween Error: Attempting a path movement with MoveTo requires an array of more than 1 entry!");
            // One point gives no path to follow. The tween is disposed and left before its spline,
            // time and apply step are set.
            Dispose();
            return;
        }
        // The path is in the tween's space, so the object's position is compared and put in front in that space.
        Vector3 current = isLocal ? Node.LocalPosition : Node.Position;
        // The object's position becomes an extra first point when it differs from the first path
        // point, unless "movetopath" is false; in that case the object jumps to the path's start.
        bool plotStart = current != supplied[0] && (!args.Contains("movetopath") || (bool)args["movetopath"]!);
        int first = plotStart ? 2 : 1;
        // Leaves one free slot at each end for PadEnds. Three supplied points with the start
        // plotted give six slots: 0 padding, 1 the current position, 2 to 4 the path, 5 padding.
        // Without the start there are five slots, and the path begins at 1.
        var pts = new Vector3[supplied.Length + first + 1];
        if (plotStart) pts[1] = current;
        Array.Copy(supplied, 0, pts, first, supplied.Length);
        PadEnds(pts);
        path = new CRSpline(pts);
        if (args.Contains("speed")) time = Math.Abs(PathLength(pts) / ToFloat(args["speed"]));
        apply = ApplyMoveToPathTargets;
    }

    private void ApplyMoveToPathTargets()
    {
        // Eases the fraction along the spline, not the coordinates. An ease that overshoots, say
        // to 1.1, is held at 1 so the spline is not asked for a point beyond its ends.
        float t = Mathf.Clamp01(ease(0f, 1f, percentage));
        var point = path!.Interp(t);
        PlacePosition(point, isLocal);
        if (tweenArguments["orienttopath"] is true)
        {
            float lookAhead = tweenArguments.Contains("lookahead") ? ToFloat(tweenArguments["lookahead"]) : Defaults.lookAhead;
            // The point to face lies slightly further along the path. The sum is capped before
            // easing: at 0.97 with a look-ahead of 0.05 it becomes 1, not 1.02. It is rewritten on
            // each apply because the object keeps moving.
            float ahead = Mathf.Clamp01(ease(0f, 1f, Math.Min(1f, percentage + lookAhead)));
            tweenArguments["looktarget"] = path.Interp(ahead);
        }
    }

    // ---- rotate ----

    private void GenerateRotateToTargets()
    {
        var args = tweenArguments;
        vector3s = new Vector3[3];
        vector3s[0] = vector3s[1] = isLocal ? Node.LocalEulerAngles : Node.EulerAngles;
        if (args.Contains("rotation")) vector3s[1] = args["rotation"] is Node t ? t.EulerAngles : (Vector3)args["rotation"]!;
        else vector3s[1] = ReadAxes(args, vector3s[1]);
        // Must precede the speed calculation, so that the distance is the turn really made. From
        // 350 to 10 degrees the end becomes 370, a turn of 20 degrees forward instead of 340 back.
        vector3s[1] = ShortestWay(vector3s[0], vector3s[1]);
        if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(vector3s[0], vector3s[1]) / ToFloat(args["speed"]));
        apply = ApplyRotateToTargets;
    }

    /// <summary>Each end angle moved to the equivalent that is at most half a turn from the start angle.</summary>
    internal static Vector3 ShortestWay(Vector3 start, Vector3 end) =>
        new(ShortestWay(start.x, end.x), ShortestWay(start.y, end.y), ShortestWay(start.z, end.z));

    private static float ShortestWay(float start, float end)
    {
        // Shifts the end by one full turn at most. Start 350 and end 10 give -340, so the result
        // is 370; start 10 and end 350 give 340, so the result is -10. A difference of exactly 180
        // either way leaves the end unchanged.
        float d = end - start;
        if (d < -180f) return start + (360f - start + end);
        if (d > 180f) return start - (360f - end + start);
        return end;
    }

    private void ApplyRotateToTargets()
    {
        var v = vector3s!;
        v[2] = new Vector3(ease(v[0].x, v[1].x, percentage), ease(v[0].y, v[1].y, percentage), ease(v[0].z, v[1].z, percentage));
        if (percentage == 1f) v[2] = v[1];
        PlaceRotation(v[2], isLocal);
    }

    // ---- shader float ----

    private void GenerateMaterialFloatTargets()
    {
        var args = tweenArguments;
        floats = new float[3];
        floats[0] = ToFloat(args["from"]);
        floats[1] = ToFloat(args["to"]);
        // The value's change divided by the speed: from 0 to 1 at speed 0.5 takes 2 seconds.
        if (args.Contains("speed")) time = Math.Abs(floats[1] - floats[0]) / ToFloat(args["speed"]);
        // Read once: looking names up every frame would hash them every frame.
        _shaderName = args["shadername"] as string;
        _propertyId = Shader.PropertyToID((string)args["propertyname"]!);
        apply = ApplyMaterialFloatTargets;
    }

    private string? _shaderName;
    private int _propertyId;

    private void ApplyMaterialFloatTargets()
    {
        var f = floats!;
        f[2] = percentage == 1f ? f[1] : ease(f[0], f[1], percentage);
        // Only an update callback reads the value; boxing it for none would allocate every frame.
        if (tweenArguments.Contains("onupdate")) tweenArguments["onupdateparams"] = f[2];
        var renderer = SceneObject.GetComponent<Renderer>();
        // Returns before the shared list is filled, so there is nothing to clear on this way out.
        if (renderer is null) return;
        string? shaderName = _shaderName;
        var materials = s_materials;
        renderer.GetSharedMaterials(materials);
        bool own = false;
        for (int i = 0; i < materials.Count; i++)
        {
            var material = materials[i];
            // The search runs over the shared materials, so a renderer without a matching live
            // material is never asked for its own ones.
            if (material is null || !material.IsAlive || material.Shader?.Name != shaderName) continue;
            if (!own)
            {
                // Done once, at the first match, so that the value is set on the renderer's own
                // materials and not on shared ones. The same list is refilled in place while the
                // loop is running, so index i must refer to the same slot in both lists, and the
                // entry is read again below.
                renderer.GetMaterials(materials);
                own = true;
            }
            materials[i]?.SetFloat(_propertyId, f[2]);
        }
        // The list is static, so without this it would keep references to the materials after the
        // call.
        materials.Clear();
    }

    // The material lists of the float tween's frames, filled and emptied in each call.
    private static readonly List<Material?> s_materials = new();

    // ---- play animation ----

    private void GeneratePlayAnimationTargets()
    {
        var wrapMode = (WrapMode)tweenArguments["wrapmode"]!;
        if (wrapMode == WrapMode.Once)
        {
            var animation = SceneObject.GetComponent<ClipAnimation>()!;
            // A clip played once sets the tween's time to the state's length, replacing the time
            // passed in.
            time = animation[(string)tweenArguments["animation"]!]!.Length;
        }
        else
        {
            // Other wrap modes have no end of their own, so no finite running time completes the
            // tween.
            time = float.PositiveInfinity;
        }
    }

    private void PlayAnimationAction()
    {
        var animation = SceneObject.GetComponent<ClipAnimation>()!;
        string stateName = (string)tweenArguments["animation"]!;
        // A standing pose does not interrupt the matching move.
        if (stateName.Contains("battleStand", StringComparison.Ordinal)
            && animation.IsStatePlaying(stateName.Replace("battleStand", "move", StringComparison.Ordinal)))
            return;
        // Set before the state is started, and skipped when the method has returned above, so a
        // refused standing pose leaves the component's wrap mode alone.
        if (tweenArguments.Contains("wrapmode")) animation.WrapMode = (WrapMode)tweenArguments["wrapmode"]!;
        // The fade length counts only as a boxed float; a missing entry, an int or a double falls
        // back to 0.3.
        if (tweenArguments["crossfade"] is true)
            animation.CrossFade(stateName, tweenArguments["fadeLength"] is float fade ? fade : 0.3f);
        else
            animation.Play(stateName);
    }

    // ---- play audio ----

    private void GeneratePlayAudioTargets()
    {
        audioSource = (AudioSource)tweenArguments["audiosource"]!;
        if (tweenArguments["loop"] is true) time = float.PositiveInfinity;
        // The whole clip: the running time already starts at "runningtime", so the tween ends with the clip.
        else time = ((AudioClip)tweenArguments["audioclip"]!).Length;
    }

    private void PlayAudioAction()
    {
        var source = (AudioSource)tweenArguments["audiosource"]!;
        if (source.IsPlaying) source.Stop();
        // Without a "loop" entry the source keeps the loop setting it already had.
        if (tweenArguments.Contains("loop")) source.Loop = (bool)tweenArguments["loop"]!;
        source.Clip = null;
        source.Clip = tweenArguments["audioclip"] as AudioClip;
        // At normal pitch the clip plays for its own length, which is the time
        // GeneratePlayAudioTargets gives a tween that does not loop.
        source.Pitch = 1f;
        source.Play();
        // After the clip is set and playing, so a tween made with "runningtime" starts mid-clip.
        source.Time = runningTime;
    }

    // ---- send message, invoke method ----

    private void SendMessageAction()
    {
        var receiver = (SceneObject)tweenArguments["target"]!;
        string methodName = (string)tweenArguments["methodname"]!;
        // A missing "parameter" reads as null from the table, so the message is then sent with
        // null.
        object? parameter = tweenArguments["parameter"];
        receiver.SendMessage(methodName, parameter, requireReceiver: true);
    }

    private void InvokeMethodAction()
    {
        var methodInfo = tweenArguments["methodinfo"] as MethodInfo;
        try
        {
            var parameters = tweenArguments["parameters"] as object?[];
            // Thrown to reach the catch below, so a missing handle ends in the same warning as a
            // failed call.
            if (methodInfo is null) throw new InvalidCastException("no method handle");
            if (parameters is not null)
            {
                // Checks each declared parameter before the call, so a mismatch is logged and
                // nothing is invoked. A null value throws at GetType and too few values throw at
                // the index; both end in the catch. Without an object array in "parameters" the
                // check is skipped and the method is invoked with none.
                var declared = methodInfo.GetParameters();
                for (int i = 0; i < declared.Length; i++)
                {
                    if (!KW.RCall.IsAssignableFrom(declared[i].ParameterType, parameters[i]!.GetType()))
                    {
                        EngineLog.Warning("AMTween: Error casting parameters for method '" + methodInfo.Name
                            + "'. Arrays of derived engine objects must be passed as arrays of the engine's base object type.");
                        return;
                    }
                }
            }
            methodInfo.Invoke(tweenArguments["component"], parameters);
        }
        catch (Exception)
        {
            // Also reached when the invoked method itself throws, since Invoke wraps that
            // exception and passes it on; the exception's own text is not logged.
            EngineLog.Warning("AMTween: Error processing method '" + methodInfo?.Name + "' parameters. Are you passing a null value?");
        }
    }

    // ---- shared readers ----

    private static Vector3 ReadAxes(Hashtable args, Vector3 value)
    {
        // Axes absent from the table keep the value passed in: (1, 2, 3) with only "y" set to 5
        // gives (1, 5, 3).
        if (args.Contains("x")) value.x = ToFloat(args["x"]);
        if (args.Contains("y")) value.y = ToFloat(args["y"]);
        if (args.Contains("z")) value.z = ToFloat(args["z"]);
        return value;
    }
}
