// Mirror floors: the mirrored camera, its texture and what it draws, per source camera, and the switches that free them.
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// A mirror does its work while a camera renders it, so the tests place cameras and floors, run a
/// frame, and then read the mirror's fields and the recorded draws grouped by target texture.
/// </summary>
public sealed class PlanarReflectTests : HostWorld
{
    private readonly RecordingRenderBackend _backend = (RecordingRenderBackend)RenderSystem.Backend;

    public PlanarReflectTests()
    {
        Screen.SetSize(1136, 640);
        _backend.Recording = true;
    }

    /// <summary>
    /// Recording is a switch on the shared backend, so it is turned off before the base class
    /// cleans up.
    /// </summary>
    public override void Dispose()
    {
        _backend.Recording = false;
        base.Dispose();
    }

    /// <summary>
    /// The material takes the object's name, which is how the recorded draws are later traced back
    /// to their objects.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, int layer = 0, Vector3? scale = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = name };
        obj.Node.Position = position;
        if (scale is { } s) obj.Node.LocalScale = s;
        return r;
    }

    /// <summary>
    /// A cube flattened to 20 by 0.01 by 20 serves as the floor, so its renderer is what the camera
    /// sees.
    /// </summary>
    private static PlanarReflect Mirror(string name, Vector3 position) =>
        Cube(name, position, scale: new Vector3(20, 0.01f, 20)).SceneObject.AddComponent<PlanarReflect>();

    /// <summary>
    /// From height 4, pitched down 30 degrees, the centre of the view meets the ground 4 / tan 30 =
    /// 6.9 ahead, at about z = -1, so a floor at the origin is in sight.
    /// </summary>
    private static Camera LookingDown(string name = "main")
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 4, -8);
        cam.Node.EulerAngles = new Vector3(30, 0, 0);
        return cam;
    }

    /// <summary>
    /// Counts instanced draws too, since the pipeline may group objects and they would otherwise
    /// seem to be missing.
    /// </summary>
    private IEnumerable<RenderCommand> DrawsInto(RenderTexture? target) =>
        _backend.Commands.Where(c => c.Kind is RenderCommandKind.DrawMesh or RenderCommandKind.DrawMeshInstanced && c.Target == target);

    /// <summary>
    /// One push stands for one render into the texture, so a count above 1 would reveal a repeated
    /// or nested reflection.
    /// </summary>
    private int PushesOf(RenderTexture? target) =>
        _backend.Commands.Count(c => c.Kind == RenderCommandKind.PushTarget && c.Target == target);

    [Fact]
    public void ACameraSeeingTheSurfaceDrawsTheMirroredSceneIntoTheSurfacesTexture()
    {
        var cam = LookingDown();
        var mirror = Mirror("floor", Vector3.Zero);
        Cube("above", new Vector3(0, 1, 2));
        Cube("hidden layer", new Vector3(1, 1, 2), layer: 4);
        Frames(1);

        var tex = mirror.m_ReflectionTexture!;
        Assert.Equal((256, 256, 8), (tex.Width, tex.Height, tex.Depth));
        Assert.Equal("_PlanarReflection" + mirror.InstanceId, tex.Name);
        Assert.True(tex.IsPowerOfTwo);
        Assert.Same(tex, mirror.GetComponent<Renderer>()!.SharedMaterial!.GetTexture("_CamerafTex"));

        var rc = Assert.Single(mirror.m_ReflectionCameras).Value;
        // The dictionary is keyed by source camera, so each viewer gets a reflection camera of its
        // own.
        Assert.Same(cam, mirror.m_ReflectionCameras.Keys.Single());
        Assert.Equal("Planar Refl Camera id" + mirror.InstanceId + " for " + cam.InstanceId, rc.SceneObject.Name);
        // Kept disabled so that the normal camera loop does not render it as well; the mirror
        // renders it when needed.
        Assert.False(rc.Enabled);
        Assert.Equal(HideFlags.HideAndDontSave, rc.SceneObject.HideFlags);
        Assert.NotNull(rc.GetComponent<FlareLayer>());
        Assert.NotNull(rc.GetComponent<Skybox>());
        Assert.Same(tex, rc.TargetTexture);
        // Every layer but 4: the source camera's mask with that one bit cleared.
        Assert.Equal(~(1 << 4), rc.CullingMask);
        Assert.Equal((cam.FieldOfView, cam.NearClipPlane, cam.FarClipPlane, cam.Aspect), (rc.FieldOfView, rc.NearClipPlane, rc.FarClipPlane, rc.Aspect));

        // The reflection pass draws the scene above the surface but never layer 4, through the mirrored view;
        // the surface seen by the reflection camera starts no reflection of its own.
        Assert.Equal(1, PushesOf(tex));
        var reflected = DrawsInto(tex).Select(c => c.Material!.Name).ToList();
        Assert.Contains("above", reflected);
        Assert.DoesNotContain("hidden layer", reflected);
        // The plane is held as normal and distance. For a floor at height 0 facing up, the
        // distance is 0 minus the clip offset.
        var plane = new Vector4(0, 1, 0, -mirror.clipPlaneOffset);
        var reflection = Matrix4x4.Zero;
        PlanarReflect.CalculateReflectionMatrix(ref reflection, plane);
        // The reflection stands on the right, so world points are mirrored first and then taken
        // into the camera's view. The other order would mirror in camera space.
        var view = (cam.WorldToCameraMatrix * reflection).ToNumerics();
        Assert.All(DrawsInto(tex), c => Assert.Equal(view, c.View));
        // The layer 4 cube does appear in the main picture, so its absence above comes from the
        // mask and not from being out of view.
        Assert.Contains("hidden layer", DrawsInto(RenderPipeline.Frame).Select(c => c.Material!.Name));

        // The camera is put back where it stood, and the shared switches are as they were.
        Assert.Equal(cam.Node.Position, rc.Node.Position);
        Assert.False(PlanarReflect.below);
        Assert.False(Graphics.InvertCulling);
        // The light count is global; a pass that changed it and did not put it back would alter
        // how the main scene is lit.
        Assert.Equal(4, QualitySettings.PixelLightCount);

        // The next frame reuses the camera and the texture.
        Frames(1);
        Assert.Same(rc, Assert.Single(mirror.m_ReflectionCameras).Value);
        Assert.Same(tex, mirror.m_ReflectionTexture);
    }

    [Fact]
    public void TheObliqueNearPlaneLiesOnTheSurfacePushedOutByTheOffset()
    {
        var cam = LookingDown();
        var mirror = Mirror("floor", new Vector3(0, 0.5f, 0));
        Frames(1);
        var rc = mirror.m_ReflectionCameras[cam];
        // The x and z are arbitrary, as any point at the surface's height plus the offset lies on
        // the clip plane.
        var onPlane = new Vector3(0.3f, 0.5f + mirror.clipPlaneOffset, 1f);
        var clip = rc.ProjectionMatrix * rc.WorldToCameraMatrix * new Vector4(onPlane.x, onPlane.y, onPlane.z, 1f);
        // After the divide by w, -1 is the near plane in this projection's depth range, so
        // geometry under the surface falls outside and is clipped.
        Assert.Equal(-1f, clip.z / clip.w, 2);
        // Culling is the source camera's, so what it sees of the scene is what the reflection may draw.
        Assert.Equal(cam.ProjectionMatrix * cam.WorldToCameraMatrix, rc.CullingMatrix);
    }

    /// <summary>
    /// In the first row the point (3, 5, 2) is 4 above y = 1, so it moves down 8 to y = -3. In the
    /// third the origin is 2 from the plane and moves 4 along the normal, to (2.4, 3.2, 0). The
    /// normals have length 1, as 0.36 + 0.64 = 1; the distances rely on that.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, -1f, 3f, 5f, 2f, 3f, -3f, 2f)]          // the plane y = 1
    [InlineData(1f, 0f, 0f, 0f, 4f, 1f, -2f, -4f, 1f, -2f)]         // the plane x = 0
    [InlineData(0.6f, 0.8f, 0f, -2f, 0f, 0f, 0f, 2.4f, 3.2f, 0f)]   // a tilted plane 2 from the origin
    public void TheReflectionMatrixMirrorsPointsAboutThePlane(float a, float b, float c, float d, float px, float py, float pz, float qx, float qy, float qz)
    {
        var m = Matrix4x4.Zero;
        PlanarReflect.CalculateReflectionMatrix(ref m, new Vector4(a, b, c, d));
        var q = m.MultiplyPoint(new Vector3(px, py, pz));
        // Compared with a small tolerance because the tilted plane's 0.6 and 0.8 have no exact
        // float form.
        Assert.True((q - new Vector3(qx, qy, qz)).Magnitude < 1e-4f, $"got {q}");
        Assert.True((m.MultiplyPoint(q) - new Vector3(px, py, pz)).Magnitude < 1e-4f);    // twice is no change
    }

    [Fact]
    public void AnOrthographicCameraLeavesTheTextureAsItWas()
    {
        var cam = LookingDown();
        cam.Orthographic = true;
        var mirror = Mirror("floor", Vector3.Zero);
        Frames(1);
        // A camera that is orthographic from the start builds neither texture nor reflection
        // camera.
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);

        // One perspective frame builds the texture, so the switch back can show that it is kept
        // but no longer drawn into.
        cam.Orthographic = false;
        Frames(1);
        var tex = mirror.m_ReflectionTexture!;
        cam.Orthographic = true;
        Frames(1);
        Assert.Equal(0, PushesOf(tex));
        Assert.Same(tex, mirror.m_ReflectionTexture);
    }

    [Fact]
    public void TwoSurfacesEachDrawTheirReflectionAndNeitherDrawsOneInsideTheOther()
    {
        // Both floors are 20 wide and only 6 apart, so each lies in the other's reflected view and
        // could start a nested pass.
        LookingDown();
        var left = Mirror("left", new Vector3(-3, 0, 0));
        var right = Mirror("right", new Vector3(3, 0, 0));
        Frames(1);
        Assert.Equal(1, PushesOf(left.m_ReflectionTexture));
        Assert.Equal(1, PushesOf(right.m_ReflectionTexture));
        // Each reflection sees the other surface, drawn plainly.
        Assert.Contains("right", DrawsInto(left.m_ReflectionTexture).Select(c => c.Material!.Name));
        Assert.Contains("left", DrawsInto(right.m_ReflectionTexture).Select(c => c.Material!.Name));
    }

    [Fact]
    public void ANewTextureSizeMakesANewTextureOnTheNextPass()
    {
        LookingDown();
        var mirror = Mirror("floor", Vector3.Zero);
        Frames(1);
        // Kept in a local because the field is replaced; the old texture must be destroyed and not
        // just dropped.
        var old = mirror.m_ReflectionTexture!;
        mirror.textureSize = 128;
        Frames(1);
        Assert.False(old.IsAlive);
        Assert.Equal((128, 128), (mirror.m_ReflectionTexture!.Width, mirror.m_ReflectionTexture.Height));
        // The remembered size is updated with the new texture, so later passes do not rebuild it
        // again.
        Assert.Equal(128, mirror.m_OldReflectionTextureSize);
    }

    [Fact]
    public void SwitchingReflectionsOffFreesEveryTextureAndCameraAndOnAgainRebuildsThem()
    {
        LookingDown();
        var a = Mirror("a", new Vector3(-3, 0, 0));
        var b = Mirror("b", new Vector3(3, 0, 0));
        Frames(1);
        // Taken before the switch, which clears the fields these objects are reached through.
        var texA = a.m_ReflectionTexture!;
        var camB = b.m_ReflectionCameras.Values.Single();

        // Reaches both mirrors and frees their resources within the call, as no frame runs before
        // the checks.
        LuaHelper.SetReflectOn(false);
        Assert.False(a.Enabled || b.Enabled);
        Assert.Null(a.m_ReflectionTexture);
        Assert.False(texA.IsAlive);
        Assert.Empty(b.m_ReflectionCameras);
        Assert.False(camB.SceneObject.IsAlive);

        // A frame with reflections off must not build anything again.
        Frames(1);
        Assert.Null(a.m_ReflectionTexture);

        LuaHelper.SetReflectOn(true);
        Frames(1);
        Assert.NotNull(a.m_ReflectionTexture);
        Assert.Single(b.m_ReflectionCameras);
    }

    [Fact]
    public void AFailedPassIsLoggedAndLeavesLaterReflectionsAndTheSharedSwitchesWorking()
    {
        LookingDown();
        var bad = Mirror("bad", new Vector3(-3, 0, 0));
        var good = Mirror("good", new Vector3(3, 0, 0));
        // Size 0 makes the texture impossible to create, so this mirror's pass fails partway.
        bad.textureSize = 0;
        Frames(1);
        Assert.True(Log.Has(LogKind.Exception, "out of range"));
        // The shared switches must be restored even when the pass fails, or the other mirror and
        // the main scene would be drawn with the wrong state.
        Assert.False(PlanarReflect.below);
        Assert.Equal(4, QualitySettings.PixelLightCount);
        Assert.False(Graphics.InvertCulling);
        Assert.Equal(1, PushesOf(good.m_ReflectionTexture));

        // The failure leaves the component usable: a valid size is picked up on the next pass.
        bad.textureSize = 64;
        Frames(1);
        Assert.Equal(64, bad.m_ReflectionTexture!.Width);
    }

    [Fact]
    public void ASourceCameraThatIsGoneTakesItsReflectionCameraWithIt()
    {
        var first = LookingDown("first");
        var mirror = Mirror("floor", Vector3.Zero);
        Frames(1);
        var firstSky = mirror.mysky;
        var oldRc = mirror.m_ReflectionCameras[first];

        // Destroyed at once, so the next frame finds an entry whose source camera is already gone.
        // It must drop that entry and destroy its reflection camera, or these would pile up as
        // cameras come and go.
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = LookingDown("second");
        Frames(1);
        Assert.Same(second, Assert.Single(mirror.m_ReflectionCameras).Key);
        Assert.False(oldRc.SceneObject.IsAlive);
        // The sky box looked up first stays the one used, as before.
        Assert.Same(firstSky, mirror.mysky);
    }

    [Fact]
    public void TheSourceCamerasSkyGoesToTheReflectionCamerasSkyBox()
    {
        var cam = LookingDown();
        var skyMat = new Material(Shader.Find("Unlit/Color")) { Name = "sky" };
        // The sky is a component on the source camera, so the mirror has to copy its material over
        // for the reflection to show the same sky.
        cam.SceneObject.AddComponent<Skybox>().Material = skyMat;
        var mirror = Mirror("floor", Vector3.Zero);
        Frames(1);
        var rcSky = mirror.m_ReflectionCameras[cam].GetComponent<Skybox>()!;
        Assert.Same(rcSky, mirror.mysky);
        Assert.True(rcSky.Enabled);
        Assert.Same(skyMat, rcSky.Material);

        var plain = LookingDown("plain");
        plain.ClearFlags = CameraClearFlags.SolidColor;
        // Turned off so that the plain camera is the one left rendering; the dictionary then gains
        // an entry for it.
        cam.Enabled = false;
        mirror.flag = CameraClearFlags.SolidColor;
        // The plain camera's own background is never set to red, so red on the reflection camera
        // must come from the mirror's setting.
        mirror.solidColor = Color.Red;
        Frames(1);
        var rc = mirror.m_ReflectionCameras[plain];
        Assert.Equal((CameraClearFlags.SolidColor, Color.Red), (rc.ClearFlags, rc.BackgroundColor));
    }
}
