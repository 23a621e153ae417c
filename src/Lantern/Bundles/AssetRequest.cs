using Lantern.Assets;

namespace Lantern.Bundles;

/// <summary>
/// An asset being read from a bundle on a worker thread (images are decoded there). Taking
/// <see cref="Asset"/> before it is done reads it at once on the calling thread; the completion
/// notifications still follow in the main thread's next drain.
/// </summary>
public sealed class AssetRequest : AsyncOperation<Asset?>
{
    private readonly object _gate = new();
    private readonly Bundle _bundle;
    private readonly Type _type;
    private bool _read;
    private Asset? _asset;

    internal AssetRequest(Bundle bundle, string assetPath, Type type)
    {
        _bundle = bundle;
        AssetPath = assetPath;
        _type = type;
        ThreadPool.UnsafeQueueUserWorkItem(static r => r.ReadAndMarkDone(), this, preferLocal: false);
    }

    /// <summary>The path being read.</summary>
    public string AssetPath { get; }

    /// <summary>The asset, or null when the bundle has none of that path and type; reads it now when needed.</summary>
    public Asset? Asset => Result;

    protected override Asset? ResultValue
    {
        get
        {
            lock (_gate)
                return _asset;
        }
    }

    protected override void FinishNow() => ReadAndMarkDone();

    private void ReadAndMarkDone()
    {
        lock (_gate)
        {
            if (!_read)
            {
                _asset = _bundle.LoadAsset(AssetPath, _type);
                _read = true;
            }
        }
        MarkDone();
    }
}
