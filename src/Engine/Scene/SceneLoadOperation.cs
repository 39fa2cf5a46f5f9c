// An asynchronous scene load: progress, the activation switch, completion.
namespace Engine;

/// <summary>
/// An asynchronous scene load. Its first async step loads (progress 0.9); a later one activates it once
/// activation is allowed and every load started before it has activated.
/// </summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    private bool _loaded;

    public SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    internal void Begin() => Track();

    protected override void OnAsyncStep()
    {
        if (!_loaded)
        {
            _loaded = true;
            Progress = 0.9f;
            return;
        }
        if (!AllowSceneActivation || !SceneManager.IsFirstPending(this)) return;
        SceneManager.Activate(this);
        SetDone();
    }
}
