// Texture-sheet animation: which tile a particle shows over its life, the texture rectangle of that tile, and the
// tile reaching the drawn quad; the module read from a stored template.
using System.Text;

namespace Engine.Tests.Particles;

public sealed class ParticleTextureSheetTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public ParticleTextureSheetTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
    }

    public override void Dispose()
    {
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        base.Dispose();
    }

    // Tiles count from the top left, row by row; frame over time and start frame are fractions of the frames.
    [Theory]
    [InlineData(4, 2, 0, 0, 1, 0f, 0.25f, 2)]      // a quarter through 8 frames
    [InlineData(4, 2, 0, 0, 1, 0f, 0.99f, 7)]      // the last frame before the end
    [InlineData(4, 2, 0, 0, 2, 0f, 0.75f, 4)]      // two cycles: three quarters of the life is half-way through the second
    [InlineData(4, 2, 0, 0, 1, 0.5f, 0f, 4)]       // starting half-way through
    [InlineData(4, 2, 0, 0, 1, 0.75f, 0.5f, 2)]    // start plus progress wraps round
    [InlineData(4, 2, 1, 1, 1, 0f, 0.5f, 6)]       // single row 1: its third tile
    [InlineData(4, 2, 1, 5, 1, 0f, 0f, 4)]         // a row past the sheet is its last row
    [InlineData(1, 1, 0, 0, 3, 0.3f, 0.6f, 0)]     // a one-tile sheet always shows it
    public void TheTileFollowsTheLifeTheCyclesAndTheStartFrame(int x, int y, int animation, int row, int cycles, float start, float age, int tile)
    {
        var m = new ParticleTextureSheetAnimationModule
        {
            Enabled = true, NumTilesX = x, NumTilesY = y, Animation = (ParticleSystemAnimationType)animation, RowIndex = row,
            CycleCount = cycles, StartFrame = start,
        };
        Assert.Equal(tile, m.TileAt(age, 0.5f));
    }

    [Fact]
    public void AConstantFrameHoldsOneTileAndBadCountsAreMended()
    {
        var m = new ParticleTextureSheetAnimationModule { NumTilesX = 4, NumTilesY = 2, FrameOverTime = 0.5f };
        Assert.Equal(4, m.TileAt(0.1f, 0.5f));
        Assert.Equal(4, m.TileAt(0.9f, 0.5f));
        m.NumTilesX = 0;
        m.CycleCount = -3;
        m.FrameOverTime = null!;
        Assert.Equal((1, 1), (m.NumTilesX, m.CycleCount));
        Assert.Equal(0, m.TileAt(float.NaN, 0.5f));
    }

    [Theory]
    [InlineData(0, 0f, 0.5f, 0.25f, 1f)]
    [InlineData(2, 0.5f, 0.5f, 0.75f, 1f)]
    [InlineData(5, 0.25f, 0f, 0.5f, 0.5f)]
    public void ATileRectangleCountsRowsFromTheTop(int tile, float u0, float v0, float u1, float v1)
    {
        var m = new ParticleTextureSheetAnimationModule { NumTilesX = 4, NumTilesY = 2 };
        var r = m.TileRect(tile);
        Assert.Equal((u0, v0, u1, v1), (r.UMin, r.VMin, r.UMax, r.VMax));
    }

    private ParticleSystem Emitter()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("fx");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 1f;
        ps.Emission.Enabled = false;
        ps.Shape.Enabled = false;
        obj.AddComponent<ParticleSystemRenderer>();
        return ps;
    }

    private RenderVertex[] Quad() =>
        _backend.Commands.Single(c => c.Kind == RenderCommandKind.DrawTriangles && c.Material?.Name == "Default-Particle").Vertices;

    [Fact]
    public void TheDrawnQuadShowsItsParticlesTileAndMovesOnAsItAges()
    {
        var ps = Emitter();
        var sheet = ps.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.NumTilesX = 4;
        sheet.NumTilesY = 2;
        ps.Play();
        ps.Emit(1);
        Frames(13, 0.02f); // 0.26 s of a 1 s life: frame 2, top row
        var quad = Quad();
        Assert.Equal((0.5f, 0.75f), (quad.Min(v => v.Uv.X), quad.Max(v => v.Uv.X)));
        Assert.Equal((0.5f, 1f), (quad.Min(v => v.Uv.Y), quad.Max(v => v.Uv.Y)));
        // The texture's corners stay on the quad's corners: the bottom left has the smallest u and v.
        var bl = quad.OrderBy(v => v.Position.X + v.Position.Y).First();
        Assert.Equal((0.5f, 0.5f), (bl.Uv.X, bl.Uv.Y));
        Frames(25, 0.02f); // 0.76 s: frame 6, bottom row
        quad = Quad();
        Assert.Equal((0.5f, 0f), (quad.Min(v => v.Uv.X), quad.Min(v => v.Uv.Y)));
        sheet.Enabled = false;
        Frames();
        quad = Quad();
        Assert.Equal((0f, 1f, 0f, 1f), (quad.Min(v => v.Uv.X), quad.Max(v => v.Uv.X), quad.Min(v => v.Uv.Y), quad.Max(v => v.Uv.Y)));
    }

    [Fact]
    public void AStoredTemplateCarriesTheSheetAndItsInstancesKeepIt()
    {
        const string doc = """
            { "format": 1, "kind": "scene", "roots": [1], "objects": [
              { "id": 1, "kind": "object", "name": "Spark", "components": [2] },
              { "id": 2, "kind": "component", "type": "Engine.ParticleSystem", "fields": {
                  "textureSheetAnimation": { "enabled": true, "numTilesX": 4, "numTilesY": 4, "animation": 1, "rowIndex": 2,
                    "cycleCount": 3, "startFrame": { "mode": 3, "constantMin": 0, "constantMax": 0.5 },
                    "frameOverTime": { "mode": 1, "curveMultiplier": 1, "curve": [0, 0, 2, 2, 0.5, 1, 2, 2] } } } }
            ] }
            """;
        var loaded = ObjectDocumentLoader.BuildScene(Encoding.UTF8.GetBytes(doc), "test", (_, _) => null)![0];
        var copy = EngineObject.Instantiate(loaded);
        foreach (var ps in new[] { loaded.GetComponent<ParticleSystem>()!, copy.GetComponent<ParticleSystem>()! })
        {
            var s = ps.TextureSheetAnimation;
            Assert.True(s.Enabled);
            Assert.Equal((4, 4, ParticleSystemAnimationType.SingleRow, 2, 3), (s.NumTilesX, s.NumTilesY, s.Animation, s.RowIndex, s.CycleCount));
            Assert.Equal(0.5f, s.StartFrame.ConstantMax);
            Assert.Equal(1f, s.FrameOverTime.Evaluate(0.75f));
        }
        Assert.NotSame(loaded.GetComponent<ParticleSystem>()!.TextureSheetAnimation, copy.GetComponent<ParticleSystem>()!.TextureSheetAnimation);
        Assert.Empty(LoggedOf(LogKind.Warning));
    }
}
