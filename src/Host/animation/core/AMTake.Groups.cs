// The take editor's folders of tracks: a tree of groups over track ids (positive) and group ids (negative), rooted
// in group 0, in display order. Walks guard against a group that lists itself, so a damaged take cannot hang the
// editor, and no move may put a group inside itself.
using Engine;

public partial class AMTake
{
    public void initGroups()
    {
        rootGroup = new AMGroup();
        rootGroup.init(0);
    }

    /// <summary>The group of that id (0 is the root); a missing one is reported and a blank group (not added) comes
    /// back.</summary>
    public AMGroup getGroup(int id)
    {
        if (TryGetGroup(id, out var group)) return group;
        EngineLog.Error("Animator: Group id " + id + " not found.");
        return new AMGroup();
    }

    private bool TryGetGroup(int id, out AMGroup group)
    {
        if (id == 0)
        {
            if (rootGroup is null) initGroups();
            group = rootGroup!;
            return true;
        }
        int index = groupKeys.IndexOf(id);
        if (index >= 0 && index < groupValues.Count && groupValues[index] is { } found)
        {
            group = found;
            return true;
        }
        group = null!;
        return false;
    }

    public int getGroupIndex(int id) => groupKeys.IndexOf(id);

    /// <summary>A new group id: one below the last handed out and below every id in use.</summary>
    public int getUniqueGroupID()
    {
        int next = group_count - 1;
        foreach (var id in groupKeys)
            if (id <= next) next = id - 1;
        group_count = next;
        return next;
    }

    /// <summary>A new group at the end of the selected group; it becomes the selected group.</summary>
    public AMGroup addGroup()
    {
        KW.AMUtil.regUndoSelectedTake("new group");
        var group = new AMGroup();
        group.init(getUniqueGroupID());
        groupKeys.Add(group.group_id);
        groupValues.Add(group);
        int parent = TryGetGroup(selectedGroup, out _) ? selectedGroup : 0;
        getGroup(parent).elements.Add(group.group_id);
        selectedGroup = group.group_id;
        return group;
    }

    /// <summary>
    /// Removes a group (not the root). With <paramref name="deleteContents"/> its tracks and nested groups are deleted
    /// with it; otherwise its elements take its place in the group above.
    /// </summary>
    public void deleteGroup(int group_id, bool deleteContents)
    {
        if (group_id >= 0 || !TryGetGroup(group_id, out var group)) return;
        KW.AMUtil.regUndoSelectedTake("delete group");
        int parentId = getElementGroup(group_id);
        var parent = getGroup(parentId);
        int at = parent.elements.IndexOf(group_id);
        var elements = group.elements.ToList();
        if (deleteContents)
        {
            foreach (var element in elements)
            {
                if (element > 0) deleteTrack(element);
                else if (element < 0 && element != group_id) deleteGroup(element, true);
            }
        }
        else
        {
            var kept = elements.Where(e => e != group_id).ToList();
            if (at >= 0) parent.elements.InsertRange(at + 1, kept);
            else parent.elements.AddRange(kept);
        }
        parent.elements.RemoveAll(e => e == group_id);
        int index = groupKeys.IndexOf(group_id);
        groupKeys.RemoveAt(index);
        if (index < groupValues.Count) groupValues.RemoveAt(index);
        if (selectedGroup == group_id) selectedGroup = parentId;
        KW.AMUtil.destroyObjImm(group);
    }

    public void deleteSelectedGroup(bool deleteContents) => deleteGroup(selectedGroup, deleteContents);

    /// <summary>The id of the group that lists the element; 0 (the root) when no nested group does.</summary>
    public int getElementGroup(int element_id)
    {
        foreach (var group in groupValues)
            if (group is not null && group.elements.Contains(element_id)) return group.group_id;
        return 0;
    }

    /// <summary>The group directly below the root that holds the element (at any depth); 0 when the element sits in
    /// the root itself.</summary>
    public int getElementRootGroup(int element_id)
    {
        int current = element_id;
        var seen = new HashSet<int>();
        while (seen.Add(current))
        {
            int parent = getElementGroup(current);
            if (parent == 0) return current == element_id ? 0 : current;
            current = parent;
        }
        return 0;
    }

    /// <summary>True when the group lists the element itself or in one of its nested groups.</summary>
    public bool isElementInGroup(int element_id, int group_id)
    {
        if (!TryGetGroup(group_id, out var group)) return false;
        foreach (var id in ElementsInOrder(group, new HashSet<int>()))
            if (id == element_id) return true;
        return false;
    }

    /// <summary>Lists the element in the group (first, or last); a group is never put inside itself.</summary>
    public bool addToGroup(int source_id, int group_id, bool first = false)
    {
        if (!CanHold(group_id, source_id)) return false;
        KW.AMUtil.regUndoSelectedTake("add to group");
        var group = getGroup(group_id);
        group.elements.Remove(source_id);
        if (first) group.elements.Insert(0, source_id);
        else group.elements.Add(source_id);
        return true;
    }

    public void removeFromGroup(int source_id, int group_id)
    {
        if (!TryGetGroup(group_id, out var group)) return;
        KW.AMUtil.regUndoSelectedTake("remove from group");
        group.elements.RemoveAll(e => e == source_id);
    }

    /// <summary>Moves the element out of its group into another (first, or last); false when the move is not
    /// possible.</summary>
    public bool moveToGroup(int source_id, int dest_group_id, bool first = false)
    {
        if (!CanHold(dest_group_id, source_id)) return false;
        KW.AMUtil.regUndoSelectedTake("move to group");
        deleteTrackFromGroups(source_id);
        var group = getGroup(dest_group_id);
        if (first) group.elements.Insert(0, source_id);
        else group.elements.Add(source_id);
        return true;
    }

    /// <summary>Moves the element to just before <paramref name="dest_id"/>, in that element's group (a track or a
    /// group dragged onto another row); false when the move is not possible.</summary>
    public bool moveGroupElement(int source_id, int dest_id)
    {
        if (source_id == dest_id) return false;
        int groupId = getElementGroup(dest_id);
        if (!CanHold(groupId, source_id)) return false;
        KW.AMUtil.regUndoSelectedTake("move element");
        deleteTrackFromGroups(source_id);
        var group = getGroup(groupId);
        int at = group.elements.IndexOf(dest_id);
        if (at < 0) group.elements.Add(source_id);
        else group.elements.Insert(at, source_id);
        return true;
    }

    // A group may hold a track or a group that exists, but not itself nor a group it sits in.
    private bool CanHold(int group_id, int element_id)
    {
        if (!TryGetGroup(group_id, out _)) return false;
        if (element_id > 0) return getTrackIndex(element_id) >= 0;
        if (element_id == 0 || !TryGetGroup(element_id, out var moved)) return false;
        return group_id != element_id && !ElementsInOrder(moved, new HashSet<int>()).Contains(group_id);
    }

    /// <summary>The group that lists the track.</summary>
    public AMGroup getTrackGroup(int track_id) => getGroup(getElementGroup(track_id));

    /// <summary>The ids of the tracks in the group and its nested groups, in display order.</summary>
    public List<int> getTrackIDsForGroup(int group_id) =>
        TryGetGroup(group_id, out var group) ? getTrackIDsForGroup(group) : new List<int>();

    public List<int> getTrackIDsForGroup(AMGroup group) =>
        ElementsInOrder(group, new HashSet<int>()).Where(id => id > 0).ToList();

    /// <summary>The element's row in the whole list, counting every track and group shown above it from 0; -1 when
    /// it is not shown.</summary>
    public int getElementLocationIndex(int element_id) => getElementLocationIndexForGroup(0, element_id);

    /// <summary>The element's row within a group (nested rows counted); -1 when the group does not hold it.</summary>
    public int getElementLocationIndexForGroup(int group_id, int element_id)
    {
        if (!TryGetGroup(group_id, out var group)) return -1;
        int row = 0;
        foreach (var id in ElementsInOrder(group, new HashSet<int>()))
        {
            if (id == element_id) return row;
            row++;
        }
        return -1;
    }

    /// <summary>Selects the group; with control held its tracks also join or leave the track selection.</summary>
    public void selectGroup(int group_id, bool isControlDown = false)
    {
        selectedGroup = TryGetGroup(group_id, out _) ? group_id : 0;
        selectedTrack = -1;
        if (isControlDown) contextSelectGroup(selectedGroup, true);
        else
        {
            contextSelectionTracks.Clear();
            contextSelectGroup(selectedGroup, false);
        }
    }

    /// <summary>Adds the group's tracks to the track selection; with <paramref name="toggle"/>, a group whose tracks
    /// are all selected leaves it instead.</summary>
    public void contextSelectGroup(int group_id, bool toggle)
    {
        var ids = getTrackIDsForGroup(group_id);
        if (toggle && isGroupSelected(group_id))
        {
            contextSelectionTracks.RemoveAll(ids.Contains);
            return;
        }
        foreach (var id in ids)
            if (!contextSelectionTracks.Contains(id)) contextSelectionTracks.Add(id);
    }

    /// <summary>True when the group holds tracks and every one of them is in the track selection.</summary>
    public bool isGroupSelected(int group_id)
    {
        var ids = getTrackIDsForGroup(group_id);
        return ids.Count > 0 && ids.All(contextSelectionTracks.Contains);
    }

    // Every element below the group, depth-first in display order, each group followed by its contents.
    private IEnumerable<int> ElementsInOrder(AMGroup group, HashSet<int> visited)
    {
        if (!visited.Add(group.group_id)) yield break;
        foreach (var id in group.elements.ToArray())
        {
            if (id > 0)
            {
                yield return id;
                continue;
            }
            if (id == 0 || !TryGetGroup(id, out var nested) || visited.Contains(id)) continue;
            yield return id;
            foreach (var inner in ElementsInOrder(nested, visited)) yield return inner;
        }
    }
}
