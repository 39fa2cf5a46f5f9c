// The receiver of the channel SDK's results: the Java side sends "onResult" with a JSON text to the scene object
// "SDKPlatform", which lives for the whole process.
using Engine;

namespace MultiSdk;

public class ResultCallback : Behaviour
{
    /// <summary>The receiver's scene object name, as the Java side addresses it.</summary>
    public const string CB_OBJ = "SDKPlatform";

    private static readonly object @lock = new();
    private static ResultCallback? instance;

    /// <summary>The receiver, made when there is none.</summary>
    public static ResultCallback Instance
    {
        get
        {
            if (!Alive(instance)) InitCallback();
            return instance!;
        }
    }

    /// <summary>
    /// Makes sure the receiver exists: the scene object "SDKPlatform" (made, and kept across scene loads, when
    /// missing) with this component. An object of that name that lacks the component gets one, so results always
    /// have somewhere to go.
    /// </summary>
    public static void InitCallback()
    {
        lock (@lock)
        {
            if (Alive(instance)) return;
            var go = SceneObject.Find(CB_OBJ);
            if (go is null)
            {
                go = new SceneObject(CB_OBJ);
                DontDestroyOnLoad(go);
                instance = go.AddComponent<ResultCallback>();
            }
            else
            {
                instance = go.GetComponent<ResultCallback>() ?? go.AddComponent<ResultCallback>();
            }
        }
    }

    /// <summary>A result from the Java side, handed to the game interface's callback.</summary>
    public void onResult(string jsonParam)
    {
        var callback = PlatformGame.game().callback;
        if (callback is null) throw new InvalidOperationException("error code");
        callback(jsonParam);
    }
}
