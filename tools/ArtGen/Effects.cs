// The battle's effect templates, for skills to take from the effect pool: "fx_orb", a glowing orb that leaves a
// trail behind it wherever it is carried (a hand, a projectile's flight), and "fx_spark", a burst of sparks that
// each play a flip-book; with their textures drawn here and their additive materials.
using System.Text.Json.Nodes;
using static ArtGen.Arena;

namespace ArtGen;

public static class Effects
{
    /// <summary>Tiles per side of the spark flip-book (four by four, played left to right, top to bottom).</summary>
    public const int SparkTiles = 4;
    private const int SparkTile = 32;

    // ---- textures (x from the left, y from the bottom) ----

    /// <summary>A round glow: white, opaque at the centre and fading to nothing at the rim.</summary>
    public static byte[] Glow() => PngRgba(64, 64, (x, y) =>
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.6f);
        return (1f, 1f, 1f, a);
    });

    /// <summary>The trail's cross-section: bright along the middle (v = 0.5), soft to both edges; u runs along it.</summary>
    public static byte[] TrailStrip() => PngRgba(32, 16, (x, y) =>
    {
        float v = (y + 0.5f) / 16f;
        float a = MathF.Pow(MathF.Sin(v * MathF.PI), 2f);
        return (1f, 1f, 1f, a);
    });

    /// <summary>
    /// The spark flip-book: sixteen tiles of a four-rayed star that flares, turns and burns out, warm white at its
    /// heart and orange at its tips.
    /// </summary>
    public static byte[] SparkSheet()
    {
        int size = SparkTiles * SparkTile;
        return PngRgba(size, size, (x, y) =>
        {
            int col = x / SparkTile, rowFromTop = (size - 1 - y) / SparkTile;
            int frame = rowFromTop * SparkTiles + col;
            float life = frame / (float)(SparkTiles * SparkTiles - 1);
            float lx = x % SparkTile + 0.5f - SparkTile / 2f, ly = y % SparkTile + 0.5f - SparkTile / 2f;
            // The rays turn a little as the spark burns.
            float turn = life * 0.6f, c = MathF.Cos(turn), s = MathF.Sin(turn);
            float u = (lx * c - ly * s) / (SparkTile / 2f), v = (lx * s + ly * c) / (SparkTile / 2f);
            float reach = 0.35f + 0.6f * MathF.Sqrt(life);
            float thin = 0.06f + 0.05f * (1f - life);
            float ray = MathF.Max(Ray(u, v, reach, thin), Ray(v, u, reach, thin));
            float d = MathF.Sqrt(u * u + v * v);
            float core = MathF.Pow(Math.Clamp(1f - d / (0.45f - 0.25f * life), 0f, 1f), 2f);
            float glow = Math.Clamp(MathF.Max(ray, core), 0f, 1f) * MathF.Pow(1f - life, 0.7f);
            float warm = Math.Clamp(d * 1.4f, 0f, 1f);
            return (1f, 1f - 0.45f * warm, 1f - 0.85f * warm, glow);
        });
    }

    /// <summary>A ray along the first axis: fading toward its tip at <paramref name="reach"/>, <paramref name="thin"/> wide.</summary>
    private static float Ray(float along, float across, float reach, float thin)
    {
        float t = Math.Clamp(1f - MathF.Abs(along) / reach, 0f, 1f);
        float w = Math.Clamp(1f - MathF.Abs(across) / (thin * (0.3f + t)), 0f, 1f);
        return t * t * w;
    }

    public static IEnumerable<(string File, byte[] Png)> Textures()
    {
        yield return ("fx_glow.png", Glow());
        yield return ("fx_trail.png", TrailStrip());
        yield return ("fx_spark_sheet.png", SparkSheet());
    }

    public static IEnumerable<(string File, string Text)> Materials()
    {
        foreach (var (name, texture) in new[] { ("fx_glow_add", "fx_glow"), ("fx_trail_add", "fx_trail"), ("fx_spark_add", "fx_spark_sheet") })
            yield return (name + ".mat.json", Material("Particles/Additive", new JsonObject { ["_TintColor"] = V(1, 1, 1, 1) },
                new JsonObject { ["_MainTex"] = Asset(texture, "Engine.Texture2D") }));
    }

    // ---- templates ----

    internal static JsonObject Constant(float v) => new() { ["mode"] = 0, ["constant"] = v };

    internal static JsonObject Between(float min, float max) => new() { ["mode"] = 3, ["constantMin"] = min, ["constantMax"] = max };

    /// <summary>A curve through (time, value) points with straight segments.</summary>
    internal static JsonObject Curve(params (float T, float V)[] keys)
    {
        var packed = new List<float>();
        for (int i = 0; i < keys.Length; i++)
        {
            float slopeIn = i > 0 ? (keys[i].V - keys[i - 1].V) / (keys[i].T - keys[i - 1].T) : 0f;
            float slopeOut = i + 1 < keys.Length ? (keys[i + 1].V - keys[i].V) / (keys[i + 1].T - keys[i].T) : slopeIn;
            if (i == 0) slopeIn = slopeOut;
            packed.AddRange(new[] { keys[i].T, keys[i].V, slopeIn, slopeOut });
        }
        return new JsonObject { ["mode"] = 1, ["curveMultiplier"] = 1, ["curve"] = V(packed.ToArray()) };
    }

    internal static JsonObject Fade(float[] from, float[] to) => new()
    {
        ["mode"] = 1,
        ["gradient"] = new JsonObject
        {
            ["colorKeys"] = new JsonArray(new JsonObject { ["color"] = V(from), ["time"] = 0 }, new JsonObject { ["color"] = V(to), ["time"] = 1 }),
            ["alphaKeys"] = new JsonArray(new JsonObject { ["alpha"] = from[3], ["time"] = 0 }, new JsonObject { ["alpha"] = to[3], ["time"] = 1 }),
        },
    };

    private static JsonObject Renderer(string material, string? trail = null)
    {
        var fields = new JsonObject { ["sharedMaterials"] = new JsonArray(Asset(material, "Engine.Material")) };
        if (trail is not null) fields["trailMaterial"] = Asset(trail, "Engine.Material");
        return Comp("Engine.ParticleSystemRenderer", fields);
    }

    private static string Template(JsonObject root) => root.ToJsonString(new() { WriteIndented = true });

    /// <summary>
    /// The orb: one glowing particle that pulses where its object is, renewed the moment it ends so that it never
    /// blinks, with a trail left in world space as it is carried (the old particle's trail fades out on its own);
    /// a few motes drift off it. It loops until it is stopped or given back.
    /// </summary>
    public static string Orb() => Template(new JsonObject
    {
        ["name"] = "fx_orb",
        ["components"] = new JsonArray(
            Comp("Engine.ParticleSystem", new JsonObject
            {
                ["main"] = new JsonObject
                {
                    ["duration"] = 1.5f, ["loop"] = true, ["startLifetime"] = Constant(1.5f), ["startSpeed"] = Constant(0),
                    ["startSize"] = Constant(0.42f), ["startColor"] = V(0.55f, 0.8f, 1f, 1f), ["maxParticles"] = 1,
                    ["scalingMode"] = 0,
                },
                ["emission"] = new JsonObject { ["rateOverTime"] = Constant(1000) },
                ["shape"] = new JsonObject { ["enabled"] = false },
                ["sizeOverLifetime"] = new JsonObject { ["enabled"] = true, ["size"] = Curve((0, 1), (0.5f, 0.82f), (1, 1)) },
                ["trails"] = new JsonObject
                {
                    ["enabled"] = true, ["lifetime"] = Constant(0.25f), ["minVertexDistance"] = 0.04f, ["worldSpace"] = true,
                    ["dieWithParticles"] = false, ["widthOverTrail"] = Curve((0, 0.75f), (1, 0)),
                    ["colorOverTrail"] = Fade([1, 1, 1, 0.9f], [0.35f, 0.55f, 1f, 0]),
                },
            }),
            Renderer("fx_glow_add", "fx_trail_add")),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Motes",
            ["components"] = new JsonArray(
                Comp("Engine.ParticleSystem", new JsonObject
                {
                    ["main"] = new JsonObject
                    {
                        ["duration"] = 1.5f, ["loop"] = true, ["startLifetime"] = Between(0.3f, 0.6f), ["startSpeed"] = Between(0.2f, 0.6f),
                        ["startSize"] = Between(0.06f, 0.14f), ["startColor"] = V(0.7f, 0.9f, 1f, 1f), ["simulationSpace"] = 1,
                        ["scalingMode"] = 0,
                    },
                    ["emission"] = new JsonObject { ["rateOverTime"] = Constant(28) },
                    ["shape"] = new JsonObject { ["shapeType"] = 0, ["radius"] = 0.12f },
                    ["colorOverLifetime"] = new JsonObject { ["enabled"] = true, ["startColor"] = V(1, 1, 1, 1), ["endColor"] = V(0.4f, 0.6f, 1f, 0) },
                }),
                Renderer("fx_glow_add")),
        }),
    });

    /// <summary>
    /// The spark: a short burst of sparks flying out and falling a little, each turned its own way and playing the
    /// flip-book once over its life. It plays once (about 0.7 s in all).
    /// </summary>
    public static string Spark() => Template(new JsonObject
    {
        ["name"] = "fx_spark",
        ["components"] = new JsonArray(
            Comp("Engine.ParticleSystem", new JsonObject
            {
                ["main"] = new JsonObject
                {
                    ["duration"] = 0.15f, ["loop"] = false, ["startLifetime"] = Between(0.45f, 0.6f), ["startSpeed"] = Between(0.6f, 1.8f),
                    ["startSize"] = Between(0.35f, 0.6f), ["startRotation"] = Between(0, 360), ["startColor"] = V(1, 0.92f, 0.75f, 1),
                    ["gravityModifier"] = 0.15f, ["simulationSpace"] = 1, ["scalingMode"] = 0,
                },
                ["emission"] = new JsonObject { ["rateOverTime"] = Constant(60) },
                ["shape"] = new JsonObject { ["shapeType"] = 0, ["radius"] = 0.1f },
                ["textureSheetAnimation"] = new JsonObject { ["enabled"] = true, ["numTilesX"] = SparkTiles, ["numTilesY"] = SparkTiles },
            }),
            Renderer("fx_spark_add")),
    });

    public static IEnumerable<(string File, string Text)> Templates()
    {
        yield return ("fx_orb.prefab.json", Orb());
        yield return ("fx_spark.prefab.json", Spark());
    }
}
