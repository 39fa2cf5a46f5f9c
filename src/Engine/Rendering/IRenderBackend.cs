// The seam between the engine's render pipeline and a graphics API. Matrices use column vectors
// (translation in M14, M24, M34), the GL convention; view space looks down -z.

namespace Engine;

using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;
using Vec4 = System.Numerics.Vector4;
using Mat4 = System.Numerics.Matrix4x4;
using Quat = System.Numerics.Quaternion;

public interface IRenderBackend : IDisposable
{
    string Name { get; }

    /// <summary>False for a backend that only records (no GPU, no window).</summary>
    bool HasGpu { get; }

    /// <summary>Starts a frame; resources can be made from here on.</summary>
    void BeginFrame();

    /// <summary>
    /// Makes a target current (flushing pending draws first) with its full viewport, and keeps the target,
    /// viewport and camera matrices it replaces for the matching <see cref="PopTarget"/>. Pushes nest, so a pass
    /// can run inside another (a camera rendered into a texture while another camera draws).
    /// </summary>
    void PushTarget(RenderTexture target);

    /// <summary>Ends the innermost push: the target, viewport and camera matrices before it are current again.</summary>
    void PopTarget();

    /// <summary>How many pushes are open.</summary>
    int TargetDepth { get; }

    void SetViewport(PixelRect rect);

    /// <summary>Clears the given rectangle of the current target.</summary>
    void Clear(ClearMode mode, Color color, PixelRect rect);

    void SetCamera(in Mat4 view, in Mat4 projection);

    /// <summary>Limits the draws that follow to a rectangle of the current target (null: no limit).</summary>
    void SetScissor(PixelRect? rect);

    /// <summary>The stencil test and write of the draws that follow.</summary>
    void SetStencil(in StencilState state);

    /// <summary>Sets the stencil of the current viewport to 0.</summary>
    void ClearStencil();

    void SetLighting(in LightingState lighting);

    /// <summary>The state of the object the next draws are of (lightmap, projector); kept until set again.</summary>
    void SetObject(in ObjectState state);

    /// <summary>A shader that draws in place of every material's own (a camera's replacement shader); null for none.</summary>
    void SetReplacementShader(Shader? shader);

    /// <summary>A label for what follows (a camera's or a canvas's name), kept by recording backends.</summary>
    void Label(string label);

    void DrawMesh(Mesh mesh, int subMesh, Material material, in Mat4 model);

    /// <summary>
    /// A skinned mesh: each vertex moved by up to four matrices of the world-space <paramref name="bones"/> palette
    /// (the shader's skinned variant; without one the plain shader draws the mesh as it is).
    /// </summary>
    void DrawSkinnedMesh(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Mat4> bones);

    /// <summary>The same mesh and material at many model matrices (one instanced call where the shader allows).</summary>
    void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Mat4> models);

    /// <summary>
    /// A triangle list in world space under the current camera (UI batches, sprites, text, full-screen passes);
    /// <paramref name="pass"/> picks the pass of a multi-pass shader (out of range draws nothing).
    /// </summary>
    void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, Material material, Texture texture, int pass = 0);

    /// <summary>A line list (pairs of vertices) in world space under the current camera.</summary>
    void DrawLines(ReadOnlySpan<RenderVertex> vertices);

    /// <summary>Copies a rectangle of a target into RGBA8 bytes, bottom row first.</summary>
    void ReadPixels(RenderTexture target, PixelRect rect, Span<byte> destination);

    /// <summary>Shows the composed frame in the window, scaled to fit with black bars; ends the frame.</summary>
    void Present(RenderTexture frame, int windowWidth, int windowHeight);

    /// <summary>Compiles a shader now (else at its first draw); false when it does not compile.</summary>
    bool Compile(Shader shader);

    void Release(Texture texture);
    void Release(Mesh mesh);
    void Release(Shader shader);
}
