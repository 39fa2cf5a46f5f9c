// QX.Util: folder roots, conversions, digests, node lookups and adding components by class name.
using Engine;
using Host.Tests.Support;
using QX;

namespace Host.Tests.Core.Util;

/// <summary>
/// Exercises QX.Util: value conversions, MD5 digests, clock and random helpers, folder paths, and
/// the lookup, adding and clearing of scene nodes and components. The value tests compare results
/// directly, while the path tests go through the Folders settings and the scene tests through small
/// trees built in place. HostWorld provides those folders, the start time and the Player, whose
/// Step moves the clock on and carries out pending destruction.
/// </summary>
public sealed class UtilTests : HostWorld
{
    public sealed class Marker : Behaviour { }

    /// <summary>
    /// Without an underscore the whole text is returned, and with one at the very end nothing is
    /// left, so "abc_" gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("hero_1001", "1001")]
    [InlineData("a_b_c", "c")]
    [InlineData("abc", "abc")]
    [InlineData("abc_", "")]
    public void Uid_is_the_part_after_the_last_underscore(string uid, string expected) =>
        Assert.Equal(expected, QX.Util.Uid(uid));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4. This differs from
    /// CommonUtils.getFloatToInt, which turns 2.5 into 3. Null converts to 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(7L, 7)]
    [InlineData("42", 42)]
    [InlineData(null, 0)]
    public void Int_rounds_half_to_even_and_parses_decimal_text(object? value, int expected) =>
        Assert.Equal(expected, QX.Util.Int(value));

    /// <summary>
    /// 3e10 is a valid number but beyond the 32-bit range, so it fails instead of wrapping.
    /// ThrowsAny is used because bad text and overflow need not raise the same exception type.
    /// </summary>
    [Theory]
    [InlineData("4.2")]
    [InlineData("x")]
    [InlineData(3e10)]
    public void Int_fails_on_text_that_is_no_integer_and_on_values_out_of_range(object value) =>
        Assert.ThrowsAny<Exception>(() => QX.Util.Int(value));

    [Fact]
    public void Long_and_Float()
    {
        // 3,000,000,000 exceeds the int range, so this value shows that Long does not pass through
        // a 32-bit conversion.
        Assert.Equal(3_000_000_000L, QX.Util.Long(3e9));
        Assert.Equal(2L, QX.Util.Long(2.5));
        // Float keeps two decimals, so 3.14159 is shortened to 3.14.
        Assert.Equal(3.14f, QX.Util.Float(3.14159));
        Assert.Equal(7f, QX.Util.Float("7"));
        Assert.Equal(0.12f, QX.Util.Float(0.125));   // half to even
        Assert.Throws<FormatException>(() => QX.Util.Float("seven"));
    }

    [Fact]
    public void Md5_of_texts_and_files()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", QX.Util.md5(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QX.Util.md5("abc"));
        string file = Path.Combine(Folders.DataPath, "f.txt");
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the three
        // bytes of "abc" and its digest equals that of the text.
        File.WriteAllText(file, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QX.Util.md5file(file));
        // A failed read still throws, but with a message carrying the md5file prefix.
        var ex = Assert.ThrowsAny<Exception>(() => QX.Util.md5file(Path.Combine(Folders.DataPath, "missing")));
        Assert.StartsWith("md5file() fail, error:", ex.Message);
    }

    [Fact]
    public void GetTime_is_epoch_milliseconds_of_the_wall_clock()
    {
        long expected = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
        Assert.Equal(expected, QX.Util.GetTime());
        // A step of 0.25 seconds moves the simulated clock by 250 milliseconds, so the comparison
        // can be exact.
        Player.Step(0.25f);
        Assert.Equal(expected + 250, QX.Util.GetTime());
    }

    [Fact]
    public void Random_stays_in_its_ranges()
    {
        for (int i = 0; i < 200; i++)
        {
            // The integer form excludes its upper bound, so Random(3, 6) yields 3, 4 or 5. For the
            // float form the check admits both ends.
            int n = QX.Util.Random(3, 6);
            Assert.InRange(n, 3, 5);
            float f = QX.Util.Random(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
    }

    [Fact]
    public void Folder_roots_come_from_the_application_folders()
    {
        // Util hands out paths with forward slashes, so the platform's own separators are replaced
        // before comparing.
        string data = Folders.DataPath.Replace('\\', '/');
        Assert.Equal(data, QX.Util.DataPathRoot);
        Assert.Equal(data + "/AssetBundles", QX.Util.DataIndexFileDirPath);
        Assert.Equal(data + "/AssetBundles/Android", QX.Util.DataABDirPath);
        Assert.Equal(Folders.ContentPath.Replace('\\', '/'), QX.Util.AppContentRootPath);
        Assert.Equal(QX.Util.AppContentRootPath, QX.Util.AppContentRootPathForWWW);

        // Assigning the root has no effect on what is read back: the value keeps coming from the
        // application folders.
        QX.Util.DataPathRoot = "/somewhere/else/";
        Assert.Equal(data, QX.Util.DataPathRoot);

        // The bundle path must follow a platform name set after it was first read, so a value
        // cached from the Android case would fail here.
        Folders.Initialize(new() { ["BundlePlatformName"] = "iOS" });
        Assert.Equal(data + "/AssetBundles/iOS", QX.Util.DataABDirPath);

        // The writable folder's bundles and the bundle layer's own folder name agree, blanks or not.
        Folders.Initialize(new() { ["BundlePlatformName"] = " iOS " });
        Assert.Equal(data + "/AssetBundles/iOS", QX.Util.DataABDirPath);
        Assert.Equal("iOS", AssetBundles.Utility.GetPlatformName());
    }

    [Fact]
    public void Child_Peer_and_Get_look_below_the_node_or_its_parent()
    {
        // The tree is root with children a and b, and c below b carrying the Marker. Paths such as
        // "b/c" are relative to the node given, or to its parent for Peer.
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        a.Node.SetParent(root.Node);
        b.Node.SetParent(root.Node);
        c.Node.SetParent(b.Node);
        c.AddComponent<Marker>();

        Assert.Same(a, QX.Util.Child(root, "a"));
        Assert.Same(c, QX.Util.Child(root.Node, "b/c"));
        Assert.Null(QX.Util.Child(root, "x"));
        // The cast picks the SceneObject overload, since a bare null would fit the Node one as
        // well.
        Assert.Null(QX.Util.Child((SceneObject?)null, "a"));
        Assert.Same(b, QX.Util.Peer(a, "b"));
        Assert.Same(c, QX.Util.Peer(a.Node, "b/c"));
        // The root has no parent to search below, so Peer gives null even though a child called
        // "a" exists.
        Assert.Null(QX.Util.Peer(root, "a"));
        Assert.Same(c.GetComponent<Marker>(), QX.Util.Get<Marker>(root, "b/c"));
        Assert.Same(c.GetComponent<Marker>(), QX.Util.Get<Marker>(root.Node, "b/c"));
        // The node a is found but has no Marker; this gives null just as a missing node would.
        Assert.Null(QX.Util.Get<Marker>(root, "a"));
    }

    [Fact]
    public void Add_replaces_the_components_of_that_type()
    {
        var go = new SceneObject("go");
        var old = go.AddComponent<Marker>();
        var added = QX.Util.Add<Marker>(go);
        Assert.NotSame(old, added);
        // The old component is destroyed only when the frame ends, so a step is needed before
        // GetComponent can be expected to find the new one.
        Player.Step();
        Assert.False(old.IsAlive);
        Assert.Same(added, go.GetComponent<Marker>());
        Assert.Null(QX.Util.Add<Marker>((SceneObject?)null));
    }

    [Fact]
    public void ClearChild_destroys_every_child_at_the_end_of_the_frame()
    {
        var root = new SceneObject("root");
        var children = new[] { new SceneObject("c0"), new SceneObject("c1"), new SceneObject("c2") };
        foreach (var child in children) child.Node.SetParent(root.Node);

        QX.Util.ClearChild(root);
        Assert.Same(children[1], QX.Util.Child(root, "c1"));   // destruction is deferred
        Player.Step();
        Assert.All(children, child => Assert.False(child.IsAlive));
        Assert.Equal(0, root.Node.ChildCount);
        QX.Util.ClearChild((SceneObject?)null);
    }

    [Fact]
    public void AddComponent_by_name_accepts_component_classes_only()
    {
        var go = new SceneObject("go");
        // The class name is given relative to the module name: "Host.Tests" and "ByNameComponent"
        // lead to the type Host.Tests.ByNameComponent.
        var added = QX.Util.AddComponent(go, "Host.Tests", "ByNameComponent");
        Assert.IsType<Host.Tests.ByNameComponent>(added);
        Assert.Same(added, go.GetComponent<Host.Tests.ByNameComponent>());
    }

    /// <summary>
    /// The reasons separate three failures: an unknown module, an unknown class in a known module,
    /// and a class that exists but cannot be added. Behaviour itself falls in the last group,
    /// although classes derived from it are accepted.
    /// </summary>
    [Theory]
    [InlineData("Host.Tests", "NoSuchClass", "no class")]
    [InlineData("NoSuchModule", "ByNameComponent", "no code module")]
    [InlineData("Host.Tests", "Support.LogCapture", "not a component class")]
    [InlineData("Engine", "Node", "not a component class")]
    [InlineData("Engine", "Behaviour", "not a component class")]
    public void AddComponent_by_name_refuses_anything_else(string module, string name, string reason)
    {
        var go = new SceneObject("go");
        var ex = Assert.Throws<ArgumentException>(() => QX.Util.AddComponent(go, module, name));
        Assert.Contains(reason, ex.Message);
        // A refused call must leave the object as it was, with a single component.
        Assert.Equal(1, go.ComponentCount);
    }

    [Fact]
    public void LoadPrefab_of_an_unknown_name_is_null()
    {
        Assert.Null(QX.Util.LoadPrefab("no such template"));
    }
}
