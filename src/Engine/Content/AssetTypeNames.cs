// The type names the content tool writes into bundle tables, one place for both sides.
namespace Engine;

public static class AssetTypeNames
{
    public const string SceneObject = "Engine.SceneObject";
    public const string Scene = "Engine.Scene";
    public const string Texture = "Engine.Texture2D";
    public const string Cubemap = "Engine.Cubemap";
    public const string Sprite = "Engine.Sprite";
    public const string SpriteAtlas = "Engine.SpriteAtlas";
    public const string AudioClip = "Engine.AudioClip";
    public const string Font = "Engine.Font";
    public const string TextAsset = "Engine.TextAsset";
    public const string Material = "Engine.Material";
    public const string Shader = "Engine.Shader";
    public const string Mesh = "Engine.Mesh";
    public const string AnimationClip = "Engine.AnimationClip";
    public const string AnimatorController = "Engine.AnimatorController";
    public const string VideoClip = "Engine.VideoClip";
    public const string BundleManifest = "Engine.BundleManifest";
    /// <summary>The host's lookup table type (global namespace).</summary>
    public const string AssetLookup = "AssetLookup";
}
