// The take player, as far as the run-time take engine reaches it: the character it plays on.
using Engine;

public partial class AnimatorData : Behaviour
{
    /// <summary>The character: the parent node of the player's own node.</summary>
    public Node? actor => IsAlive ? SceneObject.Node.Parent : null;

    /// <summary>The node a stored path names under the character: the path loses its first component (the
    /// character's own name); with nothing left it is the character itself. Null when there is no such node.</summary>
    internal Node? FindUnderActor(string? storedPath)
    {
        var character = actor;
        if (character is null) return null;
        var relative = SkeleUtil.GetRelativePath(storedPath);
        return relative is null ? character : character.Find(relative);
    }
}
