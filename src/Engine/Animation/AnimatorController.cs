// State-machine animator controllers: named states over clips with speed and loop flag, and a default state.
namespace Engine;

/// <summary>One state of a controller.</summary>
[Serializable]
public sealed class AnimatorControllerState
{
    [Stored] private string name = string.Empty;
    [Stored] private AnimationClip? clip;
    [Stored] private float speed = 1f;
    [Stored] private bool loop;

    public AnimatorControllerState() { }

    public AnimatorControllerState(string name, AnimationClip? clip, float speed = 1f, bool loop = false)
    {
        this.name = name ?? string.Empty;
        this.clip = clip;
        this.speed = speed;
        this.loop = loop;
    }

    public string Name => name;
    public AnimationClip? Clip => clip;
    public float Speed => speed;

    /// <summary>The state loops when its own flag is set or its clip loops.</summary>
    public bool Loop => loop || clip?.WrapMode == WrapMode.Loop;

    public int NameHash => Animator.StringToHash(name);
}

/// <summary>
/// The controller an <see cref="Animator"/> runs: a list of states (one layer, no transitions: scripts switch
/// states by name). A controller with clips but no states gets one state per clip, named after it. The default
/// state is the one named <see cref="DefaultState"/>, else the first.
/// </summary>
public sealed class AnimatorController : EngineObject, IStoredFieldCallbacks
{
    [Stored] private List<AnimatorControllerState> states = new();
    [Stored] private AnimationClip[] clips = [];
    [Stored] private string defaultState = string.Empty;

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    internal int Version { get; private set; }

    public IReadOnlyList<AnimatorControllerState> States
    {
        get
        {
            EnsureStates();
            return states;
        }
    }

    /// <summary>Every clip the controller uses, in state order (then the extra clips), without repeats.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            EnsureStates();
            var list = new List<AnimationClip>();
            foreach (var s in states)
                if (s.Clip is not null && !list.Contains(s.Clip)) list.Add(s.Clip);
            foreach (var c in clips)
                if (c is not null && !list.Contains(c)) list.Add(c);
            return list.ToArray();
        }
    }

    public string DefaultState
    {
        get => defaultState;
        set
        {
            defaultState = value ?? string.Empty;
            Version++;
        }
    }

    public AnimatorControllerState AddState(string name, AnimationClip? clip, float speed = 1f, bool loop = false)
    {
        EnsureStates();
        var s = new AnimatorControllerState(name, clip, speed, loop);
        states.Add(s);
        Version++;
        return s;
    }

    /// <summary>Adds a clip that no state plays (it still counts among <see cref="AnimationClips"/>).</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips = [.. clips, clip];
        Version++;
    }

    internal int DefaultStateIndex
    {
        get
        {
            EnsureStates();
            if (defaultState.Length > 0)
            {
                int i = states.FindIndex(s => s.Name == defaultState);
                if (i >= 0) return i;
            }
            return states.Count > 0 ? 0 : -1;
        }
    }

    internal int IndexOf(int hash)
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++)
            if (states[i].NameHash == hash) return i;
        return -1;
    }

    private void EnsureStates()
    {
        if (states.Count > 0 || clips.Length == 0) return;
        foreach (var c in clips)
            if (c is not null) states.Add(new AnimatorControllerState(c.Name, c));
        Version++;
    }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        states ??= new List<AnimatorControllerState>();
        states.RemoveAll(s => s is null);
        clips ??= [];
        defaultState ??= string.Empty;
        Version++;
    }
}
