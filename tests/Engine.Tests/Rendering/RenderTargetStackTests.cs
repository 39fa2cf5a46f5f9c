// The render-target stack on the recording backend: every pass pushes its target and pops it, and a camera
// rendered from a before-render hook inside another camera's pass nests, leaving the outer pass as it was.

namespace Engine.Tests.Rendering;

public class RenderTargetStackTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    /// <summary>
    /// The backend is installed before any test renders, so _backend records the commands. The
    /// screen size set here is the viewport expected after the nested pass.
    /// </summary>
    public RenderTargetStackTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
    }

    /// <summary>Renders a camera from the hook, noting the current camera before, inside and after.</summary>
    public sealed class RenderOnWill : Behaviour
    {
        /// <summary>
        /// Null makes the hook a pure observer: it notes the camera before and after and renders
        /// nothing.
        /// </summary>
        public Camera? ToRender;
        public readonly List<string> Seen = new();

        protected override void OnWillRenderObject()
        {
            Seen.Add("before " + Camera.Current?.Name);
            ToRender?.Render();
            // Read once the nested render has returned, so the name and depth show whether the
            // enclosing pass was put back.
            Seen.Add("after " + Camera.Current?.Name + " depth " + RenderSystem.Backend.TargetDepth);
        }
    }

    /// <summary>
    /// The mask holds one bit per layer: 1 &lt;&lt; 3 sees layer 3 alone, and -1 has all bits set
    /// and sees all layers.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, int mask)
    {
        var cam = new SceneObject(name).AddComponent<Camera>()!;
        cam.Node.Position = position;
        cam.CullingMask = mask;
        return cam;
    }

    private static MeshRenderer Cube(string name, Vector3 position, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var r = obj.AddComponent<MeshRenderer>()!;
        // The material takes the object's name because a recorded draw carries its material, and
        // the tests tell draws apart by that name.
        r.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = name };
        obj.Node.Position = position;
        return r;
    }

    private static string NameOf(RenderTexture? t) => t is null ? "none" : t.Name;

    [Fact]
    public void ACameraRenderedInsideAnotherCamerasPassNestsAndTheOuterPassGoesOnInItsTarget()
    {
        var reflection = new RenderTexture(64, 64) { Name = "reflection texture" };
        var outer = MakeCamera("outer", new Vector3(0, 0, -10), 1 << 0);
        // The outer camera sees layer 0 (mirror and beside) and this one layer 3 (reflected). No
        // object is visible to both, so each should be drawn exactly once.
        var inner = MakeCamera("reflection", new Vector3(0, 5, -5), 1 << 3);
        inner.TargetTexture = reflection;
        inner.Enabled = false; // rendered only on demand
        var mirror = Cube("mirror", Vector3.Zero, 0);
        var hook = mirror.SceneObject.AddComponent<RenderOnWill>()!;
        hook.ToRender = inner;
        var reflected = Cube("reflected", new Vector3(0, 5, 0), 3);
        // ToRender stays null here, so this hook only notes what is current inside the nested
        // pass.
        var innerHook = reflected.SceneObject.AddComponent<RenderOnWill>()!;
        Cube("beside", new Vector3(2, 0, 0), 0);

        Frames();

        // A recorded pop carries the target that is bound again after it, or null once the stack
        // is empty, hence "pop to".
        var targets = _backend.Commands
            .Where(c => c.Kind is RenderCommandKind.PushTarget or RenderCommandKind.PopTarget)
            .Select(c => (c.Kind == RenderCommandKind.PushTarget ? "push " : "pop to ") + NameOf(c.Target))
            .ToList();
        Assert.Equal(new[]
        {
            "push Frame",              // the frame
            "push Frame",              // the outer camera's pass
            "push reflection texture", // the camera rendered from the mirror's hook
            "pop to Frame",            // back in the outer pass
            "pop to Frame",
            "pop to none",
        }, targets);

        var frame = RenderPipeline.Frame;
        var draws = _backend.Commands.Where(c => c.Kind is RenderCommandKind.DrawMesh or RenderCommandKind.DrawMeshInstanced).ToList();
        // The names are sorted before comparing, so this fixes which objects are drawn and not
        // their order.
        Assert.Equal(new[] { "beside", "mirror", "reflected" }, draws.Select(c => c.Material!.Name).Order());
        var inside = Assert.Single(draws, c => c.Material!.Name == "reflected");
        Assert.Same(reflection, inside.Target);
        // The draw must carry the inner camera's view, not that of the camera whose pass surrounds
        // it.
        Assert.Equal(inner.ViewNumerics(), inside.View);
        // The outer pass's draws come after the nested pass, in its own target, under its own camera.
        Assert.All(draws.Where(c => c != inside), c =>
        {
            Assert.Same(frame, c.Target);
            Assert.Equal(outer.ViewNumerics(), c.View);
            Assert.Equal(outer.ProjectionNumerics(), c.Projection);
        });
        // The hook runs before the outer pass has drawn anything, so the nested draw precedes even
        // the first outer one.
        Assert.True(_backend.Commands.IndexOf(inside) < _backend.Commands.IndexOf(draws.First(c => c != inside)));
        // The first pop recorded ends the nested pass. Its rectangle must be the full frame, since
        // a viewport left at the reflection's 64 by 64 would squeeze the remaining outer draws.
        var viewportAfter = _backend.Commands.SkipWhile(c => c.Kind != RenderCommandKind.PopTarget).First();
        Assert.Equal(new PixelRect(0, 0, 1136, 640), viewportAfter.Rect);

        // Depth 2 is the frame's push plus the outer camera's. The nested push is already gone
        // when the hook reads it.
        Assert.Equal(new[] { "before outer", "after outer depth 2" }, hook.Seen);
        // One deeper than the mirror's hook, because this one runs while the reflection texture is
        // still bound on top of the other two.
        Assert.Equal(new[] { "before reflection", "after reflection depth 3" }, innerHook.Seen);
        Assert.Null(Camera.Current);
        Assert.Equal(0, _backend.TargetDepth);
    }

    [Fact]
    public void ACameraCannotRenderInsideItsOwnPassAndARenderOutsideTheFrameLeavesNoTargetBound()
    {
        var outer = MakeCamera("outer", new Vector3(0, 0, -10), -1);
        var mirror = Cube("mirror", Vector3.Zero, 0);
        var hook = mirror.SceneObject.AddComponent<RenderOnWill>()!;
        // The mirror's hook asks the camera to render while that same camera is drawing the
        // mirror. The request has to be refused with an error, or it would call itself without
        // end.
        hook.ToRender = outer;
        Frames();
        Assert.Single(LoggedOf(LogKind.Error), e => e.Message.Contains("cannot render inside its own pass", StringComparison.Ordinal));
        // The refused render adds no draw and the outer pass still finishes, which leaves one draw
        // of the mirror.
        Assert.Single(_backend.Commands, c => c.Kind == RenderCommandKind.DrawMesh);
        Assert.Equal(0, _backend.TargetDepth);

        // Outside the frame's rendering (from a script, say) a render is one push and one pop.
        hook.Enabled = false;
        var target = new RenderTexture(32, 32) { Name = "shot" };
        outer.TargetTexture = target;
        // Clears the frame's commands, so the counts below cover the direct render alone.
        _backend.Reset();
        outer.Render();
        Assert.Equal(new[] { RenderCommandKind.PushTarget, RenderCommandKind.PopTarget },
            _backend.Commands.Where(c => c.Kind is RenderCommandKind.PushTarget or RenderCommandKind.PopTarget).Select(c => c.Kind));
        Assert.Same(target, _backend.Commands.Single(c => c.Kind == RenderCommandKind.DrawMesh).Target);
        // With no frame underneath, the pop must return to no target at all.
        Assert.Null(_backend.CurrentTarget);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheObjectStillDraws()
    {
        MakeCamera("cam", new Vector3(0, 0, -10), -1);
        var cube = Cube("cube", Vector3.Zero, 0);
        // The exception is raised in the middle of the camera's pass. It has to be caught per
        // hook, since otherwise the draw would be lost and the pushed targets never popped.
        cube.SceneObject.AddComponent<Throwing>();
        Frames();
        Assert.Contains(LoggedOf(LogKind.Exception), e => e.Message.Contains("hook fails", StringComparison.Ordinal));
        Assert.Single(_backend.Commands, c => c.Kind == RenderCommandKind.DrawMesh);
        Assert.Equal(0, _backend.TargetDepth);
    }

    public sealed class Throwing : Behaviour
    {
        protected override void OnWillRenderObject() => throw new InvalidOperationException("hook fails");
    }
}
