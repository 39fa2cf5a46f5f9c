// What the executable and the tools drive, with or without a window: one frame at a time, or a run of frames,
// until the game quits or is told to.
namespace Engine;

public interface IPlayer
{
    /// <summary>Runs one frame; false once the application has quit (or the window closed).</summary>
    bool Step();

    /// <summary>Runs frames until the game quits, or for <paramref name="frames"/> frames; returns how many ran.</summary>
    int Run(int? frames = null);

    /// <summary>Frames run by this player.</summary>
    int FramesRun { get; }

    /// <summary>True once the quit sequence has run or been asked for (the game's own quit, a closed window).</summary>
    bool QuitRequested { get; }

    /// <summary>Runs the quit sequence now (at the end of the frame when called inside one).</summary>
    void Quit();
}
