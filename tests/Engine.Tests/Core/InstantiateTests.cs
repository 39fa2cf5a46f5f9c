/*
 * Checks what a clone copies, what it shares with its original and what it leaves at the default.
 * Template builds a small tree whose Holder has a field for each case, and the tests clone it with
 * Instantiate and compare the two sides. References into the cloned tree must lead to the copies,
 * while references to anything outside stay as they are. Further tests cover the moment at which
 * Awake runs, templates outside every scene, placement under a parent, and the StoredFields lookup
 * that tells which fields count as stored.
 */
namespace Engine.Tests.Core;

public sealed class InstantiateTests : EngineTestBase
{
    /// <summary>
    /// Stands outside any object tree, so a component's reference to it is shared; it is copied
    /// only when it is itself the thing cloned.
    /// </summary>
    private sealed class DataAsset : EngineObject
    {
        public int Value;
        public List<int> Numbers = new();
    }

    /// <summary>
    /// A plain class held by a field. Self allows a record that points to itself, which a copy must
    /// follow without looping for ever.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public string Text = "";
        public SceneObject? Target;
        public Record? Self;
    }

    /// <summary>
    /// A value type with a reference inside, so the redirected reference has to end up in the
    /// struct stored in the clone.
    /// </summary>
    public struct Pair
    {
        public int Count;
        public Node? Where;
    }

    /// <summary>
    /// Public fields and the private one marked Stored are copied. Other private fields,
    /// properties, delegates and fields marked NonSerialized are not. A new field here also shows
    /// up in what StoredFields.Of returns.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public SceneObject? Inside;
        public Node? InsideNode;
        public Holder? InsideHolder;
        public SceneObject? Outside;
        public DataAsset? Asset;
        public List<SceneObject?> Objects = new();
        public Holder?[] Holders = Array.Empty<Holder?>();
        public Record? Record;
        public Pair Pair;
        [Stored] private int _storedPrivate;
        private int _notStored;
        public int Property { get; set; }
        [NonSerialized] public int Skipped;
        public Action? Callback;
        /// <summary>
        /// Not stored, so a clone counts its own Awake calls from zero.
        /// </summary>
        [NonSerialized] public int AwakeCount;

        public int StoredPrivate { get => _storedPrivate; set => _storedPrivate = value; }
        public int NotStored { get => _notStored; set => _notStored = value; }

        protected override void Awake()
        {
            AwakeCount++;
            // Writes what Inside held at that moment, which shows whether the fields were filled
            // before Awake: "-" means they were not.
            Journal.Write("awake " + Name + " inside=" + (Inside?.Name ?? "-"));
        }
    }

    /// <summary>
    /// Builds root with one child, plus an object and an asset outside that tree. The position,
    /// layer and tag of the child differ from the defaults so that a lost value shows in the clone.
    /// </summary>
    private (SceneObject Root, SceneObject Child, Holder Holder, SceneObject Outside, DataAsset Asset) Template()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Node.SetParent(root.Node);
        child.Node.LocalPosition = new Vector3(1, 2, 3);
        child.Layer = 5;
        child.Tag = "Player";
        var outside = new SceneObject("outside");
        var asset = new DataAsset { Name = "asset", Value = 7, Numbers = { 1, 2 } };
        // The root is active, so Awake runs here, before the fields below are set, and writes
        // "awake root inside=-". Tests that read the journal clear it first.
        var h = root.AddComponent<Holder>();
        h.Number = 42;
        h.Text = "hello";
        h.Inside = child;
        h.InsideNode = child.Node;
        h.InsideHolder = h;
        h.Outside = outside;
        h.Asset = asset;
        h.Objects = new List<SceneObject?> { child, outside, null };
        h.Holders = new Holder?[] { h, null };
        h.Record = new Record { Text = "rec", Target = child };
        // Closes the loop that the copy has to keep within the cloned record.
        h.Record.Self = h.Record;
        h.Pair = new Pair { Count = 3, Where = child.Node };
        h.StoredPrivate = 9;
        // This value and the ones below are set to something other than the default, so that a 0
        // or null in the clone proves they were skipped.
        h.NotStored = 9;
        h.Property = 9;
        h.Skipped = 9;
        h.Callback = () => { };
        return (root, child, h, outside, asset);
    }

    [Fact]
    public void ReferencesInsideTheTreePointToTheCopiesAndOthersStayShared()
    {
        var (root, child, h, outside, asset) = Template();
        var clone = EngineObject.Instantiate(root);
        var cloneChild = clone.Node.Find("child")!.SceneObject;
        var ch = clone.GetComponent<Holder>()!;

        // Only the root's name gets the suffix; the child keeps its own, which is why it can be
        // looked up as "child" above.
        Assert.Equal("root(Clone)", clone.Name);
        Assert.Equal("child", cloneChild.Name);
        Assert.NotSame(child, cloneChild);
        Assert.Equal(new Vector3(1, 2, 3), cloneChild.Node.LocalPosition);
        Assert.Equal(5, cloneChild.Layer);
        Assert.Equal("Player", cloneChild.Tag);

        Assert.Equal(42, ch.Number);
        Assert.Equal("hello", ch.Text);
        Assert.Same(cloneChild, ch.Inside);
        Assert.Same(cloneChild.Node, ch.InsideNode);
        Assert.Same(ch, ch.InsideHolder);
        Assert.Same(outside, ch.Outside);
        Assert.Same(asset, ch.Asset);

        Assert.NotSame(h.Objects, ch.Objects);
        // The list is new but its items are treated one by one: child becomes its copy, outside
        // stays shared, and null stays null in its place.
        Assert.Equal(new[] { cloneChild, outside, null }, ch.Objects);
        Assert.NotSame(h.Holders, ch.Holders);
        Assert.Same(ch, ch.Holders[0]);
        Assert.NotSame(h.Record, ch.Record);
        Assert.Equal("rec", ch.Record!.Text);
        Assert.Same(cloneChild, ch.Record.Target);
        // The self reference leads to the copied record, not to the original and not to a second
        // copy.
        Assert.Same(ch.Record, ch.Record.Self);
        Assert.Equal(3, ch.Pair.Count);
        Assert.Same(cloneChild.Node, ch.Pair.Where);

        Assert.Equal(9, ch.StoredPrivate);
        Assert.Equal(0, ch.NotStored);
        Assert.Equal(0, ch.Property);
        Assert.Equal(0, ch.Skipped);
        Assert.Null(ch.Callback);
        Assert.Same(h.Inside, child); // the template is untouched
    }

    [Fact]
    public void CreationHooksRunInsideInstantiateAfterTheFieldsAreCopied()
    {
        var (root, _, _, _, _) = Template();
        // Drops the line the template's own Awake wrote while it was being built.
        Journal.Clear();
        var clone = EngineObject.Instantiate(root);
        // The name after "inside=" shows that the references were already in place when Awake ran.
        Assert.Equal(new[] { "awake root(Clone) inside=child" }, Journal.Take());
        // Would be 2 if the template's count of 1 had been copied before the clone woke.
        Assert.Equal(1, clone.GetComponent<Holder>()!.AwakeCount);
    }

    [Fact]
    public void ACloneOfAnInactiveTemplateIsInactiveAndNotAwake()
    {
        var (root, _, _, _, _) = Template();
        root.SetActive(false);
        Journal.Clear();
        var clone = EngineObject.Instantiate(root);
        Assert.False(clone.ActiveSelf);
        Assert.Empty(Journal.Take());
        // The clone's Awake was held back, and its first activation runs it once.
        clone.SetActive(true);
        Assert.Single(Journal.Take());
    }

    [Fact]
    public void TemplatesOutsideEveryScenePlayNoPartUntilCloned()
    {
        var template = SceneObject.CreateTemplate("fx");
        var part = SceneObject.CreateTemplate("part");
        part.Node.SetParent(template.Node);
        template.AddComponent<Probe>();
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        // Runs a full frame, so an empty journal covers the per-frame calls as well as the
        // creation calls.
        Frames();
        Assert.Empty(Journal.Take());
        Assert.Null(SceneObject.Find("fx"));

        var clone = EngineObject.Instantiate(template);
        // Being a template is not copied: the clone enters the scene, active, with its child part.
        Assert.False(clone.IsTemplate);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Same(clone, SceneObject.Find("fx(Clone)"));
        Assert.NotNull(SceneObject.Find("fx(Clone)/part"));
        // No frame has run since the clone was made, so there is no Start yet.
        Assert.Equal(new[] { "fx(Clone).Awake", "fx(Clone).OnEnable" }, Journal.Take());
    }

    [Fact]
    public void CloningAComponentGivesTheMatchingComponentOfTheCopy()
    {
        var (root, _, h, _, _) = Template();
        // Given a component, Instantiate clones the whole object it sits on and returns the
        // counterpart of that component.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("root(Clone)", copy.SceneObject.Name);
        Assert.Same(copy, copy.InsideHolder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnderAParentTheCloneKeepsTheWorldOrTheLocalPose(bool worldPositionStays)
    {
        var template = new SceneObject("t");
        template.Node.LocalPosition = new Vector3(10, 0, 0);
        var parent = new SceneObject("parent");
        parent.Node.LocalPosition = new Vector3(0, 5, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);

        // The parent sits at (0, 5, 0) with scale 2. Keeping the world pose leaves the clone at
        // (10, 0, 0) with world scale 1, so its local position has to become (5, -2.5, 0). Keeping
        // the local pose moves it to (0, 5, 0) + 2 * (10, 0, 0) = (20, 5, 0) in the world.
        var clone = EngineObject.Instantiate(template, parent.Node, worldPositionStays);

        Assert.Same(parent.Node, clone.Node.Parent);
        if (worldPositionStays)
        {
            AssertNear(new Vector3(10, 0, 0), clone.Node.Position);
            AssertNear(new Vector3(1, 1, 1), clone.Node.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(10, 0, 0), clone.Node.LocalPosition);
            AssertNear(new Vector3(20, 5, 0), clone.Node.Position);
        }
    }

    [Fact]
    public void ACloneCanBePlacedAtAWorldPose()
    {
        var template = new SceneObject("t");
        var clone = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0));
        AssertNear(new Vector3(1, 2, 3), clone.Node.Position);
        AssertNear(new Vector3(0, 90, 0), clone.Node.EulerAngles);
    }

    [Fact]
    public void AssetsAreCopiedWithTheirStoredFields()
    {
        var asset = new DataAsset { Name = "cfg", Value = 3, Numbers = { 1, 2, 3 } };
        var copy = EngineObject.Instantiate(asset);
        Assert.NotSame(asset, copy);
        // A copy has an identity of its own, even though its stored fields are equal.
        Assert.NotEqual(asset.InstanceId, copy.InstanceId);
        Assert.Equal("cfg(Clone)", copy.Name);
        Assert.Equal(3, copy.Value);
        Assert.Equal(new[] { 1, 2, 3 }, copy.Numbers);
        Assert.NotSame(asset.Numbers, copy.Numbers);
    }

    [Fact]
    public void DestroyedOriginalsCannotBeCloned()
    {
        var obj = new SceneObject("gone");
        EngineObject.DestroyImmediate(obj);
        // An exception rather than null, so the caller learns of the mistake at once.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(obj));
    }

    [Fact]
    public void StoredFieldsAreFoundByNameForDocuments()
    {
        var fields = StoredFields.Of(typeof(Holder));
        var names = fields.Select(f => f.Name).ToArray();
        Assert.Contains("Number", names);
        Assert.Contains("_storedPrivate", names);
        Assert.DoesNotContain("_notStored", names);
        Assert.DoesNotContain("Skipped", names);
        Assert.DoesNotContain("Callback", names);
        // The hidden field behind a property has the property's name inside a longer one, so the
        // test looks for a part of the name.
        Assert.DoesNotContain(names, n => n.Contains("Property"));
        Assert.Equal(StoredKind.EngineReference, StoredFields.Find(typeof(Holder), "Inside")!.Kind);
        Assert.Equal(StoredKind.Record, StoredFields.Find(typeof(Holder), "Record")!.Kind);
        Assert.Equal(StoredKind.Struct, StoredFields.Find(typeof(Holder), "Pair")!.Kind);
        Assert.Equal(StoredKind.Plain, StoredFields.KindOf(typeof(Vector3)));
        // Null means the type has no stored kind; a dictionary is such a type.
        Assert.Null(StoredFields.KindOf(typeof(Dictionary<string, int>)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares the length of the difference, with 0.001 allowed for the rounding that scales
        // and rotations bring in.
        Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, got {actual}");
    }
}
