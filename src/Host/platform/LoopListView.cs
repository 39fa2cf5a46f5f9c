// The recycling list-view package's view and item, as far as the host names them: the types of the list-view
// callbacks scripts hand over. The package's behaviour is not part of this host.
using Engine;

/// <summary>A list view of the recycling package (a component the callbacks name).</summary>
[Lua.HotPatchable]
public class LoopListView : Behaviour
{
    /// <summary>The items the view shows, in order.</summary>
    public List<LoopListViewItem> ItemList { get; } = new();
}

/// <summary>An item of a recycling list view, with the index of the data it shows.</summary>
[Lua.HotPatchable]
public class LoopListViewItem : Behaviour
{
    public int ItemIndex { get; set; } = -1;
}
