// The window's backend: draws through Raylib's rlgl layer into our own render targets (its begin/end calls do not
// nest, so target switches are ours), compiles our GLSL 330 shaders and shows the composed frame.
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine;

using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;
using Vec4 = System.Numerics.Vector4;
using Mat4 = System.Numerics.Matrix4x4;
using Quat = System.Numerics.Quaternion;

/// <summary>
/// Draws engine meshes, triangles and lines with rlgl and keeps the GPU copies of engine objects.
/// Callers set targets, camera, lighting and object state first; a draw call then picks a compiled
/// Program, uploads the mesh or textures if their version changed, sets the shader's fixed state,
/// sends uniforms through Apply and draws. GPU copies hang on each object's GpuHandle and are made
/// at first use. rlgl batches vertices, so code that changes GL state flushes the batch first, or
/// queued vertices would be drawn with the new state. Present shows the finished frame and ends it.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    // 2D texture units 0..6; raylib binds its map slots 7 to 9 as cube maps, which cube properties take.
    private const int MapSlots = 7;
    private const int CubeSlots = 3;
    /// <summary>
    /// Slots 0..6 hold 2D textures and 7..9 cubes; SlotIds and the material maps use this same
    /// numbering.
    /// </summary>
    private const int AllSlots = MapSlots + CubeSlots;
    private static readonly int LightmapPropertyId = Engine.Shader.PropertyToID("_Lightmap");
    private static readonly int ClipRectId = Engine.Shader.PropertyToID("_ClipRect");
    private static readonly int UseClipRectId = Engine.Shader.PropertyToID("_UseClipRect");

    /// <summary>
    /// Remembers what the GPU copy was last given, so TextureId can compare and send just the
    /// differences.
    /// </summary>
    private sealed class GpuTexture
    {
        public RlTexture Tex;
        public int Version;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    private sealed class GpuCube
    {
        public uint Id;
        public int Version;
        /// <summary>
        /// No real filter equals -1, so the first use sets the filter.
        /// </summary>
        public FilterMode Filter = (FilterMode)(-1);
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Rt;
        public FilterMode Filter = (FilterMode)(-1);
    }

    private sealed class GpuMesh
    {
        /// <summary>
        /// One raylib mesh per submesh, in submesh order; each carries its own copy of the
        /// vertices.
        /// </summary>
        public RlMesh[] Subs = Array.Empty<RlMesh>();
        public int Version;
    }

    /// <summary>A compiled variant (plain or instanced) of a shader with its uniform locations.</summary>
    private sealed class Program
    {
        public RlShader Shader;
        public RlMaterial Material;
        /// <summary>
        /// Misses are cached too, as -1, so a uniform the shader lacks is looked up once.
        /// </summary>
        public readonly Dictionary<int, int> Locations = new();
        public readonly Dictionary<int, int> StLocations = new();
        /// <summary>
        /// -1 means the shader has no such uniform, and Apply then skips it.
        /// </summary>
        public int LightDir = -1, LightColor = -1, Ambient = -1;
        public int FogColor = -1, FogParams = -1, CameraPos = -1, LightmapST = -1, LightmapOn = -1, Bones = -1, Projector = -1;
        /// <summary>
        /// Index is the slot, value the property id, -1 for a slot nobody uses.
        /// </summary>
        public int[] SlotIds = new int[AllSlots]; // property id bound to each material map slot

        public int Loc(int id)
        {
            if (Locations.TryGetValue(id, out var l)) return l;
            l = RL.GetShaderLocation(Shader, Engine.Shader.IdToName(id));
            Locations[id] = l;
            return l;
        }

        public int StLoc(int id)
        {
            if (StLocations.TryGetValue(id, out var l)) return l;
            l = RL.GetShaderLocation(Shader, Engine.Shader.IdToName(id) + "_ST");
            StLocations[id] = l;
            return l;
        }
    }

    private sealed class GpuShader
    {
        public Program? Plain;
        public Program? Instanced;
        /// <summary>
        /// Set before the first build, so a variant that is missing or fails to compile is not
        /// tried again at each draw.
        /// </summary>
        public bool InstancedTried;
        public Program? Skinned;
        public bool SkinnedTried;
        public Program?[]? Passes; // passes after the first, built at their first draw
        public bool[]? PassTried;
    }

    /// <summary>
    /// What PushTarget stores and PopTarget puts back. Scissor and stencil are not part of it,
    /// since Bind resets both.
    /// </summary>
    private readonly struct Saved(RenderTexture? target, PixelRect viewport, Mat4 view, Mat4 projection)
    {
        public readonly RenderTexture? Target = target;
        public readonly PixelRect Viewport = viewport;
        public readonly Mat4 View = view;
        public readonly Mat4 Projection = projection;
    }

    private Mat4 _view = Mat4.Identity;
    private Mat4 _projection = Mat4.Identity;
    /// <summary>
    /// Lighting, object state and replacement shader are merely stored by their setters; the next
    /// draw reads them, so they must be set before it.
    /// </summary>
    private LightingState _lighting;
    private ObjectState _object = ObjectState.None;
    private Engine.Shader? _replacement;
    private RenderTexture? _target;
    private PixelRect _viewport;
    private readonly Stack<Saved> _targets = new();
    private readonly List<IDisposable> _none = new();
    private bool _inFrame;

    public string Name => "raylib";
    public bool HasGpu => true;

    public void BeginFrame()
    {
        // Safe to repeat within a frame: Present calls it too, so a frame nobody began still gets
        // its begin.
        if (_inFrame) return;
        RL.BeginDrawing();
        _inFrame = true;
    }

    // ---- targets ----

    private GpuTarget Target(RenderTexture rt)
    {
        // The framebuffer is made at the first use of the render texture and then kept on its
        // handle.
        if (rt.GpuHandle is GpuTarget g) return g;
        g = new GpuTarget { Rt = LoadTarget(rt.Width, rt.Height) };
        rt.GpuHandle = g;
        Handed(rt);
        // Making a target binds it for a moment: the current one is bound again.
        if (_target is { IsAlive: true, GpuHandle: GpuTarget current }) Rlgl.EnableFramebuffer(current.Rt.Id);
        return g;
    }

    // A colour texture with a combined depth and stencil buffer, so the interface's stencil masks work on every
    // target; raylib's own render textures have depth only, and stand in when the driver refuses the combined one.
    private static RenderTexture2D LoadTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        // Without a framebuffer id there is nothing to attach to, so raylib's own target is used.
        if (fbo == 0) return RL.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        var rt = new RenderTexture2D { Id = fbo };
        rt.Texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        uint rb;
        GlStencil.GenRenderbuffers(1, &rb);
        GlStencil.BindRenderbuffer(GlStencil.Renderbuffer, rb);
        GlStencil.RenderbufferStorage(GlStencil.Renderbuffer, GlStencil.Depth24Stencil8, width, height);
        GlStencil.BindRenderbuffer(GlStencil.Renderbuffer, 0);
        // The renderbuffer's id travels in the depth field of the struct, so the target carries
        // both of its attachments.
        rt.Depth = new RlTexture { Id = rb, Width = width, Height = height, Mipmaps = 1 };
        Rlgl.FramebufferAttach(fbo, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // rlgl's attach leaves no framebuffer bound.
        Rlgl.EnableFramebuffer(fbo);
        GlStencil.FramebufferRenderbuffer(GlStencil.Framebuffer, GlStencil.DepthStencilAttachment, GlStencil.Renderbuffer, rb);
        // A driver may take every call above and still refuse the combination; only this check
        // tells.
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return rt;
        EngineLog.Warning("render target: the depth and stencil buffer was refused; stencil masks do not clip on it");
        // The refused target is released before raylib's plain one takes its place.
        RL.UnloadRenderTexture(rt);
        return RL.LoadRenderTexture(width, height);
    }

    public int TargetDepth => _targets.Count;

    public void PushTarget(RenderTexture target)
    {
        // Vertices still in the batch belong to the old target and must be drawn before the
        // switch.
        Rlgl.DrawRenderBatchActive();
        _targets.Push(new Saved(_target, _viewport, _view, _projection));
        // The new target starts with a viewport over its whole area. The matrices stay as they
        // were until SetCamera is called.
        Bind(target, new PixelRect(0, 0, target.Width, target.Height));
    }

    public void PopTarget()
    {
        // An unmatched pop is a caller's error and throws before any state is touched.
        if (_targets.Count == 0) throw new InvalidOperationException("render target stack: a pop without a push");
        Rlgl.DrawRenderBatchActive();
        var saved = _targets.Pop();
        // Bind restores framebuffer and viewport; the matrices follow, since Bind leaves them
        // alone. Scissor and stencil come back switched off, so a caller that needs them sets them
        // again.
        Bind(saved.Target, saved.Viewport);
        _view = saved.View;
        _projection = saved.Projection;
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetMatrixProjection(_projection);
    }

    // Raylib's own texture-mode calls reset the matrices and do not nest, so the framebuffer is switched here.
    private void Bind(RenderTexture? target, PixelRect viewport)
    {
        // Target may create the framebuffer and bind the previous one again, so it has to run
        // before this enable. A null or destroyed target means the window.
        if (target is { IsAlive: true }) Rlgl.EnableFramebuffer(Target(target).Rt.Id);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        _target = target;
        _viewport = viewport;
        // Masks do not reach across targets: each starts without a scissor or a stencil test.
        SetScissor(null);
        SetStencil(StencilState.Off);
    }

    public void SetViewport(PixelRect r)
    {
        // Queued vertices are drawn with the viewport in force at the flush, so they go out under
        // the old one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(r.X, r.Y, r.Width, r.Height);
        _viewport = r;
    }

    public void Clear(ClearMode mode, Engine.Color c, PixelRect r)
    {
        if (mode == ClearMode.None) return;
        Rlgl.DrawRenderBatchActive();
        // A GL clear ignores the viewport but obeys the scissor, which is how it is kept to r.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        // A clear also obeys the depth mask; a shader drawn earlier with ZWrite off would
        // otherwise leave the depth uncleared.
        Rlgl.EnableDepthMask();
        // rlgl's clear covers colour and depth together, so for depth alone the colour writes are
        // shut off around it.
        if (mode == ClearMode.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.ClearScreenBuffers();
        if (mode == ClearMode.DepthOnly) Rlgl.ColorMask(true, true, true, true);
        // The clear borrowed the scissor, so the caller's own rectangle, or none, is put back.
        ApplyScissor();
    }

    private PixelRect? _scissor;
    private StencilState _stencil = StencilState.Off;

    public void SetScissor(PixelRect? rect)
    {
        // An unchanged rectangle returns early and saves a flush, which would break up the batch.
        if (rect == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        _scissor = rect;
        ApplyScissor();
    }

    /// <summary>
    /// Sends the stored scissor to GL without comparing or flushing. Clear and ClearStencil use it
    /// after they have moved the GL scissor behind the field's back.
    /// </summary>
    private void ApplyScissor()
    {
        if (_scissor is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
        else Rlgl.DisableScissorTest();
    }

    public void SetStencil(in StencilState state)
    {
        // An unchanged state costs no flush. This holds only while every stencil change keeps
        // _stencil in step with GL.
        if (state == _stencil) return;
        Rlgl.DrawRenderBatchActive();
        _stencil = state;
        switch (state.Operation)
        {
            case StencilOperation.Off:
                GlStencil.Disable(GlStencil.StencilTest);
                break;
            // Draws where the stencil equals the reference and leaves the stencil itself alone:
            // all three operations keep it, and the write mask is 0.
            case StencilOperation.TestEqual:
                GlStencil.Enable(GlStencil.StencilTest);
                GlStencil.StencilFunc(GlStencil.Equal, state.Reference, 0xFF);
                GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
                GlStencil.StencilMask(0x00);
                break;
            // Both mask operations come here. With reference 1, an increment turns 1 into 2 under
            // the drawn shape, and content inside the nested mask tests for 2. A decrement with
            // reference 2 brings it back to 1.
            default:
                GlStencil.Enable(GlStencil.StencilTest);
                GlStencil.StencilFunc(GlStencil.Equal, state.Reference, 0xFF);
                uint op = state.Operation == StencilOperation.IncrementWhereEqual ? GlStencil.Incr : GlStencil.Decr;
                GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, op);
                GlStencil.StencilMask(0xFF);
                break;
        }
        // With the stencil on, WriteColor decides whether the shape is visible, so a mask can mark
        // the stencil without showing.
        bool color = state.Operation == StencilOperation.Off || state.WriteColor;
        Rlgl.ColorMask(color, color, color, color);
    }

    public void ClearStencil()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
        // A stencil clear obeys the write mask, which is 0 after a TestEqual state, so it is
        // opened first.
        GlStencil.StencilMask(0xFF);
        GlStencil.ClearStencil(0);
        GlStencil.Clear(GlStencil.StencilBufferBit);
        // Only TestEqual works with closed writes, so only then is the mask shut again.
        if (_stencil.Operation == StencilOperation.TestEqual) GlStencil.StencilMask(0x00);
        ApplyScissor();
    }

    public void SetCamera(in Mat4 view, in Mat4 projection)
    {
        // The batch is multiplied by the matrices current at the flush, so older vertices must go
        // out before the new camera is set.
        Rlgl.DrawRenderBatchActive();
        _view = view;
        _projection = projection;
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    public void SetLighting(in LightingState lighting) => _lighting = lighting;

    public void SetObject(in ObjectState state) => _object = state;

    public void SetReplacementShader(Engine.Shader? shader) => _replacement = shader;

    /// <summary>The shader a material draws with now: the replacement when one is set, else its own (or the fallback).</summary>
    private Engine.Shader ShaderFor(Engine.Material material) =>
        _replacement is { IsAlive: true, CompileFailed: false } r ? r : material.EffectiveShader;

    public void Label(string label) { }

    // ---- textures ----

    private uint TextureId(Texture tex)
    {
        if (tex is RenderTexture rt)
        {
            var gt = Target(rt);
            // The filter is compared with the last one sent, so GL is called on a change only.
            if (gt.Filter != rt.FilterMode)
            {
                RL.SetTextureFilter(gt.Rt.Texture, rt.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                gt.Filter = rt.FilterMode;
            }
            return gt.Rt.Texture.Id;
        }
        // A texture that is neither a render target nor a 2D texture gets rlgl's default texture.
        if (tex is not Engine.Texture2D t2) return Rlgl.GetTextureIdDefault();
        var g = t2.GpuHandle as GpuTexture;
        if (g is null || g.Version != t2.Version || g.Tex.Width != t2.Width || g.Tex.Height != t2.Height)
        {
            // With the size unchanged the pixels are replaced in place and the id stays the same;
            // a new size needs a new texture.
            if (g is not null && g.Tex.Width == t2.Width && g.Tex.Height == t2.Height)
            {
                fixed (byte* p = t2.Pixels) Rlgl.UpdateTexture(g.Tex.Id, 0, 0, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (g is not null) RL.UnloadTexture(g.Tex);
                // Invalid filter and wrap values make the comparisons below send both to the new
                // texture.
                g = new GpuTexture { Filter = (FilterMode)(-1), Wrap = (TextureWrapMode)(-1) };
                uint id;
                fixed (byte* p = t2.Pixels) id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                g.Tex = new RlTexture { Id = id, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t2.GpuHandle = g;
                Handed(t2);
            }
            // Recorded after either kind of upload; the next draw with the same version and size
            // uploads nothing.
            g.Version = t2.Version;
        }
        if (g.Filter != t2.FilterMode)
        {
            RL.SetTextureFilter(g.Tex, t2.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            g.Filter = t2.FilterMode;
        }
        if (g.Wrap != t2.WrapMode)
        {
            RL.SetTextureWrap(g.Tex, t2.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            g.Wrap = t2.WrapMode;
        }
        return g.Tex.Id;
    }

    /// <summary>The GPU cube of a cube map, uploaded (again) when its pixels changed.</summary>
    private uint CubeId(Cubemap cube)
    {
        var g = cube.GpuHandle as GpuCube;
        if (g is null || g.Version != cube.Version)
        {
            // A changed cube is deleted and loaded anew, not updated in place.
            if (g is not null) Rlgl.UnloadTexture(g.Id);
            // GL reads each face top row first, and our faces are stored bottom row first: flip them on the way.
            int size = cube.Width, row = size * 4, face = row * size;
            // Six faces in one block: a size of 4 gives row = 16, face = 64 and 384 bytes. Row 0
            // of face 1 is then copied from source offset 48 to offset 64.
            var data = new byte[face * 6];
            for (int f = 0; f < 6; f++)
                for (int y = 0; y < size; y++)
                    Buffer.BlockCopy(cube.Faces[f], (size - 1 - y) * row, data, f * face + y * row, row);
            uint id;
            fixed (byte* p = data) id = Rlgl.LoadTextureCubemap(p, size, PixelFormat.UncompressedR8G8B8A8, 1);
            g = new GpuCube { Id = id, Version = cube.Version };
            cube.GpuHandle = g;
            Handed(cube);
        }
        if (g.Filter != cube.FilterMode)
        {
            // GL's magnification and minification filters: nearest (0x2600) or linear (0x2601).
            int filter = cube.FilterMode == FilterMode.Point ? 0x2600 : 0x2601;
            Rlgl.CubemapParameters(g.Id, 0x2800, filter);
            Rlgl.CubemapParameters(g.Id, 0x2801, filter);
            g.Filter = cube.FilterMode;
        }
        return g.Id;
    }

    // ---- meshes ----

    private GpuMesh MeshOf(Engine.Mesh mesh)
    {
        // A mesh whose version is unchanged keeps its buffers; any change uploads every submesh
        // again.
        if (mesh.GpuHandle is GpuMesh g && g.Version == mesh.Version) return g;
        // The old buffers are freed before their handle is overwritten, or their ids would be
        // lost.
        if (mesh.GpuHandle is GpuMesh old) Free(old);
        g = new GpuMesh { Version = mesh.Version, Subs = new RlMesh[mesh.SubMeshCount] };
        for (int s = 0; s < mesh.SubMeshCount; s++) g.Subs[s] = Upload(mesh, mesh.SubMeshIndices[s]);
        mesh.GpuHandle = g;
        Handed(mesh);
        return g;
    }

    private static RlMesh Upload(Engine.Mesh mesh, int[] indices)
    {
        int n = mesh.VertexCount;
        // The counts come first because the Alloc calls size their buffers by them.
        var m = new RlMesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        m.AllocVertices();
        var pos = m.VerticesAs<Engine.Vector3>();
        mesh.Positions.AsSpan().CopyTo(pos);
        m.AllocTexCoords();
        var uv = m.TexCoordsAs<Engine.Vector2>();
        // An array whose length is not n is not copied. Missing uvs become zero, since the new
        // buffer is filled either way.
        if (mesh.UvData.Length == n) mesh.UvData.AsSpan().CopyTo(uv); else uv.Clear();
        m.AllocNormals();
        var nor = m.NormalsAs<Engine.Vector3>();
        // Without usable normals each vertex gets Up.
        if (mesh.NormalsData.Length == n) mesh.NormalsData.AsSpan().CopyTo(nor); else nor.Fill(Engine.Vector3.Up);
        // Colours, second uvs and bone weights are optional: no buffer is made when the mesh has
        // none.
        if (mesh.ColorData.Length == n)
        {
            m.AllocColors();
            mesh.ColorData.AsSpan().CopyTo(m.ColorsAs<Engine.Color32>());
        }
        if (mesh.Uv2Data.Length == n)
        {
            m.AllocTexCoords2();
            mesh.Uv2Data.AsSpan().CopyTo(m.TexCoords2As<Engine.Vector2>());
        }
        if (mesh.BoneWeightData.Length == n)
        {
            // Four byte indices and four float weights per vertex, the layout of the bone attribute buffers.
            m.BoneIds = RL.New<byte>((uint)(n * 4));
            m.BoneWeights = RL.New<float>((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var w = mesh.BoneWeightData[i];
                m.BoneIds[i * 4] = (byte)w.boneIndex0;
                m.BoneIds[i * 4 + 1] = (byte)w.boneIndex1;
                m.BoneIds[i * 4 + 2] = (byte)w.boneIndex2;
                m.BoneIds[i * 4 + 3] = (byte)w.boneIndex3;
                m.BoneWeights[i * 4] = w.weight0;
                m.BoneWeights[i * 4 + 1] = w.weight1;
                m.BoneWeights[i * 4 + 2] = w.weight2;
                m.BoneWeights[i * 4 + 3] = w.weight3;
            }
        }
        if (indices.Length > 0)
        {
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        }
        // Passed by reference so the upload can write its buffer ids into m; the struct must be
        // returned after this call. False marks the buffers as static.
        RL.UploadMesh(ref m, false);
        return m;
    }

    private static void Free(GpuMesh g)
    {
        foreach (var s in g.Subs) RL.UnloadMesh(s);
        // Emptied so that a second Free of the same mesh unloads nothing twice.
        g.Subs = Array.Empty<RlMesh>();
    }

    // ---- shaders ----

    public bool Compile(Engine.Shader shader) => ProgramOf(shader, false) is not null;

    /// <summary>The skinned variant of a shader; null when it has none or it does not compile.</summary>
    private Program? SkinnedProgramOf(Engine.Shader shader)
    {
        // Asking for the plain variant first creates the GpuShader and weeds out shaders marked as
        // failed.
        if (ProgramOf(shader, false) is null || shader.GpuHandle is not GpuShader gs) return null;
        if (!gs.SkinnedTried)
        {
            // Marked before the build, so a failure is logged once and later calls return null at
            // once.
            gs.SkinnedTried = true;
            if (shader.Source.Skinning)
            {
                gs.Skinned = Build(shader, false, 0, skinned: true);
                if (gs.Skinned is null) EngineLog.Warning($"shader \"{shader.Name}\": the skinned variant does not compile; skinned meshes draw unskinned");
            }
        }
        return gs.Skinned;
    }

    private Program? ProgramOf(Engine.Shader shader, bool instanced)
    {
        // A shader that failed once is not built again, which keeps the warning to a single line.
        if (shader.CompileFailed) return null;
        if (shader.GpuHandle is not GpuShader gs)
        {
            gs = new GpuShader();
            shader.GpuHandle = gs;
            Handed(shader);
        }
        if (!instanced)
        {
            if (gs.Plain is null)
            {
                gs.Plain = Build(shader, false);
                if (gs.Plain is null)
                {
                    // Only the plain variant condemns the whole shader; a failed instanced,
                    // skinned or later pass leaves it usable.
                    shader.CompileFailed = true;
                    EngineLog.Warning($"shader \"{shader.Name}\" does not compile; drawing with {BuiltinShaders.Plain}");
                }
            }
            return gs.Plain;
        }
        if (!gs.InstancedTried)
        {
            gs.InstancedTried = true;
            // Null, for no instancing or a failed build, tells DrawMeshInstanced to draw the
            // copies one at a time.
            if (shader.Source.Instancing) gs.Instanced = Build(shader, true);
        }
        return gs.Instanced;
    }

    /// <summary>A later pass of a multi-pass shader, built at its first use (null when it does not compile).</summary>
    private Program? PassProgramOf(Engine.Shader shader, int pass)
    {
        if (ProgramOf(shader, false) is null || shader.GpuHandle is not GpuShader gs) return null;
        // Indexed by pass number; entry 0 stays unused through DrawTriangles, which takes the
        // plain variant for pass 0.
        gs.Passes ??= new Program?[shader.PassCount];
        gs.PassTried ??= new bool[shader.PassCount];
        if (!gs.PassTried[pass])
        {
            gs.PassTried[pass] = true;
            gs.Passes[pass] = Build(shader, false, pass);
            if (gs.Passes[pass] is null) EngineLog.Warning($"shader \"{shader.Name}\" pass {pass} does not compile; the pass draws nothing");
        }
        return gs.Passes[pass];
    }

    private static Program? Build(Engine.Shader shader, bool instanced, int pass = 0, bool skinned = false)
    {
        var vs = shader.Source.StageText(true, instanced, pass, skinned);
        var fs = shader.Source.StageText(false, instanced, pass, skinned);
        var rs = RL.LoadShaderFromMemory(vs, fs);
        // raylib hands back its default shader when ours does not compile, so that id means
        // failure as well as 0.
        if (rs.Id == 0 || rs.Id == Rlgl.GetShaderIdDefault()) return null;
        // The Shader struct is copied here and into the material below, but Locs is a pointer they
        // share, so the slots written later through rs reach both.
        var p = new Program { Shader = rs };
        // For instanced draws raylib feeds the model matrices through this location, so it must
        // name the vertex attribute, not a uniform.
        if (instanced) rs.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(rs, "instanceTransform");
        // Texture slots: _MainTex is texture0; further texture properties take slots 1.. in declaration order.
        // Cube properties take the cube slots in declaration order.
        int slot = 1, cubeSlot = MapSlots;
        p.SlotIds[0] = Material.MainTexId;
        for (int i = 1; i < AllSlots; i++) p.SlotIds[i] = -1;
        // Clears the default sampler locations raylib filled in, so a slot stays unconnected until
        // a property claims it.
        for (int i = 1; i < AllSlots; i++) rs.Locs[(int)ShaderLocationIndex.MapDiffuse + i] = -1;
        foreach (var prop in shader.Source.Properties)
        {
            if (prop.Type != ShaderPropertyType.Texture || prop.Id == Material.MainTexId) continue;
            // next is an alias of one of the two counters, so next++ below advances the right one.
            ref int next = ref prop.Cube ? ref cubeSlot : ref slot;
            // A property beyond the last slot of its kind is passed over: six 2D textures fit
            // besides _MainTex, and three cubes.
            if (next >= (prop.Cube ? AllSlots : MapSlots)) continue;
            int loc = RL.GetShaderLocation(rs, prop.Name);
            // A sampler the compiled shader does not use takes no slot. If the first of two
            // further textures is unused, the second gets slot 1.
            if (loc < 0) continue;
            rs.Locs[(int)ShaderLocationIndex.MapDiffuse + next] = loc;
            p.SlotIds[next++] = prop.Id;
        }
        // The renderer's lightmap takes the next free unit.
        int lightmapLoc = RL.GetShaderLocation(rs, "_Lightmap");
        // Runs after the declared textures, so the lightmap gets a slot only if they left one.
        if (lightmapLoc >= 0 && slot < MapSlots)
        {
            rs.Locs[(int)ShaderLocationIndex.MapDiffuse + slot] = lightmapLoc;
            p.SlotIds[slot++] = LightmapPropertyId;
        }
        p.FogColor = RL.GetShaderLocation(rs, "_FogColor");
        p.FogParams = RL.GetShaderLocation(rs, "_FogParams");
        p.CameraPos = RL.GetShaderLocation(rs, "_CameraPos");
        p.LightmapST = RL.GetShaderLocation(rs, "_LightmapST");
        p.LightmapOn = RL.GetShaderLocation(rs, "_LightmapOn");
        // Drivers differ in the name they report for an array uniform, so both forms are tried.
        p.Bones = RL.GetShaderLocation(rs, "_Bones[0]");
        if (p.Bones < 0) p.Bones = RL.GetShaderLocation(rs, "_Bones");
        p.Projector = RL.GetShaderLocation(rs, "_Projector");
        p.Material = RL.LoadMaterialDefault();
        p.Material.Shader = rs;
        p.LightDir = RL.GetShaderLocation(rs, "_LightDir");
        p.LightColor = RL.GetShaderLocation(rs, "_LightColor");
        p.Ambient = RL.GetShaderLocation(rs, "_Ambient");
        return p;
    }

    /// <summary>Binds the program and sends the material's values (or the shader's defaults) as uniforms.</summary>
    private void Apply(Program p, Engine.Shader shader, Engine.Material mat, Texture? mainOverride)
    {
        // Uniform calls act on the program in use, so it must be enabled before any value is sent.
        Rlgl.EnableShader(p.Shader.Id);
        var props = shader.Source.Properties;
        for (int i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            if (prop.Type == ShaderPropertyType.Texture)
            {
                // For a texture only its scale and offset are sent here; the texture itself goes
                // into the slots further down.
                int stLoc = p.StLoc(prop.Id);
                if (stLoc >= 0)
                {
                    var st = mat.GetTextureST(prop.Id);
                    Rlgl.SetUniform(stLoc, &st, (int)ShaderUniformDataType.Vec4, 1);
                }
                continue;
            }
            int loc = p.Loc(prop.Id);
            if (loc < 0) continue;
            // The material's value, or the declared default if it has none. A float property is
            // the x of the vector.
            var v = mat.GetVectorValue(prop.Id, prop.Default);
            if (prop.Type == ShaderPropertyType.Float) Rlgl.SetUniform(loc, &v.x, (int)ShaderUniformDataType.Float, 1);
            else Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        // Values set on the material that the shader file does not declare still reach same-named uniforms.
        for (int i = 0; i < mat.EntryCount; i++)
        {
            ref var e = ref mat.Entries[i];
            // Declared properties were sent by the loop above, and textures travel through slots,
            // so both are skipped.
            if (e.Type == ShaderPropertyType.Texture || shader.Source.FindProperty(e.Id) >= 0) continue;
            int loc = p.Loc(e.Id);
            if (loc < 0) continue;
            var v = e.Value;
            if (e.Type == ShaderPropertyType.Float) Rlgl.SetUniform(loc, &v.x, (int)ShaderUniformDataType.Float, 1);
            else Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        for (int s = 0; s < MapSlots; s++)
        {
            int id = p.SlotIds[s];
            // Order of choice: nothing for an unused slot, the object's lightmap for the lightmap
            // slot, the caller's texture for slot 0 if given, and otherwise the material's own.
            Texture? tex = id < 0 ? null
                : id == LightmapPropertyId ? _object.Lightmap
                : s == 0 && mainOverride is not null ? mainOverride : mat.GetTexture(id);
            uint texId;
            if (tex is not null && tex.IsAlive) texId = TextureId(tex);
            else
            {
                // A missing or destroyed texture is replaced by the declared default: black when
                // the property says so, white in other cases. Unused slots get white too.
                int decl = id < 0 ? -1 : shader.Source.FindProperty(id);
                bool black = decl >= 0 && shader.Source.Properties[decl].DefaultTexture == "black";
                texId = TextureId(black ? Engine.Texture2D.BlackTexture : Engine.Texture2D.WhiteTexture);
            }
            // Only the id matters for binding, so the size is a nominal 1 by 1.
            p.Material.Maps[s].Texture = new RlTexture { Id = texId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        for (int s = MapSlots; s < AllSlots; s++)
        {
            int id = p.SlotIds[s];
            // A slot the shader does not use stays empty: raylib would bind whatever it holds as a cube map.
            uint texId = 0;
            if (id >= 0)
            {
                var cube = mat.GetTexture(id) as Cubemap;
                if (cube is null || !cube.IsAlive)
                {
                    int decl = shader.Source.FindProperty(id);
                    // The cube counterpart of the rule above; a texture of another kind in a cube
                    // property also ends here.
                    cube = decl >= 0 && shader.Source.Properties[decl].DefaultTexture == "black" ? Cubemap.BlackCube : Cubemap.WhiteCube;
                }
                texId = CubeId(cube);
            }
            p.Material.Maps[s].Texture = new RlTexture { Id = texId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (p.LightmapST >= 0)
        {
            var st = _object.LightmapScaleOffset;
            Rlgl.SetUniform(p.LightmapST, &st, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (p.LightmapOn >= 0)
        {
            float on = _object.Lightmap is { IsAlive: true } ? 1f : 0f;
            Rlgl.SetUniform(p.LightmapOn, &on, (int)ShaderUniformDataType.Float, 1);
        }
        if (p.Projector >= 0) Rlgl.SetUniformMatrix(p.Projector, _object.Projector);
        // Sent after the material's values, so the object's clip rectangle wins over one set on
        // the material.
        if (_object.HasClip)
        {
            int clipLoc = p.Loc(ClipRectId), useLoc = p.Loc(UseClipRectId);
            var clip = _object.ClipRect;
            float use = _object.UseClipRect;
            if (clipLoc >= 0) Rlgl.SetUniform(clipLoc, &clip, (int)ShaderUniformDataType.Vec4, 1);
            if (useLoc >= 0) Rlgl.SetUniform(useLoc, &use, (int)ShaderUniformDataType.Float, 1);
        }
        if (p.FogParams >= 0)
        {
            // Packed as x mode, y start, z end, w density; shaders must unpack it in this order.
            var fp = new Vec4(_lighting.FogMode, _lighting.FogStart, _lighting.FogEnd, _lighting.FogDensity);
            Rlgl.SetUniform(p.FogParams, &fp, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (p.FogColor >= 0)
        {
            var fc = _lighting.FogColor;
            Rlgl.SetUniform(p.FogColor, &fc, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (p.CameraPos >= 0)
        {
            var cp = _lighting.CameraPosition;
            Rlgl.SetUniform(p.CameraPos, &cp, (int)ShaderUniformDataType.Vec3, 1);
        }
        if (p.LightDir >= 0)
        {
            // Without a light the direction is straight down and the colour is black, so the light
            // adds nothing while the ambient still counts.
            var d = _lighting.HasLight ? _lighting.LightDirection : new Vec3(0, -1, 0);
            var c = _lighting.HasLight ? _lighting.LightColor : Vec3.Zero;
            var a = _lighting.Ambient;
            Rlgl.SetUniform(p.LightDir, &d, (int)ShaderUniformDataType.Vec3, 1);
            if (p.LightColor >= 0) Rlgl.SetUniform(p.LightColor, &c, (int)ShaderUniformDataType.Vec3, 1);
            if (p.Ambient >= 0) Rlgl.SetUniform(p.Ambient, &a, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    /// <summary>
    /// Sets depth, blending and culling from the shader in full, so a draw does not inherit them
    /// from the one before.
    /// </summary>
    private static void State(Engine.Shader s)
    {
        if (s.ZTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (s.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        switch (s.Blend)
        {
            case BlendKind.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendKind.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
            case BlendKind.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
        }
        if (s.Cull)
        {
            // Front faces wind clockwise in our left-handed world, which is GL's back side after the view flip.
            // A mirrored view turns the winding round: then the other side is culled.
            Rlgl.EnableBackfaceCulling();
            // rlgl takes 0 for the front and 1 for the back side: a normal view culls GL's front,
            // a mirrored one its back.
            Rlgl.SetCullFace(Graphics.InvertCulling ? 1 : 0);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    // ---- drawing ----

    public void DrawMesh(Engine.Mesh mesh, int subMesh, Engine.Material material, in Mat4 model)
    {
        if (mesh.VertexCount == 0) return;
        // Anything batched earlier is drawn first, which keeps the order of draws and leaves its
        // state untouched.
        Rlgl.DrawRenderBatchActive();
        var shader = ShaderFor(material);
        var p = ProgramOf(shader, false);
        if (p is null)
        {
            // The fallback takes over both program and fixed state, but still reads its values
            // from the same material.
            shader = BuiltinShaders.Fallback;
            p = ProgramOf(shader, false);
            if (p is null) return;
        }
        var g = MeshOf(mesh);
        // The unsigned compare catches negative numbers too: -1 becomes 4294967295 and is out of
        // range.
        if ((uint)subMesh >= (uint)g.Subs.Length) return;
        State(shader);
        Apply(p, shader, material, null);
        // raylib combines the model matrix with the view and projection last set through SetCamera
        // or PopTarget.
        RL.DrawMesh(g.Subs[subMesh], p.Material, model);
    }

    public void DrawSkinnedMesh(Engine.Mesh mesh, int subMesh, Engine.Material material, ReadOnlySpan<Mat4> bones)
    {
        if (mesh.VertexCount == 0) return;
        var shader = ShaderFor(material);
        var p = SkinnedProgramOf(shader);
        if (p is null || p.Bones < 0)
        {
            // Without a skinned variant or its bone uniform the mesh is drawn unskinned, with the
            // identity as its model matrix.
            DrawMesh(mesh, subMesh, material, Mat4.Identity);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var g = MeshOf(mesh);
        if ((uint)subMesh >= (uint)g.Subs.Length) return;
        State(shader);
        Apply(p, shader, material, null);
        // Must follow Apply, which put the program in use. Bones beyond MaxBones are not sent.
        fixed (Mat4* ptr = bones) Rlgl.SetUniformMatrices(p.Bones, ptr, Math.Min(bones.Length, SkinnedMeshRenderer.MaxBones));
        // The palette is in world space: the model matrix is the identity.
        RL.DrawMesh(g.Subs[subMesh], p.Material, Mat4.Identity);
    }

    public void DrawMeshInstanced(Engine.Mesh mesh, int subMesh, Engine.Material material, ReadOnlySpan<Mat4> models)
    {
        if (mesh.VertexCount == 0 || models.Length == 0) return;
        var shader = ShaderFor(material);
        var p = ProgramOf(shader, true);
        if (p is null)
        {
            // One ordinary draw per matrix gives the same copies when the shader has no instanced
            // variant.
            foreach (var m in models) DrawMesh(mesh, subMesh, material, m);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var g = MeshOf(mesh);
        if ((uint)subMesh >= (uint)g.Subs.Length) return;
        State(shader);
        Apply(p, shader, material, null);
        fixed (Mat4* ptr = models) RL.DrawMeshInstanced(g.Subs[subMesh], p.Material, ptr, models.Length);
    }

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, Engine.Material material, Texture texture, int pass = 0)
    {
        if (vertices.Length < 3) return;
        Rlgl.DrawRenderBatchActive();
        // The material's own shader is used here; a replacement shader does not affect these
        // triangles.
        var shader = material.EffectiveShader;
        if ((uint)pass >= (uint)shader.PassCount) return;
        // Pass 0 falls back to the built-in shader, and the assignment inside makes State and
        // Apply below use it as well. A later pass that fails has no fallback and draws nothing.
        var p = pass == 0 ? ProgramOf(shader, false) ?? ProgramOf(shader = BuiltinShaders.Fallback, false) : PassProgramOf(shader, pass);
        if (p is null) return;
        State(shader);
        Apply(p, shader, material, texture);
        Rlgl.SetShader(p.Shader.Id, p.Shader.Locs);
        Rlgl.Begin(DrawMode.Triangles);
        // After begin: a change of draw mode resets the batch's texture to the default one.
        Rlgl.SetTexture(p.Material.Maps[0].Texture.Id);
        // Leftover vertices are ignored: seven give two triangles.
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            // The batch holds up to its vertex limit; check per triangle so no triangle is split.
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[i + k];
                // Colour and uv come before the position, because the vertex call stores the
                // vertex with whatever was set last.
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
        }
        Rlgl.End();
        // Flushed while our shader and texture are still set; only then can both go back to the
        // defaults that Present's raylib drawing relies on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    public void DrawLines(ReadOnlySpan<RenderVertex> vertices)
    {
        if (vertices.Length < 2) return;
        Rlgl.DrawRenderBatchActive();
        // Lines use the built-in vertex colour shader, with no material and so no Apply.
        var shader = BuiltinShaders.Get(BuiltinShaders.VertexColor)!;
        var p = ProgramOf(shader, false);
        if (p is null) return;
        State(shader);
        Rlgl.SetShader(p.Shader.Id, p.Shader.Locs);
        Rlgl.Begin(DrawMode.Lines);
        // Two vertices make a line; with five, the last is ignored.
        for (int i = 0; i + 1 < vertices.Length; i += 2)
        {
            Rlgl.CheckRenderBatchLimit(2);
            for (int k = 0; k < 2; k++)
            {
                ref readonly var v = ref vertices[i + k];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    // ---- read-back and present ----

    public void ReadPixels(RenderTexture target, PixelRect r, Span<byte> destination)
    {
        Rlgl.DrawRenderBatchActive();
        var g = Target(target);
        int w = target.Width, h = target.Height;
        // Reads the whole texture into memory that raylib allocates, whatever the size of r; it is
        // released in the finally block.
        var data = (byte*)Rlgl.ReadTexturePixels(g.Rt.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        // On a failed read the destination is left as it was.
        if (data is null) return;
        try
        {
            // Only the part of r inside the target is copied; pixels of the destination outside it
            // are not written.
            int x0 = Math.Clamp(r.X, 0, w), y0 = Math.Clamp(r.Y, 0, h);
            int x1 = Math.Clamp(r.X + r.Width, 0, w), y1 = Math.Clamp(r.Y + r.Height, 0, h);
            int rowBytes = (x1 - x0) * 4;
            for (int y = y0; y < y1; y++)
            {
                var src = new ReadOnlySpan<byte>(data + (y * w + x0) * 4, rowBytes);
                // The destination is laid out by r, not by the clipped part. With r at x = -2, y =
                // 0 and 4 wide, row 1 starts at 16 and its first real pixel at 24.
                int dst = (y - r.Y) * r.Width * 4 + (x0 - r.X) * 4;
                // A row that would not fit in the destination is skipped whole.
                if (dst < 0 || dst + rowBytes > destination.Length) continue;
                src.CopyTo(destination.Slice(dst, rowBytes));
            }
        }
        finally
        {
            RL.MemFree(data);
        }
    }

    public void Present(RenderTexture frame, int windowWidth, int windowHeight)
    {
        BeginFrame();
        Rlgl.DrawRenderBatchActive();
        // Fetched before the framebuffer is switched off, because making a target can bind another
        // one.
        var g = Target(frame);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        // Window pixels with the origin at the top left and y downwards, the space the fitted
        // rectangle is given in.
        Rlgl.SetMatrixProjection(GlMatrix.OrthoOffCenter(0, windowWidth, windowHeight, 0, -1, 1));
        Rlgl.SetMatrixModelView(Mat4.Identity);
        // The last shader drawn may have left depth test, culling or blending in any state, so
        // they are set afresh.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Covers the whole window, so the bars beside a frame of another shape are black.
        RL.ClearBackground(RlColor.Black);
        var fit = FrameFit.Fit(frame.Width, frame.Height, windowWidth, windowHeight);
        // Render targets are stored bottom row first: a negative source height shows them upright.
        RL.DrawTexturePro(g.Rt.Texture, new Rectangle(0, 0, frame.Width, -frame.Height),
            new Rectangle(fit.X, fit.Y, fit.Width, fit.Height), Vec2.Zero, 0, RlColor.White);
        RL.EndDrawing();
        _inFrame = false;
        // Back to the window with an empty stack, so a push without a pop does not reach the next
        // frame.
        _target = null;
        _targets.Clear();
    }

    // ---- release ----

    public void Release(Texture texture)
    {
        // The handle's type tells how to unload it; a texture that was never uploaded matches no
        // case.
        switch (texture.GpuHandle)
        {
            case GpuTexture g:
                RL.UnloadTexture(g.Tex);
                break;
            case GpuTarget t:
                RL.UnloadRenderTexture(t.Rt);
                break;
            case GpuCube c:
                Rlgl.UnloadTexture(c.Id);
                break;
        }
        // With the handle gone, a later use would upload the texture again instead of drawing with
        // a dead id.
        texture.GpuHandle = null;
    }

    public void Release(Engine.Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g) Free(g);
        mesh.GpuHandle = null;
    }

    public void Release(Engine.Shader shader)
    {
        if (shader.GpuHandle is GpuShader g)
        {
            if (g.Plain is not null) RL.UnloadShader(g.Plain.Shader);
            if (g.Instanced is not null) RL.UnloadShader(g.Instanced.Shader);
            if (g.Skinned is not null) RL.UnloadShader(g.Skinned.Shader);
            // The array exists only once a later pass has been asked for, and entries that were
            // not built or failed are null.
            if (g.Passes is not null)
                foreach (var pass in g.Passes)
                    if (pass is not null) RL.UnloadShader(pass.Shader);
        }
        shader.GpuHandle = null;
    }

    /// <summary>
    /// The GL context goes with the window: every engine object this backend gave a GPU copy forgets it, so objects
    /// that outlive the window (built-in shaders, the white texture, primitive meshes) upload again in a later one.
    /// </summary>
    public void Dispose()
    {
        _none.Clear();
        // Only the handles are dropped; no GL unload is called, since the ids mean nothing without
        // their context.
        foreach (var (obj, _) in _handed)
        {
            switch (obj)
            {
                case Engine.Texture t: t.GpuHandle = null; break;
                case Engine.Mesh m: m.GpuHandle = null; break;
                case Engine.Shader sh: sh.GpuHandle = null; break;
            }
        }
        _handed.Clear();
    }

    /// <summary>
    /// The keys are weak references, so being listed here does not keep an object alive. The stored
    /// value is not read.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineObject, object> _handed = new();

    private void Handed(EngineObject obj) => _handed.AddOrUpdate(obj, this);

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
