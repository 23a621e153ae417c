using BenchmarkDotNet.Attributes;
using Lantern.Logging;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Helper;
using Log = Lantern.Logging.Log;

namespace Bench;

/// <summary>
/// The start-up's costs: reading a 1 MB encrypted assembly through the decrypting stream; reading the
/// game's encrypted hot assembly through the stream against decrypting it in one call; and what a
/// native log line pays once hot code is loaded (its log redirections make the engine look for a hot caller).
/// </summary>
[MemoryDiagnoser]
public class HotStartBenchmark
{
    private const string Key = "0123456789abcdef";

    private byte[] _cipher = null!;
    private byte[] _target = null!;
    private byte[] _assemblyCipher = null!;
    private byte[] _assemblyTarget = null!;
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
        var folder = Path.Combine(AppContext.BaseDirectory, "hot");
        _assemblyCipher = CryptoMgr.AesEncrypt(File.ReadAllBytes(Path.Combine(folder, "HotUpdateScripts.dll")), Key)!;
        _assemblyTarget = new byte[_assemblyCipher.Length];
        Log.Handler = new SilentLogHandler();
        if (!HotCodeLoaded)
            return;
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
    public int ReadEncryptedAssembly()
    {
        using var stream = new VarnockStream(_assemblyCipher, Key);
        return stream.Read(_assemblyTarget.AsSpan());
    }

    [Benchmark]
    public int DecryptAssemblyOneShot() => CryptoMgr.AesDecryptWithNoPadding(_assemblyCipher, Key)!.Length;

    [Benchmark]
    public void NativeLogLine() => Log.Info("native line");
}
