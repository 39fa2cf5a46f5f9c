// The projector shadow's texture, material, camera and projector settings through its lifecycle.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Make builds an object with a projector and a ShadowProjector and activates it, which creates the
/// shadow texture, the projection material and the camera settings. The tests then take it through
/// disabling, Dispose, Init and destruction. At each stage the material, the camera and _shadowTex
/// must refer to the same texture, or all have let go of it.
/// </summary>
public sealed class ShadowProjectorTests : HostWorld
{
    private const int Ground = 8, Characters = 9;

    /// <summary>
    /// The component finds its layers by name, so the names must exist before Make activates
    /// anything. They are set globally, and Dispose therefore takes them away again.
    /// </summary>
    public ShadowProjectorTests()
    {
        Layers.SetName(Ground, "Layer3DGround");
        Layers.SetName(Characters, "Layer3DCharacter");
    }

    public override void Dispose()
    {
        Layers.SetName(Ground, "");
        Layers.SetName(Characters, "");
        base.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use. The Assert.Same checks rely on Shader.Find giving the same
    /// instance for the same name.
    /// </summary>
    private static Shader ProjectorShader => Shader.Find("UIGaussianBlur")!;

    /// <summary>
    /// Builds the object inactive, so that setUp can change the component's fields before waking
    /// reads them. The projector gets values unlike a new camera's, which lets the frustum tests
    /// tell copied settings from untouched ones. With withCamera false the component has to add a
    /// camera itself.
    /// </summary>
    private static ShadowProjector Make(float aspect = 2f, Action<ShadowProjector>? setUp = null, bool withCamera = true)
    {
        var go = new SceneObject("shadow");
        go.SetActive(false);
        var projector = go.AddComponent<Projector>();
        projector.AspectRatio = aspect;
        projector.OrthographicSize = 3f;
        projector.NearClipPlane = 0.5f;
        projector.FarClipPlane = 40f;
        if (withCamera) go.AddComponent<Camera>().AllowHDR = true;
        var shadow = go.AddComponent<ShadowProjector>();
        var template = new Material(ProjectorShader);
        // Set only on the template, so its absence from projectMaterial shows that the material
        // was built from the shader and not copied.
        template.SetFloat("_Strength", 0.7f);
        shadow.shadowProjectorMaterial = template;
        setUp?.Invoke(shadow);
        go.SetActive(true);
        return shadow;
    }

    [Fact]
    public void WakingBuildsTheTextureMaterialCameraAndProjector()
    {
        var shadow = Make(withCamera: false);
        var tex = shadow._shadowTex!;
        // The width is 1024 and the height is the width divided by the aspect ratio: 1024 / 2 =
        // 512. There is no depth buffer.
        Assert.Equal((1024, 512, 0), (tex.Width, tex.Height, tex.Depth));
        Assert.Equal(FilterMode.Bilinear, tex.FilterMode);

        var projector = shadow.GetComponent<Projector>()!;
        Assert.Same(shadow.projectMaterial, projector.Material);
        Assert.NotSame(shadow.shadowProjectorMaterial, shadow.projectMaterial);
        Assert.Same(ProjectorShader, shadow.projectMaterial!.Shader);
        Assert.False(shadow.projectMaterial.HasProperty("_Strength"));    // only the shader is taken
        Assert.Same(tex, shadow.projectMaterial.GetTexture("_ShadowTex"));
        // Set bits are layers the projector skips, so inverting 1 << 8 leaves the ground as the
        // one layer that receives the shadow.
        Assert.Equal(~(1 << Ground), projector.IgnoreLayers);

        var cam = shadow.GetComponent<Camera>()!;    // added, since the object had none
        Assert.Same(cam, shadow._projectCamera);
        Assert.True(cam.Orthographic);
        // The culling mask works the other way round: set bits are drawn, so the camera renders
        // the characters alone.
        Assert.Equal(1 << Characters, cam.CullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, cam.ClearFlags);
        Assert.Equal(new Color(0, 0, 0, 0), cam.BackgroundColor);
        Assert.Equal((false, false, false, false), (cam.AllowMSAA, cam.AllowHDR, cam.UseOcclusionCulling, cam.AllowDynamicResolution));
        Assert.Same(tex, cam.TargetTexture);
        Assert.False(shadow.IsNeedReInit());
    }

    /// <summary>
    /// The shadow camera takes aspect, size and clip planes from the projector here, so what it
    /// renders lines up with what is projected. useMass and useHdr pass to the camera's MSAA and
    /// HDR switches.
    /// </summary>
    [Fact]
    public void AReplacementMaterialGivesItsShaderAndTheProjectorFrustumToTheCamera()
    {
        var replace = new Material(Shader.Find("RadialBlur"));
        var shadow = Make(setUp: s => { s.shadowReplaceMaterial = replace; s.useMass = true; s.useHdr = true; });
        var cam = shadow._projectCamera!;
        Assert.Same(replace.Shader, cam.ReplacementShader);
        Assert.Equal("RenderType", cam.ReplacementTag);
        Assert.Equal((2f, 3f, 0.5f, 40f), (cam.Aspect, cam.OrthographicSize, cam.NearClipPlane, cam.FarClipPlane));
        Assert.Equal((true, true), (cam.AllowMSAA, cam.AllowHDR));
    }

    [Fact]
    public void WithoutAReplacementMaterialTheCameraKeepsItsOwnShadersAndFrustum()
    {
        var shadow = Make();
        var cam = shadow._projectCamera!;
        Assert.Null(cam.ReplacementShader);
        // These are the camera's own values; the projector's 3, 0.5 and 40 were not copied.
        Assert.Equal((5f, 0.3f, 1000f), (cam.OrthographicSize, cam.NearClipPlane, cam.FarClipPlane));
    }

    /// <summary>
    /// C# uses the low five bits of an int's shift count, so 1 &lt;&lt; -1 equals 1 &lt;&lt; 31.
    /// The expected mask is the one a layer index of -1 produces.
    /// </summary>
    [Fact]
    public void AnUnknownReceiveLayerLeavesOnlyLayer31Unignored()
    {
        var shadow = Make(setUp: s => s.receiveLayerName = "NoSuchLayer");
        Assert.Equal(~(1 << 31), shadow.GetComponent<Projector>()!.IgnoreLayers);
    }

    /// <summary>
    /// Disabling lets go of the texture and unbinds it from the camera but keeps the material.
    /// Enabling must therefore bind the new texture to both, as the kept material would otherwise
    /// still point at the one given back. The test does not compare the two textures, since the
    /// pool may return the same one.
    /// </summary>
    [Fact]
    public void DisableThenEnableRebindsAFreshTextureAndKeepsTheMaterial()
    {
        var shadow = Make();
        var material = shadow.projectMaterial;
        shadow.Enabled = false;
        Assert.True(shadow.IsNeedReInit());
        Assert.Null(shadow._projectCamera!.TargetTexture);

        shadow.Enabled = true;
        var tex = shadow._shadowTex!;
        Assert.Same(material, shadow.projectMaterial);
        Assert.Same(tex, material!.GetTexture("_ShadowTex"));
        Assert.Same(tex, shadow._projectCamera.TargetTexture);
    }

    [Fact]
    public void DisposeThenInitAlsoRecreatesTheMaterial()
    {
        var shadow = Make();
        var old = shadow.projectMaterial!;
        shadow.Dispose();
        Assert.True(shadow.IsNeedReInit());
        Assert.Null(shadow.projectMaterial);
        // No frame has passed, so Dispose destroys the material at once, unlike the destruction of
        // the whole object.
        Assert.False(old.IsAlive);
        Assert.Null(shadow._projectCamera!.TargetTexture);

        shadow.Init();
        var fresh = shadow.projectMaterial!;
        Assert.NotSame(old, fresh);
        Assert.Same(ProjectorShader, fresh.Shader);
        // The projector held the destroyed material, so Init has to assign the new one to it as
        // well.
        Assert.Same(fresh, shadow.GetComponent<Projector>()!.Material);
        Assert.Same(shadow._shadowTex, fresh.GetTexture("_ShadowTex"));
        Assert.Same(shadow._shadowTex, shadow._projectCamera.TargetTexture);
    }

    [Fact]
    public void InitWhileATextureIsHeldGivesTheOldOneBackToThePool()
    {
        var shadow = Make();
        var held = shadow._shadowTex!;
        shadow.Init();
        Assert.Same(held, shadow._shadowTex);    // given back first, so the same-size take gets it again
        Assert.Same(held, shadow.projectMaterial!.GetTexture("_ShadowTex"));
    }

    [Fact]
    public void DestroyingGivesTheTextureBackAndDestroysTheMaterialAtTheEndOfTheFrame()
    {
        var shadow = Make();
        // References are kept because the component clears its own fields when it is destroyed.
        var tex = shadow._shadowTex!;
        var material = shadow.projectMaterial!;
        EngineObject.Destroy(shadow.SceneObject);
        Frames(2);
        Assert.Null(shadow._shadowTex);
        Assert.False(material.IsAlive);
        // Getting the same instance for a request of the same size shows that the texture went
        // back to the pool.
        Assert.Same(tex, RenderTexture.GetTemporary(1024, 512, 0));
    }
}
