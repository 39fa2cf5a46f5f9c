// The rest of the tween family that editor actions and previews use: moves, scales and rotations from a value or by
// an amount, any value delivered to a callback, a component member tweened by handle, and a one-shot clip. Shakes
// and punches, look-ats, colours and audio, the per-frame steps and the camera fades have files of their own.
using System.Collections;
using System.Reflection;
using Engine;

public sealed partial class AMTween
{
    // ---- moves, scales and rotations ----

    public static void MoveFrom(SceneObject target, Vector3 position, float time) => MoveFrom(target, Hash("position", position, "time", time)!);

    /// <summary>Jumps to the given position and tweens back to where the object is.</summary>
    public static void MoveFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        // Decides the space for reading the current position and for writing the new one; the two
        // must agree. The value is unboxed, so "islocal" has to be a bool.
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        // Read before the object is moved below, because this is where the tween has to end.
        Vector3 current = local ? node.LocalPosition : node.Position;
        Vector3 from = args.Contains("position") ? ReadPoint(args["position"]) : ReadAxes(args, current);
        if (local) node.LocalPosition = from;
        else node.Position = from;
        // From here "position" means the destination, while x, y and z may still describe the
        // starting point; they are removed so that the table names one place to go.
        args["position"] = current;
        RemoveAxes(args);
        // The type and method choose how the tween is set up and are also the text MatchesKind
        // compares, so this one answers to "move" and "moveto", not to "movefrom".
        args["type"] = "move";
        args["method"] = "to";
        Launch(target, args);
    }

    /// <summary>
    /// The short overloads pack their arguments into a table and hand it to the Hashtable overload,
    /// which does the work. The table keys must be the ones that overload reads.
    /// </summary>
    public static void MoveAdd(SceneObject target, Vector3 amount, float time) => MoveAdd(target, Hash("amount", amount, "time", time)!);

    public static void MoveAdd(SceneObject target, Hashtable args) => LaunchKind(target, args, "move", "add");

    public static void MoveBy(SceneObject target, Vector3 amount, float time) => MoveBy(target, Hash("amount", amount, "time", time)!);

    /// <summary>
    /// Sets up the same motion as MoveAdd, since GenerateFamilyTargets has one case for both. The
    /// difference is the kind: stopping "moveadd" leaves this tween running.
    /// </summary>
    public static void MoveBy(SceneObject target, Hashtable args) => LaunchKind(target, args, "move", "by");

    public static void ScaleTo(SceneObject target, Vector3 scale, float time) => ScaleTo(target, Hash("scale", scale, "time", time)!);

    public static void ScaleTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        // A node stands for its local scale at this moment. It has to be replaced, because
        // GenerateFamilyTargets casts "scale" to Vector3; later changes to that node are not
        // followed.
        if (args["scale"] is Node tr) args["scale"] = tr.LocalScale;
        args["type"] = "scale";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void ScaleFrom(SceneObject target, Vector3 scale, float time) => ScaleFrom(target, Hash("scale", scale, "time", time)!);

    /// <summary>Jumps to the given scale and tweens back to the object's scale.</summary>
    public static void ScaleFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        var node = target.Node;
        Vector3 current = node.LocalScale;
        // The start scale comes from a node, else from a vector under "scale", else from the axis
        // entries. The old scale was saved above because this line overwrites it.
        node.LocalScale = args["scale"] is Node tr ? tr.LocalScale : args.Contains("scale") ? (Vector3)args["scale"]! : ReadAxes(args, current);
        args["scale"] = current;
        RemoveAxes(args);
        args["type"] = "scale";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void ScaleAdd(SceneObject target, Vector3 amount, float time) => ScaleAdd(target, Hash("amount", amount, "time", time)!);

    /// <summary>
    /// Adds the amount to the local scale: a start of 3 with an amount of 2 ends at 5.
    /// </summary>
    public static void ScaleAdd(SceneObject target, Hashtable args) => LaunchKind(target, args, "scale", "add");

    public static void ScaleBy(SceneObject target, Vector3 amount, float time) => ScaleBy(target, Hash("amount", amount, "time", time)!);

    /// <summary>
    /// Multiplies the local scale axis by axis: a start of 3 with an amount of 2 ends at 6, and an
    /// amount of 1 leaves the axis unchanged.
    /// </summary>
    public static void ScaleBy(SceneObject target, Hashtable args) => LaunchKind(target, args, "scale", "by");

    public static void RotateFrom(SceneObject target, Vector3 rotation, float time) => RotateFrom(target, Hash("rotation", rotation, "time", time)!);

    /// <summary>Jumps to the given angles and tweens back to the object's rotation.</summary>
    public static void RotateFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        // Saved before the jump, in the same space the new angles are written in; it becomes the
        // destination below.
        Vector3 current = local ? node.LocalEulerAngles : node.EulerAngles;
        Vector3 from = args["rotation"] is Node tr ? tr.EulerAngles : args.Contains("rotation") ? (Vector3)args["rotation"]! : ReadAxes(args, current);
        if (local) node.LocalEulerAngles = from;
        else node.EulerAngles = from;
        args["rotation"] = current;
        RemoveAxes(args);
        args["type"] = "rotate";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void RotateAdd(SceneObject target, Vector3 amount, float time) => RotateAdd(target, Hash("amount", amount, "time", time)!);

    /// <summary>
    /// The amount is in degrees, unlike that of RotateBy.
    /// </summary>
    public static void RotateAdd(SceneObject target, Hashtable args) => LaunchKind(target, args, "rotate", "add");

    public static void RotateBy(SceneObject target, Vector3 amount, float time) => RotateBy(target, Hash("amount", amount, "time", time)!);

    /// <summary>Rotates by whole turns ("amount" of 0.5 on y is half a turn).</summary>
    public static void RotateBy(SceneObject target, Hashtable args) => LaunchKind(target, args, "rotate", "by");

    // ---- values and members ----

    /// <summary>
    /// A float, 2-vector, 3-vector, colour or rectangle from "from" to "to", delivered every update to the
    /// "onupdate" callback (as its "onupdateparams"). "from" and "to" must be of one kind.
    /// </summary>
    public static void ValueTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        // The checks come before Launch, so a bad call logs an error and creates no tween.
        if (!args.Contains("onupdate") || !args.Contains("from") || !args.Contains("to"))
        {
            EngineLog.Error("AMTween Error: ValueTo() requires an 'onupdate' callback function and a 'from' and 'to' property.");
            return;
        }
        string? kind = ValueKind(args["from"]);
        // Kinds are compared, not exact types: an int "from" of 0 and a float "to" of 1.5 are both
        // "float" and pass. A null or unsupported value has no kind and is refused.
        if (kind is null || kind != ValueKind(args["to"]))
        {
            EngineLog.Error("AMTween Error: ValueTo() requires 'from' and 'to' values of one kind: float, Vector2, Vector3, Color or Rect.");
            return;
        }
        args["type"] = "value";
        // The kind becomes the method, by which GenerateValueTargets picks its branch; a new name
        // in ValueKind needs a case there and in GeneratePropertyTargets.
        args["method"] = kind;
        // Values and members ease linearly unless the caller chose otherwise.
        if (!args.Contains("easetype")) args["easetype"] = EaseType.linear;
        Launch(target, args);
    }

    /// <summary>
    /// Whole numbers and doubles count as "float" and are eased as floats. Types not listed, such
    /// as string or decimal, give null, which callers treat as an error.
    /// </summary>
    private static string? ValueKind(object? value) => value switch
    {
        float or int or double or long => "float",
        Vector2 => "vector2",
        Vector3 => "vector3",
        Color => "color",
        Rect => "rect",
        _ => null,
    };

    /// <summary>
    /// Tweens a member of a component: the field under "fieldinfo", the property under "propertyinfo", or the
    /// method under "methodinfo" called with the value ("methodtype" "morph": with the list of morph weights), from
    /// "from" (else the member's value now) to "to". Numbers, 2- and 3-vectors, colours and rectangles.
    /// </summary>
    public static void PropertyTo(Component target, Hashtable args)
    {
        args = CleanArgs(args);
        if (args["fieldinfo"] is not FieldInfo && args["propertyinfo"] is not PropertyInfo && args["methodinfo"] is not MethodInfo)
        {
            EngineLog.Error("AMTween Error: PropertyTo() requires a 'fieldinfo', 'propertyinfo' or 'methodinfo'.");
            return;
        }
        if (!args.Contains("to"))
        {
            EngineLog.Error("AMTween Error: PropertyTo() requires a 'to' value.");
            return;
        }
        bool morph = args["methodtype"] as string == "morph";
        // A method has no current value to read, so its start must be given. Morphs are exempt
        // because Weights turns a missing list into an empty one and ApplyMorph then starts from
        // 0.
        if (!morph && !args.Contains("from") && args["methodinfo"] is MethodInfo)
        {
            EngineLog.Error("AMTween Error: PropertyTo() with a method requires a 'from' value.");
            return;
        }
        // A list of weights has no kind of its own, so "morph" is set without asking ValueKind.
        string? kind = morph ? "morph" : ValueKind(args["to"]);
        if (kind is null)
        {
            EngineLog.Error("AMTween Error: PropertyTo() cannot tween a value of type " + args["to"]!.GetType().Name + ".");
            return;
        }
        args["type"] = "property";
        args["method"] = kind;
        if (!args.Contains("easetype")) args["easetype"] = EaseType.linear;
        Launch(target, args);
    }

    public static void Stab(SceneObject target, AudioClip audioclip, float time) => Stab(target, Hash("audioclip", audioclip, "time", time)!);

    /// <summary>Plays "audioclip" once on "audiosource" (or the object's own source) when the tween starts.</summary>
    public static void Stab(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        args["type"] = "stab";
        // With an empty method the whole kind is "stab". StopMedia looks at the method, so it does
        // nothing for these tweens.
        args["method"] = "";
        Launch(target, args);
    }

    /// <summary>
    /// Shared start of the add and by variants. It overwrites any "type" or "method" the caller put
    /// in the table.
    /// </summary>
    private static void LaunchKind(SceneObject target, Hashtable args, string type, string method)
    {
        args = CleanArgs(args);
        args["type"] = type;
        args["method"] = method;
        Launch(target, args);
    }

    private static void RemoveAxes(Hashtable args)
    {
        // Removing a key that is absent does nothing, so callers need not check which axes were
        // given.
        args.Remove("x");
        args.Remove("y");
        args.Remove("z");
    }

    // ---- targets and apply steps of the family ----

    private void GenerateFamilyTargets()
    {
        var args = tweenArguments;
        // Picks the setup by type and, where needed, by method. The vector cases fill vector3s
        // with start, end and last written value, set apply, and replace time when "speed" is
        // given. A pair with no case here, such as "move" with "to", passes through unchanged.
        switch (type)
        {
            case "move" when method is "add" or "by":
            {
                Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, Vector3.Zero);
                // The offset is turned into the tween's space once, with the object's rotation at
                // this moment, so turning the object later does not bend the path.
                vector3s = new Vector3[] { Node.Position, Node.Position + InSpace(amount), Node.Position };
                // Duration is distance over speed: an amount of length 6 at speed 3 takes 2.
                // Rotating an offset keeps its length, so the raw amount serves in either space.
                if (args.Contains("speed")) time = Math.Abs(amount.Magnitude / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => PlacePosition(v, false));
                break;
            }
            case "scale" when method == "to":
            {
                Vector3 start = Node.LocalScale;
                Vector3 end = args.Contains("scale") ? (Vector3)args["scale"]! : ReadAxes(args, start);
                vector3s = new[] { start, end, start };
                // Speed counts scale units along the straight line from start to end.
                if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(start, end) / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => Node.LocalScale = v);
                break;
            }
            case "scale" when method is "add" or "by":
            {
                Vector3 start = Node.LocalScale;
                // The base depends on the operation: 1 changes nothing when multiplying and 0
                // changes nothing when adding.
                Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, method == "by" ? Vector3.One : Vector3.Zero);
                Vector3 end = method == "add" ? start + amount : new Vector3(start.x * amount.x, start.y * amount.y, start.z * amount.z);
                vector3s = new[] { start, end, start };
                if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(start, end) / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => Node.LocalScale = v);
                break;
            }
            case "rotate" when method is "add" or "by":
            {
                Vector3 start = Node.EulerAngles;
                Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, Vector3.Zero);
                // "by" counts in whole turns.
                if (method == "by") amount *= 360f;
                // The sum is not wrapped at 360, so full turns are really travelled: a start of 90
                // with two turns is eased to 810.
                vector3s = new[] { start, start + amount, start };
                // By now a "by" amount is in degrees, and so is the speed: half a turn at speed 90
                // takes 2.
                if (args.Contains("speed")) time = Math.Abs(amount.Magnitude / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => PlaceRotation(v, false));
                break;
            }
            case "value":
                GenerateValueTargets(args);
                break;
            case "property":
                GeneratePropertyTargets(args);
                break;
            case "shake":
            case "punch":
                GenerateShakeTargets(args);
                break;
            case "look":
                GenerateLookTargets(args);
                break;
            case "color":
                GenerateColorTargets(args);
                break;
            case "audio":
                GenerateAudioTargets(args);
                break;
            case "camerafade":
                GenerateCameraFadeTargets(args);
                break;
            case "stab":
                // An explicit source wins over the one on the object.
                audioSource = args["audiosource"] as AudioSource ?? SceneObject.GetComponent<AudioSource>();
                if (audioSource is not null && args["audioclip"] is AudioClip clip)
                {
                    audioSource.Clip = clip;
                    // The tween lasts as long as the clip, whatever "time" was passed. Without a
                    // source or a clip, time stays as it was and no clip is assigned.
                    time = clip.Length;
                }
                break;
        }
    }

    /// <summary>An offset in the tween's space: along the object's own axes, or the world's.</summary>
    private Vector3 InSpace(Vector3 offset) => space == Space.World ? offset : Node.Rotation * offset;

    /// <summary>
    /// Builds the apply step for three-part values. The returned closure reads vector3s when it
    /// runs, so the array must be filled before the first step.
    /// </summary>
    private ApplyTween ApplyVector3s(Action<Vector3> write) => () =>
    {
        var v = vector3s!;
        v[2] = EaseVector3(v[0], v[1]);
        // Writes the end value itself, because an ease may stop slightly beside it: easeOutExpo
        // ends about 0.1 percent short. The test is for exactly 1.
        if (percentage == 1f) v[2] = v[1];
        write(v[2]);
    };

    /// <summary>
    /// Eases the parts separately with the same progress, so an overshooting ease carries all of
    /// them beyond the end in proportion to their own distance.
    /// </summary>
    private Vector3 EaseVector3(Vector3 from, Vector3 to) =>
        new(ease(from.x, to.x, percentage), ease(from.y, to.y, percentage), ease(from.z, to.z, percentage));

    private Vector2 EaseVector2(Vector2 from, Vector2 to) => new(ease(from.x, to.x, percentage), ease(from.y, to.y, percentage));

    /// <summary>
    /// The channels, alpha included, are not clamped: easeOutBack from 0 to 1 gives values above 1
    /// on the way.
    /// </summary>
    private Color EaseColor(Color from, Color to) =>
        new(ease(from.r, to.r, percentage), ease(from.g, to.g, percentage), ease(from.b, to.b, percentage), ease(from.a, to.a, percentage));

    /// <summary>
    /// Width and height are eased like the position, so shrinking to 0 with an overshooting ease
    /// gives negative sizes for a while.
    /// </summary>
    private Rect EaseRect(Rect from, Rect to) =>
        new(ease(from.x, to.x, percentage), ease(from.y, to.y, percentage), ease(from.width, to.width, percentage), ease(from.height, to.height, percentage));

    // The first "onupdate" comes before the first apply, so it already finds the start value.
    private void GenerateValueTargets(Hashtable args)
    {
        switch (method)
        {
            case "float":
                // The third slot holds the latest value and stays 0 until apply runs; the start
                // value reaches the callback through "onupdateparams" instead.
                floats = new[] { ToFloat(args["from"]), ToFloat(args["to"]), 0f };
                if (args.Contains("speed")) time = Math.Abs(floats[1] - floats[0]) / ToFloat(args["speed"]);
                apply = () =>
                {
                    var f = floats!;
                    f[2] = percentage == 1f ? f[1] : ease(f[0], f[1], percentage);
                    // The callback receives a float even when "from" and "to" were given as ints.
                    tweenArguments["onupdateparams"] = f[2];
                };
                args["onupdateparams"] = floats[0];
                break;
            case "vector2":
                // The casts unbox exactly, which works because ValueTo let through only a pair of
                // the same kind.
                vector2s = new[] { (Vector2)args["from"]!, (Vector2)args["to"]!, (Vector2)args["from"]! };
                if (args.Contains("speed")) time = Math.Abs(Vector2.Distance(vector2s[0], vector2s[1]) / ToFloat(args["speed"]));
                apply = () =>
                {
                    var v = vector2s!;
                    v[2] = percentage == 1f ? v[1] : EaseVector2(v[0], v[1]);
                    tweenArguments["onupdateparams"] = v[2];
                };
                args["onupdateparams"] = vector2s[0];
                break;
            case "vector3":
                vector3s = new[] { (Vector3)args["from"]!, (Vector3)args["to"]!, (Vector3)args["from"]! };
                if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(vector3s[0], vector3s[1]) / ToFloat(args["speed"]));
                // Reuses the shared step, with a writer that stores the value in the argument
                // table instead of moving the object.
                apply = ApplyVector3s(v => tweenArguments["onupdateparams"] = v);
                args["onupdateparams"] = vector3s[0];
                break;
            case "color":
                colors = new[] { (Color)args["from"]!, (Color)args["to"]!, (Color)args["from"]! };
                // Colours and rectangles do not read "speed" here, so it does not change their
                // duration.
                apply = () =>
                {
                    var c = colors!;
                    c[2] = percentage == 1f ? c[1] : EaseColor(c[0], c[1]);
                    tweenArguments["onupdateparams"] = c[2];
                };
                args["onupdateparams"] = colors[0];
                break;
            case "rect":
                rects = new[] { (Rect)args["from"]!, (Rect)args["to"]!, (Rect)args["from"]! };
                apply = () =>
                {
                    var r = rects!;
                    r[2] = percentage == 1f ? r[1] : EaseRect(r[0], r[1]);
                    tweenArguments["onupdateparams"] = r[2];
                };
                args["onupdateparams"] = rects[0];
                break;
        }
    }

    // ---- members of a component ----

    private List<float>? _morphWeights;

    private void GeneratePropertyTargets(Hashtable args)
    {
        var component = args["component"];
        // Without "from", the start is the member's value when the targets are generated, not when
        // PropertyTo was called. A given "from" is not written here; the member first changes when
        // apply runs.
        object? from = args.Contains("from") ? args["from"] : ReadMember(args, component);
        object? to = args["to"];
        switch (method)
        {
            case "float":
                floats = new[] { ToFloat(from), ToFloat(to), 0f };
                // As in the other kinds here, the result goes to WriteMember, and percentage 1
                // sends the exact end value.
                apply = () => WriteMember(percentage == 1f ? floats![1] : ease(floats![0], floats[1], percentage));
                break;
            case "vector2":
                // These are unboxing casts, so a start read from the member must have the same
                // type as "to". Numbers are more lenient because they go through ToFloat.
                vector2s = new[] { (Vector2)from!, (Vector2)to!, Vector2.Zero };
                apply = () => WriteMember(percentage == 1f ? vector2s![1] : EaseVector2(vector2s![0], vector2s[1]));
                break;
            case "vector3":
                vector3s = new[] { (Vector3)from!, (Vector3)to!, Vector3.Zero };
                apply = () => WriteMember(percentage == 1f ? vector3s![1] : EaseVector3(vector3s![0], vector3s[1]));
                break;
            case "color":
                colors = new[] { (Color)from!, (Color)to!, default };
                apply = () => WriteMember(percentage == 1f ? colors![1] : EaseColor(colors![0], colors[1]));
                break;
            case "rect":
                rects = new[] { (Rect)from!, (Rect)to!, default };
                apply = () => WriteMember(percentage == 1f ? rects![1] : EaseRect(rects![0], rects[1]));
                break;
            case "morph":
                startMorphs = Weights(from);
                endMorphs = Weights(to);
                // As long as the longer list, so no weight is dropped when the two differ in
                // length.
                currentMorphs = new float[Math.Max(startMorphs.Length, endMorphs.Length)];
                // One list serves all steps to spare an allocation per update. A receiver that
                // keeps the reference will see its contents change at the next step.
                _morphWeights = new List<float>(currentMorphs.Length);
                apply = ApplyMorph;
                break;
        }
    }

    /// <summary>
    /// An array is returned as it is, so it must not be written to; other sequences are copied.
    /// Null or any other type gives an empty array, which ApplyMorph treats as zeros.
    /// </summary>
    private static float[] Weights(object? value) => value switch
    {
        float[] array => array,
        IEnumerable<float> list => list.ToArray(),
        _ => Array.Empty<float>(),
    };

    /// <summary>
    /// Looks at the field first and the property second, the same order as WriteMember, so the
    /// value read belongs to the member written. With a method alone there is nothing to read and
    /// the result is null.
    /// </summary>
    private static object? ReadMember(Hashtable args, object? component) => args["fieldinfo"] switch
    {
        FieldInfo field => field.GetValue(component),
        _ => args["propertyinfo"] is PropertyInfo property ? property.GetValue(component) : null,
    };

    private void ApplyMorph()
    {
        var start = startMorphs!;
        var end = endMorphs!;
        var current = currentMorphs!;
        var weights = _morphWeights!;
        weights.Clear();
        for (int i = 0; i < current.Length; i++)
        {
            // Missing weights count as 0. From [50] to [0, 100] halfway with a linear ease gives
            // [25, 50].
            float a = i < start.Length ? start[i] : 0f, b = i < end.Length ? end[i] : 0f;
            current[i] = percentage == 1f ? b : ease(a, b, percentage);
            weights.Add(current[i]);
        }
        // The value passed on is a List<float>, which ToMemberType leaves alone, so the member or
        // parameter has to accept that type.
        WriteMember(weights);
    }

    // A member that cannot take the value (a wrong type, a method that fails) ends the tween with an error instead
    // of failing every frame.
    private void WriteMember(object value)
    {
        var args = tweenArguments;
        var component = args["component"];
        try
        {
            // The first handle found is written and the method returns, so a table with several
            // handles changes one member per step, in the order field, property, method.
            switch (args["fieldinfo"])
            {
                case FieldInfo field:
                    field.SetValue(component, ToMemberType(value, field.FieldType));
                    return;
            }
            if (args["propertyinfo"] is PropertyInfo property)
            {
                property.SetValue(component, ToMemberType(value, property.PropertyType));
                return;
            }
            if (args["methodinfo"] is MethodInfo methodInfo)
            {
                var parameters = methodInfo.GetParameters();
                // The first parameter gets the value, and a method without parameters is simply
                // called. One that takes two or more makes Invoke throw, which ends in the catch
                // below.
                object? argument = parameters.Length > 0 ? ToMemberType(value, parameters[0].ParameterType) : null;
                methodInfo.Invoke(component, parameters.Length > 0 ? new[] { argument } : null);
            }
        }
        catch (Exception e)
        {
            string member = (args["fieldinfo"] as MemberInfo ?? args["propertyinfo"] as MemberInfo ?? args["methodinfo"] as MemberInfo)?.Name ?? "?";
            // Invoke wraps an exception thrown by the called method in a
            // TargetInvocationException, so the inner message is the one that tells what went
            // wrong.
            EngineLog.Error("AMTween Error: PropertyTo could not set '" + member + "': " + (e.InnerException ?? e).Message);
            Dispose();
        }
    }

    /// <summary>
    /// Reflection does not narrow a float to an integer type, so eased numbers are converted here
    /// first. Values that are not floats, and member types not listed, go through unchanged; a
    /// mismatch then fails in WriteMember.
    /// </summary>
    private static object ToMemberType(object value, Type type)
    {
        if (value is not float f || type == typeof(float) || type == typeof(object)) return value;
        if (type == typeof(double)) return (double)f;
        // Rounds before the cast, which alone would cut 2.7 down to 2. MathF.Round sends halves to
        // the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (type == typeof(int)) return (int)MathF.Round(f);
        if (type == typeof(long)) return (long)MathF.Round(f);
        return value;
    }
}
