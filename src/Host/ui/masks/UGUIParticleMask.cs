// Clips the particle and mesh renderers below it to the rectangle of the nearest interface mask above it, through
// the clip rectangle their shaders read, and keeps that rectangle current while a scroll view above it scrolls.
using Engine;

/// <summary>
/// Init drives everything: it gathers materials and renderers through Collect, looks up the masks
/// and the scroll view above, then has ApplyClip write the mask's world rectangle. The scroll
/// listener reruns only ApplyClip, so scrolling costs no new search. The mode of the last
/// gathering, kept in lastInstanceMat, decides whether the clip goes to the materials or to the
/// renderers. OnDisable withdraws the clip from instanced materials, and OnDestroy unhooks the
/// listener.
/// </summary>
[Lua.HotPatchable]
public class UGUIParticleMask : Behaviour
{
    public RectNode? maskRect;
    public List<Material?> mt = new();
    public bool hadGetted;
    private RectMask? mask2d;
    private Mask? mask;
    private ScrollView? scrollRect;
    private bool isInstanceMat;
    private bool lastInstanceMat;

    // The renderers the materials came from: with shared materials the clip goes on them, not into materials
    // that other renderers elsewhere may share.
    private readonly List<Renderer> _renderers = new();
    private Action<Vector2>? _onScroll;
    private readonly Vector3[] _corners = new Vector3[4];

    public void Init(bool isInstance)
    {
        isInstanceMat = isInstance;
        // Gathering happens once per mode, so a renderer added later is missed until the mode
        // changes or hadGetted is set back to false.
        if (!hadGetted || isInstance != lastInstanceMat) Collect(isInstance);
        bool changed = false;
        var parent = Node.Parent;
        var foundRect = parent?.SceneObject.GetComponentInParent<RectMask>(true);
        if (foundRect is not null && !ReferenceEquals(foundRect, mask2d))
        {
            mask2d = foundRect;
            changed = true;
        }
        var foundStencil = parent?.SceneObject.GetComponentInParent<Mask>(true);
        if (foundStencil is not null && !ReferenceEquals(foundStencil, mask))
        {
            mask = foundStencil;
            changed = true;
        }
        // A failed search leaves the mask found earlier in place, so this returns only when none
        // has been found yet.
        if (mask2d is null && mask is null) return;
        if (changed)
        {
            if (mask2d is { IsAlive: true } r) maskRect = r.RectNode;
            // Assigned second, so the stencil mask's rectangle wins when both kinds of mask are
            // present.
            if (mask is { IsAlive: true } m) maskRect = m.RectNode;
        }
        var view = SceneObject.GetComponentInParent<ScrollView>(true);
        if (view is not null && !ReferenceEquals(view, scrollRect))
        {
            // Only this component's own listener moves: the scroll view's other listeners stay.
            if (scrollRect is { IsAlive: true } old && _onScroll is not null) old.OnValueChanged.RemoveListener(_onScroll);
            scrollRect = view;
            // The delegate is made once and kept, because RemoveListener must be given the same
            // one that was added.
            _onScroll ??= _ => ApplyClip();
            view.OnValueChanged.AddListener(_onScroll);
        }
        ApplyClip();
    }

    private void Collect(bool isInstance)
    {
        mt.Clear();
        _renderers.Clear();
        var particles = ListPool<ParticleSystemRenderer>.Pop();
        SceneObject.GetComponentsInChildren(true, particles);
        foreach (var r in particles)
        {
            if (!r.Enabled) continue;
            mt.Add(isInstance ? r.Material : r.SharedMaterial);
            if (r.TrailMaterial is { } trail) mt.Add(trail);
            _renderers.Add(r);
        }
        // The list is emptied before going back to the pool, so its next user doesn't receive
        // these renderers.
        particles.Clear();
        ListPool<ParticleSystemRenderer>.Push(particles);
        var meshes = ListPool<MeshRenderer>.Pop();
        SceneObject.GetComponentsInChildren(true, meshes);
        foreach (var r in meshes)
        {
            mt.Add(isInstance ? r.Material : r.SharedMaterial);
            _renderers.Add(r);
        }
        meshes.Clear();
        ListPool<MeshRenderer>.Push(meshes);
        hadGetted = true;
        lastInstanceMat = isInstanceMat;
    }

    private void ApplyClip()
    {
        if (maskRect is not { IsAlive: true } rect)
        {
            EngineLog.Error($"maskRect is null : {Name}");
            return;
        }
        rect.GetWorldCorners(_corners);
        // Two opposite corners are packed as x, y, z, w: corners (0, 0) and (4, 3) give (0, 0, 4,
        // 3).
        var clip = new Vector4(_corners[0].x, _corners[0].y, _corners[2].x, _corners[2].y);
        if (lastInstanceMat)
        {
            foreach (var m in mt)
            {
                if (m is not { IsAlive: true }) continue;
                m.SetVector("_ClipRect", clip);
                m.SetFloat("_UseClipRect", 1);
            }
            return;
        }
        foreach (var r in _renderers)
            if (r.IsAlive) r.SetClipRect(clip, true);
    }

    protected override void OnDisable()
    {
        if (!lastInstanceMat) return;
        foreach (var m in mt)
        {
            if (m is not { IsAlive: true }) continue;
            m.SetFloat("_UseClipRect", 0);
            EngineLog.Log($"OnDisable : {m.Name}");
        }
        mt.Clear();
        _renderers.Clear();
        // With the lists emptied, resetting the mode makes a later Init(true) differ from it and
        // gather again.
        lastInstanceMat = false;
    }

    protected override void OnDestroy()
    {
        if (scrollRect is { IsAlive: true } view && _onScroll is not null) view.OnValueChanged.RemoveListener(_onScroll);
    }
}
