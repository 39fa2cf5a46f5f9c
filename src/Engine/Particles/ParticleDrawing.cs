// The render pipeline's particle pass for one camera: the particle renderers it meets are drawn after the
// transparent meshes, farthest first, each as one triangle list of trails and then one of billboards. Each nesting level of camera passes
// has its own, so a camera rendered inside another's pass leaves the outer one's list alone; buffers are reused
// across frames.

namespace Engine;

internal sealed class ParticleDrawing
{
    private struct Item
    {
        public ParticleSystemRenderer Renderer;
        public float Distance;
    }

    // A comparison delegate made once: sorting through an IComparer makes a new delegate at every call.
    private static readonly Comparison<Item> s_farthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private Item[] _items = new Item[32];
    private int _count;
    private RenderVertex[] _vertices = new RenderVertex[6 * 256];

    /// <summary>Notes a renderer the camera sees (nothing when it has no live particle and no trail).</summary>
    public void Add(ParticleSystemRenderer renderer, Vector3 cameraPosition)
    {
        if (!renderer.HasSomethingToDraw) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = new Item { Renderer = renderer, Distance = (renderer.Node.Position - cameraPosition).SqrMagnitude };
    }

    /// <summary>Draws the noted renderers; returns the draw calls made.</summary>
    public int Draw(IRenderBackend backend, Camera camera)
    {
        if (_count == 0) return 0;
        _items.AsSpan(0, _count).Sort(s_farthestFirst);
        var node = camera.Node;
        Vector3 right = node.Right, up = node.Up, forward = node.Forward, position = node.Position;
        int calls = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _items[i].Renderer;
            // Trails first, so the particle leading each one is drawn over it.
            int n = r.BuildTrails(position, ref _vertices, 0);
            if (n > 0)
            {
                var trail = r.TrailDrawMaterial;
                backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(_vertices, 0, n), trail, trail.MainTexture ?? Texture2D.WhiteTexture);
                calls++;
            }
            n = r.BuildBillboards(right, up, forward, ref _vertices, 0);
            if (n > 0)
            {
                var material = r.DrawMaterial;
                backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(_vertices, 0, n), material, material.MainTexture ?? Texture2D.WhiteTexture);
                calls++;
            }
            r.IsVisible = true;
        }
        // Drop references so destroyed renderers are not kept alive by the buffer.
        Array.Clear(_items, 0, _count);
        _count = 0;
        return calls;
    }
}
