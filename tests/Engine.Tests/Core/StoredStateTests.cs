// Every engine component carries its state through Instantiate and through an object document: a table of
// configured templates, each cloned and written out and loaded back, compared property by property.
using Engine.Tests.UI;

namespace Engine.Tests.Core;

/// <summary>
/// Checks stored state with one table, Cases, whose rows each name a component type and a delegate
/// that configures it. Every row goes through three theories: one proves that the configuration
/// differs from a fresh component, one compares the component with its Instantiate clone, and one
/// compares it with the tree loaded from a written document. Build makes the tree,
/// StoredStateComparison.Pair maps source objects to their copies, and AssertSameState compares the
/// values through that map. To cover another component, add a row; a property that should not be
/// stored goes into RunTime under its declaring type.
/// </summary>
public sealed class StoredStateTests : UITestBase
{
    /// <summary>Public settable properties that are run-time state by design, and why.</summary>
    private static readonly HashSet<string> RunTime = new()
    {
        "Node.Parent", "Node.SiblingIndex",                      // the hierarchy, not a value
        "Renderer.Materials", "Renderer.Material",               // getters make the renderer's own copies
        "MeshFilter.Mesh",                                       // the getter makes the filter's own copy
        "Image.OverrideSprite",                                  // a temporary swap
        "Button.OnClick", "Slider.OnValueChanged", "Toggle.OnValueChanged", // listeners are added by code
        "InputField.OnValueChanged", "InputField.OnEndEdit", "InputField.ValidateInputHook",
        "InputField.CaretPosition", "InputField.SelectionAnchorPosition", // editing state
        "AudioSource.Stream", "AudioSource.Time", "AudioSource.TimeSamples", // playback
        "Camera.Aspect", "Camera.WorldToCameraMatrix", "Camera.ProjectionMatrix", // code overrides of computed values
        "ParticleSystem.Time",                                   // playback
        "Animator.RecorderStartTime", "Animator.PlaybackTime",   // recording and its playback
    };

    /// <summary>
    /// Type is both what Build puts on the root and where the property walk starts. Extra reads
    /// state that the property walk does not reach, and AssertSameState compares its results with
    /// Same. Unchanged holds bare property names, without the type prefix used in RunTime, that the
    /// table check lets stay at their defaults; null means none.
    /// </summary>
    public sealed record Case(string Name, Type Type, Action<StoredStateAssets, Component> Configure,
        Func<Component, object?>? Extra = null, string[]? Unchanged = null);

    /// <summary>
    /// The image hangs below the component so that it belongs to the tree: Instantiate clones it,
    /// the writer gives it an id, and Pair maps it. Left outside, it would be written as an asset
    /// reference that Resolve cannot find.
    /// </summary>
    private static Image ChildImage(Component c, string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectNode>();
        o.Node.SetParent(c.Node, false);
        return o.AddComponent<Image>()!;
    }

    /// <summary>
    /// Takes the common base class, so the horizontal and vertical rows set the same properties and
    /// a property added to that base needs setting only here.
    /// </summary>
    private static void ConfigureRowOrColumn(HorizontalOrVerticalLayoutGroup g)
    {
        g.Padding = new RectOffset(1, 2, 3, 4);
        g.ChildAlignment = TextAnchor.MiddleCenter;
        g.Spacing = 7;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        g.ChildScaleWidth = true;
        g.ChildScaleHeight = true;
        g.ReverseArrangement = true;
    }

    /// <summary>
    /// Each delegate gets the shared assets and the component. It must move every persistent
    /// property off its default, or TheTableConfiguresEveryPersistentProperty fails. The array is
    /// static and used by all tests, so a delegate should build its objects afresh and keep none of
    /// them.
    /// </summary>
    private static readonly Case[] Cases =
    {
        new("Node", typeof(Node), (_, c) =>
        {
            var n = (Node)c;
            n.LocalPosition = new Vector3(1, 2, 3);
            n.LocalRotation = Quaternion.Euler(10, 20, 30);
            n.LocalScale = new Vector3(2, 3, 4);
        }),
        new("RectNode", typeof(RectNode), (_, c) =>
        {
            var r = (RectNode)c;
            r.LocalScale = new Vector3(2, 2, 1);
            r.LocalRotation = Quaternion.Euler(5, 10, 15);
            r.SetLayout(new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.9f), new Vector2(0.3f, 0.7f), new Vector2(-20, 30));
            // Set after SetLayout, so this position is the one that stands, whatever the layout
            // call put there.
            r.AnchoredPosition3D = new Vector3(12, -7, 5);
        }),
        new("Camera", typeof(Camera), (w, c) =>
        {
            var cam = (Camera)c;
            cam.Orthographic = true;
            cam.OrthographicSize = 3;
            cam.FieldOfView = 40;
            cam.NearClipPlane = 0.5f;
            cam.FarClipPlane = 50;
            cam.Rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
            cam.Depth = 3;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1);
            cam.CullingMask = 32;
            // The render texture belongs to the assets and not to the tree, so the copy must hold
            // the same instance; a document names it "rt" and Resolve finds it again.
            cam.TargetTexture = w.RenderTexture;
            cam.AllowMSAA = false;
            cam.AllowHDR = true;
            cam.UseOcclusionCulling = false;
            cam.AllowDynamicResolution = true;
        }),
        new("Projector", typeof(Projector), (w, c) =>
        {
            var p = (Projector)c;
            p.Material = w.Material;
            p.Orthographic = true;
            p.OrthographicSize = 4;
            p.FieldOfView = 35;
            p.AspectRatio = 2;
            p.NearClipPlane = 0.5f;
            p.FarClipPlane = 20;
            // Every bit but bit 9, which as an int is -513, so the row also carries a negative
            // number.
            p.IgnoreLayers = ~(1 << 9);
        }),
        new("Light", typeof(Light), (_, c) =>
        {
            var l = (Light)c;
            l.Type = LightType.Spot;
            l.Color = new Color(1, 0.5f, 0.25f, 1);
            l.Intensity = 2;
            l.Range = 4;
            l.SpotAngle = 50;
            l.Shadows = LightShadows.Soft;
            l.CullingMask = 3;
        }),
        new("MeshFilter", typeof(MeshFilter), (w, c) => ((MeshFilter)c).SharedMesh = w.Mesh),
        new("MeshRenderer", typeof(MeshRenderer), (w, c) =>
        {
            var r = (MeshRenderer)c;
            // Set through the shared property because, as RunTime notes, the Materials getter
            // makes copies. Two different materials show whether both the count and the order
            // survive.
            r.SharedMaterials = new Material?[] { w.Material, w.OtherMaterial };
            r.SortingOrder = 3;
            r.SortingLayerID = 2;
            r.SortingLayerName = "Effects";
            r.LightmapIndex = 1;
            r.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
            r.IsPartOfStaticBatch = true;
            r.ReceiveShadows = false;
        }),
        new("LineRenderer", typeof(LineRenderer), (w, c) =>
        {
            var l = (LineRenderer)c;
            // The points go in through a method, so the row's Extra delegate reads them back from
            // Points for the comparison.
            l.SetPositions(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) });
            l.UseWorldSpace = false;
            l.Loop = true;
            l.StartColor = Color.Red;
            l.EndColor = Color.Blue;
            l.StartWidth = 2;
            l.EndWidth = 3;
            l.SharedMaterial = w.Material;
            l.SortingOrder = -2;
            l.SortingLayerID = 1;
            l.SortingLayerName = "Lines";
            // Zero works here only as long as a fresh renderer has another index; the table check
            // fails if the two become equal.
            l.LightmapIndex = 0;
            l.LightmapScaleOffset = new Vector4(2, 2, 0, 0);
            l.IsPartOfStaticBatch = true;
            l.ReceiveShadows = false;
        }, c => ((LineRenderer)c).Points.ToArray()),
        new("Canvas", typeof(Canvas), (_, c) =>
        {
            var canvas = (Canvas)c;
            // The camera sits under the canvas, so the copy's WorldCamera has to be the copied
            // camera and not this one.
            var camera = new SceneObject("Cam").AddComponent<Camera>()!;
            camera.Node.SetParent(c.Node, false);
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 40;
            canvas.SortingOrder = 5;
            canvas.OverrideSorting = true;
            canvas.SortingLayerID = 2;
            canvas.SortingLayerName = "Top";
            canvas.ScaleFactor = 2;
            canvas.ReferencePixelsPerUnit = 50;
            canvas.PixelPerfect = true;
        }),
        new("CanvasScaler", typeof(CanvasScaler), (_, c) =>
        {
            var s = (CanvasScaler)c;
            s.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            s.ReferenceResolution = new Vector2(800, 600);
            s.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
            s.MatchWidthOrHeight = 0.5f;
            s.ScaleFactor = 1.5f;
            s.ReferencePixelsPerUnit = 64;
            s.DefaultSpriteDPI = 72;
            s.FallbackScreenDPI = 120;
        }),
        new("CanvasGroup", typeof(CanvasGroup), (_, c) =>
        {
            var g = (CanvasGroup)c;
            g.Alpha = 0.3f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
            g.IgnoreParentGroups = true;
        }),
        new("GraphicRaycaster", typeof(GraphicRaycaster), (_, c) => ((GraphicRaycaster)c).IgnoreReversedGraphics = false),
        new("Image", typeof(Image), (w, c) =>
        {
            var i = (Image)c;
            i.Color = new Color(0.5f, 0.25f, 1, 0.75f);
            i.Material = w.Material;
            i.RaycastTarget = false;
            i.Maskable = false;
            i.Sprite = w.Sprite;
            i.Type = Image.ImageType.Filled;
            i.Method = Image.FillMethod.Horizontal;
            i.FillAmount = 0.4f;
            i.FillOrigin = 1;
            i.FillClockwise = false;
            i.FillCenter = false;
            i.PreserveAspect = true;
        }),
        new("RawImage", typeof(RawImage), (w, c) =>
        {
            var i = (RawImage)c;
            i.Color = Color.Green;
            i.Material = w.Material;
            i.RaycastTarget = false;
            i.Maskable = false;
            i.Texture = w.RenderTexture;
            i.UvRect = new Rect(0.1f, 0.2f, 0.5f, 0.5f);
        }),
        new("Text", typeof(Text), (w, c) =>
        {
            var t = (Text)c;
            t.Color = Color.Red;
            t.Material = w.Material;
            t.RaycastTarget = false;
            t.Maskable = false;
            // Mixes Chinese and Latin characters, so the text also has to survive JSON escaping
            // and UTF-8 encoding.
            t.Content = "跳过 skip";
            t.Font = w.Font;
            t.FontSize = 22;
            t.FontStyle = FontStyle.Bold;
            t.LineSpacing = 1.5f;
            t.Alignment = TextAnchor.MiddleCenter;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.VerticalOverflow = VerticalWrapMode.Overflow;
            t.SupportRichText = false;
            t.ResizeTextForBestFit = true;
            t.AlignByGeometry = true;
        }),
        new("Button", typeof(Button), (w, c) =>
        {
            var b = (Button)c;
            b.Interactable = false;
            b.TransitionMode = Selectable.Transition.None;
            // Two members differ and the rest keep their defaults. That satisfies the table check,
            // because Same reports the whole block as different once one member differs.
            var colors = ColorBlock.defaultColorBlock;
            colors.normalColor = Color.Yellow;
            colors.fadeDuration = 0.5f;
            b.Colors = colors;
            b.TargetGraphic = ChildImage(c, "Face");
            b.SpriteState = new SpriteState { pressedSprite = w.Sprite, disabledSprite = w.Sprite };
            // The button refers to itself. In a copy, selectOnLeft must be the copied button,
            // which Same verifies by looking up the source button in the map.
            b.Navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnLeft = b };
        }),
        new("Slider", typeof(Slider), (w, c) =>
        {
            var s = (Slider)c;
            s.TargetGraphic = ChildImage(c, "Handle");
            s.FillRect = ChildImage(c, "Fill").RectNode;
            // Needs TargetGraphic to be set already. The slider then refers to one child in two
            // ways, by its image and by its rect node, and Pair maps both because each is a
            // component of that child.
            s.HandleRect = s.TargetGraphic.RectNode;
            s.SliderDirection = Slider.Direction.BottomToTop;
            s.MinValue = 2;
            s.MaxValue = 12;
            s.WholeNumbers = true;
            // The range comes first, and 7 is whole and lies between 2 and 12, so neither the
            // limits nor WholeNumbers give a reason to alter it.
            s.Value = 7;
            s.Interactable = false;
            s.TransitionMode = Selectable.Transition.None;
            var colors = ColorBlock.defaultColorBlock;
            colors.pressedColor = Color.Black;
            s.Colors = colors;
            s.SpriteState = new SpriteState { highlightedSprite = w.Sprite, selectedSprite = w.Sprite };
            s.Navigation = new Navigation { mode = Navigation.Mode.Vertical };
        }),
        new("Toggle", typeof(Toggle), (w, c) =>
        {
            var t = (Toggle)c;
            t.Graphic = ChildImage(c, "Check");
            // The group is added to the toggle's own object, so this row also has a reference
            // between two components of one object.
            t.Group = c.SceneObject.AddComponent<ToggleGroup>();
            t.IsOn = true;
            t.ToggleTransitionMode = Toggle.ToggleTransition.None;
            t.Interactable = false;
            t.TransitionMode = Selectable.Transition.SpriteSwap;
            t.Colors = ColorBlock.defaultColorBlock with { normalColor = Color.Red };
            // The same image serves as Graphic and TargetGraphic, so both references must lead to
            // one image in the copy, not to two.
            t.TargetGraphic = t.Graphic;
            t.SpriteState = new SpriteState { pressedSprite = w.Sprite };
            t.Navigation = new Navigation { mode = Navigation.Mode.None };
        }),
        new("ToggleGroup", typeof(ToggleGroup), (_, c) => ((ToggleGroup)c).AllowSwitchOff = true),
        new("InputField", typeof(InputField), (w, c) =>
        {
            var f = (InputField)c;
            // Built by hand because ChildImage gives an Image, while this property takes a Text.
            var label = new SceneObject("Label");
            label.AddComponent<RectNode>();
            label.Node.SetParent(c.Node, false);
            f.TextComponent = label.AddComponent<Text>();
            f.Placeholder = ChildImage(c, "Hint");
            f.ContentTypeMode = InputField.ContentType.Custom;
            f.InputTypeMode = InputField.InputType.Password;
            f.CharacterValidationMode = InputField.CharacterValidation.Alphanumeric;
            f.LineTypeMode = InputField.LineType.MultiLineNewline;
            // Six letters and digits satisfy both the alphanumeric validation and the limit of 12
            // set below, so neither gives a reason to reject or shorten the text.
            f.Text = "abc123";
            f.CharacterLimit = 12;
            // The writer turns a char into a string of one character, here "#".
            f.AsteriskChar = '#';
            f.CaretBlinkRate = 2;
            f.CaretWidth = 3;
            f.CaretColor = Color.Red;
            f.SelectionColor = Color.Green;
            f.ReadOnly = true;
            f.Interactable = false;
            f.TransitionMode = Selectable.Transition.None;
            f.Colors = ColorBlock.defaultColorBlock with { selectedColor = Color.Blue };
            f.TargetGraphic = f.Placeholder;
            f.SpriteState = new SpriteState { disabledSprite = w.Sprite };
            f.Navigation = new Navigation { mode = Navigation.Mode.Horizontal };
        }),
        new("HorizontalLayoutGroup", typeof(HorizontalLayoutGroup), (_, c) => ConfigureRowOrColumn((HorizontalOrVerticalLayoutGroup)c)),
        new("VerticalLayoutGroup", typeof(VerticalLayoutGroup), (_, c) => ConfigureRowOrColumn((HorizontalOrVerticalLayoutGroup)c)),
        new("GridLayoutGroup", typeof(GridLayoutGroup), (_, c) =>
        {
            var g = (GridLayoutGroup)c;
            g.Padding = new RectOffset(1, 2, 3, 4);
            g.ChildAlignment = TextAnchor.LowerRight;
            g.StartCorner = GridLayoutGroup.Corner.LowerRight;
            g.StartAxis = GridLayoutGroup.Axis.Vertical;
            g.CellSize = new Vector2(40, 30);
            g.Spacing = new Vector2(5, 6);
            g.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
            g.ConstraintCount = 3;
        }),
        new("LayoutElement", typeof(LayoutElement), (_, c) =>
        {
            var e = (LayoutElement)c;
            e.IgnoreLayout = true;
            // The numbers from 1 to 7 are all different, so a copy that mixes up two of these
            // fields is caught; equal values would hide it.
            e.MinWidth = 1;
            e.MinHeight = 2;
            e.PreferredWidth = 3;
            e.PreferredHeight = 4;
            e.FlexibleWidth = 5;
            e.FlexibleHeight = 6;
            e.LayoutPriority = 7;
        }),
        new("ContentSizeFitter", typeof(ContentSizeFitter), (_, c) =>
        {
            var f = (ContentSizeFitter)c;
            f.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
            f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }),
        new("EventTrigger", typeof(EventTrigger), (_, c) =>
        {
            var t = (EventTrigger)c;
            // The call's target is the root object itself, not a component. The writer numbers
            // scene objects too, and the root is always 1, so a reference to it is written as
            // {"$ref": 1}.
            var entry = new EventTrigger.Entry { eventID = EventTriggerType.Drag };
            entry.callback.StoredCalls.Add(new StoredCall
            {
                target = c.SceneObject, methodName = "SetActive", argument = StoredCallArgument.Bool, boolArgument = true,
            });
            t.triggers.Add(entry);
        }),
        new("AudioSource", typeof(AudioSource), (w, c) =>
        {
            var a = (AudioSource)c;
            a.Clip = w.Clip;
            a.Loop = true;
            a.Mute = true;
            a.Volume = 0.25f;
            a.Pitch = 1.5f;
            a.PlayOnAwake = false;
        }),
        new("VideoPlayer", typeof(VideoPlayer), (w, c) =>
        {
            var v = (VideoPlayer)c;
            v.PlayOnAwake = false;
            v.Source = VideoSource.Url;
            // Url and Clip are both set although Source selects only one of them, since every
            // persistent property has to leave its default, whether in use or not.
            v.Url = "video/intro.mp4";
            v.Clip = w.Video;
            v.WaitForFirstFrame = false;
            v.IsLooping = true;
            v.PlaybackSpeed = 2;
            v.RenderMode = VideoRenderMode.APIOnly;
            v.TargetCameraAlpha = 0.5f;
            v.AspectRatio = VideoAspectRatio.Stretch;
            v.AudioOutputMode = VideoAudioOutputMode.None;
            // The count comes before the per-track calls, so that tracks 0 and 1 both lie within
            // it.
            v.ControlledAudioTrackCount = 2;
            v.EnableAudioTrack(0, false);
            v.EnableAudioTrack(1, true);
            var screen = new SceneObject("Screen");
            screen.Node.SetParent(c.Node, false);
            v.TargetCamera = screen.AddComponent<Camera>();
            v.TargetTexture = w.RenderTexture;
            // Per-track settings sit behind methods with an index, which the property walk cannot
            // see. The row's Extra returns the two track flags, false and true, and this audio
            // source; Same maps the source to its copy like any other engine object.
            v.SetTargetAudioSource(1, screen.AddComponent<AudioSource>());
        }, c => new object?[] { ((VideoPlayer)c).IsAudioTrackEnabled(0), ((VideoPlayer)c).IsAudioTrackEnabled(1), ((VideoPlayer)c).GetTargetAudioSource(1) }),
        new("ParticleSystem", typeof(ParticleSystem), (_, c) =>
        {
            var p = (ParticleSystem)c;
            // The writes go through the module object that Main returns. The table check sees a
            // whole module as one property and is content when one member differs, so a member
            // newly added to a module must be set here by hand.
            var m = p.Main;
            m.PlayOnAwake = false;
            m.Duration = 2;
            m.Loop = false;
            // The curves in this row take several forms on purpose of coverage: a pair of
            // constants here, a multiplier with a curve for the lifetime, and a plain number for
            // the speed.
            m.StartDelay = new MinMaxCurve(0.5f, 1f);
            m.StartLifetime = new MinMaxCurve(2f, AnimationCurve.Linear(0, 1, 1, 0.5f));
            m.StartSpeed = 3;
            m.StartSize = 0.5f;
            m.StartRotation = 45;
            m.StartColor = Color.Cyan;
            m.GravityModifier = 0.3f;
            m.SimulationSpeed = 2;
            m.UseUnscaledTime = true;
            m.MaxParticles = 50;
            m.SimulationSpace = ParticleSystemSimulationSpace.World;
            m.ScalingMode = ParticleSystemScalingMode.Hierarchy;
            p.Emission.Enabled = false;
            p.Emission.RateOverTime = 25;
            p.Shape.Enabled = false;
            p.Shape.ShapeType = ParticleSystemShapeType.Box;
            p.Shape.Angle = 10;
            p.Shape.Radius = 2;
            p.Shape.Scale = new Vector3(1, 2, 3);
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.StartColor = Color.Red;
            p.ColorOverLifetime.EndColor = Color.Blue;
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = new MinMaxCurve(2f, AnimationCurve.Linear(0, 0, 1, 1));
            var sheet = p.TextureSheetAnimation;
            sheet.Enabled = true;
            sheet.NumTilesX = 4;
            sheet.NumTilesY = 2;
            sheet.Animation = ParticleSystemAnimationType.SingleRow;
            sheet.RowIndex = 1;
            sheet.FrameOverTime = new MinMaxCurve(1f, AnimationCurve.Linear(0, 0.5f, 1, 1));
            sheet.StartFrame = new MinMaxCurve(0f, 0.5f);
            sheet.CycleCount = 3;
            var trails = p.Trails;
            trails.Enabled = true;
            trails.Ratio = 0.5f;
            trails.Lifetime = 0.25f;
            trails.MinVertexDistance = 0.05f;
            trails.WorldSpace = true;
            trails.DieWithParticles = false;
            trails.SizeAffectsWidth = false;
            trails.InheritParticleColor = false;
            trails.WidthOverTrail = new MinMaxCurve(0.5f, AnimationCurve.Linear(0, 1, 1, 0));
            trails.ColorOverLifetime = new MinMaxGradient(Color.Red, Color.Green);
            var fade = new Gradient(Color.Yellow, new Color(1, 0, 0, 0)) { Mode = GradientMode.Fixed };
            // Wraps a gradient, whereas ColorOverLifetime above holds two colours, so both forms
            // of MinMaxGradient are carried through.
            trails.ColorOverTrail = new MinMaxGradient(fade);
            p.UseAutoRandomSeed = false;
            p.RandomSeed = 77;
        }),
        new("ParticleSystemRenderer", typeof(ParticleSystemRenderer), (w, c) =>
        {
            var r = (ParticleSystemRenderer)c;
            r.RenderMode = ParticleSystemRenderMode.VerticalBillboard;
            // The trail gets "mat2" and the particles get "mat", so exchanging the two materials
            // would show.
            r.TrailMaterial = w.OtherMaterial;
            r.SharedMaterial = w.Material;
            r.SortingOrder = 4;
            r.SortingLayerID = 3;
            r.SortingLayerName = "Particles";
            r.LightmapIndex = 2;
            r.LightmapScaleOffset = new Vector4(1, 2, 3, 4);
            r.IsPartOfStaticBatch = true;
            r.ReceiveShadows = false;
        }),
        new("ClipAnimation", typeof(ClipAnimation), (w, c) =>
        {
            var a = (ClipAnimation)c;
            a.PlayAutomatically = false;
            a.WrapMode = WrapMode.Loop;
            a.Clip = w.Walk;
            // The row's Extra lists the clips by enumerating the component, as state name and clip
            // name, which gives "Run:Run" for this one. It sorts them, so the order of enumeration
            // does not matter.
            a.AddClip(w.Run, "Run");
        }, c => ((ClipAnimation)c).Select(s => s.Name + ":" + s.Clip.Name).Order().ToArray()),
        new("Animator", typeof(Animator), (w, c) =>
        {
            var a = (Animator)c;
            a.Controller = w.Controller;
            a.Speed = 2;
            a.CullingMode = AnimatorCullingMode.CullCompletely;
        }),
    };

    /// <summary>
    /// Hands xUnit plain names instead of the rows, which hold delegates and would not serialise as
    /// theory data. Each test finds its row with Single, so a duplicate name throws.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Cases) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the assets are never shared
    /// between tests. Within a test, Build and the loader must use this same set, because Same
    /// compares assets by identity.
    /// </summary>
    private readonly StoredStateAssets _assets = new();

    /// <summary>A root "T" (with a rect node for UI types) holding the component, under which the case may build.</summary>
    private static (SceneObject Root, Component Component) Build(Case c, StoredStateAssets assets, bool configure)
    {
        var root = new SceneObject("T");
        // Types that get a rect node on the root before they are added. Another UI type that needs
        // one has to be included in this condition.
        bool ui = typeof(Graphic).IsAssignableFrom(c.Type) || typeof(Selectable).IsAssignableFrom(c.Type)
            || typeof(BaseMeshEffect).IsAssignableFrom(c.Type) || c.Type == typeof(ContentSizeFitter) || c.Type == typeof(CanvasScaler)
            || c.Type == typeof(Canvas) || c.Type == typeof(CanvasGroup)
            || c.Type == typeof(GraphicRaycaster) || c.Type == typeof(RectNode);
        if (ui) root.AddComponent<RectNode>();
        // A scene object already has its node, so the node rows use that one. For RectNode the
        // condition above has just added it, and root.Node returns it.
        var component = typeof(Node).IsAssignableFrom(c.Type) ? root.Node : root.AddComponent(c.Type)!;
        if (configure) c.Configure(assets, component);
        return (root, component);
    }

    /// <summary>
    /// The expected component must come from the source tree, because the map's keys are source
    /// objects. The persistent properties are compared first, then the result of Extra if the row
    /// has one.
    /// </summary>
    private static void AssertSameState(Case c, Component expected, Component actual, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (var p in StoredStateComparison.Persistent(c.Type, RunTime))
        {
            var want = p.GetValue(expected);
            var got = p.GetValue(actual);
            Assert.True(StoredStateComparison.Same(want, got, map), $"{c.Name}.{p.Name}: expected {want}, got {got}");
        }
        if (c.Extra is { } extra)
        {
            var want = extra(expected);
            var got = extra(actual);
            Assert.True(StoredStateComparison.Same(want, got, map), $"{c.Name}: extra state differs");
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheTableConfiguresEveryPersistentProperty(string name)
    {
        // Guards the table itself: a property the configuration leaves at its default would prove nothing, so a
        // newly added property fails here until the table sets it (and the tests below check it is stored).
        var c = Cases.Single(x => x.Name == name);
        var (_, configured) = Build(c, _assets, configure: true);
        var (_, fresh) = Build(c, _assets, configure: false);
        // Stays empty, since the two trees are not paired: engine objects then count as equal only
        // when they are the same instance.
        var identity = new Dictionary<EngineObject, EngineObject>();
        var unchanged = StoredStateComparison.Persistent(c.Type, RunTime)
            .Where(p => !(c.Unchanged ?? []).Contains(p.Name))
            .Where(p => StoredStateComparison.Same(p.GetValue(configured), p.GetValue(fresh), identity))
            .Select(p => p.Name);
        Assert.Empty(unchanged);
    }

    /// <summary>
    /// Clones the configured tree and compares it with its source. The log is cleared after the
    /// first Frames call, so only messages from cloning and the frames after it can fail the test.
    /// The second call comes before the comparison, so the clone must still hold its values once
    /// those frames have run.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void InstantiateCopiesEveryPersistentValue(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        var (root, component) = Build(c, _assets, configure: true);
        Frames();
        Logged.Clear();
        var clone = EngineObject.Instantiate(root);
        Frames();
        var map = StoredStateComparison.Pair(root, clone);
        AssertSameState(c, component, (Component)map[component], map);
        Assert.Empty(LoggedOf(LogKind.Error));
        Assert.Empty(LoggedOf(LogKind.Exception));
    }

    /// <summary>
    /// Writes the configured tree, loads it and compares the two. The writer emits a single root,
    /// hence loaded[0]. Warnings fail this test as well as errors, so a message logged while
    /// loading is noticed even when all values match.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ADocumentRoundTripKeepsEveryPersistentValue(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        var (root, component) = Build(c, _assets, configure: true);
        Logged.Clear();
        var bytes = TestDocumentWriter.Scene(root);
        var loaded = ObjectDocumentLoader.BuildScene(bytes, "test", _assets.Resolve)!;
        var map = StoredStateComparison.Pair(root, loaded[0]);
        AssertSameState(c, component, (Component)map[component], map);
        Assert.Empty(LoggedOf(LogKind.Warning));
        Assert.Empty(LoggedOf(LogKind.Error));
    }

    [Fact]
    public void DocumentNamesAreUniqueWithinEveryEngineType()
    {
        // Documents match names ignoring case, so two stored fields of one type must not differ only by case.
        var types = typeof(EngineObject).Assembly.GetTypes().Where(t => !t.IsGenericTypeDefinition);
        foreach (var t in types)
        {
            // Skips types that are neither storable values nor engine objects.
            if (StoredFields.KindOf(t) is null && !typeof(EngineObject).IsAssignableFrom(t)) continue;
            // Groups ignoring case, so fields named "Size" and "size" fall into one group of two
            // and are reported as a clash.
            var clashes = StoredFields.Of(t).GroupBy(f => f.DocumentName, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1);
            Assert.True(!clashes.Any(), $"{t.FullName}: {string.Join(", ", clashes.Select(g => g.Key))}");
        }
    }
}
