// The audio-source providers: copies of one template pooled in the effect pool, and the game's mute switch.
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks the two audio-source providers, which hand out copies of a template and take them back
/// into the effect pool. The base world starts and stops that pool around each test. The main
/// provider keeps its template in a static field, so the constructor clears it and Dispose destroys
/// it, letting each test begin without one. Tests follow a source through creation, freeing, muting
/// and destruction, telling reuse from new copies by identity or by counting components.
/// </summary>
public sealed class AudioSourceProviderTests : EffectPoolWorld
{
    public AudioSourceProviderTests() => QXAudioSourceProvider.audioSourcePrefab = null;

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(QXAudioSourceProvider.audioSourcePrefab);
        QXAudioSourceProvider.audioSourcePrefab = null;
        base.Dispose();
    }

    /// <summary>
    /// Inactive objects are included, so copies waiting in the pool count as well. Tests compare
    /// this number before and after instead of expecting a fixed total.
    /// </summary>
    private static int Copies() => SceneObject.FindObjectsOfType<AudioSource>(includeInactive: true).Length;

    [Fact]
    public void A_pool_of_four_serves_four_sources_without_new_copies_and_a_fifth_makes_one()
    {
        var provider = new QXAudioSourceProvider();
        provider.CreateAudioSourcePool(4);
        var template = QXAudioSourceProvider.audioSourcePrefab!;
        Assert.Equal("AudioSource", template.Name);
        int before = Copies();

        // The count was taken after the pool was filled. Four requests leave it unchanged because
        // they only activate waiting copies; the fifth finds the pool empty and raises it by one.
        var sources = Enumerable.Range(0, 4).Select(_ => provider.CreateAMAudioSource()).ToList();
        Assert.Equal(before, Copies());
        Assert.All(sources, s => Assert.True(s.SceneObject.ActiveSelf));
        provider.CreateAMAudioSource();
        Assert.Equal(before + 1, Copies());

        // A second pool call keeps the live template instead of stranding it and its copies.
        provider.CreateAudioSourcePool(2);
        Assert.Same(template, QXAudioSourceProvider.audioSourcePrefab);
    }

    [Fact]
    public void Mute_reaches_sources_out_now_and_later_but_not_freed_ones()
    {
        var provider = new QXAudioSourceProvider();
        var kept = provider.CreateAMAudioSource();
        var freed = provider.CreateAMAudioSource();
        provider.FreeAMAudioSource(freed);
        Assert.False(freed.SceneObject.ActiveSelf);
        // Freeing deactivates the copy and moves it under the pool's root, out of the provider's
        // reach for the mute switch below.
        Assert.Same(AMEffectPool.PoolRoot, freed.SceneObject.Node.Parent);

        provider.swicthSoundSource(true);
        Assert.True(kept.Mute);
        Assert.False(freed.Mute);
        // The provider remembers the switch and applies it on hand-out, so a source requested
        // after muting starts muted.
        var later = provider.CreateAMAudioSource();
        Assert.True(later.Mute);
        Assert.Same(freed, later); // the freed copy is handed out again, muted now

        provider.swicthSoundSource(false);
        Assert.False(kept.Mute);
        Assert.False(later.Mute);
        // Freeing null must pass without an exception.
        provider.FreeAMAudioSource(null!);
    }

    [Fact]
    public void A_destroyed_source_is_reported_once_and_forgotten()
    {
        var provider = new QXAudioSourceProvider();
        var gone = provider.CreateAMAudioSource();
        var kept = provider.CreateAMAudioSource();
        // Destroying the object behind the provider's back leaves a dead entry in sourceList. The
        // first switch logs and removes it, so the second finds only the kept source and the error
        // count stays at 1.
        EngineObject.DestroyImmediate(gone.SceneObject);

        provider.swicthSoundSource(true);
        provider.swicthSoundSource(false);
        Assert.Equal(1, Log.Count(LogKind.Error, "sourceList[i]不应该为空"));
        Assert.Equal([kept], provider.sourceList);
    }

    [Fact]
    public void Without_a_pool_the_template_is_made_or_taken_from_the_scene_and_disable_destroys_it()
    {
        var provider = new QXAudioSourceProvider();
        provider.CreateAMAudioSource();
        var made = QXAudioSourceProvider.audioSourcePrefab!;
        Assert.NotNull(made.GetComponent<AudioSource>());

        // Disabling destroys the template, and one frame runs before the check that it is gone.
        provider.OnDisable();
        Frames(1);
        Assert.False(made.IsAlive);
        // The object carries the template's name and an AudioSource component, so the provider
        // adopts it instead of making another.
        var inScene = new SceneObject("AudioSource", typeof(AudioSource));
        provider.CreateAMAudioSource();
        Assert.Same(inScene, QXAudioSourceProvider.audioSourcePrefab);
    }

    [Fact]
    public void The_default_provider_pools_its_copies_under_its_own_template()
    {
        var provider = new AMDefaultAudioSourceProvider();
        var source = provider.CreateAMAudioSource();
        Assert.True(source.SceneObject.ActiveSelf);
        provider.FreeAMAudioSource(source);
        Assert.False(source.SceneObject.ActiveSelf);
        // Getting the same instance back shows that freeing pooled the copy instead of destroying
        // it.
        Assert.Same(source, provider.CreateAMAudioSource());
        // Dispose clears only the other provider's static template, so this one is told to let go
        // of its own.
        provider.OnDisable();
    }
}
