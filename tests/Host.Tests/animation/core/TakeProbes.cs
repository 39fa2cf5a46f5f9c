// A recording track family for the take engine's tests: its actions' run-times write every call they receive,
// tagged with the action's label, to one journal.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Supplies tracks, keys and actions that do no animation work but log the calls a take makes on
/// them as text such as "stop:a". ProbeTrack turns its keys into labelled ProbeActions, each action
/// creates a ProbeRuntime, and the run-time writes to the journal as the engine drives it. Tests
/// can also skip the keys and build finished takes through Takes, which fills the caches and back
/// references directly. The journal is one static list that outlives a test, so a test that reads
/// it needs to begin with it empty.
/// </summary>
public static class TakeJournal
{
    /// <summary>
    /// Entries stand in call order, which lets a test check sequence as well as presence. The list
    /// has no locking, so writes must not come from several threads at once.
    /// </summary>
    public static readonly List<string> Entries = new();

    public static void Write(string entry) => Entries.Add(entry);

    /// <summary>The entries that start with <paramref name="call"/> followed by a colon, without that prefix.</summary>
    public static List<string> Of(string call) =>
        Entries.Where(e => e.StartsWith(call + ":", StringComparison.Ordinal)).Select(e => e[(call.Length + 1)..]).ToList();
}

/// <summary>
/// The label becomes the name of the action built from the key, except for "+", which marks the key
/// as a continuation of the one before.
/// </summary>
public class ProbeKey : AMKey
{
    public string? label;
}

/// <summary>
/// Its fields are the answers the run-time gives when the engine asks: skipIfPassed feeds
/// SkipIfPassed and customEnd feeds GetCustomActionEndTime.
/// </summary>
public class ProbeAction : AMAction
{
    public string? label;
    public bool skipIfPassed;
    public float customEnd = -1f;
    public List<string>? fxNames;

    /// <summary>
    /// A new run-time on each call, so two plays of one action share no run-time state.
    /// </summary>
    public override AMActionRuntimeBase CreateRuntimeAction() => new ProbeRuntime();

    public override List<string>? GetPooledFXInstanceNameImpl() => fxNames;

    /// <summary>
    /// Creates no effect and only records the request, for example "prepare:a True 2" for an
    /// instant request with targetNum 2.
    /// </summary>
    public override void CreatePooledFXInstance(bool instant, int targetNum, AMTake? take) =>
        TakeJournal.Write($"prepare:{label} {instant} {targetNum}");
}

/// <summary>An action of another family, with no run-time class of its own.</summary>
public class OtherAction : AMAction
{
}

public class ProbeTrack : AMTrack
{
    /// <summary>
    /// Returned by getTrackType, so a test can have the same class report another track type.
    /// </summary>
    public string type = "Probe";
    public List<string>? fxNames;

    public override string getTrackType() => type;

    public override List<string>? GetPooledFXInstanceNameImpl() => fxNames;

    /// <summary>
    /// Formatted with the invariant culture, so frame 1.5 reads "1.5" on any machine and
    /// comparisons with fixed strings hold.
    /// </summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) =>
        TakeJournal.Write(FormattableString.Invariant($"preview:{name} {frame}"));

    // Each key names its action; a key labelled "+" joins the previous action.
    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        // The casts make this track accept its own family alone: another kind of action or key
        // throws here.
        var probe = (ProbeAction)action;
        // Moves keyIndex to the last key that was joined. With labels a, +, +, b and a start at 0
        // it stops at 2, leaving b for an action of its own.
        probe.label = ((ProbeKey)keys[keyIndex]).label;
        while (keyIndex + 1 < keys.Count && ((ProbeKey)keys[keyIndex + 1]).label == "+") keyIndex++;
    }
}

/// <summary>
/// Derives from the real audio track, so type checks in the engine still recognise it while
/// previewing merely leaves a journal entry. The rotation and orientation variants below work the
/// same way.
/// </summary>
public class RecordingAudioTrack : AMAudioTrack
{
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) =>
        TakeJournal.Write(FormattableString.Invariant($"preview:{name} {frame}"));
}

public class RecordingRotationTrack : AMRotationTrack
{
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) =>
        TakeJournal.Write(FormattableString.Invariant($"preview:{name} {frame}"));
}

public class RecordingOrientationTrack : AMOrientationTrack
{
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview) =>
        TakeJournal.Write(FormattableString.Invariant($"preview:{name} {frame}"));
}

/// <summary>
/// Overrides that only write to the journal replace the base behaviour, while Stop, Pause, Resume
/// and Release write first and then run the base. The public properties expose the inherited
/// protected state so that tests can inspect it.
/// </summary>
public sealed class ProbeRuntime : AMActionRuntime<ProbeAction, ProbeTrack>
{
    /// <summary>
    /// Falls back to "?" when no action is bound or it has no label, so such a call is still
    /// recorded instead of failing.
    /// </summary>
    private string Label => mAction?.label ?? "?";

    public ProbeAction? TypedAction => mAction;
    public ProbeTrack? TypedTrack => mTrack;
    public AMAction? StoredAction => mActionBase;
    public AnimatorData? Player => mAnimData;
    public AMTrackRuntime? TrackRuntime => mTrackRuntime;
    public List<Node>? Targets => mTargets;
    public int DelayRoutine => delayCoroutine;

    /// <summary>
    /// The option passed in has no root node, so a path lookup through it finds nothing.
    /// </summary>
    public Node? Resolve(KW.RebindTr reference) => ParseRebindTr(reference, new KW.RebindOption());

    public override void RebindTrack(KW.RebindOption option) => TakeJournal.Write("rebindTrack:" + Label);
    public override void UnbindTrack(KW.RebindOption option) => TakeJournal.Write("unbindTrack:" + Label);
    public override void rebind(KW.RebindOption option) => TakeJournal.Write("rebind:" + Label);
    public override void unbind(KW.RebindOption option) => TakeJournal.Write("unbind:" + Label);
    /// <summary>
    /// A null list leaves the count blank, which keeps it distinct from an empty list, written as
    /// 0.
    /// </summary>
    protected override void HandleTargets(List<Node>? targets) => TakeJournal.Write($"targets:{Label} {targets?.Count}");
    protected override bool SkipIfPassed() => mAction?.skipIfPassed ?? false;
    protected override bool NeedCustomSkip(float delayModifier) => false;
    protected override void SetupForExecution(float delayModifier) => TakeJournal.Write("setup:" + Label);
    protected override void OnExecutionBegin(float waitTime) => TakeJournal.Write(FormattableString.Invariant($"begin:{Label} {waitTime:0.###}"));
    protected override void DoActionImmediate() => TakeJournal.Write("immediate:" + Label);
    /// <summary>
    /// Adds the frame number so a test can tell in which frame the action ran. The immediate
    /// variant has its own prefix and no number.
    /// </summary>
    protected override void DoAction() => TakeJournal.Write($"do:{Label} {Time.FrameCount}");
    public override void FrameUpdate(float delta) => TakeJournal.Write("frame:" + Label);
    public override void Stop()
    {
        TakeJournal.Write("stop:" + Label);
        base.Stop();
    }
    public override void Pause()
    {
        TakeJournal.Write("pause:" + Label);
        base.Pause();
    }
    public override void Resume()
    {
        TakeJournal.Write("resume:" + Label);
        base.Resume();
    }
    public override void Release()
    {
        // Written before the base call, so the label is read while the action is still bound as
        // the caller left it.
        TakeJournal.Write("release:" + Label);
        base.Release();
    }
    public override void Sample(float frame, int frameRate) => TakeJournal.Write(FormattableString.Invariant($"sample:{Label} {frame}"));
    public override void UnSample() => TakeJournal.Write("unsample:" + Label);
    public override void HandleCustomParam(Hashtable table) => TakeJournal.Write("param:" + Label);
    public override float GetCustomActionEndTime() => mAction?.customEnd ?? -1f;
}

/// <summary>Builds takes of probe tracks by hand.</summary>
public static class Takes
{
    /// <summary>
    /// Wires up by hand what playing needs: parallel key and value lists, each track's parentTake
    /// and each action's track. Null tracks, caches and actions are tolerated and stay where they
    /// are.
    /// </summary>
    public static AMTake Take(string name, params AMTrack[] tracks)
    {
        var take = new AMTake(name);
        foreach (var track in tracks)
        {
            // Keys run 2, 3, 4 and so on, so a track's key differs from its list index. Key and
            // value must be added in the same pass, null tracks included, to keep the lists
            // aligned.
            take.trackKeys.Add(take.trackKeys.Count + 2);
            take.trackValues.Add(track);
            if (track is null) continue;
            track.parentTake = take;
            if (track.cache is null) continue;
            foreach (var action in track.cache) if (action is not null) action.track = track;
        }
        return take;
    }

    /// <summary>
    /// Fills the cache with ProbeActions whatever T is, so even a real track type reports to the
    /// journal. No keys are added, so rebuilding the cache from keys would not bring these actions
    /// back.
    /// </summary>
    public static T Track<T>(string name, params (int Frame, string Label)[] actions) where T : AMTrack, new()
    {
        var track = new T { name = name };
        foreach (var (frame, label) in actions) track.cache!.Add(new ProbeAction { startFrame = frame, label = label });
        return track;
    }

    public static ProbeTrack Probe(string name, params (int Frame, string Label)[] actions) => Track<ProbeTrack>(name, actions);
}
