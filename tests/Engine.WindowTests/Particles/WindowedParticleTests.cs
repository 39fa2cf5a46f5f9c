// Particles in a real window under Xvfb: a particle playing a texture sheet shows the tile its age picks, and a
// trail follows a moving emitter, fading toward its end, drawn with its own material.
using Engine;

namespace Engine.WindowTests.Particles;

[Collection(WindowCollection.Name)]
public class WindowedParticleTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);

    // A 2 x 2 sheet: red, green on top; blue, yellow below.
    private static readonly Color[] Tiles = [new(0.9f, 0.1f, 0.1f, 1), new(0.1f, 0.9f, 0.1f, 1), new(0.1f, 0.1f, 0.9f, 1), new(0.9f, 0.9f, 0.1f, 1)];

    private static void Save(CapturedFrame frame, string name)
    {
        if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) frame.SavePng(Path.Combine(dir, name + ".png"));
    }

    private static Texture2D Sheet()
    {
        const int size = 32;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = Tiles[(y < size / 2 ? 2 : 0) + (x < size / 2 ? 0 : 1)]; // rows from the bottom
        var t = new Texture2D(size, size) { Name = "sheet", FilterMode = FilterMode.Point };
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    /// <summary>A still emitter at the origin that makes no particles by itself.</summary>
    private static ParticleSystem Emitter(string name, float size, float lifetime, Material material)
    {
        var obj = new SceneObject(name);
        var ps = obj.AddComponent<ParticleSystem>()!;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = size;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.Enabled = false;
        ps.Shape.Enabled = false;
        obj.AddComponent<ParticleSystemRenderer>()!.SharedMaterial = material;
        return ps;
    }

    private static Material Particles(Texture2D? texture, Color tint)
    {
        var m = new Material(Shader.Find("Particles/Default")) { MainTexture = texture };
        m.SetColor("_TintColor", tint);
        return m;
    }

    [Theory]
    [InlineData(0, 0, new[] { 0, 1, 2, 3 })] // the whole sheet, tile by tile
    [InlineData(1, 1, new[] { 2, 3, 2, 3 })] // the bottom row, twice over
    public void AParticleShowsTheTileOfItsSheetThatItsAgePicks(int animation, int row, int[] tiles)
    {
        using var player = SceneKit.Window();
        var cam = SceneKit.Camera(new Vector3(0, 0, -6), Vector3.Zero, Background);
        var ps = Emitter("Sheet", 2f, 4f, Particles(Sheet(), Color.White));
        var sheet = ps.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.NumTilesX = sheet.NumTilesY = 2;
        sheet.Animation = (ParticleSystemAnimationType)animation;
        sheet.RowIndex = row;
        sheet.CycleCount = animation == 1 ? 2 : 1;
        ps.Play();
        ps.Emit(1);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var corner = cam.WorldToScreenPoint(new Vector3(-0.9f, 0.9f, 0));
        for (int quarter = 0; quarter < 4; quarter++)
        {
            // Each step ages the particle to the middle of the next quarter of its life; the system then holds.
            ps.Simulate(quarter == 0 ? 0.5f : 1f, withChildren: false, restart: false, fixedTimeStep: false);
            player.Run(2);
            var frame = CapturedFrame.Capture(player);
            Save(frame, $"sheet-{animation}-{quarter}");
            var expected = Tiles[tiles[quarter]];
            CapturedFrame.AssertNear(expected, frame.At(centre), 10, $"at {quarter * 0.25f + 0.125f:0.000} of its life, the middle");
            CapturedFrame.AssertNear(expected, frame.At(corner), 10, $"at {quarter * 0.25f + 0.125f:0.000} of its life, a corner");
        }
    }

    [Fact]
    public void ATrailFollowsAMovingEmitterAndFadesTowardItsEnd()
    {
        using var player = SceneKit.Window();
        var cam = SceneKit.Camera(new Vector3(0, 0, -8), Vector3.Zero, Background);
        var head = new Color(1f, 0.2f, 1f, 1);
        var ps = Emitter("Orb", 0.4f, 10f, Particles(null, head));
        var trails = ps.Trails;
        trails.Enabled = true;
        trails.WorldSpace = true;
        trails.MinVertexDistance = 0.1f;
        trails.Lifetime = 0.1f; // one second of points
        trails.SizeAffectsWidth = false;
        trails.WidthOverTrail = 0.3f;
        trails.ColorOverTrail = new Gradient(Color.White, new Color(1, 1, 1, 0));
        var trailColor = new Color(0.1f, 1f, 0.3f, 1);
        ps.GetComponent<ParticleSystemRenderer>()!.TrailMaterial = Particles(null, trailColor);
        ps.Play();
        ps.Node.Position = new Vector3(-3, 0, 0);
        ps.Emit(1);
        // The emitter moves to the right at 5 units a second; its particle rides along with it.
        for (int step = 1; step <= 50; step++)
        {
            ps.Node.Position = new Vector3(-3 + step * 0.1f, 0, 0);
            ps.Simulate(0.02f, withChildren: false, restart: false, fixedTimeStep: false);
        }
        player.Run(2);
        var frame = CapturedFrame.Capture(player);
        Save(frame, "trail");
        (int r, int g, int b) At(float x, float y) => frame.At(cam.WorldToScreenPoint(new Vector3(x, y, 0)));

        // The particle is where the emitter is now, and the trail runs back along the way it came, one second long.
        CapturedFrame.AssertNear(head, At(2f, 0), 12, "the particle at the emitter");
        var nearHead = At(1.4f, 0);
        var nearEnd = At(-2f, 0);
        Assert.True(nearHead.g > 200 && nearHead.r < 80, $"behind the particle the trail is {nearHead}");
        Assert.True(nearEnd.g > 40 && nearEnd.g < nearHead.g - 100, $"near its end the trail {nearEnd} has not faded from {nearHead}");
        // Nothing beside the trail, ahead of the emitter, or behind the trail's end.
        foreach (var (x, y) in new[] { (0f, 0.4f), (0f, -0.4f), (2.8f, 0f), (-3.4f, 0f) })
            CapturedFrame.AssertNear(Background, At(x, y), 8, $"at {x}, {y}");

        // Kept in the system's own space instead, the points move with the emitter: no trail is left behind it.
        trails.WorldSpace = false;
        ps.Clear();
        ps.Emit(1);
        for (int step = 1; step <= 20; step++)
        {
            ps.Node.Position = new Vector3(2 - step * 0.1f, 0, 0);
            ps.Simulate(0.02f, withChildren: false, restart: false, fixedTimeStep: false);
        }
        player.Run(2);
        frame = CapturedFrame.Capture(player);
        CapturedFrame.AssertNear(head, At(0f, 0), 12, "the particle after the emitter moved back");
        CapturedFrame.AssertNear(Background, At(1f, 0), 8, "where a world-space trail would be");
    }
}
