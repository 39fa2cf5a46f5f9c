// Ray casts against box and sphere colliders: the nearest hit wins, the layer mask and the distance limit filter,
// inactive objects, disabled colliders and rays that start inside a shape miss, and scaled or rotated shapes hit
// where their surfaces are.
namespace Engine.Tests.Physics;

public sealed class PhysicsTests : EngineTestBase
{
    /// <summary>
    /// Starts at y = 10 and points straight down, so an expected distance is 10 minus the height of
    /// the surface hit.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), Vector3.Down);

    /// <summary>
    /// The position is the box's centre and the node is left unscaled, so a height of 1 at the
    /// origin puts the top face at y = 0.5.
    /// </summary>
    private static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new SceneObject("box") { Layer = layer };
        go.Node.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void TheNearestColliderIsHitWithItsPointNormalAndDistance()
    {
        var ground = Box(Vector3.Zero, new Vector3(10, 1, 10));
        var sphereObj = new SceneObject("ball");
        sphereObj.Node.LocalPosition = new Vector3(0, 3, 0);
        var ball = sphereObj.AddComponent<SphereCollider>();
        ball.Radius = 1;

        // The ball's top is at 3 + 1 = 4 and the ground's at 0.5. Both lie on the ray, so the ball
        // must win with 10 - 4 = 6 although the ground was made first.
        Assert.True(Engine.Physics.Raycast(Down, out var hit));
        Assert.Same(ball, hit.collider);
        Assert.Equal(new Vector3(0, 4, 0), hit.point);
        Assert.Equal(Vector3.Up, hit.normal);
        Assert.Equal(6f, hit.distance, 4);
        Assert.Equal(-1, hit.triangleIndex);

        // Only the component is switched off; its object stays active. The ray then passes through
        // to the ground at 10 - 0.5 = 9.5.
        ball.Enabled = false;
        Assert.True(Engine.Physics.Raycast(Down, out hit));
        Assert.Same(ground, hit.collider);
        Assert.Equal(new Vector3(0, 0.5f, 0), hit.point);
        Assert.Equal(9.5f, hit.distance, 4);
    }

    /// <summary>
    /// The box's top is 9.5 from the ray's start: a limit of 9 falls short, and a limit of exactly
    /// 9.5 still counts as a hit.
    /// </summary>
    public static TheoryData<string, float, bool> Filters => new()
    {
        { "in mask", float.PositiveInfinity, true },
        { "other layer only", float.PositiveInfinity, false },
        { "beyond the limit", 9f, false },
        { "at the limit", 9.5f, true },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void TheLayerMaskAndTheDistanceLimitFilterHits(string mask, float maxDistance, bool expected)
    {
        Layers.SetName(8, "Ground");
        Layers.SetName(9, "Other");
        try
        {
            Box(Vector3.Zero, new Vector3(10, 1, 10), layer: 8);
            // Only the "other layer only" label changes the mask; the other labels just name their
            // case and use the box's own layer.
            int layerMask = mask == "other layer only" ? Layers.GetMask("Other") : Layers.GetMask("Ground");
            Assert.Equal(expected, Engine.Physics.Raycast(Down, out var hit, maxDistance, layerMask));
            if (!expected) Assert.Null(hit.collider);
        }
        finally
        {
            // Layer names are static and outlive the test, so they are reset even when an assert
            // fails.
            Layers.SetName(8, "");
            Layers.SetName(9, "");
        }
    }

    [Fact]
    public void InactiveObjectsAndRaysFromInsideMiss()
    {
        var box = Box(Vector3.Zero, new Vector3(2, 2, 2));
        // The box reaches from -1 to 1 on each axis, so the ray starts inside it, and the face it
        // leaves through must not count.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Down), out _));
        var ball = new SceneObject("ball").AddComponent<SphereCollider>();
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Up), out _));
        // The ball lies under the Down ray as well. It has to be gone at once, or the next cast
        // would hit it and say nothing about the inactive box.
        EngineObject.DestroyImmediate(ball.SceneObject);
        box.SceneObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Down, out _));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.Up), out _));
    }

    [Fact]
    public void ScaledAndRotatedShapesAreHitOnTheirSurfaces()
    {
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        box.Node.LocalScale = new Vector3(1, 1, 4);            // faces at z = 3 and 7
        box.Node.LocalRotation = Quaternion.Euler(0, 90, 0);   // now along x: faces at x = -2 and 2
        // The ray meets the face at x = -2, 8 units from x = -10. Were the rotation ignored, the
        // face would be at x = -0.5 and the distance 9.5.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-10, 0, 5), Vector3.Right), out var hit));
        Assert.Equal(8f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.x, 4);

        var ball = new SceneObject("ball").AddComponent<SphereCollider>();
        ball.Node.LocalPosition = new Vector3(0, 0, -20);
        ball.Node.LocalScale = new Vector3(1, 6, 1);          // radius 0.5 x 6
        // A sphere stays a sphere under uneven scale and takes the largest factor. The ray runs
        // along z, where the scale is 1, yet meets the surface at z = -23, 7 units from -30.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -30), Vector3.Forward), out hit));
        Assert.Equal(7f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.z, 4);
    }

    [Fact]
    public void AFlatBoxActsAsAPlaneAndAMissLeavesAnEmptyRecord()
    {
        Box(Vector3.Zero, new Vector3(100, 0, 100));
        // The direction has length 2, so the hit point must come out right for a direction that is
        // not of unit length.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 4), new Vector3(0, -2, 0)), out var hit));
        Assert.Equal(new Vector3(3, 0, 4), hit.point);
        // The record of the hit above is passed in again, so the miss has to overwrite it for the
        // comparison with default to hold.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 4), Vector3.Up), out hit));
        Assert.Equal(default, hit);
    }

    [Fact]
    public void Physics_ray_casts_list_every_hit_nearest_first_within_the_distance_and_the_layer_mask()
    {
        var a = new SceneObject("a").AddComponent<SphereCollider>()!;
        a.Node.Position = new Vector3(0, 0, 8);
        var b = new SceneObject("b").AddComponent<BoxCollider>()!;
        b.Node.Position = new Vector3(0, 0, 4);
        var c = new SceneObject("c").AddComponent<BoxCollider>()!;
        c.Node.Position = new Vector3(0, 0, 12);
        c.SceneObject.Layer = 5;
        var ray = new Ray(Vector3.Zero, Vector3.Forward);

        // The near surfaces are at 3.5 for b, 7.5 for a and 11.5 for c. The objects were made in
        // the order a, b, c, so creation order would fail here.
        Assert.Equal(["b", "a", "c"], Engine.Physics.RaycastAll(ray, 100, Engine.Physics.AllLayers).Select(h => h.collider!.Name));
        // Clears only bit 5, the layer of c, and leaves the other layers in.
        Assert.Equal(["b", "a"], Engine.Physics.RaycastAll(ray, 100, ~(1 << 5)).Select(h => h.collider!.Name));
        // A limit of 6 lies between b at 3.5 and a at 7.5.
        Assert.Equal(["b"], Engine.Physics.RaycastAll(ray, 6, Engine.Physics.AllLayers).Select(h => h.collider!.Name));
        a.Enabled = false;
        // With no limit or mask given, c is still found at 11.5 on layer 5, so the defaults shut
        // out neither.
        Assert.Equal(["b", "c"], Engine.Physics.RaycastAll(ray).Select(h => h.collider!.Name));
        Assert.Equal(3.5f, Engine.Physics.RaycastAll(ray)[0].distance, 3);
    }
}
