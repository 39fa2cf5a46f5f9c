
/*
 * Checks the draw commands that particle systems produce. The constructor installs a recording
 * backend and fixes the screen size; a test then places a camera and emitters, runs a frame and
 * reads the triangles back through ParticleDraws. Emitter makes particles that stand still and
 * appear only on Emit, so positions and vertex counts can be worked out by hand.
 * RenderSystem.Backend is shared between tests, so Dispose has to replace it.
 */
namespace Engine.Tests.Particles;

public sealed class ParticleRendererTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public ParticleRendererTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
    }

    public override void Dispose()
    {
        // Later tests must not pay for recording (the allocation checks among them).
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        base.Dispose();
    }

    /// <summary>
    /// With no speed, no emission over time and a 10 s life, the system holds exactly the emitted
    /// count at the node's position for as long as these tests run.
    /// </summary>
    private static ParticleSystem Emitter(string name, Vector3 position, int count)
    {
        var obj = new SceneObject(name);
        obj.Node.Position = position;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = 2f;
        ps.Main.StartLifetime = 10f;
        ps.Main.StartColor = new Color(1f, 0.5f, 0f, 1f);
        ps.Emission.Enabled = false;
        ps.Shape.Enabled = false;
        obj.AddComponent<ParticleSystemRenderer>();
        ps.Play();
        ps.Emit(count);
        return ps;
    }

    /// <summary>
    /// Draws are picked by material name, so a test that brings its own material must name it
    /// "Default-Particle" to have it counted.
    /// </summary>
    private List<RenderCommand> ParticleDraws() =>
        _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles && c.Material?.Name == "Default-Particle").ToList();

    [Fact]
    public void LiveParticlesAreDrawnAsCameraFacingQuadsOfTheirSizeAndColour()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        Emitter("fx", Vector3.Zero, 3);
        Frames();
        var draw = Assert.Single(ParticleDraws());
        Assert.Equal(18, draw.Vertices.Length); // two triangles per particle
        // Six vertices make up one particle, so these are the first particle's two triangles.
        var quad = draw.Vertices.Take(6).ToArray();
        float width = quad.Max(v => v.Position.X) - quad.Min(v => v.Position.X);
        float height = quad.Max(v => v.Position.Y) - quad.Min(v => v.Position.Y);
        Assert.Equal(2f, width, 3);
        Assert.Equal(2f, height, 3);
        Assert.All(quad, v => Assert.Equal(0f, v.Position.Z, 3)); // facing a camera that looks along +z
        // The green of 0.5 becomes 127.5 of 255 and is rounded up to 128.
        Assert.All(quad, v => Assert.Equal(RenderVertex.Pack(255, 128, 0, 255), v.Rgba));
        Assert.Equal("Particles/Default", draw.Material!.Shader!.Name);
    }

    [Fact]
    public void SystemsDrawFarthestFirstAfterTheSceneAndNotWhenEmpty()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        // The camera stands at z = -10, so this one is 5 away and the next 30. The near one is
        // created first, which shows that distance and not creation sets the order.
        var near = Emitter("near", new Vector3(0, 0, -5), 1);
        var far = Emitter("far", new Vector3(0, 0, 20), 1);
        var empty = Emitter("empty", Vector3.Zero, 0);
        var mat = new Material(Shader.Find("Particles/Default")) { Name = "Default-Particle" };
        far.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = mat;
        Frames();
        var draws = ParticleDraws();
        Assert.Equal(2, draws.Count);
        Assert.Same(mat, draws[0].Material); // the far one
        Assert.True(far.GetComponent<ParticleSystemRenderer>()!.IsVisible);
        Assert.False(empty.GetComponent<ParticleSystemRenderer>()!.IsVisible);
        // A quad is centred on its particle, so the average of its corners gives the particle's
        // own z.
        Assert.Equal(20f, draws[0].Vertices.Average(v => v.Position.Z), 3);
        Assert.Equal(-5f, draws[1].Vertices.Average(v => v.Position.Z), 3);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhereTheyWereBornWhenTheEmitterMoves()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        var ps = Emitter("fx", Vector3.Zero, 0);
        // Set before Emit, so the particle is stored at the world origin and moving the node to x
        // = 3 leaves it there.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emit(1);
        ps.Node.Position = new Vector3(3, 0, 0);
        Frames();
        Assert.Equal(0f, ParticleDraws()[0].Vertices.Average(v => v.Position.X), 3);
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        // The particle born in world space has to go first; the new one is kept relative to the
        // node and is drawn at x = 3.
        ps.Clear();
        ps.Emit(1);
        Frames();
        Assert.Equal(3f, ParticleDraws()[0].Vertices.Average(v => v.Position.X), 3);
    }
}
