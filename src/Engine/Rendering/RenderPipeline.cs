// One frame's drawing: cameras in order (offscreen targets first, then the frame by depth), each clearing (to its
// sky box when it asks), culling by layer and bounds (skinned meshes by their posed bounds), drawing opaque geometry
// batched into instanced draws, then the projectors onto their receivers, then transparent meshes, particles and its
// camera-mode canvases sorted together (sorting layer, order, queue, then meshes, canvases and particles, each back
// to front); then the screen overlays over the whole frame; overlay canvases last. A camera with a replacement shader
// draws only the objects whose material matches its tag, all with that shader. Every pass pushes its target on the
// backend's stack and pops it when done, so a camera rendered from inside another camera's pass (a before-render
// hook rendering a reflection) leaves the outer pass as it found it. The per-frame path reuses its buffers and does
// not allocate.
using SN = System.Numerics;

namespace Engine;

public static class RenderPipeline
{
    private struct DrawItem
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public int Queue;
        public float Distance;
        public SN.Matrix4x4 Model;
        /// <summary>A skinned draw's palette: <see cref="BoneCount"/> matrices from <see cref="BoneOffset"/> in the pass's bones.</summary>
        public int BoneOffset;
        public int BoneCount;
        public Texture2D? Lightmap;
        public SN.Vector4 LightmapScaleOffset;
    }

    // The orders are comparison delegates made once: sorting through an IComparer makes a new delegate at every
    // call, which would be the frame's only allocation.
    private static readonly Comparison<DrawItem> s_opaqueOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.Material.InstanceId.CompareTo(b.Material.InstanceId);
        if (c != 0) return c;
        c = a.Mesh.InstanceId.CompareTo(b.Mesh.InstanceId);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    };

    private static readonly Comparison<Camera> s_cameraOrder = static (a, b) =>
    {
        bool ta = a.TargetTexture is { IsAlive: true }, tb = b.TargetTexture is { IsAlive: true };
        if (ta != tb) return ta ? -1 : 1;
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>The gathering buffers of one camera pass; each nesting level has its own.</summary>
    private sealed class PassBuffers
    {
        public DrawItem[] Opaque = new DrawItem[256];
        public DrawItem[] Transparent = new DrawItem[64];
        public RenderVertex[] Lines = new RenderVertex[256];
        public SN.Matrix4x4[] Bones = new SN.Matrix4x4[256];
        public readonly ParticleDrawing Particles = new();
        public SortedDraw[] Sorted = new SortedDraw[64];
    }

    private static readonly List<PassBuffers> s_passes = new();
    private static int s_passDepth;
    private static SN.Matrix4x4[] s_models = new SN.Matrix4x4[256];
    private static readonly List<Camera> s_cameras = new();
    private static RenderTexture? s_frame;
    private static bool s_inFrame;

    /// <summary>Draw calls issued in the last frame (instanced groups count once).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>The composed frame all frame cameras and overlays draw into; sized as the screen.</summary>
    public static RenderTexture Frame
    {
        get
        {
            if (s_frame is null || !s_frame.IsAlive || s_frame.Width != Screen.Width || s_frame.Height != Screen.Height)
            {
                s_frame?.ReleaseGpu();
                s_frame = new RenderTexture(Screen.Width, Screen.Height, 24) { Name = "Frame" };
            }
            return s_frame;
        }
    }

    /// <summary>When false the render stage does nothing (headless runs that only step logic).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Forgets the frame target (a new player with another backend).</summary>
    internal static void Reset()
    {
        s_frame = null;
        s_cameras.Clear();
        s_passes.Clear();
        s_passDepth = 0;
        s_inFrame = false;
        ScreenOverlay.Reset();
    }

    /// <summary>How many camera passes are open now (0 outside rendering; 2 inside a camera rendered from a pass).</summary>
    internal static int PassDepth => s_passDepth;

    /// <summary>The render stage of the frame.</summary>
    public static void RenderFrame()
    {
        if (!Enabled || s_inFrame) return;
        var backend = RenderSystem.Backend;
        var frame = Frame;
        backend.BeginFrame();
        s_inFrame = true;
        int depth = backend.TargetDepth;
        backend.PushTarget(frame);
        try
        {
            DrawCalls = 0;
            DrawCalls += VideoDrawing.BlitRenderTextures(backend);
            UISystem.PrepareCanvases();
            backend.Label("Frame");
            backend.Clear(ClearMode.ColorAndDepth, Color.Black, new PixelRect(0, 0, frame.Width, frame.Height));
            backend.SetLighting(Lighting());

            // A new world marks old objects dead without disable calls: drop them here.
            Prune(Camera.EnabledCameras);
            Prune(Renderer.EnabledRenderers);
            Prune(Light.EnabledLights);
            Prune(Canvas.EnabledCanvases);
            s_cameras.Clear();
            foreach (var c in Camera.EnabledCameras)
                if (c.IsAlive && c.IsActiveAndEnabled) s_cameras.Add(c);
            s_cameras.Sort(s_cameraOrder);
            for (int i = 0; i < s_cameras.Count; i++) DrawCamera(backend, s_cameras[i], frame);
            DrawCalls += ScreenOverlay.DrawAll(backend, frame.Width, frame.Height);

            backend.Label("overlay");
            UISystem.DrawOverlays(backend, frame.Width, frame.Height);
        }
        finally
        {
            s_cameras.Clear();
            while (backend.TargetDepth > depth) backend.PopTarget();
            s_inFrame = false;
        }
    }

    private static void Prune<T>(List<T> list) where T : EngineObject
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsAlive) list.RemoveAt(i);
    }

    /// <summary>Draws one camera at once (scripts' on-demand render).</summary>
    internal static void RenderCameraNow(Camera cam)
    {
        var backend = RenderSystem.Backend;
        // Inside the frame's rendering the frame is begun and the canvases are ready; the pass nests in the open one.
        if (!s_inFrame)
        {
            backend.BeginFrame();
            backend.SetLighting(Lighting());
            UISystem.PrepareCanvases();
        }
        DrawCamera(backend, cam, Frame);
    }

    private static LightingState Lighting()
    {
        var amb = RenderSettings.AmbientLight * RenderSettings.AmbientIntensity;
        var fog = RenderSettings.FogColor;
        var state = new LightingState
        {
            Ambient = new SN.Vector3(amb.r, amb.g, amb.b),
            FogMode = RenderSettings.Fog ? (int)RenderSettings.FogMode : 0,
            FogColor = new SN.Vector4(fog.r, fog.g, fog.b, fog.a),
            FogStart = RenderSettings.FogStartDistance,
            FogEnd = RenderSettings.FogEndDistance,
            FogDensity = RenderSettings.FogDensity,
        };
        if (RenderSettings.ActiveDirectional is { } l)
        {
            var f = l.Node.Forward;
            var c = l.Color * l.Intensity;
            state.HasLight = true;
            state.LightDirection = SN.Vector3.Normalize(new SN.Vector3(f.x, f.y, f.z));
            state.LightColor = new SN.Vector3(c.r, c.g, c.b);
        }
        return state;
    }

    private static void DrawCamera(IRenderBackend backend, Camera cam, RenderTexture frame)
    {
        var vp = cam.ViewportPixels;
        if (vp.Width <= 0 || vp.Height <= 0) return;
        if (cam.InPass)
        {
            EngineLog.Error($"Camera \"{cam.Name}\" is rendering already: it cannot render inside its own pass");
            return;
        }
        var target = cam.TargetTexture is { IsAlive: true } t ? t : frame;
        if (s_passDepth == s_passes.Count) s_passes.Add(new PassBuffers());
        var pass = s_passes[s_passDepth++];
        var outerCamera = Camera.Current;
        cam.InPass = true;
        int effects = CountImageEffects(cam);
        // With image effects the camera draws into a temporary of its viewport's size, which the effects then carry
        // to its viewport on the target.
        var image = effects > 0 ? RenderTexture.GetTemporary(vp.Width, vp.Height, 24) : null;
        backend.PushTarget(image ?? target);
        try
        {
            backend.Label(cam.Name);
            DrawCameraPass(backend, cam, image is null ? vp : new PixelRect(0, 0, vp.Width, vp.Height), pass);
        }
        finally
        {
            backend.PopTarget();
            cam.InPass = false;
            Camera.Current = outerCamera;
            s_passDepth--;
        }
        if (image is not null) RunImageEffects(cam, image, target, vp);
    }

    private static int CountImageEffects(Camera cam)
    {
        int n = 0;
        var components = cam.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { TypeInfo.HasOnRenderImage: true, IsActiveAndEnabled: true }) n++;
        return n;
    }

    /// <summary>Runs the camera's image effects in component order on its image, the last one's result going to the viewport.</summary>
    private static void RunImageEffects(Camera cam, RenderTexture image, RenderTexture target, PixelRect vp)
    {
        var source = image;
        var components = cam.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { TypeInfo.HasOnRenderImage: true, IsActiveAndEnabled: true } b) continue;
            var dest = RenderTexture.GetTemporary(vp.Width, vp.Height, 0);
            try { b.CallOnRenderImage(source, dest); }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                Graphics.Blit(source, dest);
            }
            RenderTexture.ReleaseTemporary(source);
            source = dest;
            DrawCalls++;
        }
        Graphics.CopyInto(source, target, vp);
        RenderTexture.ReleaseTemporary(source);
    }

    private static void DrawCameraPass(IRenderBackend backend, Camera cam, PixelRect vp, PassBuffers pass)
    {
        backend.SetViewport(vp);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                backend.Clear(ClearMode.ColorAndDepth, cam.BackgroundColor, vp);
                break;
            case CameraClearFlags.Depth:
                backend.Clear(ClearMode.DepthOnly, cam.BackgroundColor, vp);
                break;
        }
        var view = cam.ViewNumerics();
        var proj = cam.ProjectionNumerics();
        backend.SetCamera(view, proj);
        var camPos = cam.Node.Position;
        var lighting = Lighting();
        lighting.CameraPosition = new SN.Vector3(camPos.x, camPos.y, camPos.z);
        backend.SetLighting(lighting);
        backend.SetObject(ObjectState.None);
        Camera.Current = cam;
        var replacement = cam.ReplacementShader is { IsAlive: true } rs ? rs : null;
        string? tagName = replacement is null || string.IsNullOrEmpty(cam.ReplacementTag) ? null : cam.ReplacementTag;
        string? tagValue = tagName is null ? null : replacement!.GetTag(tagName);
        if (cam.ClearFlags == CameraClearFlags.Skybox && replacement is null) DrawSky(backend, cam);
        DrawCalls += VideoDrawing.DrawForCamera(backend, cam, farPlane: true);
        var viewProj = cam.CullingNumerics();
        Span<SN.Vector4> planes = stackalloc SN.Vector4[6];
        FrustumPlanes(viewProj, planes);
        int opaque = 0, transparent = 0, lineCount = 0, bones = 0, sorted = 0;
        var renderers = Renderer.EnabledRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r is LineRenderer lr)
            {
                if (replacement is not null) continue;
                WillRender(r);
                AppendLines(lr, ref pass.Lines, ref lineCount);
                continue;
            }
            if (r is ParticleSystemRenderer pr)
            {
                if (replacement is not null) continue;
                WillRender(r);
                if (pass.Particles.Add(pr))
                {
                    var (layer, order) = SortingGroup.For(pr);
                    AppendSorted(ref pass.Sorted, ref sorted, new SortedDraw
                    {
                        Kind = SortedKind.Particles, Index = pass.Particles.Count - 1, Layer = layer, Order = order,
                        Queue = pr.DrawMaterial.RenderQueue, Distance = SortDistance(cam, pr.Node.Position), Sequence = sorted,
                    });
                }
                continue;
            }
            Mesh? mesh;
            SN.Matrix4x4 model;
            int boneOffset = 0, boneCount = 0;
            if (r is MeshRenderer mr && mr.DrawMesh is { } m)
            {
                mesh = m;
                model = mr.Node.LocalToWorldMatrix.ToNumerics();
                if (!Visible(mesh, model, planes)) continue;
            }
            else if (r is SkinnedMeshRenderer sr && sr.DrawMesh is { } sm)
            {
                mesh = sm;
                model = SN.Matrix4x4.Identity;
                var b = sr.Bounds;
                if (!VisibleBox(b.center, b.extents, planes)) continue;
                boneCount = sm.BindPoseData.Length;
                boneOffset = bones;
                if (bones + boneCount > pass.Bones.Length) Array.Resize(ref pass.Bones, Math.Max(pass.Bones.Length * 2, bones + boneCount));
                sr.WritePalette(sm, pass.Bones.AsSpan(boneOffset, boneCount));
                bones += boneCount;
            }
            else continue;
            r.IsVisible = true;
            // The hook may render another camera (a reflection): its pass nests, and this one goes on as it was.
            if (WillRender(r) && !r.IsAlive) continue;
            var lightmap = r.LightmapIndex >= 0 && r.LightmapIndex < LightmapSettings.Lightmaps.Length
                ? LightmapSettings.Lightmaps[r.LightmapIndex]?.lightmapColor : null;
            if (lightmap is not null && !lightmap.IsAlive) lightmap = null;
            var lst = r.LightmapScaleOffset;
            var mats = r.DrawMaterials;
            int subs = mesh.SubMeshCount;
            for (int s = 0; s < subs; s++)
            {
                var mat = s < mats.Length ? mats[s] : mats.Length > 0 ? mats[^1] : null;
                if (mat is null || !mat.IsAlive) continue;
                if (replacement is not null && tagName is not null && mat.Shader?.GetTag(tagName) != tagValue) continue;
                var item = new DrawItem
                {
                    Renderer = r, Mesh = mesh, SubMesh = s, Material = mat, Queue = mat.RenderQueue, Model = model,
                    BoneOffset = boneOffset, BoneCount = boneCount, Lightmap = lightmap,
                    LightmapScaleOffset = new SN.Vector4(lst.x, lst.y, lst.z, lst.w),
                };
                if (item.Queue < 2500) Append(ref pass.Opaque, ref opaque, item);
                else
                {
                    item.Distance = SortDistance(cam, r.Node.Position);
                    var (layer, order) = SortingGroup.For(r);
                    AppendSorted(ref pass.Sorted, ref sorted, new SortedDraw
                    {
                        Kind = SortedKind.Mesh, Index = transparent, Layer = layer, Order = order, Queue = item.Queue,
                        Distance = item.Distance, Sequence = sorted,
                    });
                    Append(ref pass.Transparent, ref transparent, item);
                }
            }
        }
        backend.SetReplacementShader(replacement);
        var opaqueItems = pass.Opaque;
        opaqueItems.AsSpan(0, opaque).Sort(s_opaqueOrder);
        DrawOpaque(backend, opaqueItems, opaque, pass.Bones);
        if (replacement is null) DrawProjectors(backend, opaqueItems, opaque, pass.Bones);
        // The camera's canvases sort with its transparent meshes and particles, so effects can lie between two
        // interface layers.
        var canvases = UISystem.SortingCanvases;
        if (replacement is null)
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!UISystem.DrawsWith(c, cam)) continue;
                AppendSorted(ref pass.Sorted, ref sorted, new SortedDraw
                {
                    Kind = SortedKind.Canvas, Index = i, Layer = SortingLayer.GetLayerValueFromName(c.SortingLayerName),
                    Order = c.SortingOrder, Queue = 3000, Distance = SortDistance(cam, c.Node.Position), Sequence = sorted,
                });
            }
        }
        var sortedItems = pass.Sorted;
        sortedItems.AsSpan(0, sorted).Sort(s_sortedOrder);
        var transparentItems = pass.Transparent;
        bool nearDrawn = false;
        for (int i = 0; i < sorted; i++)
        {
            ref var d = ref sortedItems[i];
            switch (d.Kind)
            {
                case SortedKind.Mesh:
                    DrawItemWith(backend, transparentItems[d.Index], transparentItems[d.Index].Material, pass.Bones);
                    break;
                case SortedKind.Particles:
                    DrawCalls += pass.Particles.DrawAt(backend, cam, d.Index);
                    break;
                default:
                    // The scene's lines and a near-plane video lie over the scene and under the interface.
                    if (!nearDrawn) DrawNear(backend, cam, pass.Lines, ref lineCount, replacement);
                    nearDrawn = true;
                    backend.SetObject(ObjectState.None);
                    UISystem.DrawForCamera(backend, canvases[d.Index], cam, vp);
                    break;
            }
        }
        if (!nearDrawn) DrawNear(backend, cam, pass.Lines, ref lineCount, replacement);
        backend.SetReplacementShader(null);
        backend.SetObject(ObjectState.None);
        // Drop references so destroyed objects are not kept alive by the buffers.
        Array.Clear(opaqueItems, 0, opaque);
        Array.Clear(transparentItems, 0, transparent);
        pass.Particles.Clear();
    }

    private static void DrawNear(IRenderBackend backend, Camera cam, RenderVertex[] lines, ref int lineCount, Shader? replacement)
    {
        backend.SetReplacementShader(null);
        backend.SetObject(ObjectState.None);
        if (lineCount > 0)
        {
            backend.DrawLines(new ReadOnlySpan<RenderVertex>(lines, 0, lineCount));
            DrawCalls++;
            lineCount = 0;
        }
        DrawCalls += VideoDrawing.DrawForCamera(backend, cam, farPlane: false);
        backend.SetReplacementShader(replacement);
    }

    private enum SortedKind : byte { Mesh, Particles, Canvas }

    /// <summary>One transparent draw of a camera pass: a mesh, a particle renderer or a canvas, with its sort keys.</summary>
    private struct SortedDraw
    {
        public SortedKind Kind;
        public int Index;
        public int Layer;
        public int Order;
        public int Queue;
        public float Distance;
        public int Sequence;
    }

    // Sorting layer, then order in it, then render queue; where those tie, the transparent meshes, then the
    // canvases, then the particles (so an effect given its canvas's order shows over that canvas, and particles
    // over glass as ever), each of them farthest first.
    private static readonly Comparison<SortedDraw> s_sortedOrder = static (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = Group(a.Kind).CompareTo(Group(b.Kind));
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static int Group(SortedKind kind) => kind switch
    {
        SortedKind.Mesh => 0,
        SortedKind.Canvas => 1,
        _ => 2,
    };

    /// <summary>How far a point lies for sorting: along the view for an orthographic camera, else the squared distance.</summary>
    private static float SortDistance(Camera cam, Vector3 position)
    {
        var d = position - cam.Node.Position;
        return cam.Orthographic ? Vector3.Dot(d, cam.Node.Forward) : d.SqrMagnitude;
    }

    private static void AppendSorted(ref SortedDraw[] items, ref int count, in SortedDraw item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>The camera's sky box material (its own sky box component, else the render settings'), drawn at the far plane.</summary>
    private static void DrawSky(IRenderBackend backend, Camera cam)
    {
        var own = cam.SceneObject.GetComponent<Skybox>();
        var material = own is { IsActiveAndEnabled: true, Material: { IsAlive: true } m } ? m : RenderSettings.Skybox;
        if (material is null || !material.IsAlive) return;
        backend.DrawMesh(MeshPrimitives.Get(PrimitiveType.Cube), 0, material, SN.Matrix4x4.Identity);
        DrawCalls++;
    }

    /// <summary>Each enabled projector draws its material again over the opaque receivers inside its frustum.</summary>
    private static void DrawProjectors(IRenderBackend backend, DrawItem[] items, int count, SN.Matrix4x4[] bones)
    {
        var projectors = Projector.EnabledProjectors;
        if (projectors.Count == 0 || count == 0) return;
        Span<SN.Vector4> planes = stackalloc SN.Vector4[6];
        for (int p = 0; p < projectors.Count; p++)
        {
            var pj = projectors[p];
            if (!pj.IsAlive || !pj.IsActiveAndEnabled || pj.Material is not { IsAlive: true } material) continue;
            var vp = pj.ViewProjection();
            FrustumPlanes(vp, planes);
            var state = ObjectState.None;
            state.Projector = vp;
            for (int i = 0; i < count; i++)
            {
                ref var it = ref items[i];
                if ((pj.IgnoreLayers & (1 << it.Renderer.SceneObject.Layer)) != 0) continue;
                // One projection per renderer and sub-mesh, whatever materials it has.
                if (i > 0 && items[i - 1].Renderer == it.Renderer && items[i - 1].SubMesh == it.SubMesh) continue;
                if (it.BoneCount == 0 ? !Visible(it.Mesh, it.Model, planes) : !VisibleBox(it.Renderer.Bounds.center, it.Renderer.Bounds.extents, planes)) continue;
                var item = it;
                item.Lightmap = null;
                backend.SetObject(state);
                Draw(backend, item, material, bones);
            }
        }
        backend.SetObject(ObjectState.None);
    }

    private static void DrawItemWith(IRenderBackend backend, in DrawItem it, Material material, SN.Matrix4x4[] bones)
    {
        var state = ObjectState.None;
        state.Lightmap = it.Lightmap;
        state.LightmapScaleOffset = it.LightmapScaleOffset;
        it.Renderer.WriteClip(ref state);
        backend.SetObject(state);
        Draw(backend, it, material, bones);
    }

    private static void Draw(IRenderBackend backend, in DrawItem it, Material material, SN.Matrix4x4[] bones)
    {
        if (it.BoneCount > 0) backend.DrawSkinnedMesh(it.Mesh, it.SubMesh, material, new ReadOnlySpan<SN.Matrix4x4>(bones, it.BoneOffset, it.BoneCount));
        else backend.DrawMesh(it.Mesh, it.SubMesh, material, it.Model);
        DrawCalls++;
    }

    /// <summary>Runs the before-render hooks of a renderer's object for the current camera; true when any ran.</summary>
    private static bool WillRender(Renderer r)
    {
        var obj = r.SceneObject;
        if (obj.WillRenderHooks == 0) return false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { TypeInfo.HasOnWillRenderObject: true, IsActiveAndEnabled: true } b) continue;
            try { b.CallOnWillRenderObject(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        return true;
    }

    private static void DrawOpaque(IRenderBackend backend, DrawItem[] items, int count, SN.Matrix4x4[] bones)
    {
        int i = 0;
        while (i < count)
        {
            ref var first = ref items[i];
            int j = i + 1;
            // Only plain, unlit-by-lightmap draws share one instanced call: the others each carry their own state.
            if (first.BoneCount == 0 && first.Lightmap is null && !first.Renderer.TryGetClipRect(out _, out _))
                while (j < count && items[j].Mesh == first.Mesh && items[j].SubMesh == first.SubMesh && items[j].Material == first.Material
                       && items[j].BoneCount == 0 && items[j].Lightmap is null && !items[j].Renderer.TryGetClipRect(out _, out _)) j++;
            int n = j - i;
            if (n == 1) DrawItemWith(backend, first, first.Material, bones);
            else
            {
                if (s_models.Length < n) s_models = new SN.Matrix4x4[Math.Max(n, s_models.Length * 2)];
                for (int k = 0; k < n; k++) s_models[k] = items[i + k].Model;
                backend.SetObject(ObjectState.None);
                backend.DrawMeshInstanced(first.Mesh, first.SubMesh, first.Material, new ReadOnlySpan<SN.Matrix4x4>(s_models, 0, n));
                DrawCalls++;
            }
            i = j;
        }
    }

    private static void Append(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private static void AppendLines(LineRenderer lr, ref RenderVertex[] lines, ref int count)
    {
        var pts = lr.Points;
        int segs = pts.Length < 2 ? 0 : pts.Length - 1 + (lr.Loop ? 1 : 0);
        if (segs == 0) return;
        if (count + segs * 2 > lines.Length) Array.Resize(ref lines, Math.Max(lines.Length * 2, count + segs * 2));
        var m = lr.Node.LocalToWorldMatrix;
        for (int s = 0; s < segs; s++)
        {
            int a = s, b = (s + 1) % pts.Length;
            for (int k = 0; k < 2; k++)
            {
                int idx = k == 0 ? a : b;
                var p = lr.UseWorldSpace ? pts[idx] : m.MultiplyPoint3x4(pts[idx]);
                Color32 c = Color.Lerp(lr.StartColor, lr.EndColor, pts.Length > 1 ? (float)idx / (pts.Length - 1) : 0);
                lines[count++] = new RenderVertex(new SN.Vector3(p.x, p.y, p.z), RenderVertex.Pack(c.r, c.g, c.b, c.a), default);
            }
        }
    }

    /// <summary>Planes (a, b, c, d) of the view volume, normals pointing inside (column-vector matrix).</summary>
    private static void FrustumPlanes(in SN.Matrix4x4 m, Span<SN.Vector4> planes)
    {
        var r0 = new SN.Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new SN.Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new SN.Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new SN.Vector4(m.M41, m.M42, m.M43, m.M44);
        planes[0] = r3 + r0;
        planes[1] = r3 - r0;
        planes[2] = r3 + r1;
        planes[3] = r3 - r1;
        planes[4] = r3 + r2;
        planes[5] = r3 - r2;
    }

    /// <summary>Whether a world box (centre, half sizes) touches the view volume.</summary>
    private static bool VisibleBox(Vector3 centre, Vector3 extents, ReadOnlySpan<SN.Vector4> planes)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float d = p.X * centre.x + p.Y * centre.y + p.Z * centre.z + p.W;
            float r = MathF.Abs(p.X) * extents.x + MathF.Abs(p.Y) * extents.y + MathF.Abs(p.Z) * extents.z;
            if (d + r < 0) return false;
        }
        return true;
    }

    /// <summary>Whether the mesh's bounds under <paramref name="model"/> touch the view volume.</summary>
    private static bool Visible(Mesh mesh, in SN.Matrix4x4 model, ReadOnlySpan<SN.Vector4> planes)
    {
        var lc = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var le = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var c = GlMatrix.TransformPoint(model, new SN.Vector3(lc.x, lc.y, lc.z));
        // World extents of the box: |M| times the local extents.
        var e = new SN.Vector3(
            MathF.Abs(model.M11) * le.x + MathF.Abs(model.M12) * le.y + MathF.Abs(model.M13) * le.z,
            MathF.Abs(model.M21) * le.x + MathF.Abs(model.M22) * le.y + MathF.Abs(model.M23) * le.z,
            MathF.Abs(model.M31) * le.x + MathF.Abs(model.M32) * le.y + MathF.Abs(model.M33) * le.z);
        return VisibleBox(new Vector3(c.X, c.Y, c.Z), new Vector3(e.X, e.Y, e.Z), planes);
    }
}
