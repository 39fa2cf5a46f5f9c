// The render pipeline's particle pass for one camera: the particle renderers it meets are noted, sorted with the
// camera's other transparent draws, and each drawn as one triangle list of trails and then one of billboards (with
// its own clip rectangle when it has one). Each nesting level of camera passes has its own, so a camera rendered
// inside another's pass leaves the outer one's list alone; buffers are reused across frames.

namespace Engine;

internal sealed class ParticleDrawing
{
    private ParticleSystemRenderer?[] _items = new ParticleSystemRenderer?[32];
    private int _count;
    private RenderVertex[] _vertices = new RenderVertex[6 * 256];

    public int Count => _count;

    public ParticleSystemRenderer RendererAt(int index) => _items[index]!;

    /// <summary>Notes a renderer the camera sees; false (nothing noted) when it has no live particle and no trail.</summary>
    public bool Add(ParticleSystemRenderer renderer)
    {
        if (!renderer.HasSomethingToDraw) return false;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = renderer;
        return true;
    }

    /// <summary>Draws one noted renderer; returns the draw calls made.</summary>
    public int DrawAt(IRenderBackend backend, Camera camera, int index)
    {
        var r = _items[index]!;
        if (!r.IsAlive) return 0;
        var node = camera.Node;
        var state = ObjectState.None;
        r.WriteClip(ref state);
        backend.SetObject(state);
        int calls = 0;
        // Trails first, so the particle leading each one is drawn over it.
        int n = r.BuildTrails(node.Position, ref _vertices, 0);
        if (n > 0)
        {
            var trail = r.TrailDrawMaterial;
            backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(_vertices, 0, n), trail, trail.MainTexture ?? Texture2D.WhiteTexture);
            calls++;
        }
        n = r.BuildBillboards(node.Right, node.Up, node.Forward, ref _vertices, 0);
        if (n > 0)
        {
            var material = r.DrawMaterial;
            backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(_vertices, 0, n), material, material.MainTexture ?? Texture2D.WhiteTexture);
            calls++;
        }
        if (state.HasClip) backend.SetObject(ObjectState.None);
        r.IsVisible = true;
        return calls;
    }

    /// <summary>Forgets the noted renderers, so destroyed ones are not kept alive by the buffer.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
