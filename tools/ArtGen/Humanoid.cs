// A low-poly humanoid: a skeleton of 19 bones, a skinned body of tapered limbs and a round head with a painted
// texture, and the clips idle, run, attack, cast, hit and die, made as a glTF file in glTF's space (the model
// faces +z, its left hand is on +x). The right hand is the bone "hand" straight below "body", posed every key from
// the right arm, so effects find it at "body/hand".
using SN = System.Numerics;

namespace ArtGen;

/// <summary>
/// A bone's position in _bones is also its glTF node index, its joint number in the skin and its
/// slot in a Pose, so the order set by the constructor runs through the mesh, the matrices and the
/// clips.
/// </summary>
public sealed class Humanoid
{
    /// <summary>How one character differs from another: build, colours and sides of the limbs.</summary>
    public sealed record Look(string Name, float Bulk, float Height, (byte R, byte G, byte B) Cloth, (byte R, byte G, byte B) Trim,
        (byte R, byte G, byte B) Skin, int Sides = 12, int Rings = 6);

    private sealed record Bone(string Name, int Parent, SN.Vector3 Offset);

    private readonly Look _look;
    private readonly List<Bone> _bones = new();
    private readonly Dictionary<string, int> _index = new();

    /// <summary>
    /// The rest pose has the arms straight out along x and the legs straight down. Height is a
    /// scale, not the figure's size: the head joint is at 0.95 + 0.14 + 0.2 + 0.22 + 0.09 = 1.6
    /// times Height, the ankles at 0.95 - 0.04 - 0.42 - 0.43 = 0.06 times.
    /// </summary>
    public Humanoid(Look look)
    {
        _look = look;
        float h = look.Height;
        // The body has to be bone 0, because World and ToGlb apply the body's offset to index 0.
        // Parents are added before their children, since Add looks a parent up by name and World
        // needs its matrix first.
        Add("body", -1, new(0, 0.95f * h, 0));
        Add("spine", "body", new(0, 0.14f * h, 0));
        Add("chest", "spine", new(0, 0.2f * h, 0));
        Add("neck", "chest", new(0, 0.22f * h, 0));
        Add("head", "neck", new(0, 0.09f * h, 0));
        foreach (var (side, sx) in new[] { ("L", 1f), ("R", -1f) })
        {
            Add("shoulder_" + side, "chest", new(sx * 0.09f * h * look.Bulk, 0.16f * h, 0));
            Add("upperarm_" + side, "shoulder_" + side, new(sx * 0.11f * h * look.Bulk, 0, 0));
            Add("forearm_" + side, "upperarm_" + side, new(sx * 0.27f * h, 0, 0));
            // The left hand alone is a child of its forearm here; the right one is added after the
            // loop, once forearm_R exists to measure from.
            if (side == "L") Add("hand_L", "forearm_L", new(0.24f * h, 0, 0));
            Add("thigh_" + side, "body", new(sx * 0.1f * h * look.Bulk, -0.04f * h, 0));
            Add("shin_" + side, "thigh_" + side, new(0, -0.42f * h, 0));
            Add("foot_" + side, "shin_" + side, new(0, -0.43f * h, 0));
        }
        // The right hand hangs from the body; its pose comes from the right forearm at every key.
        Add("hand", "body", RestWorld("forearm_R") + new SN.Vector3(-0.24f * h, 0, 0) - RestWorld("body"));
    }

    private void Add(string name, string parent, SN.Vector3 offset) => Add(name, _index[parent], offset);

    private void Add(string name, int parent, SN.Vector3 offset)
    {
        _index[name] = _bones.Count;
        _bones.Add(new Bone(name, parent, offset));
    }

    private SN.Vector3 RestWorld(string name)
    {
        // Adding offsets up to the root is enough because no bone is turned at rest: the spine is
        // 0.14 + 0.95 = 1.09 times Height up. A posed skeleton needs World instead.
        var p = SN.Vector3.Zero;
        for (int i = _index[name]; i >= 0; i = _bones[i].Parent) p += _bones[i].Offset;
        return p;
    }

    public int BoneCount => _bones.Count;

    // ---- the skinned body ----

    /// <summary>Texture rows: 0 cloth, 1 trim, 2 skin, 3 dark (boots, belt); each a quarter of the height.</summary>
    private static float Row(int row, float t) => (row + 0.1f + 0.8f * t) / 4f;

    private sealed class MeshBuilder
    {
        public readonly List<SN.Vector3> P = new();
        public readonly List<SN.Vector3> N = new();
        public readonly List<SN.Vector2> Uv = new();
        public readonly List<(int, int, int, int)> J = new();
        public readonly List<SN.Vector4> W = new();
        public readonly List<int> I = new();
    }

    /// <summary>A tapered tube from a to b (rest pose, model space) moved by bone <paramref name="bone"/>, blended into
    /// <paramref name="parentBone"/> near a.</summary>
    private void Tube(MeshBuilder m, SN.Vector3 a, SN.Vector3 b, float ra, float rb, int bone, int parentBone, int row, float blend = 0.25f)
    {
        // Rings has to be at least 2, since t divides by rings - 1, and a and b have to differ for
        // the axis to have a direction.
        int sides = _look.Sides, rings = _look.Rings;
        var axis = SN.Vector3.Normalize(b - a);
        // The helper vector must not be parallel to the axis, or the cross product vanishes: a leg
        // along y uses x, an arm along x uses y. The axis, u and v then stand at right angles.
        var side = MathF.Abs(axis.Y) > 0.9f ? SN.Vector3.UnitX : SN.Vector3.UnitY;
        var u = SN.Vector3.Normalize(SN.Vector3.Cross(axis, side));
        var v = SN.Vector3.Cross(axis, u);
        int start = m.P.Count;
        for (int r = 0; r < rings; r++)
        {
            float t = r / (float)(rings - 1);
            var c = SN.Vector3.Lerp(a, b, t);
            // A little swell in the middle reads as muscle.
            float rad = (ra + (rb - ra) * t) * (1f + 0.12f * MathF.Sin(MathF.PI * t));
            // Softens the joint: the share of the tube's own bone climbs from 0.5 at a to 1 at
            // blend. With 6 rings and a blend of 0.25, ring 0 gets 0.5, ring 1 (t = 0.2) gets 0.9
            // and the others 1.
            float w = t < blend && parentBone >= 0 ? 0.5f + 0.5f * t / blend : 1f;
            // The first point is repeated at s = sides so that the texture's u can reach 1 at the
            // seam; 12 sides give 13 vertices a ring.
            for (int s = 0; s <= sides; s++)
            {
                float ang = s / (float)sides * MathF.Tau;
                var dir = u * MathF.Cos(ang) + v * MathF.Sin(ang);
                m.P.Add(c + dir * rad);
                m.N.Add(dir);
                m.Uv.Add(new SN.Vector2(s / (float)sides, Row(row, t)));
                if (w >= 1f || parentBone < 0) { m.J.Add((bone, 0, 0, 0)); m.W.Add(new SN.Vector4(1, 0, 0, 0)); }
                else { m.J.Add((bone, parentBone, 0, 0)); m.W.Add(new SN.Vector4(w, 1 - w, 0, 0)); }
            }
        }
        int stride = sides + 1;
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int i0 = start + r * stride + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                // Counter-clockwise seen from outside, glTF's front.
                m.I.AddRange(new[] { i0, i1, i2, i1, i3, i2 });
            }
        Cap(start + (rings - 1) * stride, b, axis, bone, atStart: false);
        Cap(start, a, -axis, parentBone >= 0 ? parentBone : bone, atStart: true);
        void Cap(int ring, SN.Vector3 centre, SN.Vector3 normal, int capBone, bool atStart)
        {
            // One new centre vertex fans out over the existing ring. The index ring + s + 1 needs
            // no wrap-around, because the ring ends with its repeated first point.
            int c = m.P.Count;
            m.P.Add(centre);
            m.N.Add(normal);
            m.Uv.Add(new SN.Vector2(0.5f, Row(row, 0.5f)));
            m.J.Add((capBone, 0, 0, 0));
            m.W.Add(new SN.Vector4(1, 0, 0, 0));
            for (int s = 0; s < sides; s++)
            {
                // The near cap faces against the axis, so its corners run the other way round to
                // keep the front outside.
                if (atStart) m.I.AddRange(new[] { c, ring + s + 1, ring + s });
                else m.I.AddRange(new[] { c, ring + s, ring + s + 1 });
            }
        }
    }

    private void Sphere(MeshBuilder m, SN.Vector3 centre, SN.Vector3 radii, int bone, int row)
    {
        // Makes 17 by 11 vertices, the last column repeating the first for the texture seam. y
        // runs from the top pole to the bottom, and x = 0 points to +z.
        int lon = 16, lat = 10, start = m.P.Count;
        for (int y = 0; y <= lat; y++)
        {
            float phi = MathF.PI * y / lat;
            for (int x = 0; x <= lon; x++)
            {
                float th = MathF.Tau * x / lon;
                var dir = new SN.Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                m.P.Add(centre + dir * radii);
                // On a stretched sphere the direction from the centre is not the normal; dividing
                // by the radii makes it square to the surface.
                m.N.Add(SN.Vector3.Normalize(dir / radii));
                // The face (+z) is painted in the skin row, the back of the head in the trim row.
                m.Uv.Add(new SN.Vector2(x / (float)lon, Row(dir.Z > -0.2f ? row : 1, y / (float)lat)));
                m.J.Add((bone, 0, 0, 0));
                m.W.Add(new SN.Vector4(1, 0, 0, 0));
            }
        }
        for (int y = 0; y < lat; y++)
            for (int x = 0; x < lon; x++)
            {
                int i0 = start + y * (lon + 1) + x, i1 = i0 + 1, i2 = i0 + lon + 1, i3 = i2 + 1;
                m.I.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
            }
    }

    /// <summary>
    /// The parts are separate closed shapes at their rest positions and share no vertices. With 12
    /// sides and 6 rings, 18 tubes of 144 triangles and a head of 320 give 2912.
    /// </summary>
    private GlbWriter.MeshSpec BuildMesh()
    {
        var m = new MeshBuilder();
        float h = _look.Height, k = _look.Bulk;
        int B(string n) => _index[n];
        SN.Vector3 W(string n) => RestWorld(n);
        Tube(m, W("body") + new SN.Vector3(0, -0.08f * h, 0), W("spine"), 0.13f * h * k, 0.12f * h * k, B("body"), -1, 3);
        Tube(m, W("spine"), W("chest"), 0.12f * h * k, 0.14f * h * k, B("spine"), B("body"), 0);
        Tube(m, W("chest"), W("neck"), 0.15f * h * k, 0.1f * h * k, B("chest"), B("spine"), 0);
        Tube(m, W("neck"), W("head"), 0.045f * h, 0.04f * h, B("neck"), B("chest"), 2);
        Sphere(m, W("head") + new SN.Vector3(0, 0.09f * h, 0.01f * h), new SN.Vector3(0.09f, 0.11f, 0.1f) * h, B("head"), 2);
        foreach (var (side, hand) in new[] { ("L", "hand_L"), ("R", "hand") })
        {
            Tube(m, W("shoulder_" + side), W("upperarm_" + side), 0.06f * h * k, 0.055f * h * k, B("shoulder_" + side), B("chest"), 1);
            Tube(m, W("upperarm_" + side), W("forearm_" + side), 0.05f * h * k, 0.042f * h * k, B("upperarm_" + side), B("shoulder_" + side), 0);
            Tube(m, W("forearm_" + side), W(hand), 0.042f * h * k, 0.034f * h * k, B("forearm_" + side), B("upperarm_" + side), 1);
            var dir = SN.Vector3.Normalize(W(hand) - W("forearm_" + side));
            // The left hand blends into its forearm. The right one gets -1 and moves with "hand"
            // alone, whose parent in the skeleton is the body and not the forearm.
            Tube(m, W(hand), W(hand) + dir * 0.09f * h, 0.036f * h, 0.028f * h, B(hand), side == "L" ? B("forearm_L") : -1, 2, blend: 0.4f);
            Tube(m, W("thigh_" + side), W("shin_" + side), 0.075f * h * k, 0.06f * h * k, B("thigh_" + side), B("body"), 0);
            Tube(m, W("shin_" + side), W("foot_" + side), 0.058f * h * k, 0.045f * h * k, B("shin_" + side), B("thigh_" + side), 3);
            Tube(m, W("foot_" + side) + new SN.Vector3(0, 0.02f * h, -0.04f * h), W("foot_" + side) + new SN.Vector3(0, 0.0f, 0.14f * h),
                0.05f * h, 0.04f * h, B("foot_" + side), B("shin_" + side), 3, blend: 0.2f);
        }
        return new GlbWriter.MeshSpec
        {
            Name = "body_mesh",
            Positions = m.P.ToArray(),
            Normals = m.N.ToArray(),
            Uv = m.Uv.ToArray(),
            Joints = m.J.ToArray(),
            Weights = m.W.ToArray(),
            Indices = m.I.ToArray(),
            Material = 0,
        };
    }

    /// <summary>The body's texture: four rows of cloth, trim, skin and leather, with stripes and a little noise.</summary>
    private byte[] Texture()
    {
        const int size = 128;
        var rgba = new byte[size * size * 4];
        // The seed comes from the length of the look's name, so a look gets the same noise on each
        // run, and looks with equally long names share it.
        var rng = new Random(_look.Name.Length * 7919);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Rows from the top of the image (glTF's v runs down); the buffer is written bottom row first.
                int row = Math.Min(3, y * 4 / size);
                var c = row switch { 0 => _look.Cloth, 1 => _look.Trim, 2 => _look.Skin, _ => ((byte)60, (byte)45, (byte)35) };
                float f = 0.9f + 0.1f * (float)rng.NextDouble();
                if (row == 0 && (x / 8) % 4 == 0) f *= 0.78f;
                if (row == 1 && (y % 32) < 3) f *= 1.3f;
                if (row == 2 && y % 32 > 12 && y % 32 < 16 && (x % 16 == 4 || x % 16 == 11)) f *= 0.25f; // eyes on the face
                // Turns the image upside down: y = 0 goes to the buffer's last line, 127.
                int o = ((size - 1 - y) * size + x) * 4;
                // The clamp matters for the brightened trim: a channel of 240 can reach 312, which
                // does not fit a byte.
                rgba[o] = (byte)Math.Clamp(c.Item1 * f, 0, 255);
                rgba[o + 1] = (byte)Math.Clamp(c.Item2 * f, 0, 255);
                rgba[o + 2] = (byte)Math.Clamp(c.Item3 * f, 0, 255);
                rgba[o + 3] = 255;
            }
        return Engine.ImageCodec.EncodePng(rgba, size, size);
    }

    // ---- poses and clips ----

    /// <summary>Local rotations of every bone at one moment, and the body's offset.</summary>
    private sealed class Pose
    {
        public readonly SN.Quaternion[] Rot;
        public SN.Vector3 BodyOffset;

        public Pose(int bones)
        {
            // A new Quaternion array holds zeros, which are not a rotation; filling it with
            // identity leaves an untouched bone at rest.
            Rot = new SN.Quaternion[bones];
            Array.Fill(Rot, SN.Quaternion.Identity);
        }
    }

    private static SN.Quaternion Euler(float xDeg, float yDeg, float zDeg)
    {
        const float d = MathF.PI / 180f;
        // In numerics the right-hand factor acts first, so the bone turns about z, then x, then y.
        // Arms relies on this: the arm is lowered about z and then swung about y.
        return SN.Quaternion.CreateFromAxisAngle(SN.Vector3.UnitY, yDeg * d)
             * SN.Quaternion.CreateFromAxisAngle(SN.Vector3.UnitX, xDeg * d)
             * SN.Quaternion.CreateFromAxisAngle(SN.Vector3.UnitZ, zDeg * d);
    }

    private void Set(Pose p, string bone, float x, float y, float z) => p.Rot[_index[bone]] = Euler(x, y, z);

    /// <summary>Arms down by the sides: the left arm turns -z, the right +z.</summary>
    private void Arms(Pose p, float downL, float downR, float forwardL = 0, float forwardR = 0, float elbowL = 0, float elbowR = 0)
    {
        // Angles are in degrees, and the signs mirror the two sides so that positive values mean
        // down and forward for both. At 70 down, a left arm along +x ends up pointing to about
        // (0.34, -0.94).
        Set(p, "upperarm_L", 0, -forwardL, -downL);
        Set(p, "upperarm_R", 0, forwardR, downR);
        Set(p, "forearm_L", 0, -elbowL, 0);
        Set(p, "forearm_R", 0, elbowR, 0);
    }

    /// <summary>
    /// Bones that a clip does not set stay at rest, and a name with no case gives the rest pose
    /// without an error.
    /// </summary>
    private Pose Sample(string clip, float t, float length)
    {
        var p = new Pose(_bones.Count);
        // One full wave per clip: s and c are the same at t = 0 and at t = length, so idle and run
        // loop without a jump.
        float s = MathF.Sin(MathF.Tau * t / length), c = MathF.Cos(MathF.Tau * t / length);
        float u = Math.Clamp(t / length, 0, 1);
        switch (clip)
        {
            case "idle":
                Set(p, "spine", 2 * s, 0, 0);
                Set(p, "chest", 1.5f * s, 0, 0);
                Set(p, "head", -2 * s, 3 * c, 0);
                Arms(p, 70 + 3 * s, 70 + 3 * s, 8, 8, 15, 15 + 4 * c);
                Set(p, "thigh_L", -4, 0, 2);
                Set(p, "thigh_R", 4, 0, -2);
                p.BodyOffset = new SN.Vector3(0, 0.008f * s, 0);
                break;
            case "run":
                Set(p, "spine", 12, 6 * s, 0);
                Set(p, "thigh_L", -38 * s, 0, 0);
                Set(p, "thigh_R", 38 * s, 0, 0);
                Set(p, "shin_L", 30 + 30 * c, 0, 0);
                Set(p, "shin_R", 30 - 30 * c, 0, 0);
                Arms(p, 72, 72, 35 * s, -35 * s, 60, 60);
                // The absolute value gives two rises a cycle, one for each step.
                p.BodyOffset = new SN.Vector3(0, 0.04f * MathF.Abs(s), 0);
                break;
            case "attack":
            {
                // Wind up (0 to 0.4), strike (0.4 to 0.6), recover.
                float wind = Smooth(u / 0.4f), strike = Smooth((u - 0.4f) / 0.2f), back = Smooth((u - 0.6f) / 0.4f);
                // A finished phase stays at 1, so the terms add up: -60 at u = 0.4, 90 at 0.6, and
                // -60 + 150 - 90 = 0 at the end. The other sums in this case also return to their
                // start, so changing one factor means balancing its partners.
                float swing = -60 * wind + 150 * strike - 90 * back;
                Set(p, "spine", 8 * strike - 8 * back, -25 * wind + 45 * strike - 20 * back, 0);
                Arms(p, 70, 70 - 60 * wind + 50 * strike + 10 * back, 10, swing, 20, 30 - 20 * strike + 20 * back);
                Set(p, "thigh_L", -20 * strike + 20 * back, 0, 0);
                break;
            }
            case "cast":
            {
                // Rises to 1 by u = 0.35, holds, and sinks from 0.75 back to 0. At 1 the arms'
                // down angle is 70 - 80 = -10, a little above level.
                float up = Smooth(u / 0.35f) - Smooth((u - 0.75f) / 0.25f);
                Set(p, "spine", -6 * up, 0, 0);
                Set(p, "head", -10 * up, 0, 0);
                Arms(p, 70 - 80 * up, 70 - 80 * up, 8 + 60 * up, 8 + 60 * up, 15 + 10 * up, 15 + 10 * up);
                p.BodyOffset = new SN.Vector3(0, 0.03f * up, 0);
                break;
            }
            case "hit":
            {
                // Zero at both ends, so the clip starts and ends in the same stance. The second
                // factor puts the peak slightly before the middle; at u = 0.5, k is 0.75.
                float k = MathF.Sin(MathF.PI * u) * (1 - u * 0.5f);
                Set(p, "spine", -18 * k, 0, 0);
                Set(p, "chest", -10 * k, 0, 0);
                Set(p, "head", -20 * k, 8 * k, 0);
                Arms(p, 60 - 20 * k, 60 - 20 * k, -20 * k, -20 * k, 30, 30);
                p.BodyOffset = new SN.Vector3(0, 0, -0.08f * k);
                break;
            }
            case "die":
            {
                // The fall is complete at u = 0.8 and then held, so the clip ends lying down, with
                // the body lowered from 0.95 to 0.2 times Height.
                float fall = Smooth(u / 0.8f);
                p.Rot[_index["body"]] = Euler(-80 * fall, 0, 6 * fall);
                Set(p, "head", -15 * fall, 20 * fall, 0);
                Arms(p, 70 - 60 * fall, 70 - 50 * fall, -20 * fall, -10 * fall, 10, 10);
                Set(p, "thigh_L", -25 * fall, 0, 0);
                Set(p, "shin_L", 40 * fall, 0, 0);
                p.BodyOffset = new SN.Vector3(0, -0.75f * _look.Height * fall, -0.25f * fall);
                break;
            }
        }
        return p;
    }

    private static float Smooth(float x)
    {
        // The clamp holds a phase at 0 before its start and at 1 after its end, which is what lets
        // Sample add phases up. An x of 0.25 gives 0.156.
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Clip name, length in seconds.</summary>
    public static readonly (string Name, float Length)[] Clips =
    {
        ("idle", 2f), ("run", 0.8f), ("attack", 1f), ("cast", 1.5f), ("hit", 0.5f), ("die", 1.5f),
    };

    // World matrices (numerics row-vector form) of a pose, each bone's rest offset as its translation.
    private SN.Matrix4x4[] World(Pose p)
    {
        var w = new SN.Matrix4x4[_bones.Count];
        // Relies on parents standing before their children in _bones, so that w[b.Parent] is
        // ready.
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            var t = b.Offset + (i == 0 ? p.BodyOffset : SN.Vector3.Zero);
            var local = SN.Matrix4x4.CreateFromQuaternion(p.Rot[i]) * SN.Matrix4x4.CreateTranslation(t);
            w[i] = b.Parent < 0 ? local : local * w[b.Parent];
        }
        return w;
    }

    /// <summary>The right hand's local rotation and translation below the body, following the right forearm.</summary>
    private (SN.Quaternion Rot, SN.Vector3 Pos) HandLocal(Pose p)
    {
        // The hand is placed 0.24 times Height beyond the posed forearm joint, and the body's
        // matrix is then taken out to express it below the body. That length has to match the
        // constructor's. The pose's own slot for "hand" plays no part in the result.
        var w = World(p);
        var handRestInForearm = SN.Matrix4x4.CreateTranslation(new SN.Vector3(-0.24f * _look.Height, 0, 0));
        var handWorld = handRestInForearm * w[_index["forearm_R"]];
        SN.Matrix4x4.Invert(w[_index["body"]], out var invBody);
        SN.Matrix4x4.Decompose(handWorld * invBody, out _, out var r, out var t);
        return (r, t);
    }

    public byte[] ToGlb()
    {
        var g = new GlbWriter();
        int meshNode = -1;
        var rest = new Pose(_bones.Count);
        var restWorld = World(rest);
        var (restHandRot, restHandPos) = HandLocal(rest);
        // The nodes go into an empty writer in _bones order, which makes node index and bone index
        // equal; the mesh node is added later so as not to shift them.
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            var n = new GlbWriter.NodeSpec { Name = b.Name, Parent = b.Parent, Translation = b.Offset };
            if (b.Name == "hand") { n.Translation = restHandPos; n.Rotation = restHandRot; }
            g.AddNode(n);
        }
        g.Meshes.Add(BuildMesh());
        g.Materials.Add(new GlbWriter.MaterialSpec { Name = "skin", Png = Texture(), ImageName = "texture" });
        var ibm = new SN.Matrix4x4[_bones.Count];
        for (int i = 0; i < _bones.Count; i++)
        {
            var world = _bones[i].Name == "hand"
                ? SN.Matrix4x4.CreateFromQuaternion(restHandRot) * SN.Matrix4x4.CreateTranslation(restHandPos) * restWorld[_index["body"]]
                : restWorld[i];
            // The inverse takes a vertex from model space into the bone's own space at rest, so
            // that skinning in the rest pose leaves the mesh unchanged.
            SN.Matrix4x4.Invert(world, out ibm[i]);
        }
        g.Skins.Add(new GlbWriter.SkinSpec { Name = "skeleton", Joints = Enumerable.Range(0, _bones.Count).ToArray(), InverseBindMatrices = ibm, Skeleton = 0 });
        meshNode = g.AddNode(new GlbWriter.NodeSpec { Name = _look.Name + "_mesh", Mesh = 0, Skin = 0 });
        foreach (var (clip, length) in Clips)
        {
            var anim = new GlbWriter.AnimationSpec { Name = clip };
            // 15 keys a second plus the closing one: run has 0.8 * 15 + 1 = 13. A half rounds to
            // the even number, so hit's 7.5 gives 9 keys and cast's 22.5 gives 23.
            int keys = (int)MathF.Round(length * 15) + 1;
            var times = Enumerable.Range(0, keys).Select(k => k * length / (keys - 1)).ToArray();
            var poses = times.Select(t => Sample(clip, t, length)).ToArray();
            for (int i = 0; i < _bones.Count; i++)
            {
                if (_bones[i].Name == "hand")
                {
                    // As the forearm swings, the hand both turns and shifts as seen from the body,
                    // so this bone gets translation keys as well as rotation keys.
                    var hand = poses.Select(HandLocal).ToArray();
                    anim.Channels.Add(new GlbWriter.ChannelSpec { Node = i, Path = "rotation", Times = times, Values = hand.SelectMany(h => new[] { h.Rot.X, h.Rot.Y, h.Rot.Z, h.Rot.W }).ToArray() });
                    anim.Channels.Add(new GlbWriter.ChannelSpec { Node = i, Path = "translation", Times = times, Values = hand.SelectMany(h => new[] { h.Pos.X, h.Pos.Y, h.Pos.Z }).ToArray() });
                    continue;
                }
                anim.Channels.Add(new GlbWriter.ChannelSpec { Node = i, Path = "rotation", Times = times, Values = poses.SelectMany(p => new[] { p.Rot[i].X, p.Rot[i].Y, p.Rot[i].Z, p.Rot[i].W }).ToArray() });
            }
            // A translation channel replaces the node's own translation, so the body's rest offset
            // has to be added in.
            var offsets = poses.Select(p => _bones[0].Offset + p.BodyOffset).ToArray();
            anim.Channels.Add(new GlbWriter.ChannelSpec { Node = 0, Path = "translation", Times = times, Values = offsets.SelectMany(o => new[] { o.X, o.Y, o.Z }).ToArray() });
            g.Animations.Add(anim);
        }
        _ = meshNode;
        return g.ToGlb();
    }

    /// <summary>Triangles of the body mesh.</summary>
    public int TriangleCount => BuildMesh().Indices.Length / 3;
}
