// The battle arena: a stone floor that mirrors, a ring of pillars lit by a lightmap baked here (sun with shadows
// between the pillars, sky light and a darker foot), a sky cube map, the materials, the shadow rig template and
// the scene itself, all written into the battle bundle's folder.
using System.Text.Json.Nodes;
using Engine;
using SN = System.Numerics;

namespace ArtGen;

public static class Arena
{
    public const int Pillars = 10;
    public const float RingRadius = 7.5f;
    public const float PillarRadius = 0.45f;
    public const float PillarHeight = 3.2f;
    public const int CharacterLayer = 8;
    public const int GroundLayer = 9;

    /// <summary>Where the two characters stand and which way they face (yaw in degrees), in the engine's space.</summary>
    public static readonly SN.Vector3 HeroSpawn = new(-1.3f, 0, 0);
    public const float HeroYaw = 70;
    public static readonly SN.Vector3 EnemySpawn = new(1.4f, 0, 0.5f);
    public const float EnemyYaw = -110;

    /// <summary>The sun's travel direction in the engine's space (down, toward +z and -x).</summary>
    private static readonly SN.Vector3 Sun = SN.Vector3.Normalize(new SN.Vector3(-0.45f, -0.75f, 0.5f));

    // ---- meshes (glTF space: x mirrored against the engine's) ----

    /// <summary>An eight-sided pillar, its side unwrapped over the whole of its second uv set (angle across, height up).</summary>
    private static GlbWriter.MeshSpec Pillar()
    {
        const int sides = 8, rings = 5;
        var p = new List<SN.Vector3>();
        var n = new List<SN.Vector3>();
        var uv = new List<SN.Vector2>();
        var uv2 = new List<SN.Vector2>();
        var idx = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s <= sides; s++)
            {
                float a = s / (float)sides * MathF.Tau, y = r / (float)(rings - 1);
                var dir = new SN.Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                p.Add(dir * PillarRadius * (1f - 0.08f * y) + new SN.Vector3(0, y * PillarHeight, 0));
                n.Add(dir);
                uv.Add(new SN.Vector2(s / (float)sides * 2f, 1f - y * 3f));
                uv2.Add(new SN.Vector2(s / (float)sides, 1f - y));
            }
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int i0 = r * (sides + 1) + s, i1 = i0 + 1, i2 = i0 + sides + 1, i3 = i2 + 1;
                // Counter-clockwise from outside: angle grows from +x toward +z, which seen from outside runs clockwise.
                idx.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
            }
        // A flat top, lit by its own corner of the lightmap (the top row).
        int c = p.Count;
        p.Add(new SN.Vector3(0, PillarHeight, 0));
        n.Add(SN.Vector3.UnitY);
        uv.Add(new SN.Vector2(0.5f, 0.5f));
        uv2.Add(new SN.Vector2(0.5f, 0.02f));
        int top = (rings - 1) * (sides + 1);
        for (int s = 0; s < sides; s++) idx.AddRange(new[] { c, top + s + 1, top + s });
        return new GlbWriter.MeshSpec
        {
            Name = "pillar", Positions = p.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Uv2 = uv2.ToArray(),
            Indices = idx.ToArray(), Material = 0,
        };
    }

    /// <summary>A round floor of radius 30 (its edge lost in the fog), its texture repeating every two metres.</summary>
    private static GlbWriter.MeshSpec Floor()
    {
        const int seg = 64;
        const float radius = 30f;
        var p = new List<SN.Vector3> { SN.Vector3.Zero };
        var n = new List<SN.Vector3> { SN.Vector3.UnitY };
        var uv = new List<SN.Vector2> { SN.Vector2.Zero };
        var idx = new List<int>();
        for (int s = 0; s <= seg; s++)
        {
            float a = s / (float)seg * MathF.Tau;
            var q = new SN.Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            p.Add(q);
            n.Add(SN.Vector3.UnitY);
            uv.Add(new SN.Vector2(q.X / 2f, q.Z / 2f));
        }
        for (int s = 1; s <= seg; s++) idx.AddRange(new[] { 0, s + 1, s });
        return new GlbWriter.MeshSpec { Name = "floor", Positions = p.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Indices = idx.ToArray(), Material = 1 };
    }

    public static byte[] PropsGlb()
    {
        var g = new GlbWriter();
        g.Meshes.Add(Pillar());
        g.Meshes.Add(Floor());
        g.Materials.Add(new GlbWriter.MaterialSpec { Name = "stone", Png = StoneTexture(), ImageName = "stone" });
        g.Materials.Add(new GlbWriter.MaterialSpec { Name = "tiles", Png = FloorTexture(), ImageName = "tiles" });
        g.AddNode(new GlbWriter.NodeSpec { Name = "pillar", Mesh = 0 });
        g.AddNode(new GlbWriter.NodeSpec { Name = "floor", Mesh = 1 });
        return g.ToGlb();
    }

    // ---- textures ----

    /// <summary>An opaque picture from a colour per pixel (x from the left, y from the bottom).</summary>
    private static byte[] Png(int w, int h, Func<int, int, (float R, float G, float B)> colour) => PngRgba(w, h, (x, y) =>
    {
        var (r, g, b) = colour(x, y);
        return (r, g, b, 1f);
    });

    /// <summary>A picture from a colour and opacity per pixel (x from the left, y from the bottom).</summary>
    internal static byte[] PngRgba(int w, int h, Func<int, int, (float R, float G, float B, float A)> colour)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = colour(x, y);
                int o = (y * w + x) * 4;
                rgba[o] = (byte)Math.Clamp(r * 255f, 0, 255);
                rgba[o + 1] = (byte)Math.Clamp(g * 255f, 0, 255);
                rgba[o + 2] = (byte)Math.Clamp(b * 255f, 0, 255);
                rgba[o + 3] = (byte)Math.Clamp(a * 255f, 0, 255);
            }
        return ImageCodec.EncodePng(rgba, w, h);
    }

    private static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte[] StoneTexture() => Png(64, 64, (x, y) =>
    {
        float f = 0.75f + 0.25f * Noise(x / 2, y / 2, 3);
        if (y % 16 == 0 || (x + (y / 16) * 8) % 32 == 0) f *= 0.6f;
        return (0.62f * f, 0.58f * f, 0.52f * f);
    });

    private static byte[] FloorTexture() => Png(128, 128, (x, y) =>
    {
        float f = 0.8f + 0.2f * Noise(x / 3, y / 3, 11);
        bool grout = x % 64 < 2 || y % 64 < 2;
        bool dark = ((x / 64) + (y / 64)) % 2 == 0;
        if (grout) return (0.12f, 0.11f, 0.1f);
        return dark ? (0.28f * f, 0.27f * f, 0.3f * f) : (0.46f * f, 0.44f * f, 0.42f * f);
    });

    /// <summary>Sky colour in a direction (engine space): a blue dome, a warm band at the horizon, dusk below.</summary>
    private static (float, float, float) SkyAt(SN.Vector3 d)
    {
        d = SN.Vector3.Normalize(d);
        float up = d.Y;
        var zenith = new SN.Vector3(0.16f, 0.3f, 0.62f);
        var horizon = new SN.Vector3(0.86f, 0.68f, 0.52f);
        var ground = new SN.Vector3(0.2f, 0.18f, 0.2f);
        var c = up >= 0 ? SN.Vector3.Lerp(horizon, zenith, MathF.Pow(up, 0.55f)) : SN.Vector3.Lerp(horizon, ground, MathF.Min(1, -up * 4));
        // A soft sun glow opposite its travel.
        float sun = MathF.Max(0, SN.Vector3.Dot(d, -Sun));
        c += new SN.Vector3(1f, 0.85f, 0.6f) * (MathF.Pow(sun, 64) * 0.8f + MathF.Pow(sun, 6) * 0.15f);
        // Streaks of cloud.
        if (up > 0.05f)
        {
            float u = d.X / up, v = d.Z / up;
            float cl = MathF.Max(0, MathF.Sin(u * 1.7f + MathF.Sin(v * 2.3f)) * MathF.Sin(v * 1.1f + 0.5f) - 0.35f) * MathF.Min(1, up * 3);
            c = SN.Vector3.Lerp(c, new SN.Vector3(0.95f, 0.93f, 0.92f), Math.Clamp(cl, 0, 0.7f));
        }
        return (c.X, c.Y, c.Z);
    }

    /// <summary>The six sky faces, each the view along its axis as the sky shaders (cube map or six sides) read it.</summary>
    public static IEnumerable<(string Name, byte[] Png)> SkyFaces()
    {
        const int size = 128;
        // For each face: the direction of a texel (u, v in -1..1, v up), as the shader picks faces and coordinates.
        var faces = new (string, Func<float, float, SN.Vector3>)[]
        {
            ("sky_front", (u, v) => new(u, v, 1)),
            ("sky_back", (u, v) => new(-u, v, -1)),
            ("sky_left", (u, v) => new(1, v, -u)),
            ("sky_right", (u, v) => new(-1, v, u)),
            ("sky_up", (u, v) => new(u, 1, -v)),
            ("sky_down", (u, v) => new(u, -1, v)),
        };
        foreach (var (name, dir) in faces)
            yield return (name, Png(size, size, (x, y) => SkyAt(dir((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1))));
    }

    // ---- the lightmap ----

    /// <summary>Where pillar i stands (engine space).</summary>
    public static SN.Vector3 PillarPosition(int i)
    {
        float a = (i + 0.5f) / Pillars * MathF.Tau;
        return new SN.Vector3(MathF.Cos(a) * RingRadius, 0, MathF.Sin(a) * RingRadius);
    }

    public const int LightmapCells = 4; // a 4 x 4 atlas, one cell a pillar
    public const int LightmapSize = 256;

    /// <summary>Scale and offset of pillar i's cell in the lightmap (uv2 times scale plus offset).</summary>
    public static SN.Vector4 CellOf(int i)
    {
        float s = 1f / LightmapCells;
        return new SN.Vector4(s * 0.96f, s * 0.96f, (i % LightmapCells) * s + s * 0.02f, (i / LightmapCells) * s + s * 0.02f);
    }

    /// <summary>
    /// Bakes the pillars' light: the sun where no other pillar stands in its way, light from the sky that fades
    /// toward the floor, and a warm bounce from the sunlit floor. Stored at half its value (the shaders double it).
    /// </summary>
    public static byte[] Lightmap()
    {
        int n = LightmapSize;
        var rgba = new byte[n * n * 4];
        var sunColour = new SN.Vector3(1.05f, 0.95f, 0.8f);
        var sky = new SN.Vector3(0.32f, 0.38f, 0.5f);
        for (int i = 0; i < Pillars; i++)
        {
            var cell = CellOf(i);
            var at = PillarPosition(i);
            int x0 = (int)(cell.Z * n), y0 = (int)(cell.W * n), w = (int)(cell.X * n);
            for (int y = 0; y < w; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / w, v = (y + 0.5f) / w;
                    // The pillar's unwrap in engine space (x mirrored against glTF): angle across, height up; v is
                    // flipped by the import, so height grows with v here.
                    float ang = u * MathF.Tau;
                    var normal = new SN.Vector3(-MathF.Cos(ang), 0, MathF.Sin(ang));
                    var point = at + normal * PillarRadius + new SN.Vector3(0, v * PillarHeight, 0);
                    bool topCap = v > 0.97f;
                    if (topCap) normal = SN.Vector3.UnitY;
                    float ndl = MathF.Max(0, SN.Vector3.Dot(normal, -Sun));
                    if (ndl > 0 && Shadowed(point + normal * 0.02f, i)) ndl = 0;
                    float foot = 0.45f + 0.55f * MathF.Min(1, v * PillarHeight / 1.2f);
                    var light = sunColour * ndl + sky * foot + new SN.Vector3(0.16f, 0.11f, 0.06f) * (1 - v);
                    int o = ((y0 + y) * n + x0 + x) * 4;
                    rgba[o] = (byte)Math.Clamp(light.X * 0.5f * 255, 0, 255);
                    rgba[o + 1] = (byte)Math.Clamp(light.Y * 0.5f * 255, 0, 255);
                    rgba[o + 2] = (byte)Math.Clamp(light.Z * 0.5f * 255, 0, 255);
                    rgba[o + 3] = 255;
                }
        }
        return ImageCodec.EncodePng(rgba, n, n);
    }

    /// <summary>Whether a ray toward the sun from the point meets another pillar (an upright cylinder).</summary>
    private static bool Shadowed(SN.Vector3 p, int self)
    {
        var d = -Sun;
        for (int j = 0; j < Pillars; j++)
        {
            if (j == self) continue;
            var c = PillarPosition(j);
            // In the ground plane: solve |(p + t d) - c|^2 = r^2 for x and z.
            float ox = p.X - c.X, oz = p.Z - c.Z;
            float a = d.X * d.X + d.Z * d.Z, b = 2 * (ox * d.X + oz * d.Z), cc = ox * ox + oz * oz - PillarRadius * PillarRadius;
            float disc = b * b - 4 * a * cc;
            if (disc < 0 || a < 1e-6f) continue;
            float t = (-b - MathF.Sqrt(disc)) / (2 * a);
            if (t <= 0) continue;
            float y = p.Y + t * d.Y;
            if (y >= 0 && y <= PillarHeight) return true;
        }
        return false;
    }

    // ---- documents ----

    internal static JsonObject Asset(string name, string type) => new() { ["$asset"] = new JsonObject { ["name"] = name, ["type"] = type } };

    internal static JsonArray V(params float[] v) => new(v.Select(f => (JsonNode)f).ToArray());

    public static string Material(string shader, JsonObject? colors = null, JsonObject? textures = null, JsonObject? floats = null)
    {
        var fields = new JsonObject { ["shader"] = shader };
        if (colors is not null) fields["colors"] = colors;
        if (textures is not null) fields["textures"] = textures;
        if (floats is not null) fields["floats"] = floats;
        return new JsonObject { ["type"] = "Engine.Material", ["fields"] = fields }.ToJsonString(new() { WriteIndented = true });
    }

    public static IEnumerable<(string File, string Text)> Materials()
    {
        yield return ("floor_mirror.mat.json", Material("Mirror/Reflective", new JsonObject { ["_Color"] = V(1, 1, 1, 1) },
            new JsonObject { ["_MainTex"] = Asset("props/tiles", "Engine.Texture2D") }, new JsonObject { ["_ReflectionStrength"] = 0.32f }));
        // The sky is a cube map of the six faces (the six-sided sky's left face is the cube's +x, and so on).
        var faces = new JsonObject();
        foreach (var (face, tex) in new[] { ("positiveX", "sky_left"), ("negativeX", "sky_right"), ("positiveY", "sky_up"), ("negativeY", "sky_down"), ("positiveZ", "sky_front"), ("negativeZ", "sky_back") })
            faces[face] = Asset(tex, "Engine.Texture2D");
        yield return ("sky_cube.cubemap.json", new JsonObject { ["type"] = "Engine.Cubemap", ["fields"] = faces }.ToJsonString(new() { WriteIndented = true }));
        yield return ("sky.mat.json", Material("Skybox/Cubemap", textures: new JsonObject { ["_Tex"] = Asset("sky_cube", "Engine.Cubemap") }));
        yield return ("shadow_projector.mat.json", Material("Projector/Shadow"));
        yield return ("shadow_caster.mat.json", Material("Hidden/ShadowCaster"));
    }

    /// <summary>The rig a character carries for its shadow: a camera and a projector looking straight down on it.</summary>
    public static string ShadowRig() => new JsonObject
    {
        ["name"] = "ShadowRig",
        ["node"] = new JsonObject { ["type"] = "Engine.Node", ["fields"] = new JsonObject { ["localPosition"] = V(0, 6, 0), ["localEulerAngles"] = V(90, 0, 0) } },
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "Engine.Camera", ["fields"] = new JsonObject { ["depth"] = -10 } },
            new JsonObject
            {
                ["type"] = "Engine.Projector",
                ["fields"] = new JsonObject { ["orthographic"] = true, ["orthographicSize"] = 1.4f, ["aspectRatio"] = 1, ["nearClipPlane"] = 0.5f, ["farClipPlane"] = 7.5f },
            },
            new JsonObject
            {
                ["type"] = "ShadowProjector",
                ["fields"] = new JsonObject
                {
                    ["shadowReplaceMaterial"] = Asset("shadow_caster", "Engine.Material"),
                    ["shadowProjectorMaterial"] = Asset("shadow_projector", "Engine.Material"),
                    ["TextureHeight"] = 256,
                },
            }),
    }.ToJsonString(new() { WriteIndented = true });

    internal static JsonObject Obj(string name, int layer, JsonObject nodeFields, params JsonObject[] components) => new()
    {
        ["name"] = name,
        ["layer"] = layer,
        ["node"] = new JsonObject { ["type"] = "Engine.Node", ["fields"] = nodeFields },
        ["components"] = new JsonArray(components),
    };

    internal static JsonObject Comp(string type, JsonObject? fields = null) => new() { ["type"] = type, ["fields"] = fields ?? new JsonObject() };

    public static string Scene()
    {
        var roots = new JsonArray();
        var cam = Obj("Main Camera", 0, new JsonObject { ["localPosition"] = V(0, 2.1f, -5.6f), ["localEulerAngles"] = V(12, 0, 0) },
            Comp("Engine.Camera", new JsonObject { ["clearFlags"] = 1, ["fieldOfView"] = 50, ["farClipPlane"] = 200 }),
            Comp("Engine.CameraBrain"));
        cam["tag"] = "MainCamera";
        roots.Add(cam);
        roots.Add(Obj("VCam_Battle", 0, new JsonObject { ["localPosition"] = V(0.4f, 2.0f, -5.4f), ["localEulerAngles"] = V(11, -3, 0) },
            Comp("Engine.VirtualCamera", new JsonObject { ["Priority"] = 10, ["FieldOfView"] = 48 })));
        roots.Add(Obj("Sun", 0, new JsonObject { ["localRotation"] = Rotation(Sun) },
            Comp("Engine.Light", new JsonObject { ["color"] = V(1, 0.95f, 0.85f, 1), ["intensity"] = 1.05f })));
        roots.Add(Obj("Lighting", 0, new JsonObject(),
            Comp("SceneLightMapSetting", new JsonObject
            {
                ["lightmapNear"] = new JsonArray(Asset("arena_lightmap", "Engine.Texture2D")),
                ["fogInfo"] = new JsonObject
                {
                    ["fog"] = true, ["fogMode"] = 1, ["fogColor"] = V(0.74f, 0.64f, 0.6f, 1),
                    ["fogStartDistance"] = 6, ["fogEndDistance"] = 30, ["fogDensity"] = 0.03f,
                },
            })));
        roots.Add(Obj("Floor", GroundLayer, new JsonObject(),
            Comp("Engine.MeshFilter", new JsonObject { ["sharedMesh"] = Asset("props/floor", "Engine.Mesh") }),
            Comp("Engine.MeshRenderer", new JsonObject { ["sharedMaterials"] = new JsonArray(Asset("floor_mirror", "Engine.Material")) }),
            Comp("Game.PlanarReflect", new JsonObject { ["textureSize"] = 512, ["reflectLayers"] = 1 << CharacterLayer | 1 })));
        var props = Obj("Props", 0, new JsonObject());
        var children = new JsonArray();
        for (int i = 0; i < Pillars; i++)
        {
            var at = PillarPosition(i);
            var cell = CellOf(i);
            children.Add(Obj($"Pillar{i}", 0, new JsonObject { ["localPosition"] = V(at.X, at.Y, at.Z) },
                Comp("Engine.MeshFilter", new JsonObject { ["sharedMesh"] = Asset("props/pillar", "Engine.Mesh") }),
                Comp("Engine.MeshRenderer", new JsonObject { ["sharedMaterials"] = new JsonArray(Asset("props/stone", "Engine.Material")) }),
                Comp("RendererLightMapSetting", new JsonObject { ["lightmapIndex"] = 0, ["lightmapScaleOffset"] = V(cell.X, cell.Y, cell.Z, cell.W) })));
        }
        props["children"] = children;
        roots.Add(props);
        roots.Add(Obj("Spawn_Hero", 0, new JsonObject { ["localPosition"] = V(HeroSpawn.X, HeroSpawn.Y, HeroSpawn.Z), ["localEulerAngles"] = V(0, HeroYaw, 0) }));
        roots.Add(Obj("Spawn_Enemy", 0, new JsonObject { ["localPosition"] = V(EnemySpawn.X, EnemySpawn.Y, EnemySpawn.Z), ["localEulerAngles"] = V(0, EnemyYaw, 0) }));
        roots.Add(BattleCanvas());
        return new JsonObject { ["roots"] = roots }.ToJsonString(new() { WriteIndented = true });
    }

    private static JsonArray Rotation(SN.Vector3 forward)
    {
        // The light's rotation: +z turned onto its travel direction (yaw, then pitch).
        float yaw = MathF.Atan2(forward.X, forward.Z), pitch = -MathF.Asin(forward.Y);
        var q = Quaternion.Euler(pitch * 180f / MathF.PI, yaw * 180f / MathF.PI, 0);
        return V(q.x, q.y, q.z, q.w);
    }

    /// <summary>The battle's own canvas, for its buttons: a back button at the top left.</summary>
    private static JsonObject BattleCanvas()
    {
        JsonObject Rect(float[] min, float[] max, float[] size, float[] pos) => new()
        {
            ["type"] = "Engine.RectNode",
            ["fields"] = new JsonObject { ["anchorMin"] = V(min), ["anchorMax"] = V(max), ["sizeDelta"] = V(size), ["anchoredPosition"] = V(pos) },
        };
        var label = new JsonObject
        {
            ["name"] = "Label", ["layer"] = "UI",
            ["node"] = Rect(new[] { 0f, 0f }, new[] { 1f, 1f }, new[] { 0f, 0f }, new[] { 0f, 0f }),
            ["components"] = new JsonArray(Comp("Engine.Text", new JsonObject { ["content"] = "返回", ["fontSize"] = 32, ["alignment"] = 4, ["raycastTarget"] = false })),
        };
        var back = new JsonObject
        {
            ["name"] = "BackButton", ["layer"] = "UI",
            ["node"] = Rect(new[] { 0f, 1f }, new[] { 0f, 1f }, new[] { 160f, 64f }, new[] { 100f, -52f }),
            ["components"] = new JsonArray(Comp("Engine.Image", new JsonObject { ["color"] = V(0.1f, 0.12f, 0.2f, 0.85f) }), Comp("Engine.Button")),
            ["children"] = new JsonArray(label),
        };
        return new JsonObject
        {
            ["name"] = "BattleCanvas", ["layer"] = "UI",
            ["node"] = new JsonObject { ["type"] = "Engine.RectNode" },
            ["components"] = new JsonArray(
                Comp("Engine.Canvas", new JsonObject { ["sortingOrder"] = 10 }),
                Comp("Engine.CanvasScaler", new JsonObject { ["matchWidthOrHeight"] = 1 }),
                Comp("Engine.GraphicRaycaster")),
            ["children"] = new JsonArray(back),
        };
    }
}
