// The run loop both modes share, over the player interface: frames until the game quits, the window closes, the
// frame count is reached or a signal asks to quit; then the quit sequence, and the exit code start-up earned.
using Engine;

namespace Launcher;

public static class GameRun
{
    /// <summary>
    /// Steps <paramref name="player"/> until it quits, <paramref name="frames"/> frames have run (null: no limit) or
    /// <paramref name="signals"/> asks to quit. <paramref name="pace"/> is called after each frame (the headless run
    /// at the wall clock's pace waits there). Ends through the quit sequence unless the game quit by itself.
    /// </summary>
    public static int Drive(IPlayer player, int? frames, QuitSignals? signals, Action<int>? pace = null, Action? beforeQuit = null)
    {
        while ((frames is null || player.FramesRun < frames) && signals?.Requested != true)
        {
            if (!player.Step()) break;
            pace?.Invoke(player.FramesRun);
        }
        beforeQuit?.Invoke();
        // A run that ends for any other reason leaves as a closed window does: through the quit sequence.
        if (!player.QuitRequested) player.Quit();
        return player.FramesRun;
    }

    /// <summary>
    /// 1 when start-up stopped before the game's main module ran, with the reason as the last line of the log;
    /// otherwise the code the game quit with (0 unless it asked for another: a failed test run asks for 1).
    /// </summary>
    public static int ExitCode()
    {
        if (Game.StartupOutcome.StoppedBeforeMainModule is not { } why) return Application.ExitCode;
        EngineLog.Error("Start-up stopped before the main module ran: " + why);
        return 1;
    }
}
