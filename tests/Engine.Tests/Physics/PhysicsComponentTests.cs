// Box colliders and physics raycasters keep their settings in clones of a template.
namespace Engine.Tests.Physics;

public sealed class PhysicsComponentTests : EngineTestBase
{
    [Fact]
    public void A_clone_keeps_the_box_and_the_event_mask()
    {
        var template = SceneObject.CreateTemplate("Target");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 3);
        box.Center = new Vector3(0, 1, 0);
        // Bit 8 alone gives 256, unlike the -1 a new raycaster starts with, so a clone that lost
        // the setting would be caught.
        template.AddComponent<PhysicsRaycaster>().EventMask = 1 << 8;

        var clone = EngineObject.Instantiate(template);

        Assert.Equal(new Vector3(1, 2, 3), clone.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(0, 1, 0), clone.GetComponent<BoxCollider>()!.Center);
        Assert.Equal(1 << 8, clone.GetComponent<PhysicsRaycaster>()!.EventMask);
        // Fresh components show the defaults, size one and mask -1 (every bit set); the values set
        // on the template differ from both, so defaults cannot pass for copies.
        Assert.Equal(Vector3.One, new SceneObject("Plain").AddComponent<BoxCollider>().Size);
        Assert.Equal(-1, new SceneObject("Plain").AddComponent<PhysicsRaycaster>().EventMask);
    }
}
