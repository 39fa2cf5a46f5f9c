// Scroll views of automatic layout: the wheel, the bars' thumbs and tracks move the position the caller keeps; the
// content is laid out in a scope of its own, clipped to the view, with the bars drawn over it.
namespace Engine;

/// <summary>
/// Runs a scroll view over two passes: Begin steers the caller's position against the rectangles
/// stored in GuiInput.LastScrolls under the view's id, then opens a clipped content scope shifted
/// by the result. End pops that scope, and Close, given the popped scope, ends the clip and queues
/// the bars. PartRect later turns the solved node into rectangles for clip, tracks and thumbs.
/// Input therefore acts on the geometry of the previous pass, and Drag's mapping from thumb to
/// position must stay the inverse of the one in PartRect.
/// </summary>
internal static class GuiScrolling
{
    /// <summary>Pixels one wheel step scrolls.</summary>
    public const float WheelStep = 40f;

    /// <summary>
    /// Shortest thumb length in pixels, so long content still leaves something to grab; PartRect
    /// gives it up when the track itself is shorter.
    /// </summary>
    private const float MinThumb = 18f;

    /// <summary>
    /// Returns the steered and clamped position, which the caller has to keep and pass in again
    /// next pass, or the scrolling is lost.
    /// </summary>
    public static Vector2 Begin(Vector2 scroll, bool alwaysH, bool alwaysV, GuiStyle? style, GuiLayoutOption[]? options)
    {
        style ??= Gui.Skin.ScrollView;
        int id = GuiPass.NextId(GuiControlKind.ScrollView);
        int n = GuiPass.AddNode(GuiNodeKind.ScrollView, style, options);
        ref var node = ref GuiPass.Nodes[n];
        node.ScrollId = id;
        node.AlwaysH = alwaysH;
        node.AlwaysV = alwaysV;
        // All four bar ids are taken whether or not the bars show, so a bar appearing or vanishing
        // does not change how many ids the view uses.
        node.VerticalTrackId = GuiPass.NextId(GuiControlKind.ScrollTrack);
        node.VerticalThumbId = GuiPass.NextId(GuiControlKind.ScrollThumb);
        node.HorizontalTrackId = GuiPass.NextId(GuiControlKind.ScrollTrack);
        node.HorizontalThumbId = GuiPass.NextId(GuiControlKind.ScrollThumb);
        var origin = Vector2.Zero;
        if (GuiInput.LastScrolls.TryGetValue(id, out var last))
        {
            node.ShowV = last.ShowV;
            node.ShowH = last.ShowH;
            scroll = Steer(scroll, in last, node.VerticalTrackId, node.VerticalThumbId, node.HorizontalTrackId, node.HorizontalThumbId, id);
            // Content starts at the clip's corner moved back by the scroll: a clip at (10, 20)
            // scrolled by (0, 50) puts the origin at (10, -30).
            origin = last.Clip.Position - scroll;
        }
        else
        {
            node.ShowV = alwaysV;
            node.ShowH = alwaysH;
            // With no earlier pass the content size is unknown, so only negative values are cut
            // off; the upper limit comes in through Steer once a state is stored.
            scroll = new Vector2(MathF.Max(0, scroll.x), MathF.Max(0, scroll.y));
        }
        node.Scroll = scroll;

        // Order matters here: control and background are queued before PushClip so they cover the
        // whole view, while everything queued afterwards is cut to the clip rectangle.
        ref var control = ref GuiPass.Add(GuiCommandKind.Control);
        control.Node = n;
        control.ControlKind = GuiControlKind.ScrollView;
        control.Interactive = true;
        control.Id = id;
        control.ScrollOwner = id;
        ref var bg = ref GuiPass.Add(GuiCommandKind.Background);
        bg.Node = n;
        bg.Style = style;
        bg.Tint = Gui.BackgroundTint;
        ref var clip = ref GuiPass.Add(GuiCommandKind.PushClip);
        clip.Node = n;
        clip.Part = GuiPart.ScrollClip;

        int content = GuiPass.NewNode(GuiNodeKind.ScrollContent, n);
        // Looked up by index again because a ref taken before NewNode would point at stale storage
        // if adding a node grew the array.
        GuiPass.Nodes[n].Content = content;
        var outer = GuiPass.Scope;
        var scope = GuiPass.PushScope(outer.Bucket, origin, default, scrollOwner: id);
        scope.LayoutRoot = content;
        // Marks the scope as a scroll view's: End checks this index and Close finds the node
        // through it.
        scope.ScrollNode = n;
        return scroll;
    }

    public static void End()
    {
        // A negative index means the innermost scope is not a scroll view; popping it would close
        // someone else's group, so the stack is left alone.
        if (GuiPass.Scope.ScrollNode < 0)
        {
            EngineLog.Warning("GUI: EndScrollView without a matching BeginScrollView");
            return;
        }
        GuiPass.PopScope();
    }

    /// <summary>Closes a scroll view's content scope (already off the stack): the clip ends and the bars draw on top.</summary>
    public static void Close(GuiScope scope)
    {
        int n = scope.ScrollNode;
        // The clip has to end first, since the bars lie just outside the clip rectangle and would
        // be cut away. Tracks go before their thumbs so that the thumbs draw over them.
        GuiPass.Add(GuiCommandKind.PopClip);
        ref var node = ref GuiPass.Nodes[n];
        Bar(n, GuiPart.VerticalTrack, node.VerticalTrackId, Gui.Skin.ScrollbarTrack, GuiControlKind.ScrollTrack, node.ScrollId);
        Bar(n, GuiPart.VerticalThumb, node.VerticalThumbId, Gui.Skin.ScrollbarThumb, GuiControlKind.ScrollThumb, node.ScrollId);
        Bar(n, GuiPart.HorizontalTrack, node.HorizontalTrackId, Gui.Skin.ScrollbarTrack, GuiControlKind.ScrollTrack, node.ScrollId);
        Bar(n, GuiPart.HorizontalThumb, node.HorizontalThumbId, Gui.Skin.ScrollbarThumb, GuiControlKind.ScrollThumb, node.ScrollId);
    }

    /// <summary>
    /// Queues a background and a control for one bar part. Hidden bars are queued too; PartRect
    /// gives them an empty rectangle.
    /// </summary>
    private static void Bar(int n, GuiPart part, int id, GuiStyle style, GuiControlKind kind, int owner)
    {
        // Active is tested before hover, so a dragged thumb keeps its pressed look when the
        // pointer slides off it.
        var state = GuiInput.ActiveId == id && GuiInput.Held ? GuiControlState.Active
            : GuiInput.HotId == id ? GuiControlState.Hover : GuiControlState.Normal;
        ref var bg = ref GuiPass.Add(GuiCommandKind.Background);
        bg.Node = n;
        bg.Part = part;
        bg.Style = style;
        bg.State = state;
        // The bars keep their own look under a dark background colour, so the view's position stays readable.
        bg.Tint = Gui.Color;
        ref var c = ref GuiPass.Add(GuiCommandKind.Control);
        c.Node = n;
        c.Part = part;
        c.ControlKind = kind;
        c.Interactive = true;
        c.Id = id;
        c.ScrollOwner = owner;
        c.State = state;
    }

    // The wheel, a dragged thumb or a press on a track, read against the rectangles the view ended the last pass with.
    private static Vector2 Steer(Vector2 scroll, in GuiScrollState last, int vTrack, int vThumb, int hTrack, int hThumb, int id)
    {
        // Furthest scroll per axis: content 500 high in a clip of 200 gives 300, and content that
        // fits gives 0, which pins the position to the start.
        float maxX = MathF.Max(0, last.ContentSize.x - last.Clip.width);
        float maxY = MathF.Max(0, last.ContentSize.y - last.Clip.height);
        // A positive wheel value moves towards the top: one step at y 100 gives 60. A held thumb
        // overrides this, because Drag runs afterwards and replaces the value.
        if (GuiInput.Wheel != 0 && GuiInput.HotScrollOwner == id) scroll.y -= GuiInput.Wheel * WheelStep;
        scroll.y = Drag(scroll.y, maxY, vTrack, vThumb, last.VerticalTrack, last.VerticalThumb, last.Clip.height, vertical: true);
        scroll.x = Drag(scroll.x, maxX, hTrack, hThumb, last.HorizontalTrack, last.HorizontalThumb, last.Clip.width, vertical: false);
        return new Vector2(Math.Clamp(scroll.x, 0, maxX), Math.Clamp(scroll.y, 0, maxY));
    }

    /// <summary>
    /// Handles one axis and may return a value out of range; Steer clamps it.
    /// </summary>
    private static float Drag(float value, float max, int trackId, int thumbId, Rect track, Rect thumb, float page, bool vertical)
    {
        float mouse = vertical ? GuiInput.Mouse.y : GuiInput.Mouse.x;
        float thumbStart = vertical ? thumb.y : thumb.x;
        if (GuiInput.Down && GuiInput.HotId == thumbId)
        {
            GuiInput.ActiveId = thumbId;
            // Remembers how far into the thumb the press landed, so the thumb does not jump to the
            // pointer. Grab.x holds the offset for both axes.
            GuiInput.Grab = new Vector2(mouse - thumbStart, 0);
        }
        // A press on the track moves by one clip length, backwards if it is before the thumb's
        // start and forwards otherwise.
        if (GuiInput.Down && GuiInput.HotId == trackId)
            value += mouse < thumbStart ? -page : page;
        if (GuiInput.ActiveId == thumbId && GuiInput.Held)
        {
            float travel = vertical ? track.height - thumb.height : track.width - thumb.width;
            float start = vertical ? track.y : track.x;
            // With a track of 200 from y 20, a thumb of 80 and max 300, travel is 120; the mouse
            // at 90, grabbed 10 in, gives (90 - 10 - 20) / 120 * 300 = 150. A thumb filling its
            // track has no travel and leaves the value alone.
            if (travel > 0) value = (mouse - GuiInput.Grab.x - start) / travel * max;
        }
        return value;
    }

    /// <summary>A part's rectangle of a solved scroll view.</summary>
    public static Rect PartRect(ref GuiNode node, GuiPart part)
    {
        var clip = node.Clip;
        float bar = GuiSkin.ScrollbarSize;
        var contentSize = ContentSize(ref node);
        switch (part)
        {
            case GuiPart.ScrollClip:
                return clip;
            case GuiPart.VerticalTrack:
                return node.ShowV ? new Rect(clip.XMax, clip.y, bar, clip.height) : default;
            case GuiPart.HorizontalTrack:
                return node.ShowH ? new Rect(clip.x, clip.YMax, clip.width, bar) : default;
            case GuiPart.VerticalThumb:
            {
                if (!node.ShowV) return default;
                var track = new Rect(clip.XMax, clip.y, bar, clip.height);
                float max = MathF.Max(0, contentSize.y - clip.height);
                // The thumb takes the visible share of the track: 200 of 500 gives 80, while 200
                // of 5000 gives 8, raised to MinThumb. The inner Min keeps the lower bound from
                // exceeding the upper, on which Math.Clamp throws.
                float size = contentSize.y > 0 ? Math.Clamp(track.height * clip.height / contentSize.y, MathF.Min(MinThumb, track.height), track.height) : track.height;
                // Spreads the scroll range over the free track: scroll 150 of 300 with 120 free
                // puts the thumb 60 down.
                float at = max > 0 ? (track.height - size) * node.Scroll.y / max : 0;
                return new Rect(track.x, track.y + at, bar, size);
            }
            case GuiPart.HorizontalThumb:
            {
                if (!node.ShowH) return default;
                var track = new Rect(clip.x, clip.YMax, clip.width, bar);
                float max = MathF.Max(0, contentSize.x - clip.width);
                // Same rule along x: content 300 wide in a clip of 400 would give 533 and is cut
                // to the full 400.
                float size = contentSize.x > 0 ? Math.Clamp(track.width * clip.width / contentSize.x, MathF.Min(MinThumb, track.width), track.width) : track.width;
                float at = max > 0 ? (track.width - size) * node.Scroll.x / max : 0;
                return new Rect(track.x + at, track.y, size, bar);
            }
            default:
                return node.Rect;
        }
    }

    public static Vector2 ContentSize(ref GuiNode node)
    {
        // Without a content node the size is zero, which makes the thumbs fill their tracks.
        // Otherwise the height comes from PrefH, not from the height of the content's rectangle.
        if (node.Content < 0) return Vector2.Zero;
        ref var c = ref GuiPass.Nodes[node.Content];
        return new Vector2(c.Rect.width, c.PrefH);
    }
}
