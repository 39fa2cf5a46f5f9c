// Built-in meshes: cube, quad, plane, sphere, cylinder. Front faces wind clockwise seen from outside.
namespace Engine;

/// <summary>
/// Builds the engine's simple shapes and shares one mesh of each kind. Get looks in a locked cache
/// and falls back to Create, which builds a fresh mesh on every call. The shape methods fill a
/// Builder: flat rectangles go through Face, which fixes its own winding, and curved surfaces add
/// vertices by hand and let Tri choose the winding. Build then copies the lists into a Mesh.
/// </summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

public static class MeshPrimitives
{
    /// <summary>
    /// Also the lock object: Get reads and writes it only while holding the lock.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> s_shared = new();

    /// <summary>The shared mesh of a primitive (made once; do not modify it).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (s_shared)
        {
            // A cached mesh that has been destroyed is replaced by a new one.
            if (s_shared.TryGetValue(type, out var m) && m.IsAlive) return m;
            m = Create(type);
            s_shared[type] = m;
            return m;
        }
    }

    /// <summary>
    /// The caller owns the new mesh and may change it. A value outside the enum throws.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Sphere => Sphere(24, 16),
        PrimitiveType.Cylinder => Cylinder(24),
        PrimitiveType.Capsule => Sphere(24, 16),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        /// <summary>A rectangle centred at <paramref name="c"/> facing <paramref name="n"/>, <paramref name="v"/> up.</summary>
        public void Face(Vector3 c, Vector3 n, Vector3 v, float halfW, float halfH)
        {
            // n and v must be unit length and perpendicular. For the quad, v = (0,1,0) and -n =
            // (0,0,1) give u = (1,0,0).
            var u = Vector3.Cross(v, -n); // the viewer's right, looking along -n
            // Indices are relative to the vertices already there: a cube's second face starts at
            // 4.
            int s = P.Count;
            P.Add(c - u * halfW - v * halfH); U.Add(new Vector2(0, 0));
            P.Add(c - u * halfW + v * halfH); U.Add(new Vector2(0, 1));
            P.Add(c + u * halfW + v * halfH); U.Add(new Vector2(1, 1));
            P.Add(c + u * halfW - v * halfH); U.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++) N.Add(n);
            I.Add(s); I.Add(s + 1); I.Add(s + 2);
            I.Add(s + 2); I.Add(s + 3); I.Add(s);
        }

        /// <summary>A triangle, turned so its front faces away from <paramref name="inside"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 inside)
        {
            var f = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            var centre = (P[a] + P[b] + P[c]) / 3f;
            // The cross product points to the side from which a, b, c run clockwise. If that is
            // towards inside, swapping two corners turns the triangle round.
            if (Vector3.Dot(f, centre - inside) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetData(P.ToArray(), N.ToArray(), U.ToArray(), null, I.ToArray());
            return m;
        }
    }

    /// <summary>
    /// Faces do not share corners, so each keeps its flat normal: 24 vertices, 12 triangles.
    /// </summary>
    private static Mesh Cube()
    {
        var b = new Builder();
        b.Face(new Vector3(0, 0, 0.5f), Vector3.Forward, Vector3.Up, 0.5f, 0.5f);
        b.Face(new Vector3(0, 0, -0.5f), Vector3.Back, Vector3.Up, 0.5f, 0.5f);
        b.Face(new Vector3(0.5f, 0, 0), Vector3.Right, Vector3.Up, 0.5f, 0.5f);
        b.Face(new Vector3(-0.5f, 0, 0), Vector3.Left, Vector3.Up, 0.5f, 0.5f);
        // Up is the normal here, so another axis must serve as v; parallel vectors would give a
        // zero cross product.
        b.Face(new Vector3(0, 0.5f, 0), Vector3.Up, Vector3.Forward, 0.5f, 0.5f);
        b.Face(new Vector3(0, -0.5f, 0), Vector3.Down, Vector3.Back, 0.5f, 0.5f);
        return b.Build("Cube");
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.Back, Vector3.Up, 0.5f, 0.5f);
        return b.Build("Quad");
    }

    /// <summary>
    /// Half sizes of 5 make a 10 by 10 square from four vertices.
    /// </summary>
    private static Mesh Plane()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.Up, Vector3.Forward, 5f, 5f);
        return b.Build("Plane");
    }

    private static Mesh Sphere(int lon, int lat)
    {
        var b = new Builder();
        for (int y = 0; y <= lat; y++)
        {
            float t = (float)y / lat, theta = t * MathF.PI;
            // The last column repeats the first position with s = 1 instead of 0, so the texture
            // closes at the seam.
            for (int x = 0; x <= lon; x++)
            {
                float s = (float)x / lon, phi = s * 2 * MathF.PI;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.P.Add(n * 0.5f);
                b.N.Add(n);
                b.U.Add(new Vector2(s, 1 - t));
            }
        }
        for (int y = 0; y < lat; y++)
            for (int x = 0; x < lon; x++)
            {
                // a is in row y and c right below it: with lon = 24, y = 1 and x = 2 they are 27
                // and 52.
                int a = y * (lon + 1) + x, c = a + lon + 1;
                // At a pole a whole row falls on one point, so the triangle with two corners there
                // is left out.
                if (y > 0) b.Tri(a, a + 1, c, Vector3.Zero);
                if (y < lat - 1) b.Tri(a + 1, c + 1, c, Vector3.Zero);
            }
        return b.Build("Sphere");
    }

    private static Mesh Cylinder(int sides)
    {
        var b = new Builder();
        for (int i = 0; i <= sides; i++)
        {
            float a = i * 2 * MathF.PI / sides;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.P.Add(n * 0.5f + new Vector3(0, -1, 0)); b.N.Add(n); b.U.Add(new Vector2((float)i / sides, 0));
            b.P.Add(n * 0.5f + new Vector3(0, 1, 0)); b.N.Add(n); b.U.Add(new Vector2((float)i / sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            // Even indices are bottom vertices, odd ones top.
            int s = i * 2;
            b.Tri(s, s + 1, s + 2, new Vector3(0, 0, 0));
            b.Tri(s + 1, s + 3, s + 2, new Vector3(0, 0, 0));
        }
        // The caps need their own vertices, because their normals point along y while the side's
        // point outwards.
        foreach (float yy in new[] { -1f, 1f })
        {
            int centre = b.P.Count;
            var n = new Vector3(0, yy, 0);
            b.P.Add(new Vector3(0, yy, 0)); b.N.Add(n); b.U.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= sides; i++)
            {
                float a = i * 2 * MathF.PI / sides;
                b.P.Add(new Vector3(MathF.Cos(a) * 0.5f, yy, MathF.Sin(a) * 0.5f)); b.N.Add(n);
                b.U.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int i = 0; i < sides; i++) b.Tri(centre, centre + 1 + i, centre + 2 + i, new Vector3(0, -yy, 0));
        }
        return b.Build("Cylinder");
    }
}
