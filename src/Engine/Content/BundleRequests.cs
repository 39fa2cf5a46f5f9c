// The asynchronous bundle requests: opening a bundle, loading one asset or all of them. Each completes in the
// loop's async stage of a frame after the one it was made in, or at once when its result is asked for.
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens a bundle. The file is read and checked on a worker thread; the bundle is registered on the main thread in
/// the async stage of the next frame. Reading <see cref="Bundle"/> before then finishes the open at once.
/// </summary>
public sealed class BundleCreateRequest : AsyncOperation
{
    private readonly Task<Bundle.Opened?> _work;
    private readonly string _source;
    private readonly int _frame;
    private Bundle? _bundle;

    internal BundleCreateRequest(Func<Bundle.Opened?> open, string source)
    {
        _source = source;
        _frame = Time.FrameCount;
        _work = Task.Run(open);
        Track();
    }

    /// <summary>The opened bundle, or null when it could not be opened; asking finishes the open at once.</summary>
    public Bundle? Bundle
    {
        get
        {
            Finish();
            return _bundle;
        }
    }

    protected override void OnAsyncStep()
    {
        if (Time.FrameCount <= _frame) return;
        Progress = _work.IsCompleted ? 0.9f : 0.5f;
        Finish();
    }

    private void Finish()
    {
        if (IsDone) return;
        Bundle.Opened? opened;
        try
        {
            opened = _work.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            EngineLog.Error($"Bundle {_source}: {e.Message}");
            opened = null;
        }
        _bundle = Engine.Bundle.Register(opened, _source);
        SetDone();
    }
}

/// <summary>
/// Loads one asset (<see cref="Asset"/>) or every matching asset (<see cref="AllAssets"/>) of an open bundle.
/// A load-all spends a few milliseconds per frame so that <see cref="AsyncOperation.Progress"/> moves; reading a
/// result before it is done finishes the request at once.
/// </summary>
public sealed class BundleAssetRequest : AsyncOperation
{
    private const double FrameBudgetMs = 4.0;
    private readonly Bundle _bundle;
    private readonly int[] _indices;
    private readonly EngineObject?[] _results;
    private readonly bool _single;
    private readonly int _frame;
    private int _next;

    internal BundleAssetRequest(Bundle bundle, int[] indices, bool single)
    {
        _bundle = bundle;
        _indices = indices;
        _results = new EngineObject?[indices.Length];
        _single = single;
        _frame = Time.FrameCount;
        Track();
    }

    /// <summary>The asset (the first one of a load-all), or null.</summary>
    public EngineObject? Asset
    {
        get
        {
            Finish();
            return _results.FirstOrDefault(r => r is not null);
        }
    }

    /// <summary>Every asset loaded, in table order.</summary>
    public EngineObject[] AllAssets
    {
        get
        {
            Finish();
            return _results.OfType<EngineObject>().ToArray();
        }
    }

    protected override void OnAsyncStep()
    {
        if (Time.FrameCount <= _frame) return;
        if (_single)
        {
            Finish();
            return;
        }
        var clock = Stopwatch.StartNew();
        while (_next < _indices.Length && clock.Elapsed.TotalMilliseconds < FrameBudgetMs) LoadNext();
        Progress = _indices.Length == 0 ? 1f : (float)_next / _indices.Length;
        if (_next >= _indices.Length) SetDone();
    }

    private void LoadNext()
    {
        _results[_next] = _bundle.Load(_indices[_next]);
        _next++;
    }

    private void Finish()
    {
        if (IsDone) return;
        while (_next < _indices.Length) LoadNext();
        SetDone();
    }
}
