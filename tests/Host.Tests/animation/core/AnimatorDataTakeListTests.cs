// The take player's take list (names, selection, deletion) and its effect preparation through the effect pool.
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Covers the take list and the effect preparation that runs over it. The list tests fill the
/// public takes list directly, call one method, and check names, the current index and the change
/// event. The effect tests follow a request from a take's tracks through the static
/// AMTake.prepareFxList into AMEffectPool, where it counts as pending until it is created. An empty
/// slot in the list must be logged and passed over without stopping the takes after it.
/// </summary>
public sealed class AnimatorDataTakeListTests : EffectPoolWorld
{
    private readonly AnimatorData _data;

    /// <summary>
    /// The journal and the list of effects to prepare are static, so entries from earlier tests are
    /// cleared before each one.
    /// </summary>
    public AnimatorDataTakeListTests()
    {
        _data = new SceneObject("player").AddComponent<AnimatorData>();
        TakeJournal.Entries.Clear();
        AMTake.ClearPrepareFX();
    }

    /// <summary>
    /// The number is the count of takes plus one, not the highest number in use. Two takes give
    /// "Take3", which becomes "Take3(1)" if that name is taken; three takes give "Take4", whatever
    /// the others are called.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Take1", "Take2" }, "Take3")]
    [InlineData(new[] { "Take3", "Take1" }, "Take3(1)")]
    [InlineData(new[] { "Take3", "Take3(1)", "Take1" }, "Take4")]
    public void A_new_take_gets_the_next_number_and_a_suffix_on_a_clash(string[] existing, string expected)
    {
        foreach (var name in existing) _data.takes.Add(new AMTake(name));
        _data.addTake();
        var added = _data.takes[^1];
        Assert.Equal(expected, added.name);
        Assert.Equal((120, 30, 1f, 2), (added.numFrames, added.frameRate, added.startFrame, added.playbackSpeedIndex));
        Assert.Equal(_data.takes.Count - 1, _data.currentTake);
    }

    [Fact]
    public void Each_clash_replaces_the_previous_suffix()
    {
        _data.takes.Add(new AMTake("Take1"));
        _data.takes.Add(new AMTake("Take1(1)"));
        // "Take1" and "Take1(1)" are both taken, so the suffix moves on to "(2)". It is replaced
        // each time, never stacked into "Take1(1)(1)".
        var imported = new AMTake("Take1");
        _data.importTake(imported);
        Assert.Equal("Take1(2)", imported.name);
        // Importing a take that is already in the list neither adds nor renames it.
        _data.importTake(imported);
        Assert.Equal(3, _data.getTakeCount());
        // The names carry a closing "Create new..." entry, so this array is one longer than the
        // take count.
        Assert.Equal(new[] { "Take1", "Take1(1)", "Take1(2)", "Create new..." }, _data.getTakeNames());
    }

    [Fact]
    public void Deleting_the_current_first_take_announces_the_second_and_clears_play_on_start()
    {
        var takes = new[] { new AMTake("a"), new AMTake("b"), new AMTake("c") };
        _data.takes.AddRange(takes);
        _data.currentTake = 0;
        _data.playOnStart = takes[0];
        var changes = new List<string>();
        _data.evtBefChangeCurTake += (cur, next) => changes.Add(cur?.name + ">" + next?.name);

        // The event names the take that will be current afterwards. The index stays 0 because "b"
        // moves into that place, and the deleted take is destroyed.
        _data.deleteTake(0);
        Assert.Equal(new[] { "a>b" }, changes);
        Assert.Equal(0, _data.currentTake);
        Assert.Null(_data.playOnStart);
        Assert.False(takes[0].IsAlive);

        _data.currentTake = 1;
        // Unlike deleteTake, this only takes "c" off the list and leaves it alive. The joined
        // string below is the two entries "a>b" and "c>b".
        _data.removeCurrentTake();
        Assert.Equal("a>b>c>b", string.Join(">", changes));
        Assert.True(takes[2].IsAlive);
        Assert.Equal(0, _data.currentTake);
        Assert.Null(_data.safeGetTake(5));
    }

    [Fact]
    public void Selection_announces_only_real_changes()
    {
        _data.takes.AddRange(new[] { new AMTake("a"), new AMTake("b") });
        var changes = new List<string>();
        _data.evtBefChangeCurTake += (cur, next) => changes.Add(cur?.name + ">" + next?.name);
        // Nothing is selected at first, so the first entry has no name before the arrow. Selecting
        // the same index again and selecting an unknown name raise no event.
        _data.selectTake("b");
        _data.selectTake(1);
        _data.selectTake("none");
        // The result says whether the selection changed: false for the index already current, true
        // for another.
        Assert.False(_data.setCurrentTakeValue(1));
        Assert.True(_data.setCurrentTakeValue(0));
        Assert.Equal(new[] { ">b", "b>a" }, changes);
    }

    private AMTake FxTake(string name, SceneObject template, int count)
    {
        var track = new QueueingTrack { name = name, template = template, count = count };
        return Takes.Take(name, track);
    }

    [Fact]
    public void Queued_preparation_skips_an_empty_slot_requests_every_take_and_empties_the_shared_list()
    {
        var spark = Template("spark");
        var smoke = Template("smoke");
        _data.takes.Add(FxTake("a", spark, 2));
        _data.takes.Add(null!);
        _data.takes.Add(FxTake("c", smoke, 3));

        // The argument does not affect the total here, because QueueingTrack uses its own count: 2
        // + 3 = 5 pending creations. Handing them to the pool must also leave the shared list
        // empty.
        _data.CreatePooledFXInstanceQueue(2);
        Assert.True(Log.Has(LogKind.Error, "CreatePooledFXInstanceQueue takename [player]  index:[1] is null"));
        Assert.Empty(AMTake.prepareFxList);
        Assert.Equal(5, AMEffectPool.GetPendingFXCreateCout());

        // Works off all pending creations and reports the empty slot again under its own method
        // name.
        _data.CreatePooledEXInstancePrepare();
        Assert.Equal(0, AMEffectPool.GetPendingFXCreateCout());
        Assert.True(Log.Has(LogKind.Error, "CreatePooledEXInstancePrepare takename [player]  index:[1] is null"));
    }

    [Fact]
    public void Names_of_every_take_are_gathered_with_duplicates_and_an_empty_slot_is_reported()
    {
        var a = Takes.Probe("a", (1, "a"));
        ((ProbeAction)a.cache![0]).fxNames = new List<string> { "spark", "smoke" };
        var b = Takes.Probe("b", (1, "b"));
        ((ProbeAction)b.cache![0]).fxNames = new List<string> { "spark" };
        _data.takes.Add(Takes.Take("A", a));
        _data.takes.Add(null!);
        _data.takes.Add(Takes.Take("B", b));
        // Names are gathered in take order and repeats are kept, so "spark" appears twice and
        // TestName below logs it twice.
        Assert.Equal(new[] { "spark", "smoke", "spark" }, _data.GetPooledFXInstanceNames());
        Assert.True(Log.Has(LogKind.Error, "GetPooledFXInstanceNames take is null index [1]   takeName:[]"));
        _data.TestName();
        Assert.Equal(2, Log.Count(LogKind.Error, "====[spark]"));
    }

    [Fact]
    public void The_audio_listing_logs_the_clips_of_audio_tracks_only()
    {
        var audio = new AMAudioTrack { name = "sfx" };
        audio.cache!.Add(new AMAudioAction { startFrame = 1, audioClip = AudioClip.Create("hit", 1, 1, 8000) });
        _data.takes.Add(Takes.Take("A", audio, Takes.Probe("p", (1, "p"))));
        _data.GetAllAudioName();
        // The log line is checked in two pieces, which leaves the text between the clip name and
        // the track name open.
        Assert.True(Log.Has(LogKind.Error, "GetAllAudioName clip [hit"));
        Assert.True(Log.Has(LogKind.Error, "] trackName [sfx] "));
    }

    /// <summary>Lists one template on the take's shared list when asked to queue.</summary>
    private sealed class QueueingTrack : AMTrack
    {
        public SceneObject? template;
        public int count;

        /// <summary>
        /// Only a queued request lists the template; an instant one does nothing. The requested
        /// number is ignored in favour of count, so each test sets its own amount.
        /// </summary>
        public override void CreatePooledFXInstanceImpl(bool instant, int targetNum)
        {
            if (!instant) AMTake.AddPrepareFX(template, count);
        }
    }
}
