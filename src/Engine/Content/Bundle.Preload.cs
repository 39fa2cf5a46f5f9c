// Loading many assets at once: worker threads read and decode the assets whose importers only decode, and parse the
// documents of the rest, while the main thread loads in order and takes each worker's result as it reaches it.
namespace Engine;

public sealed partial class Bundle
{
    // The batch this bundle's assets are loading in, while one runs.
    private PreloadBatch? _batch;
    // Per asset, its item in that batch plus one (0: not in it).
    private int[]? _batchItems;

    private sealed class PreloadBatch : IDisposable
    {
        private const int Waiting = 0, Taken = 1, Done = 2;

        private readonly List<(Bundle Bundle, int Index, AssetImporter Importer, AssetPreparer? Prepare)> _work;
        private readonly int[] _state;
        private readonly EngineObject?[] _results;
        private readonly Exception?[] _failures;
        // Set when the entry could not be read: the asset made, if any, is dropped and Load reports it.
        private readonly bool[] _unread;
        private readonly bool[] _applied;
        private readonly Task[] _workers;
        private readonly IReadOnlyList<Bundle> _bundles;
        private int _next = -1;

        private PreloadBatch(List<Bundle> bundles, List<(Bundle, int, AssetImporter, AssetPreparer?)> work)
        {
            _bundles = bundles;
            _work = work;
            _state = new int[work.Count];
            _results = new EngineObject?[work.Count];
            _failures = new Exception?[work.Count];
            _unread = new bool[work.Count];
            _applied = new bool[work.Count];
            // The main thread takes the items it reaches before any worker does, so it is one of the readers too.
            _workers = new Task[Math.Clamp(Environment.ProcessorCount - 1, 1, work.Count)];
        }

        /// <summary>Starts the workers on the assets among <paramref name="indices"/> (per bundle) that can load on them; null when too few can.</summary>
        public static PreloadBatch? Start(IReadOnlyList<Bundle> bundles, int[][] indices)
        {
            var work = new List<(Bundle, int, AssetImporter, AssetPreparer?)>();
            var members = new List<Bundle>();
            for (int b = 0; b < bundles.Count; b++)
            {
                var bundle = bundles[b];
                // A bundle already loading in a batch (an importer that loads many) keeps to that one.
                if (bundle._unloaded || bundle._batch is not null) continue;
                foreach (int i in indices[b])
                {
                    if (bundle._loaded[i] is { IsAlive: true } || bundle._failed[i] || bundle._types[i] is not { } type) continue;
                    var importer = AssetImporters.Find(type, bundle._archive.Assets[i].Entry);
                    if (importer is null || (bundle._batchItems is { } items && items[i] != 0)) continue;
                    AssetPreparer? prepare = null;
                    if (!AssetImporters.IsThreadSafe(importer) && (prepare = AssetImporters.PreparerOf(importer)) is null) continue;
                    if (bundle._batchItems is null)
                    {
                        bundle._batchItems = new int[bundle._loaded.Length];
                        members.Add(bundle);
                    }
                    bundle._batchItems[i] = work.Count + 1;
                    work.Add((bundle, i, importer, prepare));
                }
            }
            if (work.Count < 2)
            {
                foreach (var b in members) b._batchItems = null;
                return null;
            }
            var batch = new PreloadBatch(members, work);
            foreach (var b in members) b._batch = batch;
            for (int w = 0; w < batch._workers.Length; w++) batch._workers[w] = Task.Run(batch.Work);
            return batch;
        }

        // Items are taken in table order, so the reads sweep each file from its start.
        private void Work()
        {
            int k;
            while ((k = Interlocked.Increment(ref _next)) < _work.Count)
            {
                if (Interlocked.CompareExchange(ref _state[k], Taken, Waiting) == Waiting) Run(k);
            }
        }

        private void Run(int k)
        {
            var (bundle, index, importer, prepare) = _work[k];
            var context = new AssetImportContext(bundle, bundle._archive.Assets[index], bundle._types[index]!, bundle._archive);
            try
            {
                if (prepare is not null) bundle._prepared[index] = prepare(context.Data);
                else _results[k] = importer(context);
                context.Complete();
            }
            catch (ContentFormatException)
            {
                // A damaged entry, or a document the importer parses again on the main thread and reports.
                _unread[k] = true;
                if (prepare is not null) bundle._prepared[index] = null;
            }
            catch (Exception e)
            {
                _failures[k] = e;
            }
            finally
            {
                context.Release();
                lock (this)
                {
                    Volatile.Write(ref _state[k], Done);
                    Monitor.PulseAll(this);
                }
            }
        }

        /// <summary>On the main thread: makes the batch's work on that asset, if any, part of the bundle.</summary>
        public void Take(Bundle bundle, int index)
        {
            if (bundle._batchItems is not { } items || items[index] == 0) return;
            int k = items[index] - 1;
            if (_applied[k]) return;
            // Not reached by a worker yet: this thread does it now rather than wait for one.
            if (Interlocked.CompareExchange(ref _state[k], Taken, Waiting) == Waiting) Run(k);
            else if (Volatile.Read(ref _state[k]) != Done)
            {
                lock (this)
                {
                    while (Volatile.Read(ref _state[k]) != Done) Monitor.Wait(this);
                }
            }
            Apply(k);
        }

        private void Apply(int k)
        {
            _applied[k] = true;
            var (bundle, index, _, prepare) = _work[k];
            if (_failures[k] is OutOfMemoryException oom) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(oom);
            if (prepare is not null || bundle._unloaded) return;
            var asset = _results[k];
            var info = bundle._archive.Assets[index];
            if (_failures[k] is { } e)
            {
                if (asset is not null) DestroyImmediate(asset);
                EngineLog.Error($"Bundle {bundle.BundleName}: asset \"{info.Name}\" cannot be read: {e.Message}");
                bundle._failed[index] = true;
                return;
            }
            if (asset is null || _unread[k] || !bundle._types[index]!.IsInstanceOfType(asset))
            {
                // Load tries again in order and reports it.
                if (asset is not null) DestroyImmediate(asset);
                return;
            }
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = info.Name;
            bundle._loaded[index] = asset;
        }

        /// <summary>Waits for the workers, keeps what they made that was not taken yet, and ends the batch.</summary>
        public void Dispose()
        {
            // Items no worker has reached are not started now.
            Interlocked.Exchange(ref _next, _work.Count);
            Task.WaitAll(_workers);
            try
            {
                for (int k = 0; k < _work.Count; k++)
                {
                    if (!_applied[k] && _state[k] == Done) Apply(k);
                }
            }
            finally
            {
                foreach (var b in _bundles)
                {
                    b._batch = null;
                    b._batchItems = null;
                }
            }
        }
    }
}
