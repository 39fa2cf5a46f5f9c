// Unloading the assets left behind by bundles closed without their objects, once nothing in the scenes uses them.
namespace Engine;

public sealed partial class Bundle
{
    /// <summary>
    /// Destroys, in the async stage of the next frame, the assets of bundles unloaded without their objects when no
    /// object of a loaded scene refers to any asset of that bundle any more (through stored fields, nested assets
    /// included). The assets of such a bundle go together, so an asset that others hold in ways the stored fields
    /// do not show (a material's textures) is never destroyed under them.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() => new UnloadUnusedAssetsOperation();

    private sealed class UnloadUnusedAssetsOperation : AsyncOperation
    {
        private readonly int _frame = Time.FrameCount;

        public UnloadUnusedAssetsOperation() => Track();

        protected override void OnAsyncStep()
        {
            if (Time.FrameCount <= _frame) return;
            Run();
            SetDone();
        }
    }

    private static void Run()
    {
        s_orphans.RemoveAll(group => !group.Any(Alive));
        if (s_orphans.Count == 0) return;
        var used = AssetReferences.Reachable();
        foreach (var group in s_orphans.ToArray())
        {
            if (group.Any(used.Contains)) continue;
            foreach (var asset in group) if (asset.IsAlive) DestroyImmediate(asset);
            s_orphans.Remove(group);
        }
    }
}
