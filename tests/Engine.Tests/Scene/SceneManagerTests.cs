/*
 * Exercises the static SceneManager: registry, replacing and additive loads, deferred and
 * asynchronous loads, and failure paths. The constructor rebuilds the registry for each test, and
 * its builders each make one object with a Probe, whose callbacks leave lines such as "login
 * object.Awake" in Journal. A test triggers a load, advances the engine with Frames where the load
 * is not immediate, then checks scene handles, object lifetimes, journal order or logged messages.
 * Dispose empties the registry before the base class tears down.
 */
namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests : EngineTestBase
{
    public SceneManagerTests()
    {
        SceneManager.ClearRegistry();
        // Build indexes follow the order of these calls, so "boot" is 0 and "login" is 1; tests
        // load by index and expect these numbers, so swapping the lines breaks them.
        SceneManager.AddToBuild("boot", s => new SceneObject("boot object").AddComponent<Probe>());
        SceneManager.AddToBuild("login", s => new SceneObject("login object").AddComponent<Probe>());
        // Register makes a scene loadable by name but gives it no build index, which is why
        // "battle" reports -1 below even when loaded.
        SceneManager.Register("battle", s => new SceneObject("battle object").AddComponent<Probe>());
    }

    public override void Dispose()
    {
        // The registry is static and outlives this test instance, so scenes registered inside a
        // test, such as "broken", are dropped here.
        SceneManager.ClearRegistry();
        base.Dispose();
    }

    [Fact]
    public void TheRegistryGivesBuildIndexesAndHandlesSayWhetherLoaded()
    {
        Assert.Equal(2, SceneManager.SceneCountInBuildSettings);
        Assert.Equal("login", SceneManager.GetSceneNameByBuildIndex(1));
        Assert.True(SceneManager.CanLoad("battle"));
        // A registered scene that is not loaded yields an invalid handle, so its BuildIndex is -1
        // here although "login" has index 1 in the registry.
        Assert.False(SceneManager.GetSceneByName("login").IsValid);
        Assert.False(SceneManager.GetSceneByName("login").IsLoaded);
        Assert.Equal(-1, SceneManager.GetSceneByName("login").BuildIndex);

        // Called outside a frame, LoadScene finishes before it returns, so the checks follow
        // without a Frames call.
        SceneManager.LoadScene("login");
        var login = SceneManager.GetSceneByName("login");
        Assert.True(login.IsLoaded);
        Assert.Equal(1, login.BuildIndex);
        Assert.Equal(login, SceneManager.GetActiveScene());
        Assert.Equal(new[] { "login object" }, login.GetRootObjects().Select(o => o.Name));
        Assert.Equal(login, SceneObject.Find("login object")!.Scene);

        SceneManager.LoadScene("battle", LoadSceneMode.Additive);
        Assert.Equal(-1, SceneManager.GetSceneByName("battle").BuildIndex);
        // The first load replaced the default scene and the additive one only added to it, leaving
        // "login" and "battle"; the active scene does not move to the newcomer.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(login, SceneManager.GetActiveScene());
        // Only the registration goes: this succeeds even while "battle" is loaded.
        Assert.True(SceneManager.Unregister("battle"));
        Assert.False(SceneManager.Unregister("login")); // build-list scenes stay
    }

    [Fact]
    public void AReplacingLoadDestroysAllButTheSurvivorsAndAnnouncesTheLevel()
    {
        SceneManager.LoadScene(0);
        var keeper = new SceneObject("DontDestroyRoot");
        var keptChild = new SceneObject("Main");
        // Only the root is passed to DontDestroyOnLoad; the child must already be parented to it
        // to survive with it.
        keptChild.Node.SetParent(keeper.Node);
        keeper.AddComponent<Probe>();
        keptChild.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = SceneObject.Find("boot object")!;
        var loaded = new List<(string, LoadSceneMode)>();
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            // Run a frame and clear the journal so that lines from the setup and first frame do
            // not mix with those of the load checked below.
            Frames();
            Journal.Clear();
            SceneManager.LoadScene("login");
        }
        finally
        {
            // The event is static, so a handler left attached would go on running in later tests.
            SceneManager.SceneLoaded -= OnLoaded;
        }

        Assert.False(doomed.IsAlive);
        Assert.True(keeper.IsAlive && keptChild.IsAlive);
        Assert.Equal(SceneManager.PersistentSceneName, keptChild.Scene.Name);
        Assert.Same(keptChild, SceneObject.Find("DontDestroyRoot/Main"));
        Assert.Equal(new[] { ("login", LoadSceneMode.Single) }, loaded);
        // The order is the contract: the old scene is torn down first, then the new one wakes, and
        // only then does the level message go out with the build index, to the new scene's object
        // before the survivors.
        Assert.Equal(new[]
        {
            "boot object.OnDisable", "boot object.OnDestroy",
            "login object.Awake", "login object.OnEnable",
            "login object.OnLevelWasLoaded(1)", "DontDestroyRoot.OnLevelWasLoaded(1)", "Main.OnLevelWasLoaded(1)",
        }, Journal.Take());
        Assert.False(SceneManager.GetSceneByName("boot").IsLoaded);

        // A scene without a build index still announces itself, with -1 as the level number.
        SceneManager.LoadScene("battle");
        Assert.Contains("Main.OnLevelWasLoaded(-1)", Journal.Take());

        void OnLoaded(Scene s, LoadSceneMode m) => loaded.Add((s.Name, m));
    }

    [Fact]
    public void ObjectsMadeByDestroyCallsGoWithTheUnloadedScene()
    {
        var p = new SceneObject("maker").AddComponent<Probe>();
        SceneObject? made = null;
        // The new object is created while its scene is already being unloaded; it must go with
        // that scene and not leak into "boot".
        p.OnDestroyDo = _ => made = new SceneObject("made while unloading");
        SceneManager.LoadScene("boot");
        // The variable is assigned only in the destroy callback, so this proves the callback ran
        // before the object's death is checked.
        Assert.NotNull(made);
        Assert.False(made!.IsAlive);
        Assert.Null(SceneObject.Find("made while unloading"));
    }

    [Fact]
    public void DontDestroyOnLoadAppliesToRootsAndAChildUnparentedStaysPersistent()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Node.SetParent(root.Node);
        // For an object that has a parent the call only logs a warning, and the child stays in its
        // scene.
        EngineObject.DontDestroyOnLoad(child);
        Assert.Single(LoggedOf(LogKind.Warning));
        Assert.Equal(SceneManager.DefaultSceneName, child.Scene.Name);

        EngineObject.DontDestroyOnLoad(root.Node); // a component stands for its object
        // Marking the root moved its whole subtree to the persistent scene, and detaching the
        // child does not send it back.
        child.Node.SetParent(null);
        Assert.Equal(SceneManager.PersistentSceneName, child.Scene.Name);
        var moved = new SceneObject("moved");
        // Parenting under a persistent root moves an ordinary object into the persistent scene
        // too.
        moved.Node.SetParent(root.Node);
        Assert.Equal(SceneManager.PersistentSceneName, moved.Scene.Name);
        SceneManager.LoadScene("boot");
        Assert.True(child.IsAlive && moved.IsAlive);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEnd()
    {
        var p = new SceneObject("asker").AddComponent<Probe>();
        // The hook clears itself first so that the load is requested only once.
        p.OnUpdateDo = self => { self.OnUpdateDo = null; SceneManager.LoadScene("boot"); };
        Frames();
        var lines = Journal.Take();
        // The asker still gets its OnGUI in the frame that requested the load, and is destroyed
        // after it.
        Assert.True(Array.IndexOf(lines, "asker.OnGUI") < Array.IndexOf(lines, "asker.OnDestroy"));
        Assert.Equal("boot", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndCompletes()
    {
        // The operation goes through two stages: the first Frames call brings it to 0.9 with the
        // scene still not loaded, the second activates it and sets 1.
        var op = SceneManager.LoadSceneAsync("login")!;
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        Frames();
        Assert.Equal(0.9f, op.Progress);
        Assert.False(SceneManager.GetSceneByName("login").IsLoaded);
        Frames();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(SceneManager.GetSceneByName("login").IsLoaded);
    }

    [Fact]
    public void HeldActivationKeepsProgressAt09UntilAllowed()
    {
        var op = SceneManager.LoadSceneAsync("login")!;
        op.AllowSceneActivation = false;
        // This load is queued behind the held one, so it cannot finish however many frames pass.
        var later = SceneManager.LoadSceneAsync("battle", LoadSceneMode.Additive)!;
        Frames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(later.IsDone); // loads activate in order
        // Releasing the hold lets one load complete per Frames call: "login" first, then "battle".
        op.AllowSceneActivation = true;
        Frames();
        Assert.True(op.IsDone);
        Assert.True(SceneManager.GetSceneByName("login").IsLoaded);
        Frames();
        Assert.True(later.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void ARoutineCanWaitForAnAsyncLoad()
    {
        var keeper = new SceneObject("keeper");
        // "boot" replaces the current scene, so the routine's host must be persistent or it would
        // be destroyed before the routine resumes.
        EngineObject.DontDestroyOnLoad(keeper);
        var host = keeper.AddComponent<QuietProbe>();
        bool done = false;
        host.StartRoutine(Load());
        Frames(3);
        Assert.True(done);

        System.Collections.IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("boot");
            done = SceneManager.GetActiveScene().Name == "boot";
        }
    }

    [Fact]
    public void UnknownScenesAreReportedAndNothingChanges()
    {
        // Three failures give three errors: an unknown name, the same name loaded asynchronously
        // (which returns null), and index 7 in a build list of two.
        SceneManager.LoadScene("nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("nowhere"));
        SceneManager.LoadScene(7);
        Assert.Equal(3, LoggedOf(LogKind.Error).Count());
        Assert.Equal(SceneManager.DefaultSceneName, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void ABuilderThatThrowsLeavesALoadedSceneAndALoggedException()
    {
        // The builder fails halfway: the exception is logged instead of reaching the caller, and
        // what was built before it stays in the loaded scene.
        SceneManager.Register("broken", _ =>
        {
            new SceneObject("made before the failure");
            throw new InvalidOperationException("bad content");
        });
        SceneManager.LoadScene("broken");
        Assert.True(SceneManager.GetSceneByName("broken").IsLoaded);
        Assert.NotNull(SceneObject.Find("made before the failure"));
        Assert.Single(LoggedOf(LogKind.Exception));
    }
}
