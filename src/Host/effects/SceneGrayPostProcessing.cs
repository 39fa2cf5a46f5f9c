// Drains the colour out of the scene and then darkens it, in two timed phases, through the camera's colour grading.
using Engine;

/// <summary>
/// Drives the colour-grading model of the post-processing on its own object: saturation from 1 to 0 over
/// <see cref="firstNeedTime"/>, then post-exposure from 0 to -4 over <see cref="secondNeedTime"/>; the scene then
/// stays grey and dark until <see cref="reset"/>.
/// </summary>
[Lua.HotPatchable]
public class SceneGrayPostProcessing : Behaviour
{
    public PostProcessingBehaviour? behaviour;
    public ColorGradingModel? colorGrading;
    public ColorGradingModel.Settings setting;

    /// <summary>When set, the next frame starts a greying with the two times below and clears the flag.</summary>
    public bool test;

    public float original;
    public float oriPostExposure;
    public float time;
    public float firstNeedTime;
    public float secondNeedTime;

    private bool _warnedMissing;

    protected override void Start() => initializeProperty();

    public void initializeProperty()
    {
        if (behaviour is null)
        {
            behaviour = SceneObject.GetComponent<PostProcessingBehaviour>();
            colorGrading = behaviour?.profile?.colorGrading;
            if (colorGrading is not null)
            {
                setting = colorGrading.settings;
                original = setting.basic.saturation;
                oriPostExposure = setting.basic.postExposure;
            }
        }
        reset();
    }

    public void reset()
    {
        if (!HasModel()) return;
        colorGrading!.enabled = false;
        setting.basic.saturation = 1;
        setting.basic.postExposure = 0;
        original = 1;
        oriPostExposure = 0;
        colorGrading.settings = setting;
    }

    /// <summary>Starts the greying; <see cref="time"/> goes on from where it is and <paramref name="callback"/> is not called.</summary>
    public void grayScene(float firstPart, float secondPart, Action? callback)
    {
        if (!HasModel()) return;
        setting.tonemapping.tonemapper = ColorGradingModel.Tonemapper.None;
        colorGrading!.enabled = true;
        firstNeedTime = firstPart;
        secondNeedTime = secondPart;
    }

    protected override void Update()
    {
        if (test)
        {
            initializeProperty();
            grayScene(firstNeedTime, secondNeedTime, null);
            test = false;
        }
        if (colorGrading is null || !colorGrading.enabled || !(firstNeedTime + secondNeedTime > 0)) return;
        time += Time.DeltaTime;
        if (time <= firstNeedTime)
        {
            setting.basic.saturation = Mathf.Lerp(original, 0, time / firstNeedTime);
            colorGrading.settings = setting;
        }
        else if (time <= firstNeedTime + secondNeedTime)
        {
            setting.basic.postExposure = Mathf.Lerp(oriPostExposure, -4, (time - firstNeedTime) / secondNeedTime);
            colorGrading.settings = setting;
        }
        else
        {
            time = 0;
            firstNeedTime = 0;
            secondNeedTime = 0;
        }
    }

    /// <summary>Without post-processing on this object the greying has nothing to drive: one warning, then nothing.</summary>
    private bool HasModel()
    {
        if (colorGrading is not null) return true;
        if (!_warnedMissing)
        {
            _warnedMissing = true;
            EngineLog.Warning($"SceneGrayPostProcessing on \"{SceneObject.Name}\": no post-processing behaviour with colour grading on this object");
        }
        return false;
    }
}
