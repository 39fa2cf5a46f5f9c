// Global lighting values that scenes capture and put back: the ambient probe and a terrain's lightmap place.
namespace Engine.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters because
/// RenderSettings is shared static state.
/// </summary>
[Collection(SerialEngineState.Name)]
public class LightingSettingsTests : EngineTestBase
{
    [Fact]
    public void TheAmbientProbeIsCopiedInAndOut()
    {
        var before = RenderSettings.AmbientProbe;
        try
        {
            var probe = new SphericalHarmonicsL2();
            probe[0, 0] = 1f;
            RenderSettings.AmbientProbe = probe;
            // Neither this change after the assignment nor the one to the value read back may
            // reach the stored probe, which must still hold 1 and 0.
            probe[0, 0] = 2f;
            var read = RenderSettings.AmbientProbe;
            read[1, 1] = 3f;

            Assert.Equal(1f, RenderSettings.AmbientProbe[0, 0]);
            Assert.Equal(0f, RenderSettings.AmbientProbe[1, 1]);
            Assert.NotEqual(probe, RenderSettings.AmbientProbe);
            probe[0, 0] = 1f;
            Assert.Equal(probe, RenderSettings.AmbientProbe);
            // The probe has three colour channels of nine coefficients, so 3 and 9 are each one
            // past the end.
            Assert.Throws<IndexOutOfRangeException>(() => probe[3, 0]);
            Assert.Throws<IndexOutOfRangeException>(() => probe[0, 9]);
        }
        finally
        {
            RenderSettings.AmbientProbe = before;
        }
    }

    [Fact]
    public void ATerrainsLightmapPlaceSurvivesCloning()
    {
        var template = SceneObject.CreateTemplate("ground");
        var terrain = template.AddComponent<Terrain>()!;
        Assert.Equal((-1, new Vector4(1, 1, 0, 0)), (terrain.LightmapIndex, terrain.LightmapScaleOffset));
        // Both values differ from the defaults checked above, so a clone that failed to carry them
        // over would show -1 and (1, 1, 0, 0).
        terrain.LightmapIndex = 3;
        terrain.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);

        var copy = ((SceneObject)EngineObject.Instantiate(template)).GetComponent<Terrain>()!;

        Assert.Equal((3, new Vector4(0.5f, 0.5f, 0.25f, 0f)), (copy.LightmapIndex, copy.LightmapScaleOffset));
    }
}
