// Lets takes shake the game camera: a custom event or hit whose table carries shake settings shakes it once.
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// Sits next to the camera's shaker and listens to every take player. A custom event or hit whose parameter table
/// holds "shake_amount", "shake_roughness" and "shake_time" (decimal texts) shakes <see cref="gameCamera"/> once,
/// with no fade-in and "shake_time" as the fade-out. Missing or malformed values shake nothing.
/// </summary>
public class EzCamShakerHelper : Behaviour, IAnimatorDataEventListener
{
    public const string SHAKE_AMOUNT = "shake_amount";
    public const string SHAKE_ROUGHNESS = "shake_roughness";
    public const string SHAKE_TIME = "shake_time";

    public CameraShaker? gameCamera;
    public bool autoBindOnAwake = true;

    protected override void Awake()
    {
        if (autoBindOnAwake) RegistToAnimatorData();
    }

    protected override void OnDestroy() => UnRegistToAnimatorData();

    public void RegistToAnimatorData() => AnimatorData.RegistAnimatorDataEventListener(this);

    public void UnRegistToAnimatorData() => AnimatorData.UnregistAnimatorDataEventListener(this);

    public void OnCustomEvent(AnimatorData takePlayer, Hashtable? eventParams) => Shake(eventParams);

    public void SendOnHitToISkill(AnimatorData takePlayer, Node? targetTransform, SceneObject? callTake, Node? hitTransform, Hashtable? extraParams) =>
        Shake(extraParams);

    public void SendEndToISkill(AnimatorData takePlayer, AMTake? take, Node? caller, SceneObject? callTake)
    {
    }

    public void OnAnimationComplete(AnimatorData takePlayer, AMTake? take, AnimationClip? playingClip)
    {
    }

    public void OnTakeStart(AnimatorData takePlayer, AMTake? take, Node? caller)
    {
    }

    public void OnTakeComplete(AnimatorData takePlayer, AMTake? take, Node? caller, bool isLoop)
    {
    }

    public void OnTakeStop(AnimatorData takePlayer, AMTake? take, Node? caller)
    {
    }

    private void Shake(Hashtable? table)
    {
        if (table is null || !table.ContainsKey(SHAKE_AMOUNT) || !table.ContainsKey(SHAKE_TIME)) return;
        if (!TryRead(table, SHAKE_AMOUNT, out float magnitude)
            || !TryRead(table, SHAKE_ROUGHNESS, out float roughness)
            || !TryRead(table, SHAKE_TIME, out float fadeOut))
            return;
        if (!Alive(gameCamera)) return;
        gameCamera.ShakeOnce(magnitude, roughness, 0f, fadeOut);
    }

    // The texts are written by the skill editor, so they are read the same way whatever the machine's locale.
    private static bool TryRead(Hashtable table, string key, out float value)
    {
        value = 0f;
        return Convert.ToString(table[key], CultureInfo.InvariantCulture) is { Length: > 0 } text
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }
}
