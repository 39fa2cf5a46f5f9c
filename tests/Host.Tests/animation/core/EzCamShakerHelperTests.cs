// The camera-shake bridge: shake settings in custom events and hits of any take player shake the camera once.
using System.Collections;
using System.Globalization;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks that a helper component turns shake settings in event tables into camera shakes. Helper
/// builds the component from a template, and Raise passes a table to each listener registered with
/// AnimatorData, as a custom event or as a hit. The outcome is read from the shaker's list of shake
/// instances. Listener registration is static, so tests destroy their helpers at the end to keep
/// them from hearing later tests.
/// </summary>
public sealed class EzCamShakerHelperTests : HostWorld
{
    private readonly CameraShaker _shaker;
    private readonly AnimatorData _player;

    public EzCamShakerHelperTests()
    {
        _shaker = new SceneObject("Camera").AddComponent<CameraShaker>();
        _player = new SceneObject("hero").AddComponent<AnimatorData>();
    }

    /// <summary>
    /// The fields are set on the template, not on the copy, because the copy decides whether to
    /// listen as it is created and must already have its values by then.
    /// </summary>
    private EzCamShakerHelper Helper(bool autoBind = true)
    {
        var template = SceneObject.CreateTemplate("shake");
        var helper = template.AddComponent<EzCamShakerHelper>();
        helper.autoBindOnAwake = autoBind;
        helper.gameCamera = _shaker;
        return EngineObject.Instantiate(template).GetComponent<EzCamShakerHelper>()!;
    }

    /// <summary>
    /// Calls the listeners directly, without playing a take. In a hit the table travels as the last
    /// argument, after three nulls the helper has to tolerate.
    /// </summary>
    private void Raise(Hashtable? table, bool hit = false)
    {
        foreach (var listener in AnimatorData.EventListenersSnapshot())
        {
            if (hit) listener.SendOnHitToISkill(_player, null, null, null, table);
            else listener.OnCustomEvent(_player, table);
        }
    }

    /// <summary>
    /// Arguments alternate between key and value.
    /// </summary>
    private static Hashtable Table(params object[] pairs) => AMTween.Hash(pairs)!;

    [Fact]
    public void Custom_events_and_hits_with_the_three_values_shake_once_in_any_locale()
    {
        var helper = Helper();
        var saved = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so "0.5" gives 0.5 here only if parsing ignores the
        // current culture. The finally block restores the culture even when an event throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Raise(Table("shake_amount", "0.5", "shake_roughness", "3", "shake_time", "0.4"));
            // The amount is a float this time, not text. Converted with the current culture it
            // would read "1,5", so it has to come through as 1.5 all the same.
            Raise(Table("shake_amount", 1.5f, "shake_roughness", "2", "shake_time", "1"), hit: true);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        var shakes = _shaker.ShakeInstances;
        Assert.Equal(2, shakes.Count);
        // The time becomes the fade-out, 0.4 here, and the fade-in is zero, so a shake starts at
        // full strength.
        Assert.Equal((0.5f, 3f, 0f, 0.4f), (shakes[0].Magnitude, shakes[0].Roughness, shakes[0].FadeInDuration, shakes[0].FadeOutDuration));
        Assert.Equal((1.5f, 2f, 0f, 1f), (shakes[1].Magnitude, shakes[1].Roughness, shakes[1].FadeInDuration, shakes[1].FadeOutDuration));
        EngineObject.DestroyImmediate(helper.SceneObject);
    }

    /// <summary>
    /// The cases are no table, each of the three keys missing in turn, a word for a number, a comma
    /// decimal, and NaN, which parses as a float but must still be refused.
    /// </summary>
    public static TheoryData<Hashtable?> NoShake => new()
    {
        null,
        Table("shake_amount", "0.5", "shake_roughness", "3"),
        Table("shake_roughness", "3", "shake_time", "0.4"),
        Table("shake_amount", "0.5", "shake_time", "0.4"),
        Table("shake_amount", "lots", "shake_roughness", "3", "shake_time", "0.4"),
        Table("shake_amount", "0,5", "shake_roughness", "3", "shake_time", "0.4"),
        Table("shake_amount", "NaN", "shake_roughness", "3", "shake_time", "0.4"),
    };

    [Theory]
    [MemberData(nameof(NoShake))]
    public void Missing_or_malformed_values_shake_nothing(Hashtable? table)
    {
        var helper = Helper();
        // Each table is sent both ways, so the two entry points have to reject the same input.
        Raise(table);
        Raise(table, hit: true);
        Assert.Empty(_shaker.ShakeInstances);
        EngineObject.DestroyImmediate(helper.SceneObject);
    }

    [Fact]
    public void Listening_starts_on_creation_or_on_request_and_ends_with_the_component()
    {
        var quiet = Helper(autoBind: false);
        Assert.DoesNotContain(quiet, AnimatorData.EventListenersSnapshot());
        quiet.RegistToAnimatorData();
        // Registering again must not add a second entry, or one event would shake the camera
        // twice.
        quiet.RegistToAnimatorData();
        Assert.Single(AnimatorData.EventListenersSnapshot(), l => ReferenceEquals(l, quiet));

        var bound = Helper();
        Assert.Contains(bound, AnimatorData.EventListenersSnapshot());
        EngineObject.Destroy(bound.SceneObject);
        EngineObject.Destroy(quiet.SceneObject);
        // Destroy takes effect with the frame, so one has to pass before the listeners are
        // checked.
        Frames(1);
        Assert.DoesNotContain(bound, AnimatorData.EventListenersSnapshot());
        Assert.DoesNotContain(quiet, AnimatorData.EventListenersSnapshot());
    }

    [Fact]
    public void Without_a_shaker_an_event_is_dropped_and_the_helper_keeps_listening()
    {
        var helper = Helper();
        // The helper loses its shaker while registered. Both kinds of event must then pass without
        // an exception and without unregistering it.
        helper.gameCamera = null;
        Raise(Table("shake_amount", "0.5", "shake_roughness", "3", "shake_time", "0.4"));
        Raise(Table("shake_amount", "0.5", "shake_roughness", "3", "shake_time", "0.4"), hit: true);
        Assert.Contains(helper, AnimatorData.EventListenersSnapshot());
        Assert.Empty(_shaker.ShakeInstances);

        // Nothing was kept for later: a shaker given afterwards shakes for the next event only.
        helper.gameCamera = _shaker;
        Raise(Table("shake_amount", "0.25", "shake_roughness", "2", "shake_time", "0.5"));
        // Exactly one shake, with the values of the latest table, shows the two earlier events
        // were not queued.
        var shake = Assert.Single(_shaker.ShakeInstances);
        Assert.Equal((0.25f, 2f, 0.5f), (shake.Magnitude, shake.Roughness, shake.FadeOutDuration));
        EngineObject.DestroyImmediate(helper.SceneObject);
    }
}
