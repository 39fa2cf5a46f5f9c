// Draws the particles of a particle system as part of the interface mesh, so an effect sorts and masks like any
// other interface graphic: the system's own renderer is switched off, and each live particle becomes one textured,
// coloured, optionally turned quad, with its tile of a flip-book sheet when the system animates one.
using Engine;

/// <summary>
/// Simulates the particle system by hand each frame and turns its particles into interface
/// vertices. Awake runs Initialize, which caches the system, its material and texture, the particle
/// buffer and the sheet layout. Each frame Advance steps the simulation and marks the graphic
/// dirty, and the rebuild that follows calls OnPopulateMesh to read the particles and emit their
/// quads. When the material, its texture or its shader changes, Restart repeats the full set-up.
/// </summary>
public class UIParticleSystem : MaskableGraphic
{
    /// <summary>
    /// Chooses where the step runs, LateUpdate when true and Update when false; both use the same
    /// unscaled frame time.
    /// </summary>
    public bool fixedTime = true;
    /// <summary>
    /// An upper limit only: a system allowing 100 particles is cut to 15, one allowing 10 keeps its
    /// 10.
    /// </summary>
    public int maxParticleCount = 15;
    private Node? _transform;
    private ParticleSystem? pSystem;
    private Particle[]? particles;
    private readonly UIVertex[] _quad = new UIVertex[4];
    private Vector4 imageUV = new(0, 0, 1, 1);
    private ParticleTextureSheetAnimationModule? textureSheetAnimation;
    private int textureSheetAnimationFrames;
    private Vector2 textureSheetAnimationFrameSize;
    private ParticleSystemRenderer? pRenderer;
    /// <summary>
    /// This and currentTexture record what the last set-up saw; the per-frame checks compare
    /// against them to notice a change.
    /// </summary>
    private Material? currentMaterial;
    private Texture? currentTexture;
    private ParticleMainModule? mainModule;

    public override Texture MainTexture => currentTexture ?? Texture2D.WhiteTexture;

    /// <summary>The particle system drawn (none before a successful set-up).</summary>
    public ParticleSystem? System => pSystem;

    protected override void Awake()
    {
        base.Awake();
        if (!Initialize()) Enabled = false;
        RaycastTarget = false;
    }

    /// <summary>
    /// Returns false only when the node has no particle system. While the cached system is alive, a
    /// repeated call skips the first block and refreshes just the sheet data, and the buffer if it
    /// is missing.
    /// </summary>
    public bool Initialize()
    {
        _transform ??= Node;
        if (pSystem is not { IsAlive: true })
        {
            pSystem = GetComponent<ParticleSystem>();
            if (pSystem is null) return false;
            mainModule = pSystem.Main;
            if (mainModule.MaxParticles > maxParticleCount) mainModule.MaxParticles = maxParticleCount;
            pRenderer = GetComponent<ParticleSystemRenderer>();
            if (pRenderer is not null)
            {
                pRenderer.SharedMaterial = null;
                pRenderer.Enabled = false;
            }
            currentMaterial = Material;
            if (currentMaterial is { IsAlive: true } m && m.HasProperty("_MainTex")) currentTexture = m.MainTexture ?? Texture2D.WhiteTexture;
            Material = currentMaterial;
            mainModule.ScalingMode = ParticleSystemScalingMode.Hierarchy;
            // Dropping the buffer lets it be allocated again below at the system's current
            // particle limit.
            particles = null;
        }
        particles ??= new Particle[pSystem.Main.MaxParticles];
        imageUV = new Vector4(0, 0, 1, 1);
        textureSheetAnimation = pSystem.TextureSheetAnimation;
        textureSheetAnimationFrames = 0;
        textureSheetAnimationFrameSize = Vector2.Zero;
        if (textureSheetAnimation.Enabled)
        {
            // A sheet of 4 by 2 tiles gives 8 frames, each 0.25 wide and 0.5 high in texture
            // coordinates.
            textureSheetAnimationFrames = textureSheetAnimation.NumTilesX * textureSheetAnimation.NumTilesY;
            textureSheetAnimationFrameSize = new Vector2(1f / textureSheetAnimation.NumTilesX, 1f / textureSheetAnimation.NumTilesY);
        }
        return true;
    }

    protected override void Update()
    {
        if (fixedTime) return;
        Advance();
        WatchMaterial();
    }

    protected override void LateUpdate()
    {
        if (fixedTime)
        {
            Advance();
            WatchMaterial();
        }
        if (Material != currentMaterial) Restart();
    }

    private void Advance()
    {
        if (pSystem is not { IsAlive: true } ps) return;
        // Steps this system without its children and continues from its present state instead of
        // restarting. Unscaled time keeps the effect moving while the game's time scale is zero.
        ps.Simulate(Time.UnscaledDeltaTime, false, false, true);
        SetAllDirty();
    }

    // A material whose texture or shader changed is taken up afresh. A material without a texture counts as
    // showing the white one it was drawn with, so it is not set up again every frame.
    private void WatchMaterial()
    {
        if (currentMaterial is { IsAlive: true } current && (current.MainTexture ?? Texture2D.WhiteTexture) != currentTexture) Restart();
        else if (Material is { IsAlive: true } m && currentMaterial is { IsAlive: true } c && m.Shader != c.Shader) Restart();
    }

    private void Restart()
    {
        // Forgetting the system is what sends Initialize through its full set-up instead of the
        // short refresh.
        pSystem = null;
        Initialize();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!SceneObject.ActiveInHierarchy || pSystem is not { IsAlive: true } ps || particles is null || mainModule is null) return;
        // Only the first count entries are live; the rest of the buffer can hold leftovers from
        // earlier frames.
        int count = ps.GetParticles(particles);
        bool local = mainModule.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var canvas = Canvas;
        float scaleFactor = canvas is null ? 1 : canvas.ScaleFactor;
        var sheet = textureSheetAnimation;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            // Vertices are relative to this node, so positions simulated outside local space are
            // converted first.
            var position = local ? p.Position : (_transform ?? Node).InverseTransformPoint(p.Position);
            var at = new Vector2(position.x, position.y);
            if (mainModule.ScalingMode == ParticleSystemScalingMode.Shape) at /= scaleFactor;
            float rotation = -p.Rotation * Mathf.Deg2Rad;
            Color32 color = p.GetCurrentColor(ps);
            float half = p.GetCurrentSize(ps) / 2;
            var uv = imageUV;
            if (sheet is { Enabled: true } && textureSheetAnimationFrames > 0) uv = SheetRect(sheet, p);
            Quad(at, rotation, half, color, uv);
            vh.AddUIVertexQuad(_quad);
        }
    }

    // The particle's tile: its life through the frame-over-time curve (or its constant), wrapped per cycle.
    private Vector4 SheetRect(ParticleTextureSheetAnimationModule sheet, in Particle p)
    {
        // A zero start lifetime counts as fully spent, which avoids a division by zero.
        float remaining = p.StartLifetime > 0 ? p.RemainingLifetime / p.StartLifetime : 0;
        float life = 1 - remaining;
        var over = sheet.FrameOverTime;
        float progress;
        // With two curves the lower one is used, not a random value between them; the upper one
        // serves only when the lower is missing.
        if (over.Mode == ParticleSystemCurveMode.TwoCurves && over.CurveMin is { } lower) progress = lower.Evaluate(life);
        else if (over.Mode is ParticleSystemCurveMode.Curve or ParticleSystemCurveMode.TwoCurves && over.Curve is { } curve) progress = curve.Evaluate(life);
        else if (over.Constant > 0) progress = over.Constant - remaining;
        else progress = life;
        progress *= sheet.CycleCount;
        // Keeps the fraction only: life 0.6 over 2 cycles gives 1.2, then 0.2. Floor also brings
        // negatives into range, so -0.25 becomes 0.75, and exactly 1 wraps to the first frame.
        progress -= MathF.Floor(progress);
        int tilesX = sheet.NumTilesX;
        // On a 4 by 2 sheet, progress 0.5 gives frame 4 over the whole sheet, but 2 + 4 = 6 for a
        // single row with index 1.
        int frame = sheet.Animation == ParticleSystemAnimationType.SingleRow
            ? (int)MathF.Floor(progress * tilesX) + sheet.RowIndex * tilesX
            : (int)MathF.Floor(progress * textureSheetAnimationFrames);
        // Keeps a row index beyond the sheet from addressing a tile outside it.
        frame %= textureSheetAnimationFrames;
        float w = textureSheetAnimationFrameSize.x, h = textureSheetAnimationFrameSize.y;
        // Column and row come from the remainder and the quotient: frame 6 with 4 tiles across is
        // column 2, row 1, so u and v are both 0.5.
        float u = frame % tilesX * w, v = frame / tilesX * h;
        return new Vector4(u, v, u + w, v + h);
    }

    /// <summary>
    /// Overwrites the shared four-vertex buffer, so each particle's quad has to be added to the
    /// mesh before the next one is built.
    /// </summary>
    private void Quad(Vector2 at, float rotation, float half, Color32 color, Vector4 uv)
    {
        Vector2 bl, tl, tr, br;
        if (rotation == 0)
        {
            bl = at + new Vector2(-half, -half);
            tl = at + new Vector2(-half, half);
            tr = at + new Vector2(half, half);
            br = at + new Vector2(half, -half);
        }
        else
        {
            // These are the quad's half-width and half-height axes after turning, at right angles
            // to each other; adding or subtracting them reaches each corner. The unturned branch
            // gives the same corners without the trigonometry.
            var a = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * half;
            var b = new Vector2(MathF.Cos(rotation + MathF.PI / 2), MathF.Sin(rotation + MathF.PI / 2)) * half;
            bl = at - a - b;
            tl = at - a + b;
            tr = at + a + b;
            br = at + a - b;
        }
        Set(0, bl, new Vector2(uv.x, uv.y), color);
        Set(1, tl, new Vector2(uv.x, uv.w), color);
        Set(2, tr, new Vector2(uv.z, uv.w), color);
        Set(3, br, new Vector2(uv.z, uv.y), color);
    }

    private void Set(int i, Vector2 position, Vector2 uv, Color32 color)
    {
        // Starting from the stock vertex gives the fields not set here, such as the normal and
        // tangent, their default values.
        var v = UIVertex.simpleVert;
        v.position = new Vector3(position.x, position.y, 0);
        v.uv0 = uv;
        v.color = color;
        _quad[i] = v;
    }
}
