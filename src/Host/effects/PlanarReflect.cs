// A reflecting surface (a mirror floor, water): each perspective camera that draws it first draws the scene mirrored
// about the surface's plane into a small texture, which the surface's material reads as "_CamerafTex". Lua switches
// every one of them on or off at once.
using Engine;

namespace Game;

/// <summary>Planar reflection on the surface of its object, drawn while the component is enabled.</summary>
public class PlanarReflect : Behaviour
{
    private const string ReflectionTexProperty = "_CamerafTex";
    /// <summary>Layer the reflection never shows, whatever <see cref="reflectLayers"/> says.</summary>
    private const int HiddenLayer = 4;

    public CameraClearFlags flag = CameraClearFlags.Skybox;
    public Color solidColor = new(0f, 0f, 0f, 0f);
    public bool disablePixelLights = true;
    public int textureSize = 256;
    public float clipPlaneOffset = 0.07f;
    public int reflectLayers = -1;

    internal readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    internal RenderTexture? m_ReflectionTexture;
    internal int m_OldReflectionTextureSize;
    internal Renderer? _r;
    internal Skybox? sky;
    internal Skybox? mysky;

    /// <summary>Set while a reflection draws, so that reflections seen in it do not draw reflections of their own.</summary>
    internal static bool below;

    protected override void OnWillRenderObject()
    {
        if (_r is null) _r = GetComponent<Renderer>();
        if (!Enabled || _r is null || !_r.IsAlive || _r.SharedMaterial is null || !_r.Enabled) return;
        var cam = Camera.Current;
        if (cam is null || !cam.IsAlive || cam.Orthographic) return;
        if (below) return;
        below = true;

        int oldPixelLightCount = QualitySettings.PixelLightCount;
        bool oldCulling = Graphics.InvertCulling;
        try
        {
            createObjs(cam, out var reflectionCamera);
            var p = Node.Position;
            var n = Node.Up;
            if (disablePixelLights) QualitySettings.PixelLightCount = 0;
            UpdateCameraModes(cam, reflectionCamera);

            float d = -Vector3.Dot(n, p) - clipPlaneOffset;
            var reflectionPlane = new Vector4(n.x, n.y, n.z, d);
            var reflection = Matrix4x4.Zero;
            CalculateReflectionMatrix(ref reflection, reflectionPlane);
            var oldPos = cam.Node.Position;
            var newPos = reflection.MultiplyPoint(oldPos);
            reflectionCamera.WorldToCameraMatrix = cam.WorldToCameraMatrix * reflection;

            var clipPlane = CameraSpacePlane(reflectionCamera, p, n, 1.0f);
            reflectionCamera.ProjectionMatrix = cam.CalculateObliqueMatrix(clipPlane);
            reflectionCamera.CullingMatrix = cam.ProjectionMatrix * cam.WorldToCameraMatrix;
            reflectionCamera.CullingMask = reflectLayers & ~(1 << HiddenLayer);
            reflectionCamera.TargetTexture = m_ReflectionTexture;

            Graphics.InvertCulling = !oldCulling;
            var rcNode = reflectionCamera.Node;
            rcNode.Position = newPos;
            var euler = cam.Node.EulerAngles;
            rcNode.EulerAngles = new Vector3(-euler.x, euler.y, euler.z);
            try { reflectionCamera.Render(); }
            finally { rcNode.Position = oldPos; }

            _r.SharedMaterial?.SetTexture(ReflectionTexProperty, m_ReflectionTexture);
        }
        finally
        {
            // A failed reflection must not leave every later one switched off, nor the lights or culling changed.
            Graphics.InvertCulling = oldCulling;
            if (disablePixelLights) QualitySettings.PixelLightCount = oldPixelLightCount;
            below = false;
        }
    }

    protected override void OnDisable()
    {
        if (m_ReflectionTexture is not null)
        {
            DestroyImmediate(m_ReflectionTexture);
            m_ReflectionTexture = null;
        }
        foreach (var rc in m_ReflectionCameras.Values)
            if (rc is not null && rc.IsAlive) DestroyImmediate(rc.SceneObject);
        m_ReflectionCameras.Clear();
    }

    /// <summary>Makes the texture when missing or resized, and the reflection camera of <paramref name="currentCamera"/> when it has none.</summary>
    internal void createObjs(Camera currentCamera, out Camera reflectionCamera)
    {
        if (m_ReflectionTexture is null || !m_ReflectionTexture.IsAlive || textureSize != m_OldReflectionTextureSize)
        {
            if (m_ReflectionTexture is not null) DestroyImmediate(m_ReflectionTexture);
            m_ReflectionTexture = null;
            m_ReflectionTexture = new RenderTexture(textureSize, textureSize, 8)
            {
                Name = "_PlanarReflection" + InstanceId,
                IsPowerOfTwo = true,
                HideFlags = HideFlags.DontSave,
            };
            m_OldReflectionTextureSize = textureSize;
        }

        PruneDeadCameras();
        if (m_ReflectionCameras.TryGetValue(currentCamera, out var found) && found is not null && found.IsAlive)
        {
            reflectionCamera = found;
            return;
        }
        var go = new SceneObject("Planar Refl Camera id" + InstanceId + " for " + currentCamera.InstanceId, typeof(Camera), typeof(Skybox));
        reflectionCamera = go.GetComponent<Camera>()!;
        reflectionCamera.Enabled = false;
        go.Node.Position = Node.Position;
        go.Node.Rotation = Node.Rotation;
        go.AddComponent<FlareLayer>();
        go.HideFlags = HideFlags.HideAndDontSave;
        m_ReflectionCameras[currentCamera] = reflectionCamera;
    }

    /// <summary>Drops the cameras of source cameras that are gone, with their reflection cameras.</summary>
    private void PruneDeadCameras()
    {
        List<Camera>? dead = null;
        foreach (var (source, rc) in m_ReflectionCameras)
        {
            if (source.IsAlive) continue;
            (dead ??= new()).Add(source);
            if (rc is not null && rc.IsAlive) DestroyImmediate(rc.SceneObject);
        }
        if (dead is null) return;
        foreach (var source in dead) m_ReflectionCameras.Remove(source);
    }

    internal void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest is null) return;
        dest.ClearFlags = flag;
        dest.BackgroundColor = solidColor;
        if (src.ClearFlags == CameraClearFlags.Skybox)
        {
            if (sky is null) sky = src.GetComponent<Skybox>();
            if (mysky is null) mysky = dest.GetComponent<Skybox>();
            if (mysky is not null)
            {
                if (sky is not null && sky.Material is not null)
                {
                    mysky.Enabled = true;
                    mysky.Material = sky.Material;
                }
                else mysky.Enabled = false;
            }
        }
        dest.FarClipPlane = src.FarClipPlane;
        dest.NearClipPlane = src.NearClipPlane;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    /// <summary>The reflection about the plane a·x + b·y + c·z + d = 0 (unit normal (a, b, c)).</summary>
    internal static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float a = plane.x, b = plane.y, c = plane.z, d = plane.w;
        reflectionMat.m00 = 1f - 2f * a * a;
        reflectionMat.m01 = -2f * a * b;
        reflectionMat.m02 = -2f * a * c;
        reflectionMat.m03 = -2f * a * d;

        reflectionMat.m10 = -2f * b * a;
        reflectionMat.m11 = 1f - 2f * b * b;
        reflectionMat.m12 = -2f * b * c;
        reflectionMat.m13 = -2f * b * d;

        reflectionMat.m20 = -2f * c * a;
        reflectionMat.m21 = -2f * c * b;
        reflectionMat.m22 = 1f - 2f * c * c;
        reflectionMat.m23 = -2f * c * d;

        reflectionMat.m30 = 0f;
        reflectionMat.m31 = 0f;
        reflectionMat.m32 = 0f;
        reflectionMat.m33 = 1f;
    }

    /// <summary>The plane through <paramref name="pos"/> (pushed out by the clip offset) facing <paramref name="normal"/>, in the camera's space.</summary>
    internal Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * clipPlaneOffset;
        var m = cam.WorldToCameraMatrix;
        var cpos = m.MultiplyPoint(offsetPos);
        var cnormal = m.MultiplyVector(normal).Normalized * sideSign;
        return new Vector4(cnormal.x, cnormal.y, cnormal.z, -Vector3.Dot(cpos, cnormal));
    }
}
