// The material animators: the Lua-driven tiling and offset control, and the effect tint fade on the game clock,
// texture tiling and scrolling, and the timed self-destruction.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Components are set up on new objects, the world is stepped by known times, and the material
/// values are compared with those times worked out by hand.
/// </summary>
public sealed class MaterialAnimatorTests : HostWorld
{
    private readonly Shader _shader = Shader.Find("Standard")!;

    [Fact]
    public void The_offset_control_resets_the_named_property_and_tweens_the_main_texture_only_for_its_control_type()
    {
        var mat = new Material(_shader);
        // A non-zero start shows whether the named property is reset or left alone.
        mat.SetTextureOffset("_Mask", new Vector2(0.3f, 0.3f));
        var ctrl = new SceneObject("fx").AddComponent<ContrlShaderParams>();
        ctrl.ctrlMat = mat;

        ctrl.controlMaterial("_Mask", 1f, 2f, 0.5f);    // control type 0: nothing
        Frames(10, 0.1f);
        Assert.Equal(new Vector2(0.3f, 0.3f), mat.GetTextureOffset("_Mask"));
        Assert.Equal(Vector2.Zero, mat.MainTextureOffset);

        ctrl.controlType = 1;
        ctrl.controlMaterial("_Mask", 1f, 2f, 0.5f);
        // The named property is cleared inside the call, before any frame; the values 1 and 2 go
        // to the main texture's offset over 0.5 seconds.
        Assert.Equal(Vector2.Zero, mat.GetTextureOffset("_Mask"));
        Frames(1, 0.1f);
        // After 0.1 of 0.5 seconds the offset must lie between its ends. The wide range leaves the
        // easing curve open.
        Assert.InRange(mat.MainTextureOffset.y, 0.01f, 1.99f);
        Frames(10, 0.1f);
        Assert.Equal(new Vector2(1f, 2f), mat.MainTextureOffset);
        Assert.Equal(Vector2.Zero, mat.GetTextureOffset("_Mask"));

        // Sets fixed values at once: scale 1 and offset (0, 0.6), whatever the tween left behind.
        ctrl.changeMaterialParams();
        Assert.Equal((Vector2.One, new Vector2(0, 0.6f)), (mat.MainTextureScale, mat.MainTextureOffset));
    }

    /// <summary>
    /// The renderer is added before the effect, and setup runs before any frame, so the component
    /// finds both when it starts.
    /// </summary>
    private static OrvelMaterial Effect(Material shared, Action<OrvelMaterial>? setup = null)
    {
        var obj = new SceneObject("fx");
        obj.AddComponent<MeshRenderer>().SharedMaterials = [shared];
        var orvel = obj.AddComponent<OrvelMaterial>();
        setup?.Invoke(orvel);
        return orvel;
    }

    [Fact]
    public void The_default_curve_keeps_half_the_tint_alpha_on_the_renderers_own_material_and_leaves_the_texture_alone()
    {
        var shared = new Material(_shader);
        var orvel = Effect(shared);
        // The uneven steps reach 0.1, 1.1 and 6.1 seconds, so a default curve that fades at any of
        // those times would be caught.
        foreach (var dt in new[] { 0.1f, 1f, 5f })
        {
            Frames(1, dt);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), orvel.myRender!.Material!.GetColor("_TintColor"));
        }
        // The shared material keeps its unset tint, so other objects using it are not recoloured.
        Assert.Equal(new Color(0, 0, 0, 0), shared.GetColor("_TintColor"));
        Assert.Equal(Vector2.One, orvel.myRender!.Material!.MainTextureScale);
        Assert.Equal(Vector2.Zero, orvel.myRender.Material.MainTextureOffset);
    }

    [Fact]
    public void The_fade_reads_the_game_clock_so_a_late_effect_starts_faded_and_tiles_and_scrolls_its_texture()
    {
        Frames(100, 0.1f);    // ten seconds into the game
        var orvel = Effect(new Material(_shader), o =>
        {
            // Falls from 1 at 0 seconds to 0 at 2. Read at about 10 seconds it gives 0; counted
            // from the effect's own start it would still be near 1.
            o.alphaCurve = AnimationCurve.Linear(0, 1, 2, 0);
            o._TintColor = new Color(1, 0.5f, 0.25f, 1);
            o.UVTile = new Vector2(2, 3);
            o.UVSpeed = new Vector2(0.5f, -1f);
        });
        Frames(1, 0.1f);
        var mat = orvel.myRender!.Material!;
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0), mat.GetColor("_TintColor"));
        Assert.Equal(new Vector2(2, 3), mat.MainTextureScale);
        // Ten frames of 0.1 seconds have now run since the effect appeared, so scrolling at (0.5,
        // -1) per second gives (0.5, -1): unlike the fade, it does not include the earlier ten
        // seconds.
        Frames(9, 0.1f);
        Assert.Equal(0.5f, mat.MainTextureOffset.x, 3);
        Assert.Equal(-1f, mat.MainTextureOffset.y, 3);
    }

    [Fact]
    public void A_life_destroys_the_effect_object_that_long_after_it_starts_and_no_life_keeps_it()
    {
        var timed = Effect(new Material(_shader), o => o.life = 1.5f).SceneObject;
        var kept = Effect(new Material(_shader)).SceneObject;
        Frames(1, 0.1f);    // starts
        // Fourteen frames make 1.4 seconds, just short of the life of 1.5; the three after them
        // pass it, with room for rounding at the exact moment.
        Frames(13, 0.1f);
        Assert.True(timed.IsAlive);
        Frames(3, 0.1f);
        Assert.False(timed.IsAlive);
        Frames(50, 0.1f);
        Assert.True(kept.IsAlive);
    }
}
