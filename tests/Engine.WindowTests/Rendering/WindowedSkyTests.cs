// The render settings' sky box in a real window under Xvfb: a camera clearing to the sky draws a cube map and six
// separate sides the same way round, each face upright where the camera looks.
using Engine;

namespace Engine.WindowTests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowedSkyTests
{
    private const int FaceSize = 32;

    // One colour per face, in cube-face order; each face's top-right quarter is white, so a face the wrong way
    // round or mirrored shows its mark in another corner.
    private static readonly Color[] FaceColors =
    [
        new(0.9f, 0.1f, 0.1f, 1), new(0.1f, 0.7f, 0.1f, 1), new(0.1f, 0.2f, 0.9f, 1),
        new(0.9f, 0.8f, 0.1f, 1), new(0.8f, 0.1f, 0.8f, 1), new(0.1f, 0.8f, 0.8f, 1),
    ];

    private static Texture2D Face(int f)
    {
        var t = new Texture2D(FaceSize, FaceSize) { Name = ((CubemapFace)f).ToString() };
        var pixels = new Color[FaceSize * FaceSize];
        for (int y = 0; y < FaceSize; y++)
            for (int x = 0; x < FaceSize; x++)
                pixels[y * FaceSize + x] = x >= FaceSize / 2 && y >= FaceSize / 2 ? Color.White : FaceColors[f];
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    // Where the camera looks to face each cube face, in cube-face order (+x, -x, +y, -y, +z, -z).
    private static readonly Vector3[] Looks = [new(0, 90, 0), new(0, -90, 0), new(-90, 0, 0), new(90, 0, 0), new(0, 0, 0), new(0, 180, 0)];

    [Fact]
    public void ACubeMapAndSixSidesShowEveryFaceUprightWhereTheCameraLooks()
    {
        var saved = RenderSettings.Skybox;
        try
        {
            using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
            var cam = new SceneObject("Camera").AddComponent<Camera>()!;
            cam.ClearFlags = CameraClearFlags.Skybox;
            var faces = Enumerable.Range(0, 6).Select(Face).ToArray();
            var cube = new Material(Shader.Find("Skybox/Cubemap"));
            cube.SetTexture("_Tex", Cubemap.FromFaces("sky", faces));
            // The six-sided sky names its faces front (+z), back (-z), left (+x), right (-x), up and down.
            var sides = new Material(Shader.Find("Skybox/6Sided"));
            foreach (var (name, f) in new[] { ("_LeftTex", 0), ("_RightTex", 1), ("_UpTex", 2), ("_DownTex", 3), ("_FrontTex", 4), ("_BackTex", 5) })
                sides.SetTexture(name, faces[f]);

            foreach (var (sky, kind) in new[] { (cube, "cube map"), (sides, "six sides") })
            {
                RenderSettings.Skybox = sky;
                for (int f = 0; f < 6; f++)
                {
                    cam.Node.Rotation = Quaternion.Euler(Looks[f].x, Looks[f].y, Looks[f].z);
                    player.Run(2);
                    var frame = CapturedFrame.Capture(player);
                    var face = (CubemapFace)f;
                    var centre = cam.WorldToScreenPoint(cam.Node.TransformDirection(new Vector3(-0.4f, -0.4f, 1)));
                    var mark = cam.WorldToScreenPoint(cam.Node.TransformDirection(new Vector3(0.5f, 0.5f, 1)));
                    var otherCorners = new[] { new Vector3(-0.5f, 0.5f, 1), new Vector3(0.5f, -0.5f, 1) }
                        .Select(d => cam.WorldToScreenPoint(cam.Node.TransformDirection(d)));
                    CapturedFrame.AssertNear(FaceColors[f], frame.At(centre), 12, $"{kind}, {face}: the face's colour");
                    CapturedFrame.AssertNear(Color.White, frame.At(mark), 12, $"{kind}, {face}: its mark at the top right");
                    foreach (var p in otherCorners)
                        CapturedFrame.AssertNear(FaceColors[f], frame.At(p), 12, $"{kind}, {face}: no mark at {p}");
                }
            }
        }
        finally
        {
            RenderSettings.Skybox = saved;
        }
    }
}
