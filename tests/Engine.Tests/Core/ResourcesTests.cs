/*
 * Covers the lookup of resources by name and type, first among registered objects and then through
 * loader callbacks. Registrations and loaders are shared static state that outlives a test, so
 * both tests remove theirs in a finally block.
 */
namespace Engine.Tests.Core;

public sealed class ResourcesTests : EngineTestBase
{
    private sealed class Material : EngineObject
    {
    }

    [Fact]
    public void ALoadGivesTheResourceItselfByNameAndType()
    {
        var template = SceneObject.CreateTemplate("StaticManagerRoot");
        var material = new Material { Name = "freeUIMat" };
        Resources.Register("StaticManagerRoot", template);
        Resources.Register("freeUIMat", material);
        // One name may hold resources of different types: the template registered below under
        // "shared" must not replace this material, and the requested type picks between them.
        Resources.Register("shared", material);
        var sameNameTemplate = SceneObject.CreateTemplate("shared");
        Resources.Register("shared", sameNameTemplate);
        try
        {
            Assert.Same(template, Resources.Load<SceneObject>("StaticManagerRoot"));
            Assert.Same(template, Resources.Load("StaticManagerRoot"));
            Assert.Null(Resources.Load<Material>("StaticManagerRoot")); // another type
            Assert.Null(Resources.Load<SceneObject>("missing"));
            Assert.Same(material, Resources.Load("shared", typeof(Material)));
            Assert.Same(sameNameTemplate, Resources.Load<SceneObject>("shared"));
            // The registration is still in place here, but a destroyed resource is no longer
            // handed out.
            EngineObject.DestroyImmediate(material);
            Assert.Null(Resources.Load<Material>("freeUIMat"));
        }
        finally
        {
            Resources.Unregister("StaticManagerRoot");
            Resources.Unregister("freeUIMat");
            Resources.Unregister("shared");
        }
    }

    [Fact]
    public void LoadersAnswerWhatNoRegistrationDoesAndTheirFailuresAreLogged()
    {
        var fromBundle = new Material { Name = "UI/DefaultGray" };
        // Added first so that it throws before the working loader answers. Both loads run into it,
        // hence two logged exceptions, and neither load is cut short.
        ResourceLoader failing = (_, _) => throw new InvalidOperationException("corrupt bundle");
        ResourceLoader bundle = (name, type) => name == "UI/DefaultGray" ? fromBundle : null;
        Resources.AddLoader(failing);
        Resources.AddLoader(bundle);
        try
        {
            Assert.Same(fromBundle, Resources.Load<Material>("UI/DefaultGray"));
            // The loader ignores the type and returns the material, so Load itself must reject the
            // mismatch.
            Assert.Null(Resources.Load<SceneObject>("UI/DefaultGray"));
            Assert.Equal(2, LoggedOf(LogKind.Exception).Count());
        }
        finally
        {
            Resources.RemoveLoader(failing);
            Resources.RemoveLoader(bundle);
        }
        Assert.True(Resources.UnloadUnusedAssets().IsDone);
    }
}
