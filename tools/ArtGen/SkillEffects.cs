// The skills' visual effects: particle textures drawn here (a soft dot, a four-pointed star, a ring, a smoke puff
// and a rune circle), the shaders and materials they and the characters' skill looks draw with, the effect
// templates the skills show (hit sparks, flames in the hand, the fireball, explosions, a sigil, a magic circle, the
// bolt and its blast), each an object of particle systems, and the two characters' skill kits.
using System.Text.Json.Nodes;
using Engine;
using static ArtGen.Arena;

namespace ArtGen;

public static class SkillEffects
{
    // ---- textures (white, shaped by their alpha, so the particle colour tints them) ----

    private static byte[] Alpha(int size, Func<float, float, float> alpha) => PngRgba(size, size, (x, y) =>
    {
        // Centred coordinates in -1..1.
        float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
        return (1f, 1f, 1f, alpha(u, v));
    });

    private static float Noise(float x, float y, int seed)
    {
        // Value noise over a lattice, smoothly interpolated.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float H(int a, int b)
        {
            uint h = (uint)(a * 374761393 + b * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float top = H(xi, yi) + (H(xi + 1, yi) - H(xi, yi)) * sx;
        float bottom = H(xi, yi + 1) + (H(xi + 1, yi + 1) - H(xi, yi + 1)) * sx;
        return top + (bottom - top) * sy;
    }

    public static IEnumerable<(string File, byte[] Png)> Textures()
    {
        yield return ("fx_dot.png", Alpha(64, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            return r >= 1 ? 0 : MathF.Pow(1 - r, 2.2f);
        }));
        yield return ("fx_star.png", Alpha(64, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            if (r >= 1) return 0;
            // Two thin crossed streaks over a small core.
            float streak = MathF.Max(MathF.Exp(-MathF.Abs(u) * 28) * (1 - MathF.Abs(v)), MathF.Exp(-MathF.Abs(v) * 28) * (1 - MathF.Abs(u)));
            return Math.Clamp(streak + MathF.Pow(1 - r, 6) * 1.5f, 0, 1);
        }));
        yield return ("fx_ring.png", Alpha(128, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            float band = MathF.Exp(-MathF.Pow((r - 0.82f) / 0.07f, 2));
            return Math.Clamp(band + 0.25f * MathF.Exp(-MathF.Pow((r - 0.6f) / 0.2f, 2)) * (r < 0.82f ? 1 : 0), 0, 1);
        }));
        yield return ("fx_smoke.png", Alpha(64, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            if (r >= 1) return 0;
            float n = 0.55f * Noise(u * 4 + 9, v * 4 + 3, 5) + 0.3f * Noise(u * 8 + 1, v * 8 + 7, 6) + 0.15f;
            return Math.Clamp((1 - r) * (1 - r) * 1.6f * n, 0, 1);
        }));
        yield return ("fx_rune.png", Alpha(256, Rune));
    }

    /// <summary>A magic circle: two rings, a six-pointed star between them and a band of small marks.</summary>
    private static float Rune(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 1) return 0;
        float Line(float d, float width) => MathF.Exp(-MathF.Pow(d / width, 2));
        float a = Line(r - 0.95f, 0.02f) + Line(r - 0.78f, 0.015f) + 0.6f * Line(r - 0.42f, 0.012f);
        // Marks between the outer rings, one every 15 degrees.
        float ang = MathF.Atan2(v, u);
        float tick = MathF.Abs(MathF.Sin(ang * 12));
        if (r > 0.8f && r < 0.93f) a += 0.8f * MathF.Pow(1 - tick, 8);
        // The star: two triangles, each side a line at distance 0.39 from the centre.
        for (int i = 0; i < 6; i++)
        {
            float t = i * MathF.PI / 3 + MathF.PI / 6;
            float d = u * MathF.Cos(t) + v * MathF.Sin(t) - 0.39f;
            if (r < 0.79f) a += 0.9f * Line(d, 0.012f);
        }
        return Math.Clamp(a, 0, 1) * (0.3f + 0.7f * Math.Clamp(1 - MathF.Abs(r - 0.7f), 0, 1));
    }

    // ---- shaders ----

    public static IEnumerable<(string File, string Text)> Shaders()
    {
        yield return ("FX_Glow.glsl", """
            // FX/Glow: a mesh drawn as light: its colour, brighter where it faces the camera, added onto the scene.
            #pragma property _Color color 1 1 1 1
            #pragma queue transparent
            #pragma blend additive
            #pragma zwrite off
            #pragma cull off
            #pragma skinning
            #include "Object"
            #include "Lighting"
            #ifdef FRAGMENT
            in vec3 worldNormal;
            in vec3 worldPos;
            uniform vec4 _Color;
            out vec4 finalColor;
            void main() {
                float facing = abs(dot(normalize(worldNormal), normalize(_CameraPos - worldPos)));
                finalColor = vec4(_Color.rgb * (0.35 + 0.65 * facing), _Color.a);
            }
            #endif
            """);
        yield return ("Character_Flash.glsl", """
            // Character/Flash: the standard lit look of a character, washed toward "_FlashColor" by "_FlashAmount"
            // (0 none, 1 all), for hit flashes and charging glows.
            #pragma property _MainTex texture white
            #pragma property _Color color 1 1 1 1
            #pragma property _FlashColor color 1 1 1 1
            #pragma property _FlashAmount float 0
            #pragma lit
            #pragma skinning
            #pragma tag RenderType Opaque
            #include "Object"
            #include "Lighting"
            #ifdef FRAGMENT
            in vec2 uv;
            in vec2 lightmapUv;
            in vec3 worldNormal;
            in vec3 worldPos;
            uniform sampler2D texture0;
            uniform vec4 _Color;
            uniform vec4 _FlashColor;
            uniform float _FlashAmount;
            out vec4 finalColor;
            void main() {
                vec4 albedo = texture(texture0, uv) * _Color;
                vec3 lit = albedo.rgb * lightAt(worldNormal, lightmapUv);
                lit = mix(lit, _FlashColor.rgb, clamp(_FlashAmount, 0.0, 1.0));
                finalColor = vec4(applyFog(lit, worldPos), albedo.a);
            }
            #endif
            """);
        yield return ("Character_Glow.glsl", """
            // Character/Glow: a character charged with power: its own colours lit and tinted by "_GlowColor", with a
            // bright rim where the surface turns away from the camera.
            #pragma property _MainTex texture white
            #pragma property _GlowColor color 1 0.8 0.3 1
            #pragma property _GlowStrength float 1
            #pragma lit
            #pragma skinning
            #pragma tag RenderType Opaque
            #include "Object"
            #include "Lighting"
            #ifdef FRAGMENT
            in vec2 uv;
            in vec2 lightmapUv;
            in vec3 worldNormal;
            in vec3 worldPos;
            uniform sampler2D texture0;
            uniform vec4 _GlowColor;
            uniform float _GlowStrength;
            out vec4 finalColor;
            void main() {
                vec3 n = normalize(worldNormal);
                vec3 albedo = texture(texture0, uv).rgb;
                vec3 lit = albedo * lightAt(n, lightmapUv) * mix(vec3(1.0), _GlowColor.rgb, 0.35);
                float rim = pow(1.0 - abs(dot(n, normalize(_CameraPos - worldPos))), 2.0);
                finalColor = vec4(lit + _GlowColor.rgb * (0.25 + 1.4 * rim) * _GlowStrength, 1.0);
            }
            #endif
            """);
    }

    // ---- materials ----

    public static IEnumerable<(string File, string Text)> Materials()
    {
        JsonObject Tex(string name) => new() { ["_MainTex"] = Asset(name, "Engine.Texture2D") };
        yield return ("fx_add_dot.mat.json", Material("Particles/Additive", textures: Tex("fx_dot")));
        yield return ("fx_add_star.mat.json", Material("Particles/Additive", textures: Tex("fx_star")));
        yield return ("fx_add_ring.mat.json", Material("Particles/Additive", textures: Tex("fx_ring")));
        yield return ("fx_add_rune.mat.json", Material("Particles/Additive", textures: Tex("fx_rune")));
        yield return ("fx_smoke.mat.json", Material("Particles/Default", textures: Tex("fx_smoke")));
        yield return ("fx_blade.mat.json", Material("FX/Glow", new JsonObject { ["_Color"] = V(0.45f, 0.75f, 1f, 1) }));
        yield return ("hero_glow.mat.json", Material("Character/Glow",
            new JsonObject { ["_GlowColor"] = V(1f, 0.78f, 0.3f, 1) }, Tex("hero/texture"), new JsonObject { ["_GlowStrength"] = 1f }));
        yield return ("hero_body.mat.json", Material("Character/Flash",
            new JsonObject { ["_Color"] = V(1, 1, 1, 1), ["_FlashColor"] = V(1f, 0.55f, 0.15f, 1) }, Tex("hero/texture")));
        yield return ("enemy_body.mat.json", Material("Character/Flash",
            new JsonObject { ["_Color"] = V(1, 1, 1, 1), ["_FlashColor"] = V(1f, 0.95f, 0.9f, 1) }, Tex("enemy/texture")));
    }

    // ---- particle systems ----

    /// <summary>One particle system with its renderer, described by the few settings the effects vary.</summary>
    private sealed record Emitter(string Name, string Material)
    {
        public float Duration { get; init; } = 1f;
        public bool Loop { get; init; }
        /// <summary>Particles per second; a burst is a high rate over a short duration.</summary>
        public float Rate { get; init; } = 10f;
        public (float Min, float Max) Life { get; init; } = (0.5f, 0.5f);
        public (float Min, float Max) Speed { get; init; } = (1f, 1f);
        public (float Min, float Max) Size { get; init; } = (0.2f, 0.2f);
        public float Delay { get; init; }
        public float[] Color { get; init; } = { 1, 1, 1, 1 };
        /// <summary>The colour a particle fades to over its life (multiplying its start colour); none keeps it.</summary>
        public float[]? FadeTo { get; init; }
        /// <summary>The size over life from the first value to the second, eased; none keeps the start size.</summary>
        public (float From, float To)? Grow { get; init; }
        public float Gravity { get; init; }
        public int Shape { get; init; } // 0 sphere, 4 cone, 5 box; -1 none (all from the origin along +z)
        public float Radius { get; init; } = 0.05f;
        public float Angle { get; init; } = 25f;
        public bool World { get; init; }
        public int RenderMode { get; init; } // 0 billboard, 2 flat on the ground
        public int MaxParticles { get; init; } = 200;
        public bool PlayOnAwake { get; init; } = true;
        public float[] Position { get; init; } = { 0, 0, 0 };
        public float[] Euler { get; init; } = { 0, 0, 0 };
        /// <summary>A trail left in world space behind each particle: seconds it lasts, width at the particle, and
        /// the colour from the particle back to its end.</summary>
        public (float Life, float Width, float[] From, float[] To)? Trail { get; init; }
        /// <summary>Plays the material's texture as a flip-book of this many tiles a side over each particle's life.</summary>
        public int SheetTiles { get; init; }
    }

    private static JsonObject Range(float min, float max) => min == max ? Effects.Constant(min) : Effects.Between(min, max);

    private static JsonObject ParticleObject(Emitter e)
    {
        var main = new JsonObject
        {
            ["duration"] = e.Duration,
            ["loop"] = e.Loop,
            ["startDelay"] = Range(e.Delay, e.Delay),
            ["startLifetime"] = Range(e.Life.Min, e.Life.Max),
            ["startSpeed"] = Range(e.Speed.Min, e.Speed.Max),
            ["startSize"] = Range(e.Size.Min, e.Size.Max),
            ["startRotation"] = Range(0, 360),
            ["startColor"] = V(e.Color),
            ["gravityModifier"] = e.Gravity,
            ["playOnAwake"] = e.PlayOnAwake,
            ["maxParticles"] = e.MaxParticles,
            ["simulationSpace"] = e.World ? 1 : 0,
        };
        var fields = new JsonObject
        {
            ["main"] = main,
            ["emission"] = new JsonObject { ["enabled"] = true, ["rateOverTime"] = Range(e.Rate, e.Rate) },
            ["shape"] = e.Shape < 0
                ? new JsonObject { ["enabled"] = false }
                : new JsonObject { ["enabled"] = true, ["shapeType"] = e.Shape, ["radius"] = e.Radius, ["angle"] = e.Angle },
        };
        if (e.FadeTo is { } end)
            fields["colorOverLifetime"] = new JsonObject { ["enabled"] = true, ["startColor"] = V(1, 1, 1, 1), ["endColor"] = V(end) };
        if (e.Trail is { } trail)
        {
            fields["trails"] = new JsonObject
            {
                ["enabled"] = true, ["lifetime"] = Effects.Constant(trail.Life), ["minVertexDistance"] = 0.03f, ["worldSpace"] = true,
                ["dieWithParticles"] = false, ["widthOverTrail"] = Effects.Curve((0, trail.Width), (1, 0)),
                ["colorOverTrail"] = Effects.Fade(trail.From, trail.To),
            };
        }
        if (e.SheetTiles > 0)
            fields["textureSheetAnimation"] = new JsonObject { ["enabled"] = true, ["numTilesX"] = e.SheetTiles, ["numTilesY"] = e.SheetTiles };
        if (e.Grow is { } grow)
        {
            // Packed keys (time, value, in-tangent, out-tangent): a smooth step from one size to the other.
            fields["sizeOverLifetime"] = new JsonObject
            {
                ["enabled"] = true,
                ["size"] = new JsonObject { ["mode"] = 1, ["curveMultiplier"] = 1, ["curve"] = V(0, grow.From, 0, 0, 1, grow.To, 0, 0) },
            };
        }
        return new JsonObject
        {
            ["name"] = e.Name,
            ["node"] = new JsonObject { ["type"] = "Engine.Node", ["fields"] = new JsonObject { ["localPosition"] = V(e.Position), ["localEulerAngles"] = V(e.Euler) } },
            ["components"] = new JsonArray(
                Comp("Engine.ParticleSystem", fields),
                Comp("Engine.ParticleSystemRenderer", Renderer(e))),
        };
    }

    private static JsonObject Renderer(Emitter e)
    {
        var fields = new JsonObject { ["renderMode"] = e.RenderMode, ["sharedMaterials"] = new JsonArray(Asset(e.Material, "Engine.Material")) };
        if (e.Trail is not null) fields["trailMaterial"] = Asset("fx_trail_add", "Engine.Material");
        return fields;
    }

    /// <summary>An effect template: a root of that name holding one object per emitter.</summary>
    private static string Effect(string name, params Emitter[] emitters) => EffectObject(name, emitters).ToJsonString(new() { WriteIndented = true });

    /// <summary>An effect the scripts play themselves: its play tool, its arc flight and the play time it records.</summary>
    private static string Standalone(string name, float playTime, params Emitter[] emitters) => EffectObject(name, emitters,
        Comp("ParticlePlayDurationRecord", new JsonObject { ["playDurationRecord"] = playTime }),
        Comp("EffectPlayTool"),
        Comp("EffectMoveCurve")).ToJsonString(new() { WriteIndented = true });

    private static JsonObject EffectObject(string name, Emitter[] emitters, params JsonObject[] components) => new()
    {
        ["name"] = name,
        ["node"] = new JsonObject { ["type"] = "Engine.Node" },
        ["components"] = new JsonArray(components),
        ["children"] = new JsonArray(emitters.Select(ParticleObject).ToArray()),
    };

    private const string Dot = "fx_add_dot", Star = "fx_add_star", Ring = "fx_add_ring", RuneMat = "fx_add_rune", Smoke = "fx_smoke";

    // The spark flip-book of the shared effects.
    private const string Sheet = "fx_spark_add";

    private static readonly float[] Clear = { 1, 1, 1, 0 };

    /// <summary>A blow's light: one bright flash, sparks flying out and a ring opening, in the colours given.</summary>
    private static Emitter[] Impact(float scale, float[] core, float[] sparks, float[] fade, int sparkCount)
    {
        return new[]
        {
            new Emitter("flash", Dot) { Duration = 0.05f, Rate = 100, Life = (0.14f, 0.14f), Speed = (0, 0), Size = (1.1f * scale, 1.1f * scale), Color = Faded(core, 0.4f), FadeTo = Clear, Grow = (0.6f, 1.3f), Shape = -1 },
            new Emitter("sparks", Star)
            {
                Duration = 0.06f, Rate = sparkCount / 0.06f, Life = (0.22f, 0.42f), Speed = (3f * scale, 6.5f * scale), Size = (0.1f * scale, 0.22f * scale),
                Color = sparks, FadeTo = fade, Grow = (1f, 0.2f), Gravity = 0.5f, Radius = 0.05f, World = true, MaxParticles = 100,
            },
            new Emitter("ring", Ring) { Duration = 0.05f, Rate = 60, Life = (0.26f, 0.26f), Speed = (0, 0), Size = (1.4f * scale, 1.4f * scale), Color = Faded(core, 0.5f), FadeTo = Clear, Grow = (0.15f, 1f), Shape = -1 },
        };
    }

    public static IEnumerable<(string File, string Text)> Templates()
    {
        // Melee hits: a golden slash, a quick blue-white spark at the head, and the heavy last blow.
        yield return ("fx_hit_slash.prefab.json", Effect("fx_hit_slash", Impact(1f, V4(1f, 0.92f, 0.7f, 1), V4(1f, 0.8f, 0.4f, 1), V4(1f, 0.25f, 0.05f, 0), 26)));
        yield return ("fx_hit_spark.prefab.json", Effect("fx_hit_spark", Impact(0.7f, V4(0.8f, 0.9f, 1f, 1), V4(0.7f, 0.85f, 1f, 1), V4(0.2f, 0.4f, 1f, 0), 18)));
        yield return ("fx_hit_heavy.prefab.json", Effect("fx_hit_heavy", Impact(1.6f, V4(1f, 0.95f, 0.8f, 1), V4(1f, 0.75f, 0.35f, 1), V4(1f, 0.2f, 0.02f, 0), 44)));

        // Fire gathering in the hand while the fireball is cast: flames left behind as the hand moves, a core glow.
        yield return ("fx_hand_fire.prefab.json", Effect("fx_hand_fire",
            new Emitter("core", Dot)
            {
                Loop = true, Rate = 1000, Life = (1f, 1f), Speed = (0, 0), Size = (0.46f, 0.46f), Color = V4(1f, 0.7f, 0.3f, 0.9f), Shape = -1,
                MaxParticles = 1, Trail = (0.3f, 0.45f, V4(1f, 0.75f, 0.35f, 0.9f), V4(1f, 0.2f, 0.02f, 0f)),
            },
            new Emitter("flames", Dot)
            {
                Loop = true, Rate = 70, Life = (0.3f, 0.5f), Speed = (0.1f, 0.4f), Size = (0.12f, 0.24f), Color = V4(1f, 0.6f, 0.15f, 1),
                FadeTo = V4(1f, 0.15f, 0.02f, 0), Grow = (1f, 0.2f), Gravity = -0.25f, Radius = 0.07f, World = true,
            },
            new Emitter("embers", Sheet) { Loop = true, Rate = 16, Life = (0.4f, 0.6f), Speed = (0.3f, 0.8f), Size = (0.18f, 0.3f), Color = V4(1f, 0.85f, 0.5f, 1), Gravity = -0.1f, Radius = 0.08f, World = true, SheetTiles = Effects.SparkTiles }));

        // The fireball in flight: a bright core and a trail of flames and embers left in the world. The scripts fly
        // it on an arc and its play tool hands it back once its second of play (flight and fading trail) is over.
        yield return ("fx_fireball.prefab.json", Standalone("fx_fireball", 1f,
            new Emitter("core", Dot)
            {
                Loop = true, Rate = 1000, Life = (1f, 1f), Speed = (0, 0), Size = (0.68f, 0.68f), Color = V4(1f, 0.78f, 0.42f, 1), Shape = -1,
                MaxParticles = 1, Trail = (0.35f, 0.55f, V4(1f, 0.8f, 0.4f, 1f), V4(0.9f, 0.15f, 0.02f, 0f)),
            },
            new Emitter("trail", Dot)
            {
                Loop = true, Rate = 110, Life = (0.28f, 0.45f), Speed = (0.05f, 0.25f), Size = (0.26f, 0.4f), Color = V4(1f, 0.5f, 0.1f, 1),
                FadeTo = V4(0.7f, 0.08f, 0.02f, 0), Grow = (1f, 0.15f), Radius = 0.1f, World = true, MaxParticles = 300,
            },
            new Emitter("embers", Sheet) { Loop = true, Rate = 24, Life = (0.35f, 0.6f), Speed = (0.2f, 0.9f), Size = (0.2f, 0.32f), Color = V4(1f, 0.9f, 0.55f, 1), Gravity = 0.3f, Radius = 0.12f, World = true, SheetTiles = Effects.SparkTiles }));

        // Where the fireball will land: a red ring opening on the ground under the enemy.
        yield return ("fx_target_ring.prefab.json", Effect("fx_target_ring",
            new Emitter("ring", Ring) { Duration = 0.45f, Rate = 7, Life = (0.5f, 0.5f), Speed = (0, 0), Size = (1.8f, 1.8f), Color = V4(1f, 0.35f, 0.12f, 0.9f), FadeTo = Clear, Grow = (0.3f, 1f), Shape = -1, RenderMode = 2, Position = new[] { 0f, 0.03f, 0f } },
            new Emitter("glow", Dot) { Duration = 0.45f, Rate = 12, Life = (0.4f, 0.4f), Speed = (0, 0), Size = (1.4f, 1.4f), Color = V4(1f, 0.3f, 0.05f, 0.5f), FadeTo = Clear, Shape = -1, RenderMode = 2, Position = new[] { 0f, 0.02f, 0f } }));

        // The fireball's explosion: flash, fire, embers and a puff of smoke.
        yield return ("fx_explosion.prefab.json", Effect("fx_explosion",
            new Emitter("flash", Dot) { Duration = 0.05f, Rate = 100, Life = (0.18f, 0.18f), Speed = (0, 0), Size = (2f, 2f), Color = V4(1f, 0.85f, 0.55f, 0.4f), FadeTo = Clear, Grow = (0.5f, 1.2f), Shape = -1 },
            new Emitter("fire", Dot)
            {
                Duration = 0.08f, Rate = 400, Life = (0.35f, 0.6f), Speed = (1.2f, 2.8f), Size = (0.35f, 0.6f), Color = V4(1f, 0.55f, 0.12f, 1),
                FadeTo = V4(0.6f, 0.05f, 0.02f, 0), Grow = (1f, 0.3f), Radius = 0.15f, World = true,
            },
            new Emitter("embers", Star) { Duration = 0.06f, Rate = 400, Life = (0.4f, 0.8f), Speed = (3f, 5.5f), Size = (0.08f, 0.14f), Color = V4(1f, 0.85f, 0.45f, 1), FadeTo = Clear, Gravity = 1f, Radius = 0.1f, World = true },
            new Emitter("smoke", Smoke) { Duration = 0.1f, Rate = 90, Life = (0.7f, 1.1f), Speed = (0.4f, 0.9f), Size = (0.5f, 0.8f), Color = V4(0.3f, 0.27f, 0.25f, 0.7f), FadeTo = Clear, Grow = (0.7f, 1.6f), Gravity = -0.08f, Radius = 0.2f, World = true }));

        // A purple sigil pulsing on the enemy's chest while the ultimate gathers.
        yield return ("fx_sigil.prefab.json", Effect("fx_sigil",
            new Emitter("rune", RuneMat) { Loop = true, Rate = 5, Life = (0.8f, 0.8f), Speed = (0, 0), Size = (0.8f, 0.8f), Color = V4(0.8f, 0.35f, 1f, 0.9f), FadeTo = Clear, Grow = (0.5f, 1.1f), Shape = -1 },
            new Emitter("motes", Dot) { Loop = true, Rate = 25, Life = (0.5f, 0.8f), Speed = (0.2f, 0.5f), Size = (0.06f, 0.12f), Color = V4(0.75f, 0.4f, 1f, 1), FadeTo = Clear, Gravity = -0.2f, Radius = 0.3f, World = true }));

        // The ultimate's golden circle on the ground, and motes rising from it.
        yield return ("fx_magic_circle.prefab.json", Effect("fx_magic_circle",
            new Emitter("circle", RuneMat) { Loop = true, Rate = 5, Life = (0.8f, 0.8f), Speed = (0, 0), Size = (2.8f, 2.8f), Color = V4(1f, 0.78f, 0.3f, 0.8f), FadeTo = Clear, Grow = (0.92f, 1f), Shape = -1, RenderMode = 2 },
            new Emitter("motes", Dot) { Loop = true, Rate = 45, Life = (0.8f, 1.3f), Speed = (0.05f, 0.2f), Size = (0.06f, 0.12f), Color = V4(1f, 0.85f, 0.4f, 1), FadeTo = Clear, Gravity = -0.15f, Radius = 1.1f, World = true, MaxParticles = 300 }));

        // The ultimate's bolt: a white-blue core with a long trail.
        yield return ("fx_bolt.prefab.json", Effect("fx_bolt",
            new Emitter("core", Dot)
            {
                Loop = true, Rate = 1000, Life = (1f, 1f), Speed = (0, 0), Size = (0.6f, 0.6f), Color = V4(0.85f, 0.95f, 1f, 1), Shape = -1,
                MaxParticles = 1, Trail = (0.3f, 0.5f, V4(0.85f, 0.95f, 1f, 1f), V4(0.2f, 0.4f, 1f, 0f)),
            },
            new Emitter("trail", Dot) { Loop = true, Rate = 160, Life = (0.2f, 0.32f), Speed = (0, 0.1f), Size = (0.3f, 0.38f), Color = V4(0.4f, 0.75f, 1f, 1), FadeTo = V4(0.1f, 0.2f, 1f, 0), Grow = (1f, 0.1f), Radius = 0.04f, World = true, MaxParticles = 300 },
            new Emitter("sparks", Star) { Loop = true, Rate = 30, Life = (0.2f, 0.35f), Speed = (0.5f, 1.5f), Size = (0.07f, 0.12f), Color = V4(0.8f, 0.92f, 1f, 1), FadeTo = Clear, Radius = 0.08f, World = true }));

        // Where the bolt lands: a white flash, a blue shockwave, a burst of sparks and smoke.
        yield return ("fx_blast.prefab.json", Effect("fx_blast",
            new Emitter("flash", Dot) { Duration = 0.05f, Rate = 100, Life = (0.3f, 0.3f), Speed = (0, 0), Size = (3.2f, 3.2f), Color = V4(0.9f, 0.95f, 1f, 0.45f), FadeTo = Clear, Grow = (0.5f, 1.3f), Shape = -1 },
            new Emitter("wave", Ring) { Duration = 0.05f, Rate = 80, Life = (0.45f, 0.45f), Speed = (0, 0), Size = (3.6f, 3.6f), Color = V4(0.45f, 0.75f, 1f, 0.6f), FadeTo = Clear, Grow = (0.1f, 1f), Shape = -1 },
            new Emitter("sparks", Star) { Duration = 0.06f, Rate = 900, Life = (0.4f, 0.75f), Speed = (3.5f, 8f), Size = (0.1f, 0.2f), Color = V4(0.75f, 0.9f, 1f, 1), FadeTo = V4(0.2f, 0.4f, 1f, 0), Gravity = 0.6f, Radius = 0.1f, World = true },
            new Emitter("smoke", Smoke) { Duration = 0.1f, Rate = 120, Life = (0.8f, 1.3f), Speed = (0.5f, 1.2f), Size = (0.6f, 1f), Color = V4(0.35f, 0.38f, 0.45f, 0.6f), FadeTo = Clear, Grow = (0.6f, 1.8f), Gravity = -0.05f, Radius = 0.3f, World = true }));
    }

    private static float[] V4(float r, float g, float b, float a) => new[] { r, g, b, a };

    private static float[] Faded(float[] colour, float alpha) => new[] { colour[0], colour[1], colour[2], colour[3] * alpha };

    // ---- the characters' skill kits ----

    /// <summary>
    /// What the hero carries for its skills, below its own node: the take player and its Lua face with the three
    /// skills, the close-up virtual camera with its noise, the halo over the head, the dust its feet throw up (played
    /// by a method-call key), and the blade that the scripts put into its hand.
    /// </summary>
    public static string HeroKit()
    {
        var takes = new JsonArray(Asset("skill_combo", "AMTake"), Asset("skill_fireball", "AMTake"), Asset("skill_ultimate", "AMTake"));
        var dust = EffectObject("DustBurst", new[]
        {
            new Emitter("dust", Smoke)
            {
                Duration = 0.08f, Rate = 160, Life = (0.5f, 0.8f), Speed = (0.5f, 1.1f), Size = (0.3f, 0.45f), Color = V4(0.72f, 0.66f, 0.58f, 0.55f),
                FadeTo = Clear, Grow = (0.6f, 1.5f), Gravity = 0.05f, Radius = 0.25f, Shape = 5, World = true, PlayOnAwake = false,
            },
        }, Comp("EffectPlayTool"));
        // The dust puffs up and outwards from a flat box at the feet.
        dust["children"]![0]!["components"]![0]!["fields"]!["shape"] = new JsonObject { ["enabled"] = true, ["shapeType"] = 5, ["scale"] = V(0.6f, 0.05f, 0.6f) };
        dust["children"]![0]!["node"]!["fields"]!["localEulerAngles"] = V(-90, 0, 0);
        var halo = EffectObject("Halo", new[]
        {
            new Emitter("ring", Ring) { Loop = true, Rate = 3, Life = (1.2f, 1.2f), Speed = (0, 0), Size = (0.55f, 0.55f), Color = V4(1f, 0.82f, 0.35f, 0.9f), FadeTo = Clear, Grow = (0.85f, 1f), Shape = -1, RenderMode = 2 },
            new Emitter("motes", Dot) { Loop = true, Rate = 30, Life = (0.5f, 0.7f), Speed = (0.02f, 0.08f), Size = (0.06f, 0.1f), Color = V4(1f, 0.9f, 0.5f, 1), FadeTo = Clear, Radius = 0.25f },
        });
        halo["active"] = false;
        halo["node"] = new JsonObject { ["type"] = "Engine.Node", ["fields"] = new JsonObject { ["localPosition"] = V(0, 1.95f, 0) } };
        var blade = new JsonObject
        {
            ["name"] = "Blade",
            ["active"] = false,
            ["node"] = new JsonObject { ["type"] = "Engine.Node" },
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "edge",
                    ["node"] = new JsonObject { ["type"] = "Engine.Node", ["fields"] = new JsonObject { ["localPosition"] = V(0, -0.42f, 0), ["localScale"] = V(0.05f, 0.8f, 0.012f) } },
                    ["components"] = new JsonArray(
                        Comp("Engine.MeshFilter", new JsonObject { ["sharedMesh"] = Asset("blade_mesh", "Engine.Mesh") }),
                        Comp("Engine.MeshRenderer", new JsonObject { ["sharedMaterials"] = new JsonArray(Asset("fx_blade", "Engine.Material")) })),
                },
                ParticleObject(new Emitter("glint", Dot)
                {
                    Loop = true, Rate = 40, Life = (0.18f, 0.3f), Speed = (0, 0.1f), Size = (0.1f, 0.16f), Color = V4(0.5f, 0.8f, 1f, 0.8f), FadeTo = Clear,
                    Shape = 5, World = true, Position = new[] { 0f, -0.42f, 0f },
                })),
        };
        blade["children"]![1]!["components"]![0]!["fields"]!["shape"] = new JsonObject { ["enabled"] = true, ["shapeType"] = 5, ["scale"] = V(0.02f, 0.8f, 0.02f) };
        var vcam = new JsonObject
        {
            ["name"] = "VCam_CloseUp",
            ["node"] = new JsonObject { ["type"] = "Engine.Node", ["fields"] = new JsonObject { ["localPosition"] = V(-1.7f, 1.9f, -2.3f) } },
            ["components"] = new JsonArray(
                Comp("Engine.VirtualCamera", new JsonObject { ["Priority"] = 0, ["FieldOfView"] = 46 }),
                Comp("Engine.VirtualCameraNoise", new JsonObject { ["AmplitudeGain"] = 0f, ["FrequencyGain"] = 1f, ["PositionAmplitude"] = V(0.03f, 0.03f, 0.01f), ["RotationAmplitude"] = V(0.6f, 0.6f, 0.4f), ["Frequency"] = 0.8f })),
        };
        return new JsonObject
        {
            ["name"] = "SkillPlayer",
            ["node"] = new JsonObject { ["type"] = "Engine.Node" },
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "AnimatorData", ["id"] = "player", ["fields"] = new JsonObject { ["takes"] = takes } },
                Comp("AnimatorDataXlua", new JsonObject { ["aData"] = new JsonObject { ["$ref"] = "player" } })),
            ["children"] = new JsonArray(dust, vcam, halo, blade),
        }.ToJsonString(new() { WriteIndented = true });
    }

    /// <summary>The enemy's take player, with the take that shows it being hit.</summary>
    public static string EnemyKit() => new JsonObject
    {
        ["name"] = "HitPlayer",
        ["node"] = new JsonObject { ["type"] = "Engine.Node" },
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "AnimatorData", ["id"] = "player", ["fields"] = new JsonObject { ["takes"] = new JsonArray(Asset("enemy_hit", "AMTake")) } },
            Comp("AnimatorDataXlua", new JsonObject { ["aData"] = new JsonObject { ["$ref"] = "player" } })),
    }.ToJsonString(new() { WriteIndented = true });

    /// <summary>The blade: a flat, pointed slab, its length along y (from 0.5 at the hilt to -0.5 at the tip).</summary>
    public static string BladeMesh()
    {
        // Eight vertices of a lozenge slab; the tip narrows to a point.
        float[][] p =
        {
            new[] { -0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0.5f }, new[] { 0.5f, -0.3f, 0.5f }, new[] { 0f, -0.5f, 0.5f },
            new[] { -0.5f, 0.5f, -0.5f }, new[] { 0.5f, 0.5f, -0.5f }, new[] { 0.5f, -0.3f, -0.5f }, new[] { 0f, -0.5f, -0.5f },
        };
        var vertices = V(p.SelectMany(v => v).ToArray());
        var normals = V(p.SelectMany(v => new[] { 0f, 0f, v[2] > 0 ? 1f : -1f }).ToArray());
        int[] triangles =
        {
            0, 1, 2, 0, 2, 3, // front
            4, 6, 5, 4, 7, 6, // back
            1, 5, 6, 1, 6, 2, // right edge
            2, 6, 7, 2, 7, 3, // tip
            0, 3, 7, 0, 7, 4, // left edge
        };
        return new JsonObject
        {
            ["version"] = MeshJson.Version,
            ["vertices"] = vertices,
            ["normals"] = normals,
            ["triangles"] = new JsonArray(triangles.Select(i => (JsonNode)i).ToArray()),
        }.ToJsonString(new() { WriteIndented = true });
    }
}
