// The take player's list of stored takes as the take editor edits it, and the preparation of the effects its
// takes will ask the effect pool for.
using Engine;

public partial class AnimatorData : Behaviour
{
    public delegate void BeforeChangeCurTake(AMTake? curTake, AMTake? newTake);

    /// <summary>Raised before the selected take changes.</summary>
    public event BeforeChangeCurTake? evtBefChangeCurTake;

    private const string CreateNewTakeName = "Create new...";

    // ---- take list ----

    public void addTake() => addTake("Take" + (takes.Count + 1));

    /// <summary>Appends a new take with the defaults and a unique form of the name, and selects it.</summary>
    public void addTake(string name)
    {
        var take = new AMTake(name)
        {
            frameRate = 30,
            numFrames = 120,
            startFrame = 1f,
            selectedTrack = -1,
            selectedFrame = 1,
            playbackSpeedIndex = 2,
            trackKeys = new List<int>(),
            trackValues = new List<AMTrack>(),
        };
        makeTakeNameUnique(take);
        takes.Add(take);
        selectTake(takes.Count - 1);
    }

    public void addAndSaveTake(string name, string path) => addTake(name);

    /// <summary>Gives the take the suffix "(n)" for the n-th clash until no other take has its name.</summary>
    public void makeTakeNameUnique(AMTake take)
    {
        string baseName = take.name ?? string.Empty;
        int count = 0;
        bool clash = true;
        while (clash)
        {
            clash = false;
            foreach (var other in takes)
            {
                if (ReferenceEquals(other, take) || other is null || other.name != take.name) continue;
                count++;
                take.name = baseName + "(" + count + ")";
                clash = true;
                break;
            }
        }
    }

    public void selectTake(int index)
    {
        if (index == currentTake) return;
        evtBefChangeCurTake?.Invoke(safeGetTake(currentTake), safeGetTake(index));
        currentTake = index;
    }

    public void selectTake(string name)
    {
        for (int i = 0; i < takes.Count; i++)
        {
            if (takes[i]?.name != name) continue;
            selectTake(i);
            return;
        }
    }

    public void importTake(AMTake take)
    {
        if (takes.Contains(take)) return;
        takes.Add(take);
        makeTakeNameUnique(take);
        selectTake(takes.Count - 1);
    }

    /// <summary>Destroys the take at the index and removes it from the list.</summary>
    public void deleteTake(int index)
    {
        RaiseBeforeRemoving(index);
        if (playOnStart is not null && ReferenceEquals(playOnStart, takes[index])) playOnStart = null;
        takes[index]?.destroy();
        takes.RemoveAt(index);
        ShiftCurrentAfterRemoving(index);
    }

    /// <summary>Removes the take at the index from the list without destroying it.</summary>
    public void removeTake(int index)
    {
        RaiseBeforeRemoving(index);
        if (index >= 0 && index < takes.Count) takes.RemoveAt(index);
        ShiftCurrentAfterRemoving(index);
    }

    public void deleteCurrentTake() => deleteTake(currentTake);

    public void removeCurrentTake()
    {
        if (currentTake >= 0) removeTake(currentTake);
    }

    public void deleteAllTakesExcept(AMTake take)
    {
        int index = 0;
        while (index < takes.Count)
        {
            if (ReferenceEquals(takes[index], take)) index++;
            else deleteTake(index);
        }
    }

    /// <summary>Appends the other player's takes (the same objects) under unique names.</summary>
    public void mergeWith(AnimatorData other)
    {
        foreach (var take in other.takes.ToList())
        {
            takes.Add(take);
            makeTakeNameUnique(take);
        }
    }

    public List<string> getTakeNames()
    {
        var names = new List<string>(takes.Count + 1);
        foreach (var take in takes) names.Add(take?.name ?? string.Empty);
        names.Add(CreateNewTakeName);
        return names;
    }

    public int getTakeIndex(AMTake take) => takes.IndexOf(take);

    public int getTakeCount() => takes.Count;

    public int getCurrentTakeValue() => currentTake;

    public bool setCurrentTakeValue(int index)
    {
        if (index == currentTake) return false;
        safeGetTake(currentTake)?.previewFrame(1f, false, true);
        evtBefChangeCurTake?.Invoke(safeGetTake(currentTake), safeGetTake(index));
        currentTake = index;
        return true;
    }

    public AMTake? safeGetTake(int index) => index >= 0 && index < takes.Count ? takes[index] : null;

    public bool setGizmoSize(float size)
    {
        if (size == gizmo_size) return false;
        gizmo_size = size;
        foreach (var target in SceneObject.FindObjectsOfType<AMTarget>(true))
            if (target.gizmo_size != size) target.gizmo_size = size;
        return true;
    }

    private void RaiseBeforeRemoving(int index)
    {
        if (index != currentTake || evtBefChangeCurTake is null) return;
        evtBefChangeCurTake(safeGetTake(index), safeGetTake(index == 0 ? 1 : index - 1));
    }

    private void ShiftCurrentAfterRemoving(int index)
    {
        if (currentTake >= index && currentTake > 0) currentTake--;
    }

    // ---- effect preparation ----

    /// <summary>Every take prepares its effect instances now.</summary>
    public void CreatePooledFXInstance(int targetNum)
    {
        foreach (var take in takes) take?.CreatePooledFXInstance(targetNum);
    }

    /// <summary>Every take lists its effects, and the list becomes deferred requests of the effect pool.</summary>
    public void CreatePooledFXInstanceQueue(int targetNum)
    {
        for (int i = 0; i < takes.Count; i++)
        {
            var take = takes[i];
            if (take is null)
            {
                EngineLog.Error("CreatePooledFXInstanceQueue takename [" + SceneObjectName + "]  index:[" + i + "] is null");
                continue;
            }
            take.CreatePooledFXInstanceQueue(targetNum);
            RequestListedFX();
            AMTake.ClearPrepareFX();
        }
    }

    /// <summary>The shared list as it stands becomes deferred requests of the effect pool, then is emptied.</summary>
    public void CreatePooledEXInstancePrepare()
    {
        for (int i = 0; i < takes.Count; i++)
        {
            if (takes[i] is null)
            {
                EngineLog.Error("CreatePooledEXInstancePrepare takename [" + SceneObjectName + "]  index:[" + i + "] is null");
                continue;
            }
            RequestListedFX();
        }
        AMTake.ClearPrepareFX();
    }

    public void ClearPooledFXInstance()
    {
        for (int i = 0; i < takes.Count; i++)
        {
            if (takes[i] is null)
                EngineLog.Error("CreatePooledEXInstancePrepare takename [" + SceneObjectName + "]  index:[" + i + "] is null");
            else
                AMTake.ClearPrepareFX();
        }
    }

    /// <summary>Every pooled effect name of every take, in order, duplicates kept.</summary>
    public List<string> GetPooledFXInstanceNames()
    {
        var names = new List<string>();
        for (int i = 0; i < takes.Count; i++)
        {
            var take = takes[i];
            if (take is null)
            {
                EngineLog.Error("GetPooledFXInstanceNames take is null index [" + i + "]   takeName:[" + takeName + "]");
                continue;
            }
            if (take.GetPooledFXInstanceNames() is { } list) names.AddRange(list);
        }
        return names;
    }

    /// <summary>Every audio track of every take logs its clip names.</summary>
    public void GetAllAudioName()
    {
        for (int i = 0; i < takes.Count; i++)
        {
            var take = takes[i];
            if (take is null)
            {
                EngineLog.Error("GetAllAudioName take is null index [" + i + "]   takeName:[" + takeName + "]");
                continue;
            }
            foreach (var track in take.trackValues)
                if (track is not null && track.getTrackType() == "Audio" && track is AMAudioTrack audio) audio.GetAllAudioName();
        }
    }

    public void TestName()
    {
        foreach (var name in GetPooledFXInstanceNames()) EngineLog.Error("====[" + name + "]");
    }

    public void TestCache()
    {
    }

    private string SceneObjectName => IsAlive ? SceneObject.Name : string.Empty;

    private static void RequestListedFX()
    {
        foreach (var entry in AMTake.prepareFxList.Values.ToList())
            if (entry.obj is not null) AMEffectPool.PrepareRequest(entry.obj, entry.num);
    }
}
