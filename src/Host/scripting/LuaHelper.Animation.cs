// Host API for Lua: state-machine animators (layer 0), state-name hashes both ways, and legacy clip animation.
using Engine;
using Lua;

public static partial class LuaHelper
{
    /// <summary>State name to hash, as Lua reads it; made by <see cref="Init"/>, none before.</summary>
    public static LuaTable? name_hash_map;

    /// <summary>Hash to state name, for every name passed to <see cref="StringToHash"/>.</summary>
    public static Dictionary<int, string> hash_name_map = new();

    public static void Init()
    {
        var vm = LuaVM.Instance ?? throw new InvalidOperationException("LuaVM.Instance is not set: there is no Lua state host");
        name_hash_map = vm.NewTable();
    }

    /// <summary>
    /// Stores the name's state hash under the name in <see cref="name_hash_map"/> (a dotted name such as
    /// "Base Layer.Idle" is a path; missing tables on it are made) and the name under the hash in
    /// <see cref="hash_name_map"/>. Before <see cref="Init"/> it fails and stores nothing.
    /// </summary>
    public static void StringToHash(string name)
    {
        if (name is null) return;
        int hash = Animator.StringToHash(name);
        var map = name_hash_map ?? throw new InvalidOperationException("LuaHelper.name_hash_map is none: call LuaHelper.Init first");
        map.SetPath(name, hash);
        hash_name_map[hash] = name;
    }

    public static string HashToString(int hash) => hash_name_map.TryGetValue(hash, out var name) ? name : string.Empty;

    /// <summary>Whether the current state is <paramref name="stateHash"/> and still playing: within its first pass, or looping after it.</summary>
    public static bool IsPlaying(Animator animator, int stateHash)
    {
        if (!EngineObject.Alive(animator)) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.ShortNameHash != stateHash) return false;
        return info.NormalizedTime < 1f || info.Loop;
    }

    /// <summary>Whether the current state is <paramref name="stateHash"/> and has done fewer than <paramref name="loop"/> passes.</summary>
    public static bool IsPlaying(Animator animator, int stateHash, int loop)
    {
        if (!EngineObject.Alive(animator)) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.ShortNameHash == stateHash && info.NormalizedTime < loop;
    }

    public static int GetAnimatorStateName(Animator animator) => Required(animator).GetCurrentAnimatorStateInfo(0).ShortNameHash;

    public static float GetAnimatorNormalizedTime(Animator animator) => Required(animator).GetCurrentAnimatorStateInfo(0).NormalizedTime;

    public static bool GetAnimatorLoop(Animator animator) => Required(animator).GetCurrentAnimatorStateInfo(0).Loop;

    public static void AnimatorPlay(Animator animator, int stateHash)
    {
        if (Required(animator).HasState(0, stateHash)) animator.Play(stateHash, 0);
    }

    /// <summary>Cross-fades to the state over <paramref name="duration"/> seconds when the animator has it.</summary>
    public static void AnimatorCrossFade(Animator animator, int stateHash, float duration)
    {
        if (Required(animator).HasState(0, stateHash)) animator.CrossFadeInFixedTime(stateHash, duration, 0);
    }

    public static AnimatorCullingMode GetAnimatorAwaysMode() => AnimatorCullingMode.AlwaysAnimate;

    public static void SetAnimationSpeed(ClipAnimation animation, float speed)
    {
        foreach (var state in Required(animation)) state.Speed = speed;
    }

    /// <summary>As <see cref="SetAnimationSpeed"/>; nothing for a missing animation.</summary>
    public static void ChangeAnimationSpeed(ClipAnimation animation, float speed)
    {
        if (!EngineObject.Alive(animation)) return;
        foreach (var state in animation) state.Speed = speed;
    }

    public static void SetAnimationTime(ClipAnimation animation, float time)
    {
        foreach (var state in Required(animation)) state.Time = time;
    }

    // A missing animator or animation is the caller's error, raised to Lua with the type's name.
    private static T Required<T>(T? obj) where T : EngineObject =>
        EngineObject.Alive(obj) ? obj : throw new ArgumentNullException(typeof(T).Name, $"the {typeof(T).Name} is none or destroyed");
}
