using Lantern.Logging;

namespace Lantern.Bundles;

/// <summary>
/// A bundle being built from bytes on a worker thread. Progress follows the validation of the entry
/// table. Taking <see cref="Bundle"/> before it is done finishes the build at once on the calling
/// thread (waiting for the worker when it is already busy); the completion notifications still follow
/// in the main thread's next drain. The bundle joins the loaded bundles when its result is first taken
/// on the main thread, at the latest when the request completes.
/// </summary>
public sealed class BundleCreateRequest : AsyncOperation<Bundle?>
{
    private readonly object _gate = new();
    private readonly byte[] _bytes;
    private readonly string? _source;
    private BundleFile? _file;
    private string _error = string.Empty;
    private bool _built;
    private bool _registered;
    private Bundle? _bundle;

    internal BundleCreateRequest(byte[] bytes, string? source)
    {
        _bytes = bytes;
        _source = source;
        ThreadPool.UnsafeQueueUserWorkItem(static r => r.BuildAndMarkDone(), this, preferLocal: false);
    }

    /// <summary>The built bundle, or null when the bytes were not a valid bundle; finishes the build when needed.</summary>
    public Bundle? Bundle => Result;

    /// <summary>Why no bundle was built; empty on success. Read it once the request is done.</summary>
    public string Error
    {
        get
        {
            lock (_gate)
                return _error;
        }
    }

    protected override Bundle? ResultValue
    {
        get
        {
            lock (_gate)
            {
                if (_registered)
                    return _bundle;
                _registered = true;
                if (_file is not null)
                    (_bundle, _error) = Bundle.Register(_file, _source);
                if (_bundle is null)
                    Log.Error(_error);
                return _bundle;
            }
        }
    }

    protected override void FinishNow() => BuildAndMarkDone();

    private void BuildAndMarkDone()
    {
        lock (_gate)
        {
            if (!_built)
            {
                try
                {
                    _file = BundleReader.Read(_bytes, _source, ReportProgress);
                }
                catch (BundleFormatException e)
                {
                    _error = e.Message;
                }
                _built = true;
            }
        }
        MarkDone();
    }
}
