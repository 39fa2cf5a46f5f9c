// The interface particle renderer headless: its set-up (the cap on particles, the system's own renderer switched
// off, the white texture without one), a quad per live particle with its size, colour and turn, the flip-book tile
// of each particle, and a new set-up when the material or its texture change.
using Engine;

namespace Host.Tests.UI.Particles;

public sealed class UIParticleSystemTests : UIWorld
{
    private (ParticleSystem ps, UIParticleSystem ui, ParticleSystemRenderer renderer) Effect(int maxParticles = 1000)
    {
        var canvas = OverlayCanvas();
        var obj = new SceneObject("fx");
        obj.AddComponent<RectNode>().SetParent(canvas.Node, false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = maxParticles;
        ps.Main.StartLifetime = 4;
        ps.Main.StartSpeed = 0;
        ps.Main.StartSize = 20;
        ps.Emission.RateOverTime = 0;
        ps.Shape.Enabled = false;
        var renderer = obj.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Particles/Default"));
        var ui = obj.AddComponent<UIParticleSystem>();
        return (ps, ui, renderer);
    }

    [Fact]
    public void The_set_up_caps_the_particles_switches_the_systems_renderer_off_and_draws_white_without_a_texture()
    {
        var (ps, ui, renderer) = Effect();
        Assert.Equal(15, ps.Main.MaxParticles);
        Assert.False(renderer.Enabled);
        Assert.Null(renderer.SharedMaterial);
        Assert.False(ui.RaycastTarget);
        Assert.Same(Texture2D.WhiteTexture, ui.MainTexture);
        Assert.Equal(ParticleSystemScalingMode.Hierarchy, ps.Main.ScalingMode);

        var lone = new SceneObject("lone");
        lone.AddComponent<RectNode>();
        var alone = lone.AddComponent<UIParticleSystem>();
        Assert.False(alone.Enabled);
    }

    [Fact]
    public void Each_live_particle_becomes_one_quad_of_its_size_colour_and_turn()
    {
        var (ps, ui, _) = Effect();
        ps.Emit(20);
        Frame();
        var stream = ui.GetTriangleStream();
        // Fifteen at most: one quad (two triangles) each.
        Assert.Equal(15 * 6, stream.Count);
        var quad = stream.Take(6).Select(v => v.position).Distinct().ToList();
        Assert.Equal(4, quad.Count);
        Assert.Equal(20f, quad.Max(p => p.x) - quad.Min(p => p.x), 3);
        Assert.All(stream, v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));

        // A particle turned by 90 degrees: its corners swap places, the quad stays 20 across.
        ps.Clear();
        ps.Main.StartRotation = 90;
        ps.Emit(1);
        Frame();
        stream = ui.GetTriangleStream();
        Assert.Equal(6, stream.Count);
        // Bottom-left goes where top-left was: (-10, -10) turned by -90 degrees lies at (-10, 10).
        Assert.Equal(-10f, stream[0].position.x, 3);
        Assert.Equal(10f, stream[0].position.y, 3);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.75f, 0.5f)]
    [InlineData(3f, 0.5f, 0.5f, 0.75f, 1f)]
    public void A_four_by_two_sheet_shows_the_tile_of_the_particles_life(float age, float uMin, float vMin, float uMax, float vMax)
    {
        var (ps, ui, _) = Effect();
        var sheet = ps.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.NumTilesX = 4;
        sheet.NumTilesY = 2;
        ui.Initialize();
        ps.Emit(1);
        Frame(0);
        // Advance by the particle's age in quarters of a second (the set-up simulates on the unscaled clock).
        for (float t = 0; t < age - 1e-4f; t += 0.25f) Frame();
        var stream = ui.GetTriangleStream();
        // A quarter of its four seconds: frame floor(0.25 x 8) = 2, the rectangle (0.5, 0) to (0.75, 0.5); three
        // quarters: frame 6, in the second row.
        Assert.Equal(uMin, stream.Min(v => v.uv0.x), 3);
        Assert.Equal(vMin, stream.Min(v => v.uv0.y), 3);
        Assert.Equal(uMax, stream.Max(v => v.uv0.x), 3);
        Assert.Equal(vMax, stream.Max(v => v.uv0.y), 3);
    }

    [Fact]
    public void A_new_material_or_a_new_texture_on_it_sets_the_effect_up_again_the_next_frame()
    {
        var (_, ui, _) = Effect();
        var tex = new Texture2D(4, 4);
        var mat = new Material(Shader.FindBuiltin(BuiltinShaders.UIDefault));
        mat.MainTexture = tex;
        ui.Material = mat;
        Frame();
        Assert.Same(tex, ui.MainTexture);
        var other = new Texture2D(2, 2);
        mat.MainTexture = other;
        Frame();
        Assert.Same(other, ui.MainTexture);
        // A material without a texture keeps the white one, frame after frame.
        var plain = new Material(Shader.FindBuiltin(BuiltinShaders.UIDefault));
        ui.Material = plain;
        Frame();
        Frame();
        Assert.Same(Texture2D.WhiteTexture, ui.MainTexture);
        Assert.Same(plain, ui.Material);
    }
}
