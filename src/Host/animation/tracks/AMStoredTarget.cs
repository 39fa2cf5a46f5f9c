// Where a track's stored node reference points: while the game runs, the node under the player's character at the
// stored path; while editing, the node the editor set.
using Engine;

internal static class AMStoredTarget
{
    internal static Node? Resolve(AnimatorData? player, KW.RebindTr? stored) =>
        Application.IsPlaying ? player?.FindUnderActor(stored?.trPath) : stored?.tr;
}
