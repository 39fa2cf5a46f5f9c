// Skinned characters in a real window under Xvfb: a figure posed by a clip at two times shows two silhouettes,
// each where the pose puts it; and a projector casting a shadow camera's picture of the figure darkens the floor
// under it and nowhere else.
using Engine;

namespace Engine.WindowTests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowedCharacterTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color FigureColor = new(0.9f, 0.25f, 0.2f, 1);
    private static readonly Color FloorColor = new(0.7f, 0.7f, 0.7f, 1);

    private static void Save(CapturedFrame frame, string name)
    {
        if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) frame.SavePng(Path.Combine(dir, name + ".png"));
    }

    /// <summary>Pixels of the figure's colour within <paramref name="radius"/> of a world point's place on screen.</summary>
    private static int FigurePixelsAround(CapturedFrame frame, Camera cam, Vector3 world, int radius = 6)
    {
        var p = cam.WorldToScreenPoint(world);
        int x = (int)p.x, y = frame.Height - 1 - (int)p.y;
        return frame.Count(x - radius, y - radius, x + radius + 1, y + radius + 1, c => CapturedFrame.IsNear(FigureColor, c, 24));
    }

    [Fact]
    public void AFigurePosedByAClipAtTwoTimesShowsTwoSilhouettesWhereThePoseSaysTheyAre()
    {
        using var player = SceneKit.Window();
        var cam = SceneKit.Camera(new Vector3(0, 1.2f, -6), new Vector3(0, 1.2f, 0), Background);
        var (figure, upper) = SceneKit.SkinnedFigure(SceneKit.Flat(FigureColor));
        // The clip turns the upper half about its foot, a quarter turn toward +x over one second.
        var clip = new AnimationClip("bend");
        clip.SetCurve("Upper", typeof(Node), "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, -90));
        var anim = figure.AddComponent<ClipAnimation>()!;
        anim.AddClip(clip, "bend");

        CapturedFrame Pose(float time)
        {
            clip.SampleAnimation(figure, time);
            player.Run(2);
            return CapturedFrame.Capture(player);
        }

        var upright = Pose(0f);
        var uprightTip = upper.TransformPoint(new Vector3(0, 0.8f, 0));
        var bent = Pose(1f);
        var bentTip = upper.TransformPoint(new Vector3(0, 0.8f, 0));
        Save(upright, "figure-upright");
        Save(bent, "figure-bent");
        Assert.Equal(0f, uprightTip.x, 3);
        Assert.Equal(0.8f, bentTip.x, 2); // the pose itself: the tip now points along +x at the bend's height
        Assert.Equal(1f, bentTip.y, 2);

        // The lower half stays put; the upper half is drawn where each pose has it, and only there.
        var hip = new Vector3(0, 0.5f, 0);
        Assert.True(FigurePixelsAround(upright, cam, hip) > 100, "the upright figure's lower half is missing");
        Assert.True(FigurePixelsAround(bent, cam, hip) > 100, "the bent figure's lower half is missing");
        Assert.True(FigurePixelsAround(upright, cam, uprightTip) > 100, "the upright figure has no upper half above its middle");
        Assert.Equal(0, FigurePixelsAround(upright, cam, bentTip));
        Assert.True(FigurePixelsAround(bent, cam, bentTip) > 100, "the bent figure has no upper half to the side");
        Assert.Equal(0, FigurePixelsAround(bent, cam, uprightTip));
        // Half-way through the clip the upper half leans between the two.
        var between = Pose(0.5f);
        var leaning = upper.TransformPoint(new Vector3(0, 0.8f, 0));
        Assert.True(leaning.x > 0.4f && leaning.y > 1.4f, $"half-way the tip is at {leaning}");
        Assert.True(FigurePixelsAround(between, cam, leaning) > 100, "the half-way pose is not drawn where it is");
    }

    [Fact]
    public void AShadowProjectorDarkensTheFloorUnderTheFigureAndNowhereElse()
    {
        const int figureLayer = 8, groundLayer = 9;
        using var player = SceneKit.Window();
        var cam = SceneKit.Camera(new Vector3(0, 4, -7), new Vector3(0, 0.5f, 0), Background, (1 << figureLayer) | (1 << groundLayer));
        SceneKit.Shape("Floor", PrimitiveType.Plane, Vector3.Zero, SceneKit.Flat(FloorColor), groundLayer);
        var (figure, _) = SceneKit.SkinnedFigure(SceneKit.Flat(FigureColor), figureLayer);

        // The shadow rig: a camera that draws the figure's layer in one flat colour into a texture, and a projector
        // in the same place casting that texture onto everything but the figure. It looks down on a slant, as a low
        // sun would, so the shadow falls on the floor beside the figure toward +x.
        var rig = new SceneObject("ShadowRig");
        rig.Node.Position = new Vector3(-3, 5, 0);
        rig.Node.LookAt(new Vector3(0, 0.9f, 0));
        var target = new RenderTexture(256, 256) { Name = "shadow" };
        var shadowCam = rig.AddComponent<Camera>()!;
        shadowCam.Orthographic = true;
        shadowCam.OrthographicSize = 1.6f;
        shadowCam.Depth = -10;
        shadowCam.CullingMask = 1 << figureLayer;
        shadowCam.ClearFlags = CameraClearFlags.SolidColor;
        shadowCam.BackgroundColor = new Color(0, 0, 0, 0);
        shadowCam.TargetTexture = target;
        shadowCam.NearClipPlane = 0.5f;
        shadowCam.FarClipPlane = 12;
        shadowCam.SetReplacementShader(Shader.Find("Hidden/ShadowCaster"), "RenderType");
        var projector = rig.AddComponent<Projector>()!;
        projector.Orthographic = true;
        projector.OrthographicSize = 1.6f;
        projector.NearClipPlane = 0.5f;
        projector.FarClipPlane = 12;
        projector.IgnoreLayers = 1 << figureLayer;
        var material = new Material(Shader.Find("Projector/Shadow"));
        material.SetTexture("_ShadowTex", target);
        projector.Material = material;

        player.Run(3);
        var lit = CapturedFrame.Capture(player);
        projector.Enabled = false;
        player.Run(3);
        var plain = CapturedFrame.Capture(player);
        Save(lit, "projector-on");

        // Where the shadow must fall: a point of the figure carried along the projector's view down to the floor.
        var dir = rig.Node.Forward;
        var chest = new Vector3(0, 1.3f, 0);
        var onFloor = chest + dir * (-chest.y / dir.y);
        Assert.True(onFloor.x > 0.6f, $"the shadow falls at {onFloor}");
        (int r, int g, int b) At(CapturedFrame f, Vector3 world) => f.At(cam.WorldToScreenPoint(world));
        CapturedFrame.AssertNear(FloorColor, At(plain, onFloor), 10, "the floor without the projector");
        var shade = At(lit, onFloor);
        Assert.True(shade.r < 90 && shade.g < 90, $"the floor in the shadow is {shade}, not darkened");
        // Beside the shadow, behind the figure from the light, and on the figure itself nothing changes.
        foreach (var elsewhere in new[] { new Vector3(-1.5f, 0, 0), new Vector3(onFloor.x, 0, 1.5f), new Vector3(onFloor.x, 0, -1.5f), new Vector3(3.5f, 0, -2.5f) })
            CapturedFrame.AssertNear(FloorColor, At(lit, elsewhere), 10, $"the floor at {elsewhere}");
        CapturedFrame.AssertNear(FigureColor, At(lit, new Vector3(0, 1.5f, -0.2f)), 10, "the figure under its own projector");
        Assert.True(figure.GetComponent<SkinnedMeshRenderer>()!.IsVisible);
    }
}
