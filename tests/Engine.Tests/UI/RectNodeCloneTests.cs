// Cloned and loaded UI templates keep their layout: the world corners of nested rectangles under a canvas.
using Engine.Tests.Core;

namespace Engine.Tests.UI;

/// <summary>
/// Compares the world corners of a nested panel, badge and bar with those of copies made by
/// cloning, or by loading a document and cloning the result. Template builds the reference tree
/// under a canvas, and AssertSameLayout compares two rectangles corner by corner. Frames run before
/// comparing so that the canvas and layout are up to date. Working with corners tests the combined
/// effect of anchors, pivots, sizes and parents instead of single properties.
/// </summary>
public sealed class RectNodeCloneTests : UITestBase
{
    /// <summary>A panel stretched over the canvas with insets, a top-left badge in it, and a bar stretched along
    /// the badge's bottom edge.</summary>
    private static (RectNode Panel, RectNode Badge, RectNode Bar) Template(Node parent)
    {
        var panel = new SceneObject("Panel").AddComponent<RectNode>()!;
        panel.SetParent(parent, false);
        // With anchors on opposite corners the size is relative to the parent: 40 narrower and 60
        // lower. The top left pivot moves by (20, -10), which leaves insets of 20 left and right,
        // 10 above and 50 below.
        panel.Place(Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(-40, -60), new Vector2(20, -10));
        var badge = new SceneObject("Badge").AddComponent<RectNode>()!;
        badge.SetParent(panel, false);
        badge.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, 40), new Vector2(10, -10));
        badge.SceneObject.AddComponent<Engine.Image>();
        var bar = new SceneObject("Bar").AddComponent<RectNode>()!;
        bar.SetParent(badge, false);
        // Stretches only in width: 120 - 8 = 112 wide, 6 high, centred and 2 above the badge's
        // bottom edge.
        bar.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-8, 6), new Vector2(0, 2));
        return (panel, badge, bar);
    }

    private static Vector3[] Corners(RectNode r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// A tolerance of 0.01 per corner absorbs rounding from the different routes by which the two
    /// trees get their positions.
    /// </summary>
    private static void AssertSameLayout(RectNode expected, RectNode actual)
    {
        var a = Corners(expected);
        var b = Corners(actual);
        for (int i = 0; i < 4; i++)
            Assert.True((a[i] - b[i]).Magnitude < 1e-2f, $"{actual.Name}: corner {i} is {b[i]}, expected {a[i]}");
    }

    /// <summary>
    /// These strings are also the keys of the switch in the test. A text that matches neither of
    /// its first two cases falls to the default, which clones at the root.
    /// </summary>
    public static TheoryData<string> Placements() => new() { "under the canvas", "keeping the world pose", "at the root, then parented" };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AClonedTreeHasTheTemplatesLayout(string placement)
    {
        var canvas = MakeCanvas();
        var (panel, badge, bar) = Template(canvas.Node);
        Frames();
        var clone = placement switch
        {
            "under the canvas" => EngineObject.Instantiate(panel.SceneObject, canvas.Node, false),
            "keeping the world pose" => EngineObject.Instantiate(panel.SceneObject, canvas.Node, true),
            _ => EngineObject.Instantiate(panel.SceneObject),
        };
        // Parenting without keeping the world pose leaves the local layout values as cloned, so
        // the canvas can place them as it does the template's.
        if (placement.StartsWith("at the root")) clone.Node.SetParent(canvas.Node, false);
        Frames();
        AssertSameLayout(panel, (RectNode)clone.Node);
        AssertSameLayout(badge, (RectNode)clone.Node.Find("Badge")!);
        AssertSameLayout(bar, (RectNode)clone.Node.Find("Badge/Bar")!);
        // The clone's rectangles follow the canvas as the template's do.
        Engine.Screen.SetSize(800, 600);
        // A clone that had stored fixed world sizes would pass the earlier comparison and fail
        // after this change of screen size.
        Frames();
        AssertSameLayout(bar, (RectNode)clone.Node.Find("Badge/Bar")!);
    }

    [Fact]
    public void ATemplateLoadedFromADocumentLaysOutAsTheOriginal()
    {
        var canvas = MakeCanvas();
        var (panel, _, bar) = Template(canvas.Node);
        Frames();
        var assets = new StoredStateAssets();
        // The tree is written to a document and built back, and the first root is the panel. It is
        // then cloned under the canvas, since the loaded object itself has no place there.
        var loaded = ObjectDocumentLoader.BuildScene(TestDocumentWriter.Scene(panel.SceneObject), "test", assets.Resolve)![0];
        var clone = EngineObject.Instantiate(loaded, canvas.Node, false);
        Frames();
        AssertSameLayout(panel, (RectNode)clone.Node);
        AssertSameLayout(bar, (RectNode)clone.Node.Find("Badge/Bar")!);
    }

    [Fact]
    public void DocumentsNameTheLayoutByPropertyNamesInAnyOrderAndCase()
    {
        // As content writes them: property names, either case; the pivot before the anchored position, and a local
        // position that only gives the depth.
        const string doc = """
            { "format": 1, "kind": "scene", "roots": [1], "objects": [
              { "id": 1, "kind": "object", "name": "Badge", "node": 2, "children": [3] },
              { "id": 2, "kind": "component", "type": "Engine.RectNode", "fields": {
                  "Pivot": [0, 1], "AnchoredPosition": [10, -10], "localPosition": [99, 99, 5], "AnchorMin": [0, 1],
                  "anchorMax": [0, 1], "sizeDelta": [120, 40] } },
              { "id": 3, "kind": "object", "name": "Bar", "node": 4 },
              { "id": 4, "kind": "component", "type": "Engine.RectNode", "fields": {
                  "anchoredPosition": [0, 2], "_anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "SizeDelta": [-8, 6] } }
            ] }
            """;
        var canvas = MakeCanvas();
        var (_, badge, bar) = Template(canvas.Node);
        // Gives the reference badge the depth that the document sets through the third number of
        // its local position. The 99s in that position must give way to the anchored position.
        badge.AnchoredPosition3D = new Vector3(10, -10, 5);
        Frames();
        // The document refers to no assets, so a resolver that returns null is enough.
        var loaded = ObjectDocumentLoader.BuildScene(System.Text.Encoding.UTF8.GetBytes(doc), "test", (_, _) => null)![0];
        // The document's root is the badge, not the panel, so it goes under the panel to have the
        // same parent rectangle as the reference.
        var clone = EngineObject.Instantiate(loaded, badge.Parent, false);
        Frames();
        // No warning means that the loader accepted the field names in all the spellings used,
        // including the one with an underscore.
        Assert.Empty(LoggedOf(LogKind.Warning));
        AssertSameLayout(badge, (RectNode)clone.Node);
        AssertSameLayout(bar, (RectNode)clone.Node.Find("Bar")!);
        Assert.Equal(5f, clone.Node.LocalPosition.z);
    }
}
