// 4x4 float matrix for column vectors (p' = M p): element mRC is row R, column C; translation sits in column 3.
// Projections take left-handed view space (+z forward) to OpenGL clip space (depth -1 at near, +1 at far).
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Holds a 4x4 transform and builds, combines, applies and takes apart such matrices. TRS extends
/// Rotate with scale and position, and LookAt goes through TRS; Rotation, LossyScale and
/// GetPosition read the parts back from the columns. Products apply the right-hand matrix first, so
/// a chain reads projection * view * model. Affine matrices can use MultiplyPoint3x4, while
/// projections need MultiplyPoint for its divide by w. Inverse passes through System.Numerics by
/// way of ToNumerics and FromNumerics, which copy elements by position. As a mutable struct it is
/// copied on assignment, so setters change only the copy they are called on.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Declared row by row, while the single-number indexer counts down the columns: index 1 is
    /// m10, but the second field in memory is m01. Code that reads the struct as raw memory sees
    /// row order.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each argument fills one column from top to bottom, so for an affine matrix column3 is
        // (x, y, z, 1) with the position.
        m00 = column0.x; m01 = column1.x; m02 = column2.x; m03 = column3.x;
        m10 = column0.y; m11 = column1.y; m12 = column2.y; m13 = column3.y;
        m20 = column0.z; m21 = column1.z; m22 = column2.z; m23 = column3.z;
        m30 = column0.w; m31 = column1.w; m32 = column2.w; m33 = column3.w;
    }

    /// <summary>
    /// All elements are zero, m33 included. Inverse also returns this for a singular matrix.
    /// </summary>
    public static Matrix4x4 Zero => default;

    public static Matrix4x4 Identity
    {
        get
        {
            // A default struct is all zeros, so the diagonal has to be set; code that needs a
            // neutral starting matrix must use Identity and not default.
            Matrix4x4 m = default;
            m.m00 = 1f; m.m11 = 1f; m.m22 = 1f; m.m33 = 1f;
            return m;
        }
    }

    /// <summary>Element at (row, column).</summary>
    public float this[int row, int column]
    {
        // Folds the pair into the column-major index: (1, 2) becomes 9, which is m12. Only the
        // combined index is range-checked, so keep row and column within 0 to 3 each; (4, 0)
        // becomes 4 and reads m01.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Element by column-major index (row + column * 4).</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15"),
        };
        // Must keep the same index-to-field mapping as the getter, because the row and column
        // indexer, SetColumn and SetRow all write through it.
        set
        {
            switch (index)
            {
                case 0: m00 = value; break; case 1: m10 = value; break; case 2: m20 = value; break; case 3: m30 = value; break;
                case 4: m01 = value; break; case 5: m11 = value; break; case 6: m21 = value; break; case 7: m31 = value; break;
                case 8: m02 = value; break; case 9: m12 = value; break; case 10: m22 = value; break; case 11: m32 = value; break;
                case 12: m03 = value; break; case 13: m13 = value; break; case 14: m23 = value; break; case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15");
            }
        }
    }

    /// <summary>
    /// Column 0, 1 or 2 of an affine matrix is where the x, y or z axis ends up, scale included,
    /// and column 3 is the position.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    /// <summary>The translation part.</summary>
    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>
    /// Compares exactly, without tolerance, so a matrix multiplied by its own inverse can fail this
    /// test through rounding.
    /// </summary>
    public readonly bool IsIdentity =>
        m00 == 1f && m01 == 0f && m02 == 0f && m03 == 0f &&
        m10 == 0f && m11 == 1f && m12 == 0f && m13 == 0f &&
        m20 == 0f && m21 == 0f && m22 == 1f && m23 == 0f &&
        m30 == 0f && m31 == 0f && m32 == 0f && m33 == 1f;

    /// <summary>The rotation of a translate-rotate-scale matrix (scale removed).</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            // Columns 2 and 1 are the images of the +z and +y axes. Column 0 is not consulted, so
            // a mirrored x axis does not disturb the rotation, which matches LossyScale putting
            // the mirror sign on x.
            Vector3 forward = new(m02, m12, m22), up = new(m01, m11, m21);
            return Quaternion.LookRotation(forward, up);
        }
    }

    /// <summary>The scale of a translate-rotate-scale matrix; a mirrored one reports a negative x.</summary>
    public readonly Vector3 LossyScale
    {
        get
        {
            // TRS multiplies each rotation column by one scale factor, and rotation columns have
            // length 1, so the column length gives the size of that factor.
            float sx = new Vector3(m00, m10, m20).Magnitude;
            float sy = new Vector3(m01, m11, m21).Magnitude;
            float sz = new Vector3(m02, m12, m22).Magnitude;
            // Lengths lose the sign, and the determinant only tells whether an odd number of axes
            // is mirrored. A scale of (1, -2, 1) is thus reported as (-1, 2, 1), and (-1, -1, 1)
            // as (1, 1, 1), the rest being taken as rotation.
            if (Determinant3x3 < 0f) sx = -sx;
            return new Vector3(sx, sy, sz);
        }
    }

    /// <summary>
    /// Expands along the top row of the upper-left 3x3 block, leaving out translation. It is
    /// negative when the block mirrors space.
    /// </summary>
    private readonly float Determinant3x3 =>
        m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

    public readonly float Determinant
    {
        get
        {
            // Expands over pairs of rows: s0 to s5 are the 2x2 determinants of rows 0 and 1, c0 to
            // c5 those of rows 2 and 3. Each product pairs two columns with the other two, such as
            // s0 (columns 0 and 1) with c5 (columns 2 and 3). A scale of (2, 3, 4) gives s0 = 6
            // and c5 = 4, so 24.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The inverse; the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // The numbers of the inverse do not depend on the vector convention, so System.Numerics' vectorised
            // inversion of the same grid of numbers gives ours.
            return System.Numerics.Matrix4x4.Invert(ToNumerics(), out System.Numerics.Matrix4x4 inv) ? FromNumerics(inv) : Zero;
        }
    }

    /// <summary>
    /// Static form of Inverse with the same result for a singular matrix: Zero and no exception.
    /// </summary>
    public static Matrix4x4 Invert(Matrix4x4 m) => m.Inverse;

    /// <summary>
    /// Swaps rows and columns into a new matrix. For a pure rotation this equals the inverse, but
    /// not once scale or translation is present.
    /// </summary>
    public readonly Matrix4x4 Transpose
    {
        get
        {
            Matrix4x4 r;
            r.m00 = m00; r.m01 = m10; r.m02 = m20; r.m03 = m30;
            r.m10 = m01; r.m11 = m11; r.m12 = m21; r.m13 = m31;
            r.m20 = m02; r.m21 = m12; r.m22 = m22; r.m23 = m32;
            r.m30 = m03; r.m31 = m13; r.m32 = m23; r.m33 = m33;
            return r;
        }
    }

    /// <summary>Translate, rotate and scale: a point is scaled first, then rotated, then moved.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Scaling the columns of the rotation equals rotation * scale without a full product.
        // Column 3 is written separately, so the position is neither scaled nor rotated: with no
        // rotation, scale 2 and position x = 5, the point x = 1 lands at 7. The bottom row stays
        // 0, 0, 0, 1 from Rotate.
        Matrix4x4 m = Rotate(rotation);
        m.m00 *= scale.x; m.m10 *= scale.x; m.m20 *= scale.x;
        m.m01 *= scale.y; m.m11 *= scale.y; m.m21 *= scale.y;
        m.m02 *= scale.z; m.m12 *= scale.z; m.m22 *= scale.z;
        m.m03 = position.x; m.m13 = position.y; m.m23 = position.z;
        return m;
    }

    /// <summary>
    /// Overwrites all sixteen elements, so nothing of the earlier matrix remains.
    /// </summary>
    public void SetTRS(Vector3 position, Quaternion rotation, Vector3 scale) => this = TRS(position, rotation, scale);

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = Identity;
        // Only column 3 differs from the identity, so MultiplyPoint moves by the vector while
        // MultiplyVector ignores it.
        m.m03 = vector.x; m.m13 = vector.y; m.m23 = vector.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 vector)
    {
        Matrix4x4 m = default;
        // m33 must be 1, or points would come out with w = 0. A zero factor makes the matrix
        // singular, and its Inverse is then Zero.
        m.m00 = vector.x; m.m11 = vector.y; m.m22 = vector.z; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Expects a unit quaternion and does not normalise it; another length brings scale and skew
    /// into the matrix. An all-zero quaternion gives the identity.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        // Doubling the components first puts the factor 2 of the quaternion formula into every
        // product below. For 90 degrees about y, y and w are about 0.7071, so yy and wy are 1; m02
        // becomes 1 and m00 and m22 become 0, which turns +z into +x.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        Matrix4x4 m;
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy; m.m03 = 0f;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx; m.m13 = 0f;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy); m.m23 = 0f;
        m.m30 = 0f; m.m31 = 0f; m.m32 = 0f; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Perspective projection: vertical field of view in degrees, aspect = width / height. View space is
    /// left-handed with +z forward; clip w = view z, so depth maps near to -1 and far to +1.
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of half the field of view: 90 degrees gives 1 and 60 degrees gives about
        // 1.732, so a narrower view magnifies more. The angle must lie between 0 and 180.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float range = zFar - zNear;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        // With near 1 and far 3 this is 2 and m23 is -3. After the divide by w, z = 1 gives (2 -
        // 3) / 1 = -1 and z = 3 gives (6 - 3) / 3 = 1. Depth is not linear: 0 falls at z = 1.5.
        // zNear must be above 0, as 0 would give every point the same depth, and it must differ
        // from zFar.
        m.m22 = (zFar + zNear) / range;
        m.m23 = -2f * zFar * zNear / range;
        // Copies view z into clip w, which makes distant things smaller after the divide. m33
        // stays 0 from the default matrix.
        m.m32 = 1f;
        return m;
    }

    /// <summary>Off-centre perspective projection through the near-plane rectangle given (left-handed, +z forward).</summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = default;
        m.m00 = 2f * zNear / (right - left);
        // Shifts the picture in proportion to z, so the shift survives the divide by w. With left
        // -1, right 3 and near 1, m00 is 0.5 and m02 is -0.5: on the near plane x = 3 maps to 1
        // and x = -1 to -1. For a symmetric rectangle the term is zero, and the matrix has the
        // form Perspective builds.
        m.m02 = -(right + left) / (right - left);
        m.m11 = 2f * zNear / (top - bottom);
        m.m12 = -(top + bottom) / (top - bottom);
        m.m22 = (zFar + zNear) / (zFar - zNear);
        m.m23 = -2f * zFar * zNear / (zFar - zNear);
        m.m32 = 1f;
        return m;
    }

    /// <summary>Orthographic projection of the view-space box (left-handed, +z forward) to clip space.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Starting from Identity keeps w at 1, so no perspective arises and depth is linear: with
        // near 1 and far 3, z = 2 maps to 0. Opposite sides of the box must differ, since each
        // difference is a divisor.
        Matrix4x4 m = Identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = 2f / (zFar - zNear);
        // The offsets sit in column 3 here, where Frustum has them in column 2, because they must
        // not grow with z.
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// The pose of an object at from looking at to (its +z towards to, +y towards up). A camera's
    /// view matrix is its inverse.
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.One);

    /// <summary>
    /// (a * b) * v equals a * (b * v), so b acts first and the order matters: Translate(5) *
    /// Scale(2) takes x = 1 to 7, while Scale(2) * Translate(5) takes it to 12.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Uses w as given and does not divide by the resulting w: pass w = 1 for a point and 0 for a
    /// direction. Multiplying by a projection this way yields clip coordinates.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Transforms a point, with the perspective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        float x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        // For an affine matrix w is 1 and the divide changes nothing. For a perspective matrix w
        // is the view depth: a point at depth 0 gives infinities or NaN, not an exception, and one
        // behind the viewer has negative w, which flips its x and y.
        float w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix (no perspective divide).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>
    /// The same numbers as a System.Numerics matrix, element (r, c) in M(r+1)(c+1). System.Numerics' own
    /// methods assume row vectors, so to them this is the transpose.
    /// </summary>
    public readonly System.Numerics.Matrix4x4 ToNumerics() => new(
        m00, m01, m02, m03,
        m10, m11, m12, m13,
        m20, m21, m22, m23,
        m30, m31, m32, m33);

    /// <summary>
    /// Reverses ToNumerics element by element without transposing. A matrix built by
    /// System.Numerics' own factory methods keeps its translation in M41 to M43, which would land
    /// in row 3 here, so transpose such a matrix first.
    /// </summary>
    public static Matrix4x4 FromNumerics(System.Numerics.Matrix4x4 n)
    {
        Matrix4x4 m;
        m.m00 = n.M11; m.m01 = n.M12; m.m02 = n.M13; m.m03 = n.M14;
        m.m10 = n.M21; m.m11 = n.M22; m.m12 = n.M23; m.m13 = n.M24;
        m.m20 = n.M31; m.m21 = n.M32; m.m22 = n.M33; m.m23 = n.M34;
        m.m30 = n.M41; m.m31 = n.M42; m.m32 = n.M43; m.m33 = n.M44;
        return m;
    }

    /// <summary>
    /// Both operators go through Equals, so they cannot disagree with it.
    /// </summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    /// <summary>
    /// Hashes the same four columns that Equals compares, so equal matrices share a hash. The
    /// fields are mutable, so do not change a matrix while it is a key in a dictionary.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // The defaults are five decimals and the invariant culture, so the text has a decimal
        // point on every machine unless the caller passes a provider.
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder(200);
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) sb.Append('\t');
                sb.Append(this[r, c].ToString(format, formatProvider));
            }
            // Columns are separated by tabs and each row ends in a line break, the last one too,
            // so the text already ends with a newline.
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
