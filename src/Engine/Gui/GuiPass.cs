// One frame's GUI pass as it is recorded: the draw commands of every GUI call, the automatic-layout tree, the scopes
// (a behaviour's screen, a window, a scroll view's content) and the buckets that fix the drawing order. Layout is
// solved and the commands are painted once the pass ends; input reads the rectangles the previous pass ended with,
// which are what the person saw when they clicked.
namespace Engine;

internal enum GuiCommandKind : byte
{
    /// <summary>A control: listed for tests and, when interactive, a target for the pointer.</summary>
    Control,
    Background,
    Text,
    Image,
    PushClip,
    PopClip,
}

/// <summary>Which rectangle of a layout node a command uses.</summary>
internal enum GuiPart : byte
{
    Node,
    ScrollClip,
    VerticalTrack,
    VerticalThumb,
    HorizontalTrack,
    HorizontalThumb,
    /// <summary>A toggle's check box: a square at the left of its rectangle.</summary>
    ToggleBox,
}

internal struct GuiCommand
{
    public GuiCommandKind Kind;
    public GuiPart Part;
    public GuiControlState State;
    public GuiControlKind ControlKind;
    public bool Interactive;
    /// <summary>The layout node whose solved rectangle is used; -1 when <see cref="Rect"/> is already on the screen.</summary>
    public int Node;
    public int Bucket;
    public int Id;
    /// <summary>The scroll view a control sits in (its wheel target), 0 for none.</summary>
    public int ScrollOwner;
    public Rect Rect;
    public GuiStyle? Style;
    public string? Text;
    public Texture? Texture;
    public Color Tint;
}

internal enum GuiNodeKind : byte
{
    Area,
    Vertical,
    Horizontal,
    Leaf,
    Space,
    Flexible,
    ScrollView,
    ScrollContent,
}

internal struct GuiNode
{
    public GuiNodeKind Kind;
    public int Parent;
    public int FirstChild;
    public int LastChild;
    public int Next;
    public GuiStyle? Style;
    public string? Text;
    public Texture? Image;
    public float FixedWidth;
    public float FixedHeight;
    public float MinWidth;
    public float MinHeight;
    /// <summary>-1: as the style says; 0: no; 1: yes.</summary>
    public sbyte ExpandWidth;
    public sbyte ExpandHeight;
    public float SpacePixels;

    // Solved values.
    public float MinW;
    public float PrefW;
    public float PrefH;
    public bool StretchW;
    public bool StretchH;
    public Rect Rect;

    // A top-level area's place on the screen.
    public Rect Area;

    // A scroll view's state.
    public int ScrollId;
    public Vector2 Scroll;
    public bool AlwaysH;
    public bool AlwaysV;
    public bool ShowH;
    public bool ShowV;
    public int Content;
    public Rect Clip;
    public int VerticalTrackId;
    public int VerticalThumbId;
    public int HorizontalTrackId;
    public int HorizontalThumbId;
}

/// <summary>What a scroll view ended the last pass with, for the next pass's input.</summary>
internal struct GuiScrollState
{
    public Rect Clip;
    public Vector2 ContentSize;
    public bool ShowH;
    public bool ShowV;
    public Rect VerticalTrack;
    public Rect VerticalThumb;
    public Rect HorizontalTrack;
    public Rect HorizontalThumb;
}

internal sealed class GuiScope
{
    public int Bucket;
    public Vector2 Origin;
    public Rect Area;
    public int LayoutRoot = -1;
    public readonly List<int> Groups = new();
    public int ScrollOwner;
    /// <summary>For a scroll view's content: the scroll view node, whose content node is the layout root.</summary>
    public int ScrollNode = -1;
}

internal static class GuiPass
{
    internal static readonly GuiList<GuiCommand> Commands = new(256);
    internal static readonly GuiList<GuiNode> Nodes = new(256);
    internal static readonly List<int> Roots = new();
    internal static readonly List<int> BucketCall = new();
    internal static readonly List<bool> BucketIsWindow = new();
    internal static readonly List<int> CallDepth = new();

    private static readonly List<GuiScope> s_scopes = new();
    private static readonly List<GuiScope> s_scopePool = new();
    private static int s_callScopeBase = -1;
    private static int s_call = -1;
    private static int s_callKey;
    private static int s_ordinal;
    private static bool s_warnedOutside;

    /// <summary>True while a behaviour's GUI call is being recorded.</summary>
    public static bool InCall => s_call >= 0;

    public static GuiScope Scope => s_scopes[^1];

    public static void Begin()
    {
        Commands.Clear();
        Nodes.Clear();
        Roots.Clear();
        BucketCall.Clear();
        BucketIsWindow.Clear();
        CallDepth.Clear();
        s_scopes.Clear();
        s_call = -1;
    }

    /// <summary>Opens a behaviour's GUI call: a new screen scope with the GUI colours and depth at their defaults.</summary>
    public static void BeginCall(int key)
    {
        if (s_call >= 0) EndCall();
        s_call = CallDepth.Count;
        CallDepth.Add(0);
        s_callKey = key;
        s_ordinal = 0;
        Gui.ResetState();
        s_callScopeBase = s_scopes.Count;
        PushScope(NewBucket(window: false), Vector2.Zero, new Rect(0, 0, Screen.Width, Screen.Height), scrollOwner: 0);
    }

    /// <summary>Ends the call: groups or scopes it left open are closed, and the depth it set is kept for sorting.</summary>
    public static void EndCall()
    {
        if (s_call < 0) return;
        if (s_scopes.Count - s_callScopeBase > 1 || Scope.Groups.Count > 0)
            EngineLog.Warning("GUI: a GUI call ended with layout groups, scroll views or windows still open; they were closed");
        while (s_scopes.Count > s_callScopeBase) PopScope();
        CallDepth[s_call] = Gui.Depth;
        s_call = -1;
    }

    /// <summary>False (with one logged error per run) when a GUI function is used outside a GUI call.</summary>
    public static bool Require()
    {
        if (s_call >= 0) return true;
        if (!s_warnedOutside)
        {
            s_warnedOutside = true;
            EngineLog.Error("GUI functions can only be called from inside a behaviour's GUI pass (OnGUI)");
        }
        return false;
    }

    public static int NewBucket(bool window)
    {
        BucketCall.Add(s_call);
        BucketIsWindow.Add(window);
        return BucketCall.Count - 1;
    }

    public static GuiScope PushScope(int bucket, Vector2 origin, Rect area, int scrollOwner)
    {
        GuiScope scope;
        if (s_scopePool.Count > 0)
        {
            scope = s_scopePool[^1];
            s_scopePool.RemoveAt(s_scopePool.Count - 1);
        }
        else scope = new GuiScope();
        scope.Bucket = bucket;
        scope.Origin = origin;
        scope.Area = area;
        scope.LayoutRoot = -1;
        scope.Groups.Clear();
        scope.ScrollOwner = scrollOwner;
        scope.ScrollNode = -1;
        s_scopes.Add(scope);
        return scope;
    }

    public static void PopScope()
    {
        var scope = s_scopes[^1];
        s_scopes.RemoveAt(s_scopes.Count - 1);
        // A scroll view whose content scope is closed by force still needs its clip popped and its bars drawn.
        if (scope.ScrollNode >= 0) GuiScrolling.Close(scope);
        s_scopePool.Add(scope);
    }

    /// <summary>A control's id: stable from frame to frame while the same behaviour makes the same calls in order.</summary>
    public static int NextId(GuiControlKind kind) => HashCode.Combine(s_callKey, s_ordinal++, (int)kind);

    public static int WindowId(int windowId) => HashCode.Combine(s_callKey, 0x57494E44, windowId);

    public static ref GuiCommand Add(GuiCommandKind kind)
    {
        int i = Commands.Add();
        ref var c = ref Commands[i];
        c.Kind = kind;
        c.Node = -1;
        c.Bucket = Scope.Bucket;
        c.ScrollOwner = Scope.ScrollOwner;
        return ref c;
    }

    // ---- layout ----

    /// <summary>The group new layout elements go into, making the scope's layout root when it has none yet.</summary>
    public static int CurrentGroup()
    {
        var scope = Scope;
        if (scope.Groups.Count > 0) return scope.Groups[^1];
        if (scope.LayoutRoot < 0)
        {
            int root = NewNode(GuiNodeKind.Area, -1);
            Nodes[root].Area = scope.Area;
            scope.LayoutRoot = root;
            Roots.Add(root);
        }
        return scope.LayoutRoot;
    }

    public static int AddNode(GuiNodeKind kind, GuiStyle? style, GuiLayoutOption[]? options)
    {
        int parent = CurrentGroup();
        int n = NewNode(kind, parent);
        ref var node = ref Nodes[n];
        node.Style = style;
        ApplyOptions(ref node, options);
        ref var p = ref Nodes[parent];
        if (p.LastChild < 0) p.FirstChild = n;
        else Nodes[p.LastChild].Next = n;
        p.LastChild = n;
        return n;
    }

    public static int NewNode(GuiNodeKind kind, int parent)
    {
        int n = Nodes.Add();
        ref var node = ref Nodes[n];
        node.Kind = kind;
        node.Parent = parent;
        node.FirstChild = node.LastChild = node.Next = -1;
        node.ExpandWidth = node.ExpandHeight = -1;
        node.Content = -1;
        return n;
    }

    private static void ApplyOptions(ref GuiNode node, GuiLayoutOption[]? options)
    {
        if (options is null) return;
        foreach (var o in options)
        {
            switch (o.Type)
            {
                case GuiLayoutOption.Kind.Width: node.FixedWidth = o.Value; break;
                case GuiLayoutOption.Kind.Height: node.FixedHeight = o.Value; break;
                case GuiLayoutOption.Kind.MinWidth: node.MinWidth = o.Value; break;
                case GuiLayoutOption.Kind.MinHeight: node.MinHeight = o.Value; break;
                case GuiLayoutOption.Kind.ExpandWidth: node.ExpandWidth = (sbyte)(o.Value != 0 ? 1 : 0); break;
                case GuiLayoutOption.Kind.ExpandHeight: node.ExpandHeight = (sbyte)(o.Value != 0 ? 1 : 0); break;
            }
        }
    }
}
