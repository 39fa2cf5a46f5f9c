// The camera-noise track: keys set the amplitude and frequency gains of one virtual camera's noise stage to
// shake or calm it during a skill; stopping the take puts both gains back to 1.
using System.Collections;
using Engine;

public class AMPropertyCinemachineTrack : AMTrack
{
    // The editor's preview state.
    [NonSerialized] public CameraBrain? cBrain;
    public KW.RebindTr vCam = new();
    [NonSerialized] public int mLastPreviewFrame;

    /// <summary>The camera's node: while the game runs, found under the player's character by the stored path.</summary>
    public Node? vCamTr
    {
        get => AMStoredTarget.Resolve(animData, vCam);
        set => vCam.tr = value;
    }

    /// <summary>Gives the camera the gains of the last key at or before the frame; 1 and 1 before the first.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        if (cache is not { Count: > 0 }) return;
        if (!EngineObject.Alive(cBrain)) cBrain = AMManager.Instance.cinemachineProvider?.ActiveCBrain;
        mLastPreviewFrame = (int)frame;
        var noise = vCamTr?.GetComponent<VirtualCamera>()?.Noise;
        var action = FindActionPrior<AMPropertyCinemachineAction>((int)MathF.Floor(frame));
        if (action is null)
        {
            if (cache[0].startFrame > frame && noise is not null) SetGains(noise, 1f, 1f);
            return;
        }
        if (action.controlNoise && noise is not null) SetGains(noise, action.noiseAmp, action.noiseFreq);
    }

    public override void updateCache() => UpdateCache<AMPropertyCinemachineAction>();

    public override string getTrackType() => "Cinemachine";

    public override void rebind(KW.RebindOption option)
    {
        vCam.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        vCam.Unbind();
        unbind4Actions(option);
    }

    public override void CustomActionSetup(AMAction action, ref int keyIndex)
    {
        if (action is not AMPropertyCinemachineAction noise || keys[keyIndex] is not AMPropertyCinemachineKey key) return;
        noise.controlNoise = key.controlNoise;
        noise.noiseAmp = key.noiseAmp;
        noise.noiseFreq = key.noiseFreq;
    }

    internal static void SetGains(VirtualCameraNoise noise, float amplitude, float frequency)
    {
        noise.AmplitudeGain = amplitude;
        noise.FrequencyGain = frequency;
    }
}

public class AMPropertyCinemachineKey : AMKey
{
    public bool controlNoise;
    public float noiseAmp = 1f;
    public float noiseFreq = 1f;

    public override void CopyKeyParam(AMKey destination, AMKey source)
    {
        if (destination is not AMPropertyCinemachineKey to || source is not AMPropertyCinemachineKey from) return;
        to.controlNoise = from.controlNoise;
        to.noiseAmp = from.noiseAmp;
        to.noiseFreq = from.noiseFreq;
    }
}

public class AMPropertyCinemachineAction : AMAction
{
    public bool controlNoise;
    public float noiseAmp = 1f;
    public float noiseFreq = 1f;

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMPropertyCinemachineActionRuntime();
}

public class AMPropertyCinemachineActionRuntime : AMActionRuntime<AMPropertyCinemachineAction, AMPropertyCinemachineTrack>
{
    private const string VCamTrKey = "VCamTr";
    private const string VCamKey = "VCam";

    private VirtualCamera? Camera => mTrackRuntime?.trackArgs?[VCamKey] as VirtualCamera;

    /// <summary>Resolves the camera for the whole track and switches its node off: the noise camera is shown
    /// only through the brain's blends, never as the live camera.</summary>
    public override void RebindTrack(KW.RebindOption option)
    {
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var node = ParseRebindTr(mTrack?.vCam, option);
        var args = mTrackRuntime.trackArgs!;
        args[VCamTrKey] = node;
        args[VCamKey] = node?.GetComponent<VirtualCamera>();
        if (node is not null) node.SceneObject.SetActive(false);
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    // The brain is looked up for the take's sake only; the noise gains need none.
    protected override void HandleTargets(List<Node>? targets) => _ = AMManager.Instance.cinemachineProvider?.ActiveCBrain;

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction()
    {
        if (mAction is not { controlNoise: true }) return;
        if (Noise() is { } noise) AMPropertyCinemachineTrack.SetGains(noise, mAction.noiseAmp, mAction.noiseFreq);
    }

    public override void Stop()
    {
        if (mAction is { controlNoise: true } && Noise() is { } noise) AMPropertyCinemachineTrack.SetGains(noise, 1f, 1f);
        base.Stop();
    }

    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    private VirtualCameraNoise? Noise()
    {
        var camera = Camera;
        if (!EngineObject.Alive(camera)) return null;
        var noise = camera.Noise;
        if (noise is null)
            EngineLog.Warning("Cinemachine track[" + mTrackBase?.name + "] camera \"" + camera.Name + "\" has no noise stage");
        return noise;
    }
}
