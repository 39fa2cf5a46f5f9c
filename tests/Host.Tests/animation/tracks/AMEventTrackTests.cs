// The method-call event track: the message way and the reflection way, typed arguments and arrays, overloads and
// the engine's own members, a missing component, and calling once at the start of a take.
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Checks the track that calls methods on a component, with this class as the component being
/// called. Its methods write their name and received arguments into Calls, so a test compares plain
/// strings to learn which overload ran and with what types. AMEventTrackTests puts one receiver on
/// the child "weapon", builds keys that name that child and this type, plays them and reads Calls.
/// A key calls either the message way or the reflection way, depending on useSendMessage, and the
/// two treat parameters differently.
/// </summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Takes object and records the runtime type, which shows the conversion made on the way: a
    /// whole number sent as a message reads "Hit Single 7".
    /// </summary>
    public void Hit(object? value) => Calls.Add("Hit " + value?.GetType().Name + " " + value);

    public void NoArgs() => Calls.Add("NoArgs");

    /// <summary>
    /// The numbers are formatted in the current culture, so the expected "0.5" needs one that uses
    /// a decimal point.
    /// </summary>
    public void Typed(int a, float b, string s, char c, bool flag) => Calls.Add($"Typed {a} {b} {s} {c} {flag}");

    /// <summary>
    /// Reads the second point and the first number of the second nested array, so callers must pass
    /// at least two of each, and nested[1] must really be an int[] or the cast throws.
    /// </summary>
    public void Arrays(int[] numbers, Vector3[] points, object[] nested) =>
        Calls.Add($"Arrays {string.Join(",", numbers)} {points.Length} {points[1].y} {nested.Length} {((int[])nested[1])[0]}");

    public void Over(int a) => Calls.Add("Over1 " + a);

    public void Over(int a, int b) => Calls.Add($"Over2 {a} {b}");
}

public sealed class AMEventTrackTests : TrackWorld
{
    private readonly EventReceiver _receiver;

    public AMEventTrackTests()
    {
        // The receiver has to be in place before a take binds its keys. xUnit builds a new
        // instance of the class for each test, so Calls starts empty.
        _receiver = Child("weapon").AddComponent<EventReceiver>();
    }

    /// <summary>
    /// The kind decides which value field counts: 0 and 1 go with val_int, 2 and 3 with val_float,
    /// 9 and 10 with val_string. A test passes the second kind of a pair where it wants that branch
    /// covered.
    /// </summary>
    private static AMEventParameter Int(int v, int kind = 0) => new() { valueType = kind, val_int = v };
    private static AMEventParameter Float(float v, int kind = 2) => new() { valueType = kind, val_float = v };
    private static AMEventParameter Text(string v, int kind = 9) => new() { valueType = kind, val_string = v };
    /// <summary>
    /// Kind 12 is an array whose elements are parameters themselves, so calls can be nested to
    /// build arrays of arrays.
    /// </summary>
    private static AMEventParameter Array(params AMEventParameter[] elements)
    {
        var p = new AMEventParameter { valueType = 12 };
        p.lsArray.AddRange(elements);
        return p;
    }

    private static AMEventKey Key(int frame, string method, bool message, params AMEventParameter[] parameters)
    {
        var key = new AMEventKey
        {
            frame = frame,
            methodName = method,
            useSendMessage = message,
            _component = new KW.RebindCp("weapon", typeof(EventReceiver).FullName),
        };
        key.parameters.AddRange(parameters);
        return key;
    }

    private static AMEventTrack EventTrack(params AMEventKey[] keys)
    {
        var track = new AMEventTrack { name = "calls" };
        track.keys.AddRange(keys);
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Starts on frame 1, so keys on frame 1 are due at once, and then runs two frames before the
    /// caller reads Calls.
    /// </summary>
    private void PlayAndSettle(params AMEventKey[] keys)
    {
        Play(Take(EventTrack(keys)), 1f);
        Frames(2);
    }

    [Fact]
    public void The_message_way_sends_only_the_first_parameter_and_a_whole_number_arrives_as_a_float()
    {
        // Only the 7 arrives, and as a Single although it is kept in val_int; the text and the 2
        // are dropped. The second key shows that a message without parameters works too.
        PlayAndSettle(Key(1, "Hit", true, Int(7), Text("ignored"), Float(2f)), Key(1, "NoArgs", true));
        Assert.Equal(new[] { "Hit Single 7", "NoArgs" }, _receiver.Calls);
    }

    [Fact]
    public void The_reflection_way_passes_every_parameter_by_kind_and_none_as_no_argument_list()
    {
        PlayAndSettle(
            Key(1, "Typed", false, Int(3, kind: 1), Float(0.5f, kind: 3), Text("s"), Text("xyz", kind: 10), new AMEventParameter { valueType = 13, val_bool = true }),
            Key(1, "NoArgs", false));
        Assert.Equal(new[] { "Typed 3 0.5 s x True", "NoArgs" }, _receiver.Calls);
    }

    [Fact]
    public void Array_parameters_become_arrays_typed_by_their_first_element_and_nested_arrays_object_arrays()
    {
        // The second point has y = 9, the value that Arrays writes out, so the order of the
        // elements is checked along with their number.
        var points = Array(new AMEventParameter { valueType = 5, val_vect3 = new Vector3(1, 2, 3) }, new AMEventParameter { valueType = 5, val_vect3 = new Vector3(0, 9, 0) });
        // The first element is itself an array, so the outer one becomes object[] while the inner
        // ones stay int[]: {1} and {4, 5}. The receiver reports length 2 and the 4.
        var nested = Array(Array(Int(1)), Array(Int(4), Int(5)));
        PlayAndSettle(Key(1, "Arrays", false, Array(Int(1), Int(2, kind: 1)), points, nested));
        Assert.Equal(new[] { "Arrays 1,2 2 9 2 4" }, _receiver.Calls);
    }

    [Fact]
    public void An_overloaded_method_is_chosen_by_the_number_of_parameters_and_none_fitting_is_reported()
    {
        // Two arguments pick Over(int, int). Three fit neither overload, so that key only logs a
        // warning and the other key's call is unaffected.
        PlayAndSettle(Key(1, "Over", false, Int(1), Int(2)), Key(1, "Over", false, Int(1), Int(2), Int(3)));
        Assert.Equal(new[] { "Over2 1 2" }, _receiver.Calls);
        Assert.True(Log.Has(LogKind.Warning, "no overload of " + typeof(EventReceiver).FullName + ".Over takes 3 arguments"));
    }

    [Fact]
    public void Members_of_the_engine_bases_are_not_called_and_a_missing_component_or_method_does_nothing()
    {
        var missing = Key(1, "Hit", false, Int(1));
        missing._component = new KW.RebindCp("nothing", typeof(EventReceiver).FullName);
        // Four keys that must neither call nor throw: a method of the engine's own bases, a name
        // the receiver does not have, a null name sent as a message, and a component on a child
        // that does not exist.
        PlayAndSettle(Key(1, "SendMessage", false, Text("Hit"), new AMEventParameter { valueType = 11 }, new AMEventParameter { valueType = 13 }),
            Key(1, "Absent", false), Key(1, null!, true), missing);
        Assert.Empty(_receiver.Calls);
        Assert.True(Log.Has(LogKind.Warning, "SendMessage belongs to the engine's base classes and is not called"));
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(20f, 1)]
    [InlineData(1f, 0)]
    public void A_key_at_or_before_the_start_frame_calls_once(float fromFrame, int calls)
    {
        // From frame 10 or 20 the key is due at the start and must not fire again in the two
        // frames that follow. From frame 1 it is still 9 / 30 = 0.3 s away.
        Play(Take(EventTrack(Key(10, "NoArgs", false))), fromFrame);
        Frames(2);
        Assert.Equal(calls, _receiver.Calls.Count);
    }

    [Fact]
    public void The_cache_shares_the_key_parameters_and_keeps_the_method_name_without_a_bound_component()
    {
        var key = Key(4, "Hit", true, Int(1));
        var track = EventTrack(key);
        var action = Assert.IsType<AMEventAction>(Assert.Single(track.cache!));
        Assert.Equal("Event", track.getTrackType());
        // The action holds the very list of the key, so a later change to the key's parameters
        // shows in the cache as well. A clone, checked below, gets its own parameter objects.
        Assert.Same(key.parameters, action.parameters);
        Assert.Equal(("Hit", true, "weapon"), (action.methodName, action.useSendMessage, action.component.trPath));

        var clone = Assert.IsType<AMEventKey>(key.CreateClone());
        Assert.NotSame(key.parameters[0], clone.parameters[0]);
        Assert.Equal(("Hit", 4, 1), (clone.methodName, clone.frame, clone.parameters[0].val_int));
    }
}
