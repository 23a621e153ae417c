using Lantern.Logging;
using Lantern.Tests.Logging;

namespace Lantern.Tests.Bundles;

/// <summary>An engine test that also records the engine log.</summary>
public abstract class AssetTest : EngineTest
{
    private readonly RecordingLogHandler _log = new();

    protected AssetTest()
    {
        Log.Reset();
        Log.Handler = _log;
    }

    /// <summary>Texts of the error lines logged so far.</summary>
    protected List<string> LoggedErrors
    {
        get
        {
            lock (_log)
                return _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Log.Reset();
    }
}
