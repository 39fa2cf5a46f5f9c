// The views a mirror camera needs: a projection whose near plane is any plane in front of the camera, and a culling
// matrix apart from the one it draws with.

namespace Engine.Tests.Rendering;

public class CameraClipTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public CameraClipTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
    }

    private static float NdcZ(Matrix4x4 projection, Vector3 cameraSpacePoint)
    {
        var c = projection * new Vector4(cameraSpacePoint.x, cameraSpacePoint.y, cameraSpacePoint.z, 1f);
        return c.z / c.w;
    }

    // Camera space looks down -z. Each plane keeps the side its normal points to.
    [Theory]
    [InlineData(0f, 0f, -1f, -5f, 0f, 0f, -5f)]              // square to the view, 5 ahead
    [InlineData(0f, 0.6f, -0.8f, -3.4f, 0f, -1f, -5f)]       // tilted, through (0, -1, -5)
    [InlineData(0f, 0.6f, -0.8f, -3.4f, 2f, -1f, -5f)]
    public void TheObliquePlaneBecomesTheNearPlaneAndWhatIsInFrontOfItIsClipped(float a, float b, float c, float d, float px, float py, float pz)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>()!;
        var plane = new Vector4(a, b, c, d);
        var oblique = cam.CalculateObliqueMatrix(plane);
        var onPlane = new Vector3(px, py, pz);
        Assert.Equal(-1f, NdcZ(oblique, onPlane), 3);

        var normal = new Vector3(a, b, c);
        float beyond = NdcZ(oblique, onPlane + normal * 2f);     // on the kept side: inside the depth range
        Assert.InRange(beyond, -1f, 1f);
        Assert.True(NdcZ(oblique, onPlane - normal * 0.5f) < -1f);   // between camera and plane: cut away

        // The far plane is moved so that it still passes through the far corner of the plain view volume on the
        // plane's side: the least depth range that keeps the whole picture.
        var plain0 = cam.ProjectionMatrix;
        var corner = plain0.Inverse * new Vector4(MathF.Sign(a), MathF.Sign(b), 1f, 1f);
        var cornerPoint = new Vector3(corner.x / corner.w, corner.y / corner.w, corner.z / corner.w);
        Assert.Equal(1f, NdcZ(oblique, cornerPoint), 2);

        // x and y, and so the picture, are those of the plain projection; the camera's own one is untouched.
        var plain = cam.ProjectionMatrix;
        Assert.Equal(plain.GetRow(0), oblique.GetRow(0));
        Assert.Equal(plain.GetRow(1), oblique.GetRow(1));
        Assert.Equal(plain.GetRow(3), oblique.GetRow(3));
        Assert.Equal(plain, cam.ProjectionMatrix);
    }

    private static MeshRenderer Cube(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var r = obj.AddComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = name };
        obj.Node.Position = position;
        return r;
    }

    [Fact]
    public void ASetCullingMatrixDecidesWhatIsDrawnWhileTheViewStaysTheCamerasOwn()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>()!;
        cam.Node.Position = new Vector3(0, 0, -10);
        Cube("ahead", Vector3.Zero);
        Cube("behind", new Vector3(0, 0, -20));
        Assert.Equal(cam.ProjectionMatrix * cam.WorldToCameraMatrix, cam.CullingMatrix);

        // Cull as a camera turned round would: only the cube behind passes, drawn with this camera's view.
        var turned = new SceneObject("turned").AddComponent<Camera>()!;
        turned.Node.Position = new Vector3(0, 0, -10);
        turned.Node.EulerAngles = new Vector3(0, 180, 0);
        turned.Enabled = false;
        cam.CullingMatrix = turned.ProjectionMatrix * turned.WorldToCameraMatrix;
        Frames();
        var draw = Assert.Single(_backend.Commands, c => c.Kind == RenderCommandKind.DrawMesh);
        Assert.Equal("behind", draw.Material!.Name);
        Assert.Equal(cam.ViewNumerics(), draw.View);

        cam.ResetCullingMatrix();
        Frames();
        Assert.Equal("ahead", Assert.Single(_backend.Commands, c => c.Kind == RenderCommandKind.DrawMesh).Material!.Name);
    }
}
