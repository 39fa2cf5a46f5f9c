// The render pipeline's particle pass for one camera: the particle renderers it meets are drawn after the
// transparent meshes, farthest first, each as one triangle list of billboards. Buffers are reused across frames.
using Engine.Rendering;

namespace Engine;

internal static class ParticleDrawing
{
    private struct Item
    {
        public ParticleSystemRenderer Renderer;
        public float Distance;
    }

    // A comparison delegate made once: sorting through an IComparer makes a new delegate at every call.
    private static readonly Comparison<Item> s_farthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static Item[] s_items = new Item[32];
    private static int s_count;
    private static RenderVertex[] s_vertices = new RenderVertex[6 * 256];

    /// <summary>Notes a renderer the camera sees (nothing when it has no live particle).</summary>
    public static void Add(ParticleSystemRenderer renderer, Vector3 cameraPosition)
    {
        if (renderer.System is not { ParticleCount: > 0 }) return;
        if (s_count == s_items.Length) Array.Resize(ref s_items, s_count * 2);
        s_items[s_count++] = new Item { Renderer = renderer, Distance = (renderer.Node.Position - cameraPosition).SqrMagnitude };
    }

    /// <summary>Draws the noted renderers; returns the draw calls made.</summary>
    public static int Draw(IRenderBackend backend, Camera camera)
    {
        if (s_count == 0) return 0;
        s_items.AsSpan(0, s_count).Sort(s_farthestFirst);
        var node = camera.Node;
        Vector3 right = node.Right, up = node.Up, forward = node.Forward;
        int calls = 0;
        for (int i = 0; i < s_count; i++)
        {
            var r = s_items[i].Renderer;
            int n = r.BuildBillboards(right, up, forward, ref s_vertices, 0);
            if (n == 0) continue;
            var material = r.DrawMaterial;
            backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(s_vertices, 0, n), material, material.MainTexture ?? Texture2D.WhiteTexture);
            r.IsVisible = true;
            calls++;
        }
        // Drop references so destroyed renderers are not kept alive by the buffer.
        Array.Clear(s_items, 0, s_count);
        s_count = 0;
        return calls;
    }
}
