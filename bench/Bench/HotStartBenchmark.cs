using BenchmarkDotNet.Attributes;
using Lantern.Logging;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Helper;
using Log = Lantern.Logging.Log;

namespace Bench;

/// <summary>
/// The start-up's costs: reading a 1 MB encrypted assembly through the decrypting stream, and what a
/// native log line pays once hot code is loaded (its log redirections make the engine look for a hot caller).
/// </summary>
[MemoryDiagnoser]
public class HotStartBenchmark
{
    private const string Key = "0123456789abcdef";

    private byte[] _cipher = null!;
    private byte[] _target = null!;
    private ScriptDomain? _domain;

    [Params(false, true)]
    public bool HotCodeLoaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var plain = new byte[1024 * 1024];
        new Random(7).NextBytes(plain);
        _cipher = CryptoMgr.AesEncrypt(plain, Key)!;
        _target = new byte[_cipher.Length];
        Log.Handler = new SilentLogHandler();
        if (!HotCodeLoaded)
            return;
        var folder = Path.Combine(AppContext.BaseDirectory, "hot");
        _domain = new ScriptDomain();
        _domain.LoadAssembly(new MemoryStream(File.ReadAllBytes(Path.Combine(folder, "HotFixture.dll"))));
        LoadInterpreter.InitializeInterpreter(_domain);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _domain?.Dispose();
        Log.Reset();
    }

    [Benchmark]
    public int ReadEncryptedMegabyte()
    {
        using var stream = new VarnockStream(_cipher, Key);
        return stream.Read(_target.AsSpan());
    }

    [Benchmark]
    public void NativeLogLine() => Log.Info("native line");
}
