// Writes one stored take as a data asset document: the take, and for each track its keys and the cached actions
// the running game plays, made from the same key list the way the authoring tool makes them.
using System.Text.Json.Nodes;
using static ArtGen.Arena;
using SN = System.Numerics;

namespace ArtGen;

public sealed class TakeDoc
{
    private readonly JsonObject _take;
    private readonly JsonArray _objects = new();
    private readonly JsonArray _trackKeys = new();
    private readonly JsonArray _trackValues = new();
    private int _next;

    public TakeDoc(string name, int numFrames)
    {
        _take = new JsonObject
        {
            ["name"] = name,
            ["frameRate"] = Skills.FrameRate,
            ["numFrames"] = numFrames,
            ["endFrame"] = numFrames,
            ["trackKeys"] = _trackKeys,
            ["trackValues"] = _trackValues,
        };
    }

    public string ToJson() => new JsonObject { ["type"] = "AMTake", ["fields"] = _take, ["objects"] = _objects }
        .ToJsonString(new() { WriteIndented = true });

    private static JsonObject Ref(string label) => new() { ["$ref"] = label };

    private static JsonObject Path(string path) => new() { ["m_trPath"] = path };

    private static JsonArray Vec(SN.Vector3 v) => V(v.X, v.Y, v.Z);

    private static JsonArray Yaw(float degrees)
    {
        var q = Engine.Quaternion.Euler(0, degrees, 0);
        return V(q.x, q.y, q.z, q.w);
    }

    private static JsonArray Parameters(IEnumerable<(string Name, string Value)> pairs) =>
        new(pairs.Select(p => (JsonNode)new JsonObject { ["paramKeyName"] = p.Name, ["val_string"] = p.Value }).ToArray());

    private string Add(string type, JsonObject fields)
    {
        string id = "o" + ++_next;
        _objects.Add(new JsonObject { ["id"] = id, ["type"] = type, ["fields"] = fields });
        return id;
    }

    /// <summary>Adds a track of <paramref name="family"/> ("AMAudio" for AMAudioTrack, AMAudioKey, AMAudioAction).</summary>
    private void Track(string family, string name, JsonObject fields, IEnumerable<(JsonObject Key, JsonObject Action)> entries, string? actionFamily = null)
    {
        var keys = new JsonArray();
        var cache = new JsonArray();
        foreach (var (key, action) in entries)
        {
            string keyId = Add(family + "Key", key);
            keys.Add(Ref(keyId));
            // Some families' actions point back at their key.
            if (action["key"] is JsonValue { } marker && marker.GetValue<string>() == "$key") action["key"] = Ref(keyId);
            cache.Add(Ref(Add((actionFamily ?? family) + "Action", action)));
        }
        fields["name"] = name;
        fields["id"] = _trackKeys.Count + 1;
        fields["keys"] = keys;
        fields["cache"] = cache;
        _trackKeys.Add(_trackKeys.Count + 1);
        _trackValues.Add(Ref(Add(family + "Track", fields)));
    }

    private static JsonObject Frame(int frame, int ease = 21) => new() { ["frame"] = frame, ["easeType"] = ease };

    private static JsonObject Start(int frame, int ease = 21) => new() { ["startFrame"] = frame, ["easeType"] = ease };

    private static JsonObject With(JsonObject o, params (string Key, JsonNode? Value)[] fields)
    {
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>
    /// Path segments from (frame, position, interpolation 0 curve / 1 linear, ease) keys: each segment runs from a key
    /// through every following one up to and including the first linear key, and the last key has a one-point action.
    /// </summary>
    private static IEnumerable<(JsonObject, JsonObject)> PathEntries((int Frame, SN.Vector3 At, int Interp, int Ease)[] keys, string target)
    {
        var actions = new List<JsonObject>();
        for (int i = 0; i < keys.Length; i++)
        {
            var points = new List<SN.Vector3> { keys[i].At };
            int end = keys[i].Frame, j = i;
            while (j + 1 < keys.Length)
            {
                j++;
                points.Add(keys[j].At);
                end = keys[j].Frame;
                if (keys[j].Interp == 1) break;
            }
            actions.Add(With(Start(keys[i].Frame, keys[i].Ease), ("endFrame", end), ("path", new JsonArray(points.Select(p => (JsonNode)Vec(p)).ToArray())), ("_obj", Path(target))));
            if (i != keys.Length - 1) i = j - 1;
        }
        // Keys and actions are paired for writing; surplus keys carry no action of their own.
        int a = 0;
        foreach (var k in keys)
        {
            var key = With(Frame(k.Frame, k.Ease), ("position", Vec(k.At)), ("interp", k.Interp));
            yield return (key, a < actions.Count && actions[a]["startFrame"]!.GetValue<int>() == k.Frame ? actions[a++] : null!);
        }
    }

    private void PathTrack(string family, string name, string targetField, string target, (int, SN.Vector3, int, int)[] keys)
    {
        var entries = PathEntries(keys, target).ToList();
        var keyRefs = new JsonArray();
        var cache = new JsonArray();
        foreach (var (key, action) in entries)
        {
            keyRefs.Add(Ref(Add(family + "Key", key)));
            if (action is not null) cache.Add(Ref(Add(family + "Action", action)));
        }
        var fields = new JsonObject
        {
            ["name"] = name, ["id"] = _trackKeys.Count + 1, [targetField] = Path(target), ["startPointResetType"] = 0,
            ["keys"] = keyRefs, ["cache"] = cache,
        };
        _trackKeys.Add(_trackKeys.Count + 1);
        _trackValues.Add(Ref(Add(family + "Track", fields)));
    }

    // ---- the families ----

    /// <summary>World positions of a node of the character; keys are (frame, position, 0 curve / 1 linear, ease).</summary>
    public void Translation(string name, string target, params (int, SN.Vector3, int, int)[] keys) =>
        PathTrack("AMTranslation", name, "_obj", target, keys);

    /// <summary>The same as <see cref="Translation"/>, on the local-translation family (which also moves to world points).</summary>
    public void LocalTranslation(string name, string target, params (int, SN.Vector3, int, int)[] keys) =>
        PathTrack("AMLocalTranslation", name, "_target", target, keys);

    /// <summary>World yaws of a node, one turn from each key to the next.</summary>
    public void Rotation(string name, string target, params (int Frame, float Yaw)[] keys)
    {
        Track("AMRotation", name, new JsonObject { ["_obj"] = Path(target), ["trPath"] = target }, keys.Select((k, i) =>
        {
            var next = i + 1 < keys.Length ? keys[i + 1] : k;
            var key = With(Frame(k.Frame, Skills.EaseInOutSine), ("rotation", Yaw(k.Yaw)));
            var action = With(Start(k.Frame, Skills.EaseInOutSine), ("endFrame", i + 1 < keys.Length ? next.Frame : -1), ("_obj", Path(target)),
                ("startRotation", Yaw(k.Yaw)), ("endRotation", Yaw(next.Yaw)));
            return (key, action);
        }).ToList());
    }

    /// <summary>Clips played on the character (clip asset, frame, cross-fade, loop).</summary>
    public void Animation(string name, string target, params (string Clip, int Frame, float Fade, bool Loop)[] keys) =>
        Track("AMAnimation", name, new JsonObject { ["_obj"] = Path(target) }, keys.Select(k =>
        {
            (string, JsonNode?)[] clip =
            {
                ("amClip", Asset(k.Clip, "Engine.AnimationClip")), ("wrapMode", k.Loop ? 2 : 1), ("crossfade", true), ("crossfadeTime", k.Fade),
            };
            return (With(Frame(k.Frame), clip), With(Start(k.Frame), clip.Select(c => (c.Item1, c.Item2?.DeepClone())).ToArray()));
        }).ToList());

    public void Activation(string name, string target, params (int Frame, bool Active)[] keys) =>
        Track("AMActivation", name, new JsonObject { ["_obj"] = Path(target) },
            keys.Select(k => (With(Frame(k.Frame), ("isActive", k.Active)), With(Start(k.Frame), ("isActive", k.Active)))).ToList());

    /// <summary>Calls a method without arguments on a component below the take player at each frame.</summary>
    public void MethodCall(string name, string target, string componentPath, string componentType, string method, params int[] frames)
    {
        JsonObject Component() => new() { ["m_trPath"] = componentPath, ["m_compType"] = componentType };
        Track("AMEvent", name, new JsonObject { ["_obj"] = Path(target) }, frames.Select(f =>
            (With(Frame(f), ("_component", Component()), ("methodName", method)),
             With(Start(f), ("component", Component()), ("methodName", method)))).ToList());
    }

    /// <summary>Clips on one audio source of the kind given (clip, frame).</summary>
    public void Audio(string name, int sourceKind, params (string Clip, int Frame)[] keys) =>
        Track("AMAudio", name, new JsonObject { ["audioSourceType"] = sourceKind, ["_obj"] = Path("Hero") }, keys.Select(k =>
            (With(Frame(k.Frame), ("audioClip", Asset(k.Clip, "Engine.AudioClip"))),
             With(Start(k.Frame), ("audioClip", Asset(k.Clip, "Engine.AudioClip")), ("_obj", Path("Hero"))))).ToList());

    public void MeleeHits(string name, params Skills.MeleeHit[] hits) =>
        Track("AMMeleeHit", name, new JsonObject { ["onToMany"] = true }, hits.Select(h =>
            (With(Frame(h.Frame), ("fxPrefab", Asset(h.Fx, "Engine.SceneObject")), ("fxSocketName", h.Socket), ("audioSourceType", 2),
                ("audioClip", Asset(h.Sound, "Engine.AudioClip")), ("parameters", Parameters(h.Parameters))),
             With(Start(h.Frame), ("key", "$key")))).ToList());

    public void SkillEnd(int frame) =>
        Track("AMSkillEnd", "end", new JsonObject(), new[] { (Frame(frame), Start(frame)) });

    /// <summary>An effect shown on a node of the character as its child (show and hide keys).</summary>
    public void Bind(string name, string fx, string target, params (int Frame, bool Show)[] keys) =>
        Track("AMBind", name, new JsonObject
        {
            ["obj"] = Asset(fx, "Engine.SceneObject"), ["_obj"] = Path(target), ["bindType"] = 0,
            ["offset"] = V(0, 0, 0), ["eulerRotation"] = V(0, 0, 0), ["scale"] = V(1, 1, 1),
        }, keys.Select(k => (With(Frame(k.Frame), ("isBind", k.Show)), With(Start(k.Frame), ("isBind", k.Show)))).ToList());

    public void CustomEvents(string name, params (int Frame, string Event, (string, string)[] Parameters)[] keys) =>
        Track("AMCustomEvent", name, new JsonObject(), keys.Select(k =>
            (With(Frame(k.Frame), ("eventName", k.Event), ("parameters", Parameters(k.Parameters))), With(Start(k.Frame), ("key", "$key")))).ToList());

    /// <summary>
    /// An area effect at a world point from the key on, and its hit on every target <paramref name="flyTime"/>
    /// seconds later: the sound, the hit effect on each target's bone and one skill hit.
    /// </summary>
    public void Range(string name, string areaFx, string hitFx, string hitBone, SN.Vector3 at, float flyTime, int frame, string sound, List<(string, string)> parameters)
    {
        (string, JsonNode?)[] hit =
        {
            ("isPlay", true), ("audioSourceType", CreateOnTargetKind), ("audioClip", Asset(sound, "Engine.AudioClip")), ("parameters", Parameters(parameters)),
        };
        Track("AMRange", name, new JsonObject
        {
            ["rangeEffectPrefab"] = Asset(areaFx, "Engine.SceneObject"), ["hitEffectPrefab"] = Asset(hitFx, "Engine.SceneObject"),
            ["hitBoneName"] = hitBone, ["rangeEffectPosition"] = Vec(at), ["flyTime"] = flyTime,
        }, new[] { (With(Frame(frame), hit), With(Start(frame), hit.Select(h => (h.Item1, h.Item2?.DeepClone())).ToArray())) });
    }

    private const int CreateOnTargetKind = 2;

    /// <summary>A float of the materials of one shader on a node's own renderer, eased from key to key.</summary>
    public void FloatProperty(string name, string target, string shader, string property, params (int Frame, float Value, int Ease)[] keys) =>
        Track("AMMaterialFloatProperty", name, new JsonObject
        {
            ["obj"] = Asset(shader, "Engine.Shader"), ["propName"] = property, ["affectObjOnly"] = true, ["_obj"] = Path(target),
        }, keys.Select((k, i) =>
        {
            var next = i + 1 < keys.Length ? keys[i + 1] : k;
            return (With(Frame(k.Frame, k.Ease), ("propValue", k.Value)),
                With(Start(k.Frame, k.Ease), ("endFrame", next.Frame), ("propStartValue", k.Value), ("propValue", next.Value)));
        }).ToList());

    /// <summary>Blends the view to a virtual camera of the character (active key) or back to the scene's (inactive).</summary>
    public void Cinemachine(string name, string vcam, params (int Frame, bool Active, float Ease)[] keys) =>
        Track("AMCinemachine", name, new JsonObject(), keys.Select(k =>
        {
            (string, JsonNode?)[] f = { ("vCam", Path(vcam)), ("isActive", k.Active), ("easeTime", k.Ease) };
            return (With(Frame(k.Frame), f), With(Start(k.Frame), f.Select(x => (x.Item1, x.Item2?.DeepClone())).ToArray()));
        }).ToList());

    /// <summary>The noise gains of a virtual camera of the character (amplitude, frequency) from each key on.</summary>
    public void CameraNoise(string name, string vcam, params (int Frame, float Amplitude, float Frequency)[] keys) =>
        Track("AMPropertyCinemachine", name, new JsonObject { ["vCam"] = Path(vcam) }, keys.Select(k =>
        {
            (string, JsonNode?)[] f = { ("controlNoise", true), ("noiseAmp", k.Amplitude), ("noiseFreq", k.Frequency) };
            return (With(Frame(k.Frame), f), With(Start(k.Frame), f.Select(x => (x.Item1, x.Item2?.DeepClone())).ToArray()));
        }).ToList());

    /// <summary>An effect at a fixed world point (show and hide keys).</summary>
    public void CreateInstance(string name, string fx, SN.Vector3 at, params (int Frame, bool Show)[] keys) =>
        Track("AMCreateInstance", name, new JsonObject
        {
            ["prefab"] = Asset(fx, "Engine.SceneObject"), ["position"] = Vec(at), ["eulerRotation"] = V(0, 0, 0), ["scale"] = V(1, 1, 1),
        }, keys.Select(k => (With(Frame(k.Frame), ("isBind", k.Show)), With(Start(k.Frame), ("isBind", k.Show)))).ToList());

    /// <summary>Puts one material in place of every material below a node of the character, and takes it back.</summary>
    public void MaterialSwap(string name, string root, string material, params (int Frame, bool Apply)[] keys) =>
        Track("AMMaterial", name, new JsonObject { ["root"] = Path(root), ["obj"] = Asset(material, "Engine.Material"), ["isReplaceOrAdd"] = true },
            keys.Select(k => (With(Frame(k.Frame), ("isAdd", k.Apply)), With(Start(k.Frame), ("isAdd", k.Apply)))).ToList());

    /// <summary>One effect per target at a bone of it (show and hide keys).</summary>
    public void BindOnTarget(string name, string fx, string bone, params (int Frame, bool Show)[] keys) =>
        Track("AMBindOnTarget", name, new JsonObject { ["obj"] = Asset(fx, "Engine.SceneObject"), ["bindTransformPath"] = bone },
            keys.Select(k => (With(Frame(k.Frame), ("isBind", k.Show)), With(Start(k.Frame), ("isBind", k.Show)))).ToList());

    /// <summary>A projectile from a node of the character to each target's bone, and its hit there.</summary>
    public void Fly(string name, string source, string flyFx, string hitFx, string bone, float speed, int frame, string sound, List<(string, string)> parameters)
    {
        (string, JsonNode?)[] hit =
        {
            ("isPlay", true), ("audioSourceType", CreateOnTargetKind), ("audioClip", Asset(sound, "Engine.AudioClip")), ("parameters", Parameters(parameters)),
        };
        Track("AMFly", name, new JsonObject
        {
            ["source"] = Path(source), ["flyEffectPrefab"] = Asset(flyFx, "Engine.SceneObject"), ["hitEffectPrefab"] = Asset(hitFx, "Engine.SceneObject"),
            ["moveSpeed"] = speed, ["targetBoneName"] = bone, ["hitBoneName"] = bone,
        }, new[] { (With(Frame(frame, Skills.EaseInQuad), hit), With(Start(frame, Skills.EaseInQuad), hit.Select(h => (h.Item1, h.Item2?.DeepClone())).ToArray())) });
    }
}
