// Small value types shared by the render pipeline and its backends.
using System.Runtime.InteropServices;

namespace Engine;

using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;
using Vec4 = System.Numerics.Vector4;
using Mat4 = System.Numerics.Matrix4x4;
using Quat = System.Numerics.Quaternion;

/// <summary>One vertex of an immediate triangle or line list: position, 8-bit RGBA colour, texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct RenderVertex
{
    public Vec3 Position;
    public uint Rgba; // r in the low byte
    public Vec2 Uv;

    public RenderVertex(Vec3 position, uint rgba, Vec2 uv)
    {
        Position = position;
        Rgba = rgba;
        Uv = uv;
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    public byte R => (byte)Rgba;
    public byte G => (byte)(Rgba >> 8);
    public byte B => (byte)(Rgba >> 16);
    public byte A => (byte)(Rgba >> 24);
}

/// <summary>A pixel rectangle of a render target, origin at the bottom left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>What a camera clears before drawing.</summary>
public enum ClearMode
{
    ColorAndDepth,
    DepthOnly,
    None,
}

/// <summary>What the stencil test does for the draws that follow (the interface's stencil masks).</summary>
public enum StencilOperation
{
    /// <summary>No test: everything draws.</summary>
    Off,
    /// <summary>Draws only where the stencil equals the reference.</summary>
    TestEqual,
    /// <summary>Where the stencil equals the reference, draws and raises it by one (a mask's shape goes in).</summary>
    IncrementWhereEqual,
    /// <summary>Where the stencil equals the reference, lowers it by one (a mask's shape comes out again).</summary>
    DecrementWhereEqual,
}

public struct StencilState : IEquatable<StencilState>
{
    public StencilOperation Operation;
    public int Reference;
    /// <summary>False: the draw changes the stencil only, no colour.</summary>
    public bool WriteColor;

    public static StencilState Off => new() { Operation = StencilOperation.Off, WriteColor = true };

    public readonly bool Equals(StencilState other) =>
        Operation == other.Operation && Reference == other.Reference && WriteColor == other.WriteColor;

    public override readonly bool Equals(object? obj) => obj is StencilState s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(Operation, Reference, WriteColor);
    public static bool operator ==(StencilState a, StencilState b) => a.Equals(b);
    public static bool operator !=(StencilState a, StencilState b) => !a.Equals(b);
    public override readonly string ToString() => $"{Operation} {Reference}{(WriteColor ? "" : " no colour")}";
}

/// <summary>Scene-wide lighting handed to lit shaders for one camera pass.</summary>
public struct LightingState
{
    /// <summary>Direction the light travels, in world space, normalised.</summary>
    public Vec3 LightDirection;
    /// <summary>Light colour times intensity, linear RGB.</summary>
    public Vec3 LightColor;
    public Vec3 Ambient;
    public bool HasLight;

    /// <summary>0 for no fog, else the <see cref="Engine.FogMode"/> (1 linear, 2 exponential, 3 exponential squared).</summary>
    public int FogMode;
    public Vec4 FogColor;
    public float FogStart, FogEnd, FogDensity;

    /// <summary>Where the camera of the pass stands (fog goes by the distance from it).</summary>
    public Vec3 CameraPosition;
}

/// <summary>What a draw knows of the object it draws beyond its material: its lightmap and a projector's matrix.</summary>
public struct ObjectState
{
    /// <summary>The colour texture of the renderer's lightmap; null when it has none.</summary>
    public Texture? Lightmap;

    /// <summary>Scale (xy) and offset (zw) of the renderer's second texture coordinates in its lightmap.</summary>
    public Vec4 LightmapScaleOffset;

    /// <summary>World to the projector's clip space, for projector materials.</summary>
    public Mat4 Projector;

    /// <summary>True when the renderer carries its own clip rectangle: "_ClipRect" and "_UseClipRect" are taken
    /// from <see cref="ClipRect"/> and <see cref="UseClipRect"/> instead of its material.</summary>
    public bool HasClip;

    /// <summary>World-space minimum x, minimum y, maximum x, maximum y of the clip rectangle.</summary>
    public Vec4 ClipRect;

    /// <summary>1 clips to <see cref="ClipRect"/>, 0 does not.</summary>
    public float UseClipRect;

    public static ObjectState None => new() { LightmapScaleOffset = new Vec4(1, 1, 0, 0), Projector = Mat4.Identity };
}

/// <summary>Blend and depth state of a shader pass.</summary>
public enum BlendKind
{
    Opaque,
    Alpha,
    Additive,
}
