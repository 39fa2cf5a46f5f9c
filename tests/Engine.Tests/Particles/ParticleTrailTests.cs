// Particle trails: points dropped by distance and aged out by the trail's lifetime, world-space trails behind a
// moving emitter, the share of particles with one, trails outliving their particle, and the ribbons drawn with
// their width, colour and material; the module read from a stored template.
using System.Text;

namespace Engine.Tests.Particles;

public sealed class ParticleTrailTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public ParticleTrailTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
    }

    public override void Dispose()
    {
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        base.Dispose();
    }

    /// <summary>A system whose particles live 2 s and fly along +x at <paramref name="speed"/>, with trails on.</summary>
    private static ParticleSystem Emitter(float speed = 5f, ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local)
    {
        var obj = new SceneObject("fx");
        obj.Node.Rotation = Quaternion.Euler(0, 90, 0); // shape off: particles fly along the node's +z, here world +x
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = 0.5f;
        ps.Main.StartLifetime = 2f;
        ps.Main.SimulationSpace = space;
        ps.Emission.Enabled = false;
        ps.Shape.Enabled = false;
        ps.Trails.Enabled = true;
        ps.Trails.MinVertexDistance = 0.45f; // particles move 0.5 between points at the test's speeds
        obj.AddComponent<ParticleSystemRenderer>();
        ps.Play();
        return ps;
    }

    private List<RenderCommand> Draws() => _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles).ToList();

    /// <summary>The trail ribbon drawn in the last frame (the draw before the billboards).</summary>
    private RenderVertex[] Ribbon() => Draws()[0].Vertices;

    private static ParticleTrail TrailOf(ParticleSystem ps) => ps.TrailSlot(ps.Live[0].Trail - 1);

    [Fact]
    public void AMovingParticleDropsAPointEveryMinimumDistanceAndTheRibbonRunsFromItBack()
    {
        var ps = Emitter(speed: 5f);
        ps.Emit(1);
        Frames(21, 0.02f); // 0.42 s: 2.1 units at 0.1 a frame
        var trail = TrailOf(ps);
        Assert.Equal(5, trail.Count); // the birth point, then one every 0.5
        for (int i = 1; i < trail.Count; i++) Assert.InRange((trail.Point(i) - trail.Point(i - 1)).Magnitude, 0.45f, 0.55f);
        var draws = Draws();
        Assert.Equal(2, draws.Count); // the ribbon, then the particle
        Assert.Equal("Default-Particle", draws[0].Material!.Name);
        var ribbon = draws[0].Vertices;
        Assert.Equal(5 * 6, ribbon.Length); // the particle and five points: five segments
        Assert.Equal(0f, ribbon.Min(v => v.Position.X), 3);
        Assert.Equal(2.1f, ribbon.Max(v => v.Position.X), 3);
        // Camera-facing: the ribbon lies across the line of sight, as wide as the particle at its head.
        Assert.All(ribbon, v => Assert.Equal(0f, v.Position.Z, 3));
        var head = ribbon.Where(v => v.Uv.X == 0f).ToList();
        Assert.Equal(0.5f, head.Max(v => v.Position.Y) - head.Min(v => v.Position.Y), 3);
    }

    [Fact]
    public void PointsAgeOutAfterTheTrailsShareOfTheParticlesLife()
    {
        var ps = Emitter(speed: 5f);
        ps.Trails.Lifetime = 0.25f; // of 2 s: half a second
        ps.Emit(1);
        Frames(50, 0.02f); // 1 s: 5 units travelled, only the last half second's points remain
        var trail = TrailOf(ps);
        Assert.InRange(trail.Count, 5, 6);
        Assert.True(trail.Point(0).z >= 2.4f, $"the oldest point is at {trail.Point(0).z}"); // local space: along the node's +z
        var ribbon = Ribbon();
        Assert.True(ribbon.Min(v => v.Position.X) >= 2.4f);
        Assert.Equal(5f, ribbon.Max(v => v.Position.X), 3);
    }

    [Fact]
    public void AWorldSpaceTrailStaysBehindAMovingEmitterAndALocalOneMovesWithIt()
    {
        var world = Emitter(speed: 0f);
        world.Trails.WorldSpace = true;
        world.Emit(1);
        var local = Emitter(speed: 0f);
        local.Emit(1);
        for (int i = 0; i < 20; i++)
        {
            world.Node.Position += new Vector3(0, 0.1f, 0);
            local.Node.Position += new Vector3(0, 0.1f, 0);
            Frames();
        }
        // The world trail runs from where the emitter started to where it is now.
        var w = TrailOf(world);
        Assert.Equal(5, w.Count);
        Assert.Equal(0f, w.Point(0).y, 3);
        Assert.Equal(2f, w.Newest.y, 2);
        var draws = Draws();
        Assert.Equal(3, draws.Count); // one ribbon (the world one), two particles
        var ribbon = draws.Single(d => d.Vertices.Length > 6).Vertices;
        Assert.Equal(0f, ribbon.Min(v => v.Position.Y), 2);
        Assert.Equal(2f, ribbon.Max(v => v.Position.Y), 2);
        // The local one never moved in its own space: a single point, under the particle.
        Assert.Equal(1, TrailOf(local).Count);
    }

    [Fact]
    public void TheRatioPicksWhichParticlesGetATrail()
    {
        var none = Emitter();
        none.Trails.Ratio = 0f;
        none.Emit(50);
        Assert.Equal(0, none.TrailsInUse);
        var some = Emitter();
        some.Trails.Ratio = 0.5f;
        some.Emit(200);
        Assert.InRange(some.TrailsInUse, 70, 130);
        some.Clear();
        Assert.Equal(0, some.TrailsInUse);
        // Switching the module off drops every trail and draws none.
        some.Emit(10);
        some.Trails.Enabled = false;
        Frames();
        Assert.Equal(0, some.TrailsInUse);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATrailDiesWithItsParticleOrFadesOutAfterIt(bool dieWithParticles)
    {
        var ps = Emitter(speed: 5f);
        ps.Main.StartLifetime = 0.5f;
        ps.Trails.Lifetime = 0.8f; // 0.4 s
        ps.Trails.DieWithParticles = dieWithParticles;
        ps.Emit(1);
        ps.Stop(); // no more births; the particle lives on
        Frames(26, 0.02f); // the particle has died
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(dieWithParticles ? 0 : 1, ps.TrailsInUse);
        Assert.Equal(dieWithParticles ? 0 : 1, Draws().Count);
        Assert.Equal(!dieWithParticles, ps.IsLive());
        Frames(25, 0.02f); // past the points' lifetime
        Assert.Equal(0, ps.TrailsInUse);
        Assert.Empty(Draws());
        // The slot is reused by the next trail.
        ps.Play();
        ps.Emit(1);
        Assert.Equal(1, ps.TrailSlotsMade);
    }

    [Fact]
    public void WidthAndColourFollowTheTrailAndTheTrailMaterialDrawsIt()
    {
        var ps = Emitter(speed: 5f);
        var t = ps.Trails;
        t.Lifetime = 0.5f; // 1 s
        t.SizeAffectsWidth = false;
        t.WidthOverTrail = new MinMaxCurve(2f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        t.InheritParticleColor = false;
        t.ColorOverTrail = new Gradient(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        t.ColorOverLifetime = new Color(1, 1, 1, 0.5f);
        var trailMaterial = new Material(Shader.Find("Particles/Default")) { Name = "Trail" };
        ps.GetComponent<ParticleSystemRenderer>()!.TrailMaterial = trailMaterial;
        ps.Emit(1);
        Frames(40, 0.02f); // 0.8 s old: the oldest point is at 80% of its life
        var draw = Draws()[0];
        Assert.Same(trailMaterial, draw.Material);
        var ribbon = draw.Vertices;
        var head = ribbon.Where(v => v.Uv.X == 0f).ToList();
        Assert.Equal(2f, head.Max(v => v.Position.Y) - head.Min(v => v.Position.Y), 3);
        Assert.All(head, v => Assert.Equal((255, 0, 0, 128), (v.R, v.G, v.B, v.A)));
        var tail = ribbon.Where(v => v.Uv.X == ribbon.Max(u => u.Uv.X)).ToList();
        Assert.Equal(0.8f, tail[0].Uv.X, 2);
        Assert.Equal(2f * 0.2f, tail.Max(v => v.Position.Y) - tail.Min(v => v.Position.Y), 2);
        Assert.All(tail, v => Assert.True(v.B > 190 && v.R < 65 && v.A < 30, $"tail colour {v.R},{v.G},{v.B},{v.A}"));
    }

    [Fact]
    public void AStoredTemplateCarriesTheTrailSettings()
    {
        const string doc = """
            { "format": 1, "kind": "scene", "roots": [1], "objects": [
              { "id": 1, "kind": "object", "name": "Orb", "components": [2] },
              { "id": 2, "kind": "component", "type": "Engine.ParticleSystem", "fields": {
                  "trails": { "enabled": true, "ratio": 0.5, "minVertexDistance": 0.1, "worldSpace": true, "dieWithParticles": false,
                    "lifetime": { "mode": 0, "constant": 0.3 },
                    "widthOverTrail": { "mode": 1, "curveMultiplier": 0.4, "curve": [0, 1, -1, -1, 1, 0, -1, -1] },
                    "colorOverTrail": { "mode": 1, "gradient": {
                      "colorKeys": [ { "color": [1, 0.5, 0, 1], "time": 0 }, { "color": [1, 0, 0, 1], "time": 1 } ],
                      "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } } } }
            ] }
            """;
        var loaded = ObjectDocumentLoader.BuildScene(Encoding.UTF8.GetBytes(doc), "test", (_, _) => null)![0];
        var t = EngineObject.Instantiate(loaded).GetComponent<ParticleSystem>()!.Trails;
        Assert.True(t.Enabled && t.WorldSpace && !t.DieWithParticles);
        Assert.Equal((0.5f, 0.1f, 0.3f), (t.Ratio, t.MinVertexDistance, t.Lifetime.Constant));
        Assert.Equal(0.2f, t.WidthOverTrail.Evaluate(0.5f), 3);
        var mid = t.ColorOverTrail.Evaluate(0.5f);
        Assert.Equal((1f, 0.25f, 0f, 0.5f), (mid.r, mid.g, mid.b, mid.a));
        Assert.Empty(LoggedOf(LogKind.Warning));
    }
}
