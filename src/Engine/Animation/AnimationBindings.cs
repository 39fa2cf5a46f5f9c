// The properties one animated object's clips write: resolved once per clip (by node path, type and property),
// accumulated per frame with blend weights, then written to nodes, active flags and component members.
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Animates one node tree by mapping each clip curve to a channel, a slot that gathers a weighted
/// sum for one target value. BindClip must run first and returns channel indices in curve order,
/// with -1 for a curve whose target is missing. Each frame then runs Begin, one Accumulate per
/// playing clip, and Apply, all working on the shared channel array. Apply divides each sum by its
/// total weight and writes pose channels node by node, the others one at a time. AnimationSampler
/// runs the same sequence with a single clip at full weight.
/// </summary>
internal sealed class AnimationBindings
{
    /// <summary>
    /// The first four kinds are written through NodeTarget, which groups the axes of a node; Active
    /// and Member are written by the channel loop in Apply.
    /// </summary>
    private enum ChannelKind : byte
    {
        Position,
        Rotation,
        Euler,
        Scale,
        Active,
        Member,
    }

    private struct Channel
    {
        public ChannelKind Kind;
        public int Axis;
        public int NodeSlot;
        public SceneObject? Object;
        public Component? Component;
        public Action<Component, float>? Setter;
        /// <summary>
        /// A sum of value times weight during the frame; it means nothing until divided by Weight.
        /// </summary>
        public float Value;
        public float Weight;
    }

    /// <summary>Channel indices of one node's pose values (-1: not animated).</summary>
    private sealed class NodeTarget
    {
        public readonly Node Node;
        public readonly int[] Position = [-1, -1, -1];
        public readonly int[] Rotation = [-1, -1, -1, -1];
        public readonly int[] Euler = [-1, -1, -1];
        public readonly int[] Scale = [-1, -1, -1];

        public NodeTarget(Node node) => Node = node;
    }

    /// <summary>
    /// Shared by all instances and keyed by the component's runtime type. A null entry records that
    /// no usable member exists, so the reflection search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> s_setters = new();

    private readonly Node _root;
    /// <summary>
    /// Failures are stored as -1 too, so a node or component that appears after binding is not
    /// picked up by this instance.
    /// </summary>
    private readonly Dictionary<(string Path, string Type, string Property), int> _index = new();
    private readonly List<NodeTarget> _nodes = new();
    /// <summary>
    /// Only the first _count entries are in use. Channels are never removed, so an index handed out
    /// by Bind stays valid.
    /// </summary>
    private Channel[] _channels = new Channel[8];
    private int _count;
    private bool _touched;

    public AnimationBindings(Node root) => _root = root;

    public Node Root => _root;

    /// <summary>The channel of a curve binding, or -1 when its target does not exist (nothing is written then).</summary>
    public int Bind(AnimationCurveBinding binding)
    {
        var key = (binding.Path, binding.Type, binding.Property);
        if (_index.TryGetValue(key, out int existing)) return existing;
        int channel = Resolve(binding);
        _index[key] = channel;
        return channel;
    }

    /// <summary>Channel indices for every curve of a clip, in curve order.</summary>
    public int[] BindClip(AnimationClip clip)
    {
        var list = clip.CurveList;
        var result = new int[list.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Bind(list[i]);
        return result;
    }

    /// <summary>
    /// Clears the sums but keeps the bindings. Without this call the previous frame's values would
    /// blend into the new one.
    /// </summary>
    public void Begin()
    {
        for (int i = 0; i < _count; i++)
        {
            _channels[i].Value = 0f;
            _channels[i].Weight = 0f;
        }
        _touched = false;
    }

    /// <summary>Adds a clip's values at a time, with a weight, to the frame being built.</summary>
    public void Accumulate(AnimationClip clip, int[] channels, float time, float weight)
    {
        if (weight <= 0f) return;
        var list = clip.CurveList;
        // Index i must refer to the same curve in both lists, so callers bind again after a clip's
        // curves change; the minimum only keeps the loop in bounds.
        int n = Math.Min(list.Count, channels.Length);
        for (int i = 0; i < n; i++)
        {
            int c = channels[i];
            if (c < 0) continue;
            float v = list[i].Curve.Evaluate(time);
            // Channel is a struct, so the sums must be changed through a ref; a plain local would
            // update a copy.
            ref var ch = ref _channels[c];
            // Weights need not add up to 1: value 2 at weight 1 and value 6 at weight 3 give 20 /
            // 4 = 5. A lone clip at weight 0.3 therefore still writes its full value.
            ch.Value += v * weight;
            ch.Weight += weight;
            _touched = true;
        }
    }

    /// <summary>Writes every channel that received a value this frame.</summary>
    public void Apply()
    {
        if (!_touched) return;
        foreach (var t in _nodes)
        {
            if (!t.Node.IsAlive) continue;
            if (Any(t.Position))
            {
                // Starts from the current position so that axes without weight this frame keep
                // their value.
                var p = t.Node.LocalPosition;
                p.x = Pick(t.Position[0], p.x);
                p.y = Pick(t.Position[1], p.y);
                p.z = Pick(t.Position[2], p.z);
                t.Node.LocalPosition = p;
            }
            // Quaternion curves win: if any component has weight, the node's Euler channels are
            // ignored this frame.
            if (Any(t.Rotation))
            {
                var q = t.Node.LocalRotation;
                q.x = Pick(t.Rotation[0], q.x);
                q.y = Pick(t.Rotation[1], q.y);
                q.z = Pick(t.Rotation[2], q.z);
                q.w = Pick(t.Rotation[3], q.w);
                // Opposite quaternions at equal weight cancel to zero, which is no rotation; the
                // node then keeps the one it has.
                if (q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w > 1e-12f) t.Node.LocalRotation = q;
            }
            else if (Any(t.Euler))
            {
                // Reading Euler angles back from the rotation is costly: only when an axis is not animated.
                var e = AllOn(t.Euler) ? default : t.Node.LocalEulerAngles;
                e.x = Pick(t.Euler[0], e.x);
                e.y = Pick(t.Euler[1], e.y);
                e.z = Pick(t.Euler[2], e.z);
                t.Node.LocalEulerAngles = e;
            }
            if (Any(t.Scale))
            {
                var s = t.Node.LocalScale;
                s.x = Pick(t.Scale[0], s.x);
                s.y = Pick(t.Scale[1], s.y);
                s.z = Pick(t.Scale[2], s.z);
                t.Node.LocalScale = s;
            }
        }
        for (int i = 0; i < _count; i++)
        {
            ref var ch = ref _channels[i];
            // Skips channels no clip fed this frame, which also avoids dividing by zero. Pose
            // channels get past this test but match no case below.
            if (ch.Weight <= 0f) continue;
            float v = ch.Value / ch.Weight;
            switch (ch.Kind)
            {
                case ChannelKind.Active:
                    if (ch.Object is { IsAlive: true } obj)
                    {
                        // Strictly above one half: an even blend of on (1) and off (0) gives 0.5
                        // and turns the object off.
                        bool on = v > 0.5f;
                        if (obj.ActiveSelf != on) obj.SetActive(on);
                    }
                    break;
                case ChannelKind.Member:
                    if (ch.Component is { IsAlive: true } comp)
                    {
                        // Resolve creates Member channels only with a setter, hence the "!". A
                        // property setter may throw; logging it here lets the remaining channels
                        // still be written.
                        try { ch.Setter!(comp, v); }
                        catch (Exception ex) { EngineLog.Exception(ex); }
                    }
                    break;
            }
        }
    }

    private bool Any(int[] slots)
    {
        foreach (int s in slots)
            if (s >= 0 && _channels[s].Weight > 0f) return true;
        return false;
    }

    private bool AllOn(int[] slots)
    {
        foreach (int s in slots)
            if (s < 0 || _channels[s].Weight <= 0f) return false;
        return true;
    }

    /// <summary>
    /// The weighted mean of a channel, or the current value when the axis is unbound or received no
    /// weight.
    /// </summary>
    private float Pick(int slot, float current)
    {
        if (slot < 0) return current;
        ref var ch = ref _channels[slot];
        return ch.Weight > 0f ? ch.Value / ch.Weight : current;
    }

    /// <summary>
    /// Runs once per distinct key, through Bind. An empty path means the root itself, and the type
    /// name selects pose, active flag or component member.
    /// </summary>
    private int Resolve(AnimationCurveBinding b)
    {
        var node = b.Path.Length == 0 ? _root : _root.Find(b.Path);
        if (node is null) return -1;
        string type = b.Type;
        if (type.Length == 0 || type == "Engine.Node" || type == "Node") return ResolvePose(node, b.Property);
        if (type == "Engine.SceneObject" || type == "SceneObject")
        {
            if (!b.Property.Equals("active", StringComparison.OrdinalIgnoreCase) && b.Property != "m_IsActive") return -1;
            return Add(new Channel { Kind = ChannelKind.Active, Object = node.SceneObject, NodeSlot = -1 });
        }
        var component = node.SceneObject.GetComponent(type);
        if (component is null) return -1;
        // Uses the found component's actual type, not the name in the binding, so the member
        // search starts at the most derived class.
        var setter = s_setters.GetOrAdd((component.GetType(), b.Property), static k => MakeSetter(k.Item1, k.Item2));
        if (setter is null) return -1;
        return Add(new Channel { Kind = ChannelKind.Member, Component = component, Setter = setter, NodeSlot = -1 });
    }

    private int ResolvePose(Node node, string property)
    {
        int dot = property.LastIndexOf('.');
        // Requires a name, a dot and one axis letter: "localPosition.x" has length 15 and its dot
        // at 13. Without a dot the index is -1 and the property is rejected.
        if (dot <= 0 || dot != property.Length - 2) return -1;
        string name = property[..dot];
        int axis = property[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (axis < 0) return -1;
        ChannelKind kind;
        if (name.Equals("localPosition", StringComparison.OrdinalIgnoreCase)) kind = ChannelKind.Position;
        else if (name.Equals("localRotation", StringComparison.OrdinalIgnoreCase)) kind = ChannelKind.Rotation;
        else if (name.Equals("localEulerAngles", StringComparison.OrdinalIgnoreCase)) kind = ChannelKind.Euler;
        else if (name.Equals("localScale", StringComparison.OrdinalIgnoreCase)) kind = ChannelKind.Scale;
        else return -1;
        // Only rotation has a fourth slot; axis 3 would run past the three-element arrays of the
        // other kinds.
        if (axis == 3 && kind != ChannelKind.Rotation) return -1;
        // One NodeTarget per node, so Apply can combine all its axes into a single write per pose
        // value.
        var target = _nodes.Find(t => t.Node == node);
        if (target is null)
        {
            target = new NodeTarget(node);
            _nodes.Add(target);
        }
        int[] slots = kind switch
        {
            ChannelKind.Position => target.Position,
            ChannelKind.Rotation => target.Rotation,
            ChannelKind.Euler => target.Euler,
            _ => target.Scale,
        };
        // Different keys can name the same axis, such as type "" and type "Node". They share one
        // channel, so their values are averaged.
        if (slots[axis] >= 0) return slots[axis];
        int channel = Add(new Channel { Kind = kind, Axis = axis, NodeSlot = _nodes.IndexOf(target) });
        slots[axis] = channel;
        return channel;
    }

    /// <summary>
    /// Doubles the array when full (8, 16, 32). Resizing replaces the array, so no ref to a channel
    /// may be held across this call.
    /// </summary>
    private int Add(Channel channel)
    {
        if (_count == _channels.Length) Array.Resize(ref _channels, _count * 2);
        _channels[_count] = channel;
        return _count++;
    }

    /// <summary>A setter of a float, double, int or bool field or writable property, compiled once per type.</summary>
    private static Action<Component, float>? MakeSetter(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? member = null;
        Type? valueType = null;
        // Walks from the given type up through its bases, one level at a time, because reflection
        // does not return a base class's private members from a derived type. The most derived
        // match wins.
        for (var t = type; t is not null && member is null; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            // Field names must match case exactly, while the property lookup below ignores case.
            // Read-only fields are passed over.
            if (f is not null && !f.IsInitOnly) { member = f; valueType = f.FieldType; break; }
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly | BindingFlags.IgnoreCase);
            if (p is { CanWrite: true } && p.GetIndexParameters().Length == 0) { member = p; valueType = p.PropertyType; }
        }
        if (member is null || valueType is null) return null;
        if (valueType != typeof(float) && valueType != typeof(double) && valueType != typeof(int) && valueType != typeof(bool))
            return null;
        var comp = Expression.Parameter(typeof(Component), "c");
        var value = Expression.Parameter(typeof(float), "v");
        // Integers are rounded rather than truncated, with halves going to the even neighbour: 2.5
        // gives 2 and 3.5 gives 4. A bool is true above 0.5.
        Expression converted = valueType == typeof(float) ? value
            : valueType == typeof(double) ? Expression.Convert(value, typeof(double))
            : valueType == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
            : Expression.GreaterThan(value, Expression.Constant(0.5f));
        // The delegate takes the base Component type, so the argument is cast to the class that
        // declares the member, which may be a base of the component's own type.
        var target = Expression.Convert(comp, member.DeclaringType!);
        Expression access = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
        try
        {
            return Expression.Lambda<Action<Component, float>>(Expression.Assign(access, converted), comp, value).Compile();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>Poses an object from a clip without a player (one cached binding for repeated seeks).</summary>
internal static class AnimationSampler
{
    private static AnimationBindings? s_bindings;
    private static AnimationClip? s_clip;
    private static int s_version;
    private static int[] s_channels = [];

    public static void Sample(AnimationClip clip, Node root, float time)
    {
        // Binds again when the root, the clip or its curve version differs, since the cached
        // indices follow the curve order of that version. Repeated seeks on the same pair skip
        // this.
        if (s_bindings is null || s_bindings.Root != root || s_clip != clip || s_version != clip.CurveVersion)
        {
            s_bindings = new AnimationBindings(root);
            s_clip = clip;
            s_version = clip.CurveVersion;
            s_channels = s_bindings.BindClip(clip);
        }
        s_bindings.Begin();
        s_bindings.Accumulate(clip, s_channels, ClipTime.Local(time, clip.Length, ClipTime.Effective(clip.WrapMode, WrapMode.Once)), 1f);
        s_bindings.Apply();
    }
}
