// Fog and baked light in a real window under Xvfb: each fog mode moves far pixels toward the fog colour by its
// law and leaves near ones be; a lightmapped floor shows its lightmap (at twice its stored value), picked by the
// renderer's index and scale-offset, in place of the light.
using Engine;

namespace Engine.WindowTests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowedLightingTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color Wall = new(0.2f, 0.5f, 0.9f, 1);
    private static readonly Color FogColor = new(0.8f, 0.7f, 0.6f, 1);

    /// <summary>Puts the render settings' fog back after a test changes it.</summary>
    private sealed class FogSettings : IDisposable
    {
        private readonly (bool, FogMode, Color, float, float, float) _saved =
            (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);

        public void Dispose() =>
            (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity) = _saved;
    }

    // How much of the surface's own colour is left at distance d (1 near, 0 deep in the fog).
    private static float Left(FogMode mode, float d) => mode switch
    {
        FogMode.Linear => Math.Clamp((30f - d) / (30f - 5f), 0f, 1f),
        FogMode.Exponential => MathF.Exp(-0.06f * d),
        _ => MathF.Exp(-(0.06f * d) * (0.06f * d)),
    };

    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    public void FogMovesFarPixelsTowardTheFogColourByItsModeAndLeavesNearOnes(FogMode mode)
    {
        using var fog = new FogSettings();
        using var player = SceneKit.Window();
        var cam = SceneKit.Camera(Vector3.Zero, new Vector3(0, 0, 1), Background);
        // Three walls of one colour, square to the view, ever farther to the right.
        var distances = new[] { 3f, 15f, 26f };
        var walls = distances.Select((d, i) =>
        {
            var wall = SceneKit.Shape("Wall" + i, PrimitiveType.Quad, new Vector3((i - 1) * d * 0.5f, 0, d), SceneKit.Flat(Wall));
            wall.Node.LocalScale = new Vector3(d * 0.2f, d * 0.2f, 1);
            return wall;
        }).ToArray();
        RenderSettings.Fog = false;
        player.Run(2);
        var clear = CapturedFrame.Capture(player);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogColor = FogColor;
        (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity) = (5f, 30f, 0.06f);
        player.Run(2);
        var fogged = CapturedFrame.Capture(player);

        for (int i = 0; i < walls.Length; i++)
        {
            var centre = walls[i].Node.Position;
            var screen = cam.WorldToScreenPoint(centre);
            CapturedFrame.AssertNear(Wall, clear.At(screen), 8, $"wall {i} without fog");
            float left = Left(mode, centre.Magnitude);
            var expected = Color.Lerp(FogColor, Wall, left);
            CapturedFrame.AssertNear(expected, fogged.At(screen), 10, $"{mode}: wall {i} at {centre.Magnitude:0.0} keeps {left:0.00} of its colour");
        }
        // Far walls are nearer the fog than near ones, and the background (no surface) is not fogged.
        var (near, far) = (fogged.At(cam.WorldToScreenPoint(walls[0].Node.Position)), fogged.At(cam.WorldToScreenPoint(walls[2].Node.Position)));
        Assert.True(far.b < near.b - 30, $"{mode}: the far wall {far} is not foggier than the near one {near}");
        CapturedFrame.AssertNear(Background, fogged.At(10, 10), 8, "the background");
    }

    [Fact]
    public void ALightmappedFloorShowsItsLightmapByIndexAndScaleOffsetInPlaceOfTheLight()
    {
        var saved = (LightmapSettings.Lightmaps, RenderSettings.AmbientLight, RenderSettings.AmbientIntensity);
        try
        {
            using var player = SceneKit.Window();
            RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1);
            RenderSettings.AmbientIntensity = 1;
            var sun = new SceneObject("Sun").AddComponent<Light>()!;
            sun.Node.Rotation = Quaternion.Euler(90, 0, 0); // straight down
            sun.Color = new Color(0.6f, 0.6f, 0.6f, 1);
            var cam = SceneKit.Camera(new Vector3(0, 9, -4), Vector3.Zero, Background);
            var floorMesh = SceneKit.LightmappedPlane();
            var floor = SceneKit.Shape("Floor", floorMesh, Vector3.Zero, new Material(Shader.Find("Standard")) { Color = Color.White });
            var renderer = floor.GetComponent<MeshRenderer>()!;

            // Lightmap 1 (index 0 is an empty slot): warm on its left half, cool on its right, stored at half value.
            var warm = new Color(0.4f, 0.25f, 0.1f, 1);
            var cool = new Color(0.1f, 0.2f, 0.4f, 1);
            var map = new Texture2D(16, 16) { Name = "lightmap" };
            map.SetPixels(Enumerable.Range(0, 256).Select(i => i % 16 < 8 ? warm : cool).ToArray());
            map.Apply();
            LightmapSettings.Lightmaps = [new LightmapData(), new LightmapData { lightmapColor = map }];

            // Where the lightmap's u = 0.25 and 0.75 lie on the floor (its second uv set is the plane's own).
            var (uv, at) = (floorMesh.Uv2, floorMesh.Vertices);
            Vector3 Spot(float u, float v)
            {
                int o = Array.FindIndex(uv, t => t == new Vector2(0, 0)), x = Array.FindIndex(uv, t => t == new Vector2(1, 0)), y = Array.FindIndex(uv, t => t == new Vector2(0, 1));
                return at[o] + (at[x] - at[o]) * u + (at[y] - at[o]) * v;
            }
            (int r, int g, int b) Seen(Vector3 world)
            {
                player.Run(2);
                return CapturedFrame.Capture(player).At(cam.WorldToScreenPoint(world));
            }
            var (left, right) = (Spot(0.25f, 0.5f), Spot(0.75f, 0.5f));

            // Without a lightmap: the sun from straight above plus the ambient light.
            CapturedFrame.AssertNear(new Color(0.7f, 0.7f, 0.7f, 1), Seen(left), 8, "the floor lit by the sun");
            renderer.LightmapIndex = 1;
            CapturedFrame.AssertNear(warm * 2f, Seen(left), 8, "the lightmap's left half");
            CapturedFrame.AssertNear(cool * 2f, Seen(right), 8, "the lightmap's right half");
            // Scale and offset: the whole floor reads the right half of the lightmap.
            renderer.LightmapScaleOffset = new Vector4(0.5f, 1, 0.5f, 0);
            CapturedFrame.AssertNear(cool * 2f, Seen(left), 8, "the left of the floor reading the right half");
            // An index with no lightmap texture, or past the list, falls back to the light.
            renderer.LightmapIndex = 0;
            CapturedFrame.AssertNear(new Color(0.7f, 0.7f, 0.7f, 1), Seen(left), 8, "an empty lightmap slot");
            renderer.LightmapIndex = 5;
            CapturedFrame.AssertNear(new Color(0.7f, 0.7f, 0.7f, 1), Seen(right), 8, "an index past the lightmaps");
        }
        finally
        {
            (LightmapSettings.Lightmaps, RenderSettings.AmbientLight, RenderSettings.AmbientIntensity) = saved;
        }
    }
}
