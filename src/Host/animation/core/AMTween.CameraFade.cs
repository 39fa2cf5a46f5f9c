// The camera fades. The fade object "AMTween Camera Fade" holds a texture stretched over the screen, drawn after the
// cameras; CameraFadeTo and CameraFadeFrom tween its alpha. CameraFade runs a transition from one camera (or a flat
// colour) to another camera (or colour): the first camera renders into a texture of its own, which is drawn over the
// second camera's view and gives way to it in one of the transitions of TransitionNames. When the transition ends or
// is stopped, the first camera draws to the screen again, switched off when the transition went to another camera.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    /// <summary>The full-screen fade object of the camera-fade kinds (none while no fade exists).</summary>
    public static SceneObject? cameraFade;

    public static readonly string[] TransitionNames =
    {
        "Crossfade", "Venetian Blinds", "Doors", "Iris Box", "Iris Round", "None", "Iris Shape", "Shape Wipe", "Linear Wipe", "Radial Wipe", "Wedge Wipe",
    };

    /// <summary>The transitions in the order a tool lists them (indices into <see cref="TransitionNames"/>).</summary>
    public static readonly int[] TransitionOrder = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    public const string CameraFadeName = "AMTween Camera Fade";
    private const string TransitionShaderName = "Hidden/CameraFade";

    // ---- the fade object ----

    /// <summary>A texture of one colour, to stretch over the screen.</summary>
    public static Texture2D CameraTexture(Color color)
    {
        var texture = new Texture2D(1, 1) { Name = "AMTween Camera Texture" };
        texture.SetPixels(new[] { color });
        texture.Apply();
        return texture;
    }

    public static SceneObject CameraFadeAdd() => CameraFadeAdd(null, Defaults.cameraFadeDepth);

    public static SceneObject CameraFadeAdd(Texture2D? texture) => CameraFadeAdd(texture, Defaults.cameraFadeDepth);

    /// <summary>Makes the fade object (once; later calls change its texture and depth), fully transparent at first.
    /// Without a texture it fades to black.</summary>
    public static SceneObject CameraFadeAdd(Texture2D? texture, int depth)
    {
        var overlay = FadeOverlay(create: true)!;
        overlay.Texture = texture ?? CameraTexture(Color.Black);
        overlay.Depth = depth;
        return cameraFade!;
    }

    /// <summary>Puts another texture in the fade object.</summary>
    public static void CameraFadeSwap(Texture2D texture)
    {
        var overlay = FadeOverlay(create: false);
        if (overlay is not null) overlay.Texture = texture;
    }

    /// <summary>Moves the fade object over or under other screen overlays.</summary>
    public static void CameraFadeDepth(int depth)
    {
        var overlay = FadeOverlay(create: false);
        if (overlay is not null) overlay.Depth = depth;
    }

    /// <summary>Removes the fade object and every transition on it.</summary>
    public static void CameraFadeDestroy()
    {
        if (EngineObject.Alive(cameraFade))
        {
            Stop(cameraFade);
            EngineObject.Destroy(cameraFade);
        }
        cameraFade = null;
    }

    private static ScreenOverlay? FadeOverlay(bool create)
    {
        if (!EngineObject.Alive(cameraFade))
        {
            cameraFade = null;
            if (!create) return null;
            cameraFade = new SceneObject(CameraFadeName);
            var made = cameraFade.AddComponent<ScreenOverlay>();
            made.Texture = CameraTexture(Color.Black);
            made.Color = new Color(1f, 1f, 1f, 0f);
            made.Depth = Defaults.cameraFadeDepth;
            return made;
        }
        return cameraFade.GetComponent<ScreenOverlay>();
    }

    // ---- fading ----

    public static void CameraFadeTo(float amount, float time) => CameraFadeTo(Hash("amount", amount, "time", time)!);

    /// <summary>Tweens the fade object's alpha to "amount" (the fade object is made when there is none).</summary>
    public static void CameraFadeTo(Hashtable args)
    {
        args = CleanArgs(args);
        FadeOverlay(create: true);
        args["type"] = "camerafade";
        args["method"] = "to";
        Launch(cameraFade!, args);
    }

    public static void CameraFadeFrom(float amount, float time) => CameraFadeFrom(Hash("amount", amount, "time", time)!);

    /// <summary>Sets the fade object's alpha to "amount" and tweens it back to clear.</summary>
    public static void CameraFadeFrom(Hashtable args)
    {
        args = CleanArgs(args);
        var overlay = FadeOverlay(create: true)!;
        var color = overlay.Color;
        color.a = args.Contains("amount") ? ToFloat(args["amount"]) : 1f;
        overlay.Color = color;
        args["amount"] = 0f;
        args["type"] = "camerafade";
        args["method"] = "to";
        Launch(cameraFade!, args);
    }

    // ---- transitions between cameras ----

    /// <summary>
    /// A transition of kind <paramref name="transition"/> (see <see cref="TransitionNames"/>) from "camera1" (or the
    /// colour "color1") to "camera2" (or "color2", or whatever is drawn below), over "time". "reversed" runs it the
    /// other way; "texture" is the shape of the shape transitions; "allcameras" are switched off but for the two;
    /// <paramref name="parameters"/> tune it (the number of blinds, the angle of a linear wipe).
    /// </summary>
    public static void CameraFade(int transition, float[]? parameters, Hashtable args)
    {
        args = CleanArgs(args);
        if (args["camera1"] is not Camera && args["color1"] is not Color)
        {
            EngineLog.Error("AMTween Error: CameraFade() requires a 'camera1' or a 'color1'.");
            return;
        }
        if (transition < 0 || transition >= TransitionNames.Length)
        {
            EngineLog.Error("AMTween Error: CameraFade() has no transition " + transition + ".");
            return;
        }
        args["transition"] = (float)transition;
        args["transitionparameter"] = parameters is { Length: > 0 } ? parameters[0] : 0f;
        if (!args.Contains("easetype")) args["easetype"] = EaseType.linear;
        FadeOverlay(create: true);
        args["type"] = "camerafade";
        args["method"] = "transition";
        Launch(cameraFade!, args);
    }

    // A running transition: its overlays, its material and the first camera's texture and former target.
    private ScreenOverlay? _fromOverlay;
    private ScreenOverlay? _toOverlay;
    private Material? _transitionMaterial;
    private RenderTexture? _fromImage;
    private Camera? _fromCamera;
    private RenderTexture? _fromCameraTarget;
    private static readonly int s_progressId = Shader.PropertyToID("_Progress");

    private void GenerateCameraFadeTargets(Hashtable args)
    {
        var fade = SceneObject.GetComponent<ScreenOverlay>();
        if (method == "to")
        {
            float start = fade?.Color.a ?? 0f;
            floats = new[] { start, args.Contains("amount") ? ToFloat(args["amount"]) : start, start };
            apply = () =>
            {
                var f = floats!;
                f[2] = percentage == 1f ? f[1] : ease(f[0], f[1], percentage);
                if (fade is not { IsAlive: true }) return;
                var color = fade.Color;
                color.a = f[2];
                fade.Color = color;
            };
            return;
        }
        StartTransition(args, fade?.Depth ?? Defaults.cameraFadeDepth);
        apply = () => _transitionMaterial?.SetFloat(s_progressId, Mathf.Clamp01(ease(0f, 1f, percentage)));
    }

    private void StartTransition(Hashtable args, int depth)
    {
        var material = new Material(Shader.Find(TransitionShaderName)) { Name = "AMTween Transition" };
        material.SetFloat("_Transition", ToFloat(args["transition"]));
        material.SetFloat("_Reversed", args["reversed"] is true ? 1f : 0f);
        material.SetFloat("_Param0", ToFloat(args["transitionparameter"]));
        material.SetFloat("_Aspect", Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f);
        material.SetFloat(s_progressId, 0f);
        if (args["texture"] is Texture shape) material.SetTexture("_ShapeTex", shape);
        _transitionMaterial = material;

        var to = args["camera2"] as Camera;
        if (args["allcameras"] is IEnumerable<Camera> all)
        {
            foreach (var camera in all)
                if (camera is { IsAlive: true } && camera != to && camera != args["camera1"] as Camera) camera.Enabled = false;
        }
        if (to is { IsAlive: true }) to.Enabled = true;
        else if (args["color2"] is Color below)
        {
            _toOverlay = SceneObject.AddComponent<ScreenOverlay>();
            _toOverlay.Color = below;
            _toOverlay.Depth = depth - 2;
        }

        _fromOverlay = SceneObject.AddComponent<ScreenOverlay>();
        _fromOverlay.Material = material;
        _fromOverlay.Depth = depth - 1;
        if (args["camera1"] is Camera { IsAlive: true } from)
        {
            _fromCamera = from;
            _fromCameraTarget = from.TargetTexture;
            _fromImage = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height)) { Name = "AMTween Transition Image" };
            from.TargetTexture = _fromImage;
            from.Enabled = true;
            _fromOverlay.Texture = _fromImage;
            _fromOverlay.Color = Color.White;
        }
        else
        {
            _fromOverlay.Color = args["color1"] is Color above ? above : Color.Black;
        }
    }

    // A transition that ends or is stopped leaves the second camera showing.
    private void CameraFadeCleanup()
    {
        if (_fromCamera is { IsAlive: true } from)
        {
            if (from.TargetTexture == _fromImage) from.TargetTexture = _fromCameraTarget;
            if (tweenArguments["camera2"] is Camera to && to != from) from.Enabled = false;
        }
        _fromImage?.Release();
        EngineObject.Destroy(_fromImage);
        EngineObject.Destroy(_fromOverlay);
        EngineObject.Destroy(_toOverlay);
        EngineObject.Destroy(_transitionMaterial);
        _fromCamera = null;
        _fromImage = null;
        _fromOverlay = _toOverlay = null;
        _transitionMaterial = null;
        if (!EngineObject.Alive(cameraFade)) cameraFade = null;
    }
}
