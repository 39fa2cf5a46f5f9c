// The custom-event track: the table each key raises, raising once per key at the start of a take, stop before a
// key, keys with unusable parameter names, the editor's seek log and the cache rebuild.
using System.Collections;
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Checks the custom-event track by building keys, playing them in a take and reading what came
/// out. Key and EventTrack build the input, Play starts the take at a given frame, and the tests
/// then compare the tables in CustomEvents, the names in TakeJournal or the messages in Log. The
/// journal keeps its entries when a second take starts in the same test, so later asserts count the
/// earlier ones too. The editor seek and the cache are checked on the track directly, without a
/// take.
/// </summary>
public sealed class AMCustomEventTrackTests : TrackWorld
{
    private static AMCustomEventKey Key(int frame, string? name, params (string? Name, string Value)[] parameters)
    {
        var key = new AMCustomEventKey { frame = frame, eventName = name };
        foreach (var (n, v) in parameters) key.parameters.Add(new AMCustomEventParameter { paramKeyName = n, val_string = v });
        return key;
    }

    private static AMCustomEventTrack EventTrack(params AMCustomEventKey[] keys)
    {
        var track = new AMCustomEventTrack { name = "events" };
        track.keys.AddRange(keys);
        // The cache is built from the keys, so this has to come after they are added; the tests
        // expect one action per key in it.
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Turns the untyped table into a dictionary that compares by content, so an assert also fails
    /// on an extra or missing entry. The cast demands string keys, and a null table throws here
    /// instead of passing as empty.
    /// </summary>
    private static Dictionary<string, object?> Entries(Hashtable? table) =>
        table!.Cast<DictionaryEntry>().ToDictionary(e => (string)e.Key, e => e.Value);

    [Fact]
    public void A_key_raises_a_new_table_with_its_event_name_and_each_parameter_as_text()
    {
        // The take starts on frame 5, behind all three keys, so the events are out when Play
        // returns and no time has to pass.
        Play(Take(EventTrack(Key(1, "shake", ("shake_amount", "1.5"), ("side", "left")), Key(2, "plain"), Key(3, null))), 5f);

        Assert.Equal(3, CustomEvents.Count);
        Assert.Equal(new Dictionary<string, object?> { ["eventName"] = "shake", ["shake_amount"] = "1.5", ["side"] = "left" }, Entries(CustomEvents[0]));
        Assert.Equal(new Dictionary<string, object?> { ["eventName"] = "plain" }, Entries(CustomEvents[1]));
        // A key without a name still raises its event, and the table holds eventName with a null
        // value instead of lacking the entry.
        Assert.Equal(new Dictionary<string, object?> { ["eventName"] = null }, Entries(CustomEvents[2]));
        // Hashtable compares by reference, so three distinct entries mean three separate tables; a
        // receiver that keeps or changes one does not touch the next.
        Assert.Equal(3, CustomEvents.Distinct().Count());
    }

    [Theory]
    [InlineData(10f, new[] { "a", "b" })]  // a key exactly on the start frame
    [InlineData(25f, new[] { "a", "b" })]  // started after both keys
    [InlineData(1f, new string[0])]
    public void Starting_a_take_raises_each_key_at_or_before_the_start_frame_once(float fromFrame, string[] expected)
    {
        // No time runs after Play, so only the start itself can raise. From frame 1 both keys
        // still lie ahead and the journal stays empty.
        Play(Take(EventTrack(Key(5, "a"), Key(10, "b"))), fromFrame);
        Assert.Equal(expected, TakeJournal.Of("custom"));
    }

    [Fact]
    public void A_later_key_raises_after_its_delay_and_stopping_before_it_raises_nothing()
    {
        // From frame 1 the key on frame 31 is due after (31 - 1) / 30 = 1 s: silent at 0.8 s,
        // raised by 1.2 s.
        Play(Take(EventTrack(Key(31, "late"))), 1f);
        Seconds(0.8f);
        Assert.Empty(CustomEvents);
        Seconds(0.4f);
        Assert.Equal(new[] { "late" }, TakeJournal.Of("custom"));

        var stopped = Play(Take(EventTrack(Key(31, "stopped"))), 1f);
        Seconds(0.5f);
        stopped.Stop();
        Seconds(1f);
        // The journal still holds the entry of the first take, so a single "late" means the
        // stopped take added nothing although 1.5 s went by.
        Assert.Equal(new[] { "late" }, TakeJournal.Of("custom"));
    }

    [Fact]
    public void Unusable_parameter_names_are_skipped_or_replaced_with_one_warning_and_the_event_still_goes_out()
    {
        // Of the five parameters only dmg gets through, and the second one overwrites the first,
        // giving "2". The two marked "lost" are dropped, and the one called eventName may not
        // replace the real name "hit".
        var key = Key(1, "hit", ("dmg", "1"), ("", "lost"), ("eventName", "forged"), ("dmg", "2"), (null, "lost"));
        Play(Take(EventTrack(key, Key(1, "fine", ("a", "1")))), 1f);

        Assert.Equal(new Dictionary<string, object?> { ["eventName"] = "hit", ["dmg"] = "2" }, Entries(CustomEvents[0]));
        Assert.Equal(1, Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Message.StartsWith("custom event [hit] on frame 1", StringComparison.Ordinal)));
        // Counts messages of any kind from both keys, so it also shows that the key "fine" logs
        // nothing.
        Assert.Equal(1, Log.Entries.Count(e => e.Message.StartsWith("custom event [", StringComparison.Ordinal)));
        Assert.Equal(2, CustomEvents.Count);
    }

    [Fact]
    public void The_editor_seek_logs_the_events_on_the_frame_and_remembers_it()
    {
        var track = EventTrack(Key(4, "boom", ("power", "3")), Key(9, "other"));
        // Frame 4.5 lies within frame 4, so the key there is logged with its name first and then
        // its parameters, while the key on frame 9 stays silent.
        track.previewFrame(4.5f, 30, null, false);
        Assert.True(Log.Has(LogKind.Log, "eventName...boom\npower...3\n"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("other"));
        Assert.Equal(4.5f, track.preFrame);
        // The seek on to frame 5 starts from the remembered 4.5, so the key on frame 4 is not
        // logged a second time.
        track.previewFrame(5f, 30, null, false);
        Assert.Single(Log.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void The_cache_refers_to_its_keys_and_copies_and_parameters_behave_as_records()
    {
        var later = Key(8, "b");
        var first = Key(2, "a", ("x", "1"));
        // The keys go in out of order, and the cache is expected in frame order: 2, then 8.
        var track = EventTrack(later, first);
        Assert.Equal("Custom Event", track.getTrackType());
        Assert.Equal(new[] { 2, 8 }, track.cache!.Select(a => a.startFrame));
        Assert.Same(first, ((AMCustomEventAction)track.cache![0]).key);

        first.easeType = 3;
        var clone = Assert.IsType<AMCustomEventKey>(first.CreateClone());
        // Frame and name are carried over but the ease type is not: the source has 3 and the clone
        // comes out with 21.
        Assert.Equal((2, "a", 21), (clone.frame, clone.eventName, clone.easeType));
        Assert.NotSame(first.parameters[0], clone.parameters[0]);
        Assert.Equal(("x", "1"), (clone.parameters[0].paramKeyName, clone.parameters[0].val_string));

        var parameter = first.parameters[0];
        // setString reports whether the value changed: "1" over "1" gives false, "2" over "1"
        // gives true.
        Assert.False(parameter.setString("1"));
        Assert.True(parameter.setString("2"));
        Assert.Equal("2", parameter.toObject());
    }
}
