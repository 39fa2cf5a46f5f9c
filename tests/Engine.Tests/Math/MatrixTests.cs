/*
 * Checks Matrix4x4 by the geometry it should produce: inverses are multiplied back to the
 * identity, projections are fed the corners of their view volume, and a look-at pose is inverted
 * into a view. AssertVector and AssertIdentity do the tolerant comparisons, with MaxAbs supplying
 * the size on which the inverse test bases its tolerance. The last tests fix the element layout,
 * both for the matrix's own indexers and for the conversion to System.Numerics.
 */
namespace Engine.Tests.Math;

public class MatrixTests
{
    /// <summary>
    /// Measures the distance between the points, not each component. A NaN makes the comparison
    /// false, so it fails the test instead of slipping through.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F6}, got {actual:F6}");

    private static void AssertIdentity(Matrix4x4 m, float tolerance)
    {
        // Stops at the first element that is off and prints its row and column with the whole
        // matrix.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(m[r, c] - (r == c ? 1f : 0f)) <= tolerance, $"element ({r}, {c}) = {m[r, c]}\n{m}");
    }

    private static float MaxAbs(Matrix4x4 m)
    {
        float max = 0f;
        // MathF.Max passes a NaN on, so a broken inverse yields a NaN tolerance, and then
        // AssertIdentity cannot succeed.
        for (int i = 0; i < 16; i++) max = MathF.Max(max, MathF.Abs(m[i]));
        return max;
    }

    /// <summary>
    /// xUnit reads this by name through MemberData, which needs it to be public and static. Each
    /// row is position, Euler angles in degrees, and scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TrsCases => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(2, 2, 2) },
        { new Vector3(-5, 0.5f, 100), new Vector3(89, 0, 45), new Vector3(0.5f, 3, 1) },
        { new Vector3(0, 0, 0), new Vector3(0, 180, 0), new Vector3(-1, 1, 1) },  // mirrored
        { new Vector3(1e3f, -1e3f, 7), new Vector3(-30, 270, 15), new Vector3(0.01f, 0.02f, 0.03f) },
    };

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void InverseUndoesTranslateRotateScale(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        Matrix4x4 inv = m.Inverse;
        // Float error grows with the sizes of the entries of both matrices.
        float tol = 1e-6f * (MaxAbs(m) * MaxAbs(inv) + 1f) * 8f;
        // For the plain identity case the tolerance is 1e-6 × (1 × 1 + 1) × 8 = 1.6e-5. Both
        // orders are checked, since matrix products do not commute.
        AssertIdentity(m * inv, tol);
        AssertIdentity(inv * m, tol);
        var p = new Vector3(0.7f, -2.5f, 4f);
        AssertVector(p, inv.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-2f);
        // TRS applies scale, then rotation, then translation.
        AssertVector(position + Quaternion.Euler(euler) * Vector3.Scale(scale, p), m.MultiplyPoint3x4(p), 1e-2f);
    }

    [Fact]
    public void InverseOfAProjectionAndOfASingularMatrix()
    {
        Matrix4x4 proj = Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        AssertIdentity(proj * proj.Inverse, 1e-4f);
        // A scale of 0 on one axis cannot be undone. The inverse is then the zero matrix, so
        // callers get neither an exception nor infinities.
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1, 0, 1)).Inverse);
        Assert.Equal(0f, Matrix4x4.Scale(new Vector3(1, 0, 1)).Determinant);
        Assert.Equal(24f, Matrix4x4.Scale(new Vector3(2, 3, 4)).Determinant, 4);
    }

    [Fact]
    public void PerspectiveMapsTheLeftHandedFrustumToClipSpace()
    {
        float near = 0.5f, far = 100f, fov = 90f, aspect = 2f;
        Matrix4x4 p = Matrix4x4.Perspective(fov, aspect, near, far);
        // MultiplyPoint includes the divide by w, so depth comes out as -1 at the near plane and 1
        // at the far plane.
        AssertVector(new Vector3(0, 0, -1), p.MultiplyPoint(new Vector3(0, 0, near)), 1e-5f);
        AssertVector(new Vector3(0, 0, 1), p.MultiplyPoint(new Vector3(0, 0, far)), 1e-4f);
        // At distance d the half-height is d * tan(fov/2) = d; the half-width is aspect times that.
        Vector3 corner = p.MultiplyPoint(new Vector3(20, 10, 10));
        Assert.Equal(1f, corner.x, 4);
        Assert.Equal(1f, corner.y, 4);
        // Points behind the camera have negative w.
        Assert.True((p * new Vector4(0, 0, -1, 1)).w < 0f);
    }

    [Fact]
    public void OrthoAndFrustumMapTheirBoxes()
    {
        Matrix4x4 o = Matrix4x4.Ortho(-4, 4, -2, 2, 1, 11);
        AssertVector(new Vector3(-1, -1, -1), o.MultiplyPoint(new Vector3(-4, -2, 1)));
        AssertVector(new Vector3(1, 1, 1), o.MultiplyPoint(new Vector3(4, 2, 11)));
        // Orthographic depth is linear, so z = 6, halfway between 1 and 11, maps to 0.
        AssertVector(Vector3.Zero, o.MultiplyPoint(new Vector3(0, 0, 6)));

        Matrix4x4 f = Matrix4x4.Frustum(-1, 3, -1, 1, 1, 10);
        AssertVector(new Vector3(1, 1, -1), f.MultiplyPoint(new Vector3(3, 1, 1)));
        // The window is given at the near plane and grows with depth: at z = 10, ten times the
        // near distance, the left and bottom edges have moved from -1 to -10.
        AssertVector(new Vector3(-1, -1, 1), f.MultiplyPoint(new Vector3(-10, -10, 10)), 1e-4f);
    }

    [Fact]
    public void LookAtGivesThePoseWhoseInverseIsTheView()
    {
        var eye = new Vector3(0, 5, -10);
        var target = new Vector3(0, 0, 0);
        // LookAt returns the pose of the viewer in the world, so it must be inverted before it can
        // bring world points into view space.
        Matrix4x4 pose = Matrix4x4.LookAt(eye, target, Vector3.Up);
        AssertVector(eye, pose.GetPosition());
        AssertVector((target - eye).Normalized, pose.MultiplyVector(Vector3.Forward));
        Matrix4x4 view = pose.Inverse;
        // The target lies straight ahead in view space.
        Vector3 inView = view.MultiplyPoint3x4(target);
        Assert.Equal(0f, inView.x, 4);
        Assert.Equal(0f, inView.y, 4);
        Assert.Equal((target - eye).Magnitude, inView.z, 3);
    }

    [Fact]
    public void RotationAndScaleComeBackOutOfTRS()
    {
        Quaternion q = Quaternion.Euler(20, 40, 60);
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), q, new Vector3(2, 3, 4));
        // The rotation has to be read with the unequal scale (2, 3, 4) taken out of the axes
        // first.
        Assert.True(Quaternion.Angle(q, m.Rotation) < 0.01f);
        AssertVector(new Vector3(2, 3, 4), m.LossyScale);
        Assert.True(Matrix4x4.Identity.IsIdentity);
        Assert.Equal(m.m13, m[1, 3]);
        // The flat index runs down the columns: 13 = 3 × 4 + 1 is column 3, row 1.
        Assert.Equal(m.m13, m[13]);
        Assert.Equal(new Vector4(m.m03, m.m13, m.m23, m.m33), m.GetColumn(3));
    }

    [Fact]
    public void NumericsConversionKeepsRowsAndColumns()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(10, 20, 30), Vector3.One);
        System.Numerics.Matrix4x4 n = m.ToNumerics();
        // Elements keep their row and column without a transpose. The translation therefore lands
        // in M14, M24 and M34, not in the fourth row where System.Numerics puts its own
        // translations.
        Assert.Equal(m.m03, n.M14);
        Assert.Equal(m.m10, n.M21);
        Assert.Equal(m, Matrix4x4.FromNumerics(n));
    }
}
