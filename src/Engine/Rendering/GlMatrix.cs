// Matrix helpers in the column-vector convention the backends take: p' = M p, translation in M14, M24, M34.
// (System.Numerics' own constructors use row vectors, so they are not used for render matrices.)

namespace Engine;

using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;
using Vec4 = System.Numerics.Vector4;
using Mat4 = System.Numerics.Matrix4x4;
using Quat = System.Numerics.Quaternion;

public static class GlMatrix
{
    public static Mat4 Translation(Vec3 t) => new(
        1, 0, 0, t.X,
        0, 1, 0, t.Y,
        0, 0, 1, t.Z,
        0, 0, 0, 1);

    public static Mat4 Scale(Vec3 s) => new(
        s.X, 0, 0, 0,
        0, s.Y, 0, 0,
        0, 0, s.Z, 0,
        0, 0, 0, 1);

    /// <summary>Rotation matrix of a unit quaternion (x, y, z, w).</summary>
    public static Mat4 Rotation(Quat q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
        return new Mat4(
            1 - 2 * (yy + zz), 2 * (xy - wz), 2 * (xz + wy), 0,
            2 * (xy + wz), 1 - 2 * (xx + zz), 2 * (yz - wx), 0,
            2 * (xz - wy), 2 * (yz + wx), 1 - 2 * (xx + yy), 0,
            0, 0, 0, 1);
    }

    /// <summary>Translation times rotation times scale.</summary>
    public static Mat4 TRS(Vec3 t, Quat r, Vec3 s)
    {
        var m = Rotation(r);
        m.M11 *= s.X; m.M21 *= s.X; m.M31 *= s.X;
        m.M12 *= s.Y; m.M22 *= s.Y; m.M32 *= s.Y;
        m.M13 *= s.Z; m.M23 *= s.Z; m.M33 *= s.Z;
        m.M14 = t.X; m.M24 = t.Y; m.M34 = t.Z;
        return m;
    }

    /// <summary>GL perspective projection (clip z in -1..1) for a view space looking down -z.</summary>
    public static Mat4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Mat4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>GL orthographic projection of a view box centred on the axis, half-height <paramref name="size"/>.</summary>
    public static Mat4 Orthographic(float size, float aspect, float near, float far) =>
        OrthoOffCenter(-size * aspect, size * aspect, -size, size, near, far);

    public static Mat4 OrthoOffCenter(float left, float right, float bottom, float top, float near, float far) => new(
        2 / (right - left), 0, 0, -(right + left) / (right - left),
        0, 2 / (top - bottom), 0, -(top + bottom) / (top - bottom),
        0, 0, -2 / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    /// <summary>World to view for a camera at <paramref name="position"/> with <paramref name="rotation"/> in a
    /// left-handed, +z forward world: the inverse pose with z negated, so the view looks down -z.</summary>
    public static Mat4 View(Vec3 position, Quat rotation)
    {
        var inv = Rotation(Quat.Conjugate(rotation));
        var t = TransformVector(inv, -position);
        inv.M14 = t.X; inv.M24 = t.Y; inv.M34 = t.Z;
        // Negate the third row: +z forward becomes -z forward.
        inv.M31 = -inv.M31; inv.M32 = -inv.M32; inv.M33 = -inv.M33; inv.M34 = -inv.M34;
        return inv;
    }

    public static Vec3 TransformPoint(in Mat4 m, Vec3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    public static Vec3 TransformVector(in Mat4 m, Vec3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);

    public static Vec4 Transform(in Mat4 m, Vec4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);
}
