// Puts the rendering, UI, audio, input and physics modules into the frame loop once, when the engine is loaded, so both
// players run them: input sampling and the event system at the input stage, the physics pass after each fixed step's
// calls, value tweens after the per-frame calls, audio after the late calls, cameras at the render stage.
using System.Runtime.CompilerServices;

namespace Engine;

public static class EngineModules
{
    /// <summary>The input the next frame samples: the window writes it each frame, tests and headless runs inject it.</summary>
    public static InputState InputSource { get; } = new();

    private static bool s_installed;

#pragma warning disable CA2255 // the engine's own modules join the frame loop when the engine loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        PlayerLoop.AddHook(PlayerLoopStage.Input, "input", static () => Input.Sample(InputSource, Time.UnscaledDeltaTime), 0);
        PlayerLoop.AddHook(PlayerLoopStage.Input, "event system", static () => EventSystem.Current.Process(), 100);
        PlayerLoop.AddHook(PlayerLoopStage.Input, "touch gestures", TouchGestures.Step, 110);
        PlayerLoop.AddHook(PlayerLoopStage.FixedStep, "physics", Physics.Simulate, 0);
        PlayerLoop.AddHook(PlayerLoopStage.AfterUpdate, "tweens", static () => DOTween.Step(Time.DeltaTime), 0);
        PlayerLoop.AddHook(PlayerLoopStage.AfterUpdate, "ui fades", Graphic.StepFades, 10);
        PlayerLoop.AddHook(PlayerLoopStage.AfterLateUpdate, "audio", static () => AudioSystem.Step(Time.UnscaledDeltaTime), 1000);
        PlayerLoop.AddHook(PlayerLoopStage.Render, "cameras", RenderPipeline.RenderFrame, 0);
    }

    /// <summary>Clears module state for a new world (a new player).</summary>
    internal static void ResetModules()
    {
        Input.Reset();
        InputSource.Clear();
        InputSource.MousePosition = Vector2.Zero;
        EventSystem.Current.Reset();
        Clipboard.Reset();
        Collider.AllEnabled.Clear();
        PhysicsRaycaster.ResetAll();
        Graphic.ResetFades();
        Selectable.ResetAll();
        LayoutRebuilder.Reset();
        TouchGestures.Reset();
        AudioSystem.Reset();
        RenderPipeline.Reset();
        DOTween.Reset();
        Physics.Reset();
    }
}
