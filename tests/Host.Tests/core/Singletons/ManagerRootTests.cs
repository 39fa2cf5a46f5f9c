// The manager root and the component singletons hung under it.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Singletons;

/// <summary>
/// Checks where component singletons are placed and how long they live. GetInstance uses a manager
/// already in the scene and moves its node under the root, or else makes one on the root's own
/// object. The root survives scene loads and keeps what hangs on it, and disposing it destroys the
/// manager made there. Later lookups must then build new components and not hand back dead ones.
/// </summary>
public sealed class ManagerRootTests : HostWorld
{
    public sealed class AudioLikeManager : SingletonManagerBase<AudioLikeManager>
    {
        /// <summary>
        /// Counted per component, so 1 after two GetInstance calls shows that the second call did
        /// not wake it again.
        /// </summary>
        public int Awakes;

        protected override void Awake()
        {
            base.Awake();
            Awakes++;
        }
    }

    [Fact]
    public void Without_a_root_the_first_manager_makes_a_persistent_root_and_lives_on_it()
    {
        var manager = AudioLikeManager.GetInstance();
        var root = StaticManagerRoot.Instance;

        Assert.Equal("StaticManagerRoot", root.SceneObject.Name);
        Assert.Same(root.SceneObject, manager.SceneObject);
        Assert.Null(root.Node.Parent);
        Assert.Same(manager, AudioLikeManager.GetInstance());
        Assert.Equal(1, manager.Awakes);

        SceneManager.Register("elsewhere", _ => { });
        SceneManager.LoadScene("elsewhere");
        Frames(2);
        Assert.True(root.IsAlive);
        Assert.True(manager.IsAlive);
    }

    [Fact]
    public void A_manager_found_in_the_scene_is_used_and_moved_under_the_root()
    {
        var go = new SceneObject("audio");
        var placed = go.AddComponent<AudioLikeManager>();
        Assert.Same(placed, AudioLikeManager.GetInstance());
        Assert.Same(StaticManagerRoot.Instance.Node, go.Node.Parent);
    }

    [Fact]
    public void After_the_root_is_disposed_fresh_components_are_made()
    {
        var oldRoot = StaticManagerRoot.Instance;
        var oldManager = AudioLikeManager.GetInstance();
        oldRoot.Dispose();
        // The old objects are checked only after a frame has passed, which gives the destruction
        // time to take effect.
        Frames(1);
        Assert.False(oldRoot.IsAlive);
        Assert.False(oldManager.IsAlive);

        var manager = AudioLikeManager.GetInstance();
        Assert.NotSame(oldManager, manager);
        Assert.True(manager.IsAlive);
        Assert.NotSame(oldRoot, StaticManagerRoot.Instance);
    }

    [Fact]
    public void A_root_from_a_template_is_found_and_kept_once_it_starts()
    {
        // The name differs from "StaticManagerRoot", so finding this root can't depend on an exact
        // name match.
        var go = new SceneObject("StaticManagerRoot(Clone)");
        var root = go.AddComponent<StaticManagerRoot>();
        Assert.Same(root, StaticManagerRoot.Instance);

        var child = new SceneObject("child");
        root.AddChild(child.Node);
        root.AddChild(root.Node);   // its own node stays where it is
        Assert.Same(root.Node, child.Node.Parent);
        Assert.Null(root.Node.Parent);

        // The root has to start before the scene load, since it is kept from its start onward. The
        // child survives because its node hangs under the root.
        Frames(1);
        SceneManager.Register("elsewhere", _ => { });
        SceneManager.LoadScene("elsewhere");
        Frames(1);
        Assert.True(root.IsAlive);
        Assert.True(child.IsAlive);
    }
}
