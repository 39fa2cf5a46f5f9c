// Scripts set a particle system's texture sheet and trails through the binding, as effects made in Lua do, and
// the drawn particles follow.
using Engine;
using Host.Tests.Support;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// The script gets the live particle system as a global and writes to its modules. The test then
/// reads the same settings back from C#, so a value lost in the binding, for instance on a copy,
/// would show up here.
/// </summary>
public sealed class LuaParticleSettingsTests : HostWorld
{
    private readonly LuaState _lua = new([typeof(LuaParticleSettingsTests).Assembly]);

    /// <summary>
    /// The Lua state goes first, by force because it may still hold engine objects, and only then
    /// the world those objects belong to.
    /// </summary>
    public override void Dispose()
    {
        _lua.ForceDispose();
        base.Dispose();
    }

    [Fact]
    public void A_script_sets_the_sheet_and_the_trails_and_the_system_uses_them()
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>()!;
        // Play on awake and emission are off, so the one particle comes from the script's Emit(1).
        // That is what makes the final count of one trail exact.
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 5f;
        ps.Shape.Enabled = false;
        ps.Emission.Enabled = false;
        _lua.SetGlobal("ps", ps);
        _lua.DoString("""
            local E = host.Engine
            local sheet = ps.TextureSheetAnimation
            sheet.Enabled = true
            sheet.NumTilesX, sheet.NumTilesY = 4, 2
            sheet.Animation = E.ParticleSystemAnimationType.SingleRow
            sheet.RowIndex = 1
            sheet.CycleCount = 2
            sheet.FrameOverTime = E.MinMaxCurve(0.5)
            local trails = ps.Trails
            trails.Enabled = true
            trails.WorldSpace = true
            trails.MinVertexDistance = 0.25
            trails.LifetimeMultiplier = 0.5
            trails.WidthOverTrail = E.MinMaxCurve(1, E.AnimationCurve.Linear(0, 1, 1, 0))
            trails.ColorOverTrail = E.MinMaxGradient(E.Gradient(E.Color(1, 1, 1, 1), E.Color(1, 0, 0, 0)))
            ps:Play()
            ps:Emit(1)
            """);
        var sheet = ps.TextureSheetAnimation;
        Assert.Equal((true, 4, 2, ParticleSystemAnimationType.SingleRow, 1, 2), (sheet.Enabled, sheet.NumTilesX, sheet.NumTilesY, sheet.Animation, sheet.RowIndex, sheet.CycleCount));
        // With four columns, row 1 holds tiles 4 to 7, so its middle is tile 6.
        Assert.Equal(6, sheet.TileAt(0.1f, 0.5f)); // half-way along row 1
        Assert.True(ps.Trails.Enabled && ps.Trails.WorldSpace);
        Assert.Equal(0.5f, ps.Trails.Lifetime.Constant);
        // The gradient runs from opaque white to transparent red, so its alpha at the end is 0.
        Assert.Equal(0f, ps.Trails.ColorOverTrail.Evaluate(1f).a);
        Assert.Equal(1, ps.TrailsInUse);
    }
}
