// The custom-event track: each key names an event and text parameters that the game scripts receive as one table
// when the take reaches the key.
using System.Collections;
using System.Text;
using Engine;

public class AMCustomEventTrack : AMTrack
{
    /// <summary>The last frame the editor's seek showed.</summary>
    public float preFrame;

    /// <summary>Logs the events of the actions on the frame, from the last action to the first.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (cache is not { Count: > 0 }) return;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is not AMCustomEventAction { key: { } key } action) continue;
            if (action.startFrame > frame || frame >= action.startFrame + 1) continue;
            var block = new StringBuilder();
            block.Append("eventName").Append("...").Append(key.eventName).Append('\n');
            foreach (var parameter in key.parameters)
                block.Append(parameter?.paramKeyName).Append("...").Append(parameter?.val_string).Append('\n');
            EngineLog.Log(block.ToString());
        }
        preFrame = frame;
    }

    public override void updateCache()
    {
        KW.AMUtil.recordObject(this, "update cache");
        destroyCache();
        cache = new List<AMAction>();
        sortKeys();
        foreach (var key in keys)
            cache.Add(new AMCustomEventAction { startFrame = key.frame, key = key as AMCustomEventKey });
        base.updateCache();
    }

    public override string getTrackType() => "Custom Event";
}

public class AMCustomEventKey : AMKey
{
    public string? eventName;
    public List<AMCustomEventParameter> parameters = new();

    public override AMKey CreateClone()
    {
        var clone = new AMCustomEventKey { frame = frame, eventName = eventName };
        foreach (var parameter in parameters) clone.parameters.Add(parameter?.CreateClone()!);
        return clone;
    }
}

/// <summary>A named text value of a custom-event or hit key.</summary>
[Serializable]
public class AMCustomEventParameter
{
    public string? paramKeyName;
    public string? val_string;

    public object? toObject() => val_string;

    /// <summary>Stores the value; false when it is unchanged.</summary>
    public bool setString(string? value)
    {
        if (string.Equals(val_string, value, StringComparison.Ordinal)) return false;
        val_string = value;
        return true;
    }

    public AMCustomEventParameter CreateClone() => new() { paramKeyName = paramKeyName, val_string = val_string };

    public void destroy() { }
}

public class AMCustomEventAction : AMAction
{
    /// <summary>The key it was made from, read when the event is raised.</summary>
    public AMCustomEventKey? key;

    /// <summary>The editor's direct path: the event after the wait from frame 1 on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (frameRate * delayModifier > startFrame) return;
        var player = animData;
        var eventKey = key;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() => AMCustomEventActionRuntime.Raise(player, eventKey, null), getWaitTime(frameRate, delayModifier));
    }

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMCustomEventActionRuntime();
}

public class AMCustomEventActionRuntime : AMActionRuntime<AMCustomEventAction, AMCustomEventTrack>
{
    private const string EventNameKey = "eventName";

    // A key with unusable parameter names is reported once per play.
    private bool mReportedNames;

    public override void RebindTrack(KW.RebindOption option) { }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction() => Raise(mAnimData, mAction?.key, this);

    // The start of a take already raises every key at or before the start frame once; the seek raising it too
    // would deliver the key at the start frame twice.
    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    public override void Release()
    {
        base.Release();
        mReportedNames = false;
    }

    /// <summary>Hands the player a new table with the event name and each parameter's text under its name. An
    /// empty name is skipped, a repeated name keeps its last value and "eventName" is never replaced.</summary>
    internal static void Raise(AnimatorData? player, AMCustomEventKey? key, AMCustomEventActionRuntime? reporter)
    {
        if (key is null || !EngineObject.Alive(player)) return;
        var table = AMTween.Hash(EventNameKey, key.eventName)!;
        bool badNames = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var parameter in key.parameters)
        {
            string? name = parameter?.paramKeyName;
            if (string.IsNullOrEmpty(name) || name == EventNameKey || !seen.Add(name))
            {
                badNames = true;
                if (string.IsNullOrEmpty(name) || name == EventNameKey) continue;
            }
            table[name] = parameter!.val_string;
        }
        if (badNames && reporter is not { mReportedNames: true })
        {
            if (reporter is not null) reporter.mReportedNames = true;
            EngineLog.Warning("custom event [" + key.eventName + "] on frame " + key.frame
                + ": parameter names must be set, distinct and not \"eventName\"; empty names and \"eventName\" are skipped, a repeated name keeps its last value");
        }
        player.InvokeOnCustomEvent(table);
    }
}
