// A steady frame of fast scrolling through a long loop list allocates nothing: rows recycled every frame, their
// texts and round masked icons rebuilt, the list clipped to its viewport and drawn.
using Engine;
using quelmgame;

namespace Host.Tests.UI.Scroll;

/// <summary>
/// Builds a masked vertical loop list of 10,000 entries, warms it by scrolling to the end and back,
/// then compares the thread's allocated bytes before and after 120 more frames. The local Scroll
/// function drives both passes, moving the content and running one frame per step. The warm-up has
/// to come first, since whatever is created on a first visit would count against the measured
/// frames. The render backend is static state, so a finally block puts the previous one back.
/// </summary>
public sealed class LoopScrollAllocationTests : UIWorld
{
    [Fact]
    public void Scrolling_three_rows_a_frame_through_ten_thousand_entries_allocates_nothing_once_warm()
    {
        var previous = RenderSystem.Backend;
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        try
        {
            var canvas = OverlayCanvas();
            var viewObj = new SceneObject("view");
            var viewRect = viewObj.AddComponent<RectNode>();
            viewRect.SetParent(canvas.Node, false);
            viewRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 460), Vector2.Zero);
            viewObj.AddComponent<RectMask>();
            var view = viewObj.AddComponent<ScrollView>();
            view.Horizontal = false;
            var content = new SceneObject("content").AddComponent<RectNode>();
            content.SetParent(viewRect, false);
            view.Content = content;
            var grid = content.SceneObject.AddComponent<ScrollViewGrid>();
            grid.cellSize = new Vector2(284, 72);
            grid.spacingY = 6;
            var loop = viewObj.AddComponent<VScrollViewLoop>();

            var template = new SceneObject("entry");
            template.SetActive(false);
            template.AddComponent<RectNode>().SizeDelta = grid.cellSize;
            template.AddComponent<Image>();
            var mask = new SceneObject("IconMask");
            mask.AddComponent<RectNode>().SetParent(template.Node, false);
            mask.GetComponent<RectNode>()!.SizeDelta = new Vector2(56, 56);
            mask.AddComponent<CircleMaskImage>().Sprite = Sprite.Create(new Texture2D(8, 8));
            mask.AddComponent<Mask>().ShowMaskGraphic = false;
            var icon = new SceneObject("Icon");
            icon.AddComponent<RectNode>().SetParent(mask.Node, false);
            icon.AddComponent<Image>();
            var label = new SceneObject("Text");
            label.AddComponent<RectNode>().SetParent(template.Node, false);
            label.AddComponent<Text>();
            template.AddComponent<ScrollViewItem>();
            loop.SetItemPrefab(template.GetComponent<RectNode>());
            // With frame-sliced creation off, ReLoad makes its items in one call instead of
            // spreading them over later frames.
            loop.SetIsEnableFrameInit(false);
            loop.SetCount(10_000);
            loop.ReLoad();

            // 5000 rows of 78: down to the end and back, 234 a frame.
            float extent = 10_000 * 78 - 6 - 460, y = 0, step = 234;
            // The captured y and step outlive a call, so the measured pass goes on where the
            // warm-up stopped. The extent is 779,534; a step past either end is clamped to that
            // end and turns the direction.
            void Scroll(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    y += step;
                    if (y > extent || y < 0)
                    {
                        step = -step;
                        y = Math.Clamp(y, 0, extent);
                    }
                    content.AnchoredPosition = new Vector2(0, y);
                    Frame(1 / 60f);
                }
            }
            // Once through the whole list and back: every index's name and every glyph made.
            Scroll(2 * (int)(extent / 234) + 10);
            // The warm-up ran 2 * 3331 + 10 = 6672 frames. Each way takes 3332, the last cut short
            // by the clamp, so 8 frames already lead down again and the measured ones stay among
            // rows shown before.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Scroll(120);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Six rows start within the 460-high viewport (5 * 78 = 390), so a limit of 10 leaves
            // room for a few spare rows and fails if items pile up.
            Assert.True(loop.ItemObjectCount <= 10, $"{loop.ItemObjectCount} item objects");
        }
        finally
        {
            RenderSystem.Backend = previous;
        }
    }
}
