using BenchmarkDotNet.Attributes;
using Lantern;
using Lantern.Scripting;
using Varnock.Helper;
using Log = Lantern.Logging.Log;

namespace Bench;

/// <summary>
/// What native code pays for a message and a clone once hot code is loaded (its redirections make the
/// engine ask whether the caller is hot code), against the same calls without hot code. The message
/// reaches one native receiver; the clone is a small object with a child, destroyed again at once.
/// </summary>
[MemoryDiagnoser]
public class RedirectionBenchmark
{
    private ScriptDomain? _domain;
    private SceneObject _target = null!;
    private SceneObject _original = null!;

    [Params(false, true)]
    public bool HotCodeLoaded { get; set; }

    /// <summary>A native receiver of the benchmark's message.</summary>
    public sealed class Receiver : ScriptComponent
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.Handler = new SilentLogHandler();
        _target = new SceneObject("target");
        _target.AddComponent<Receiver>();
        _original = new SceneObject("original");
        new SceneObject("child").Transform.SetParent(_original.Transform);
        if (!HotCodeLoaded)
            return;
        _domain = new ScriptDomain();
        _domain.LoadAssembly(new MemoryStream(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "hot", "HotFixture.dll"))));
        LoadInterpreter.InitializeInterpreter(_domain);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _domain?.Dispose();
        Engine.Reset();
        Log.Reset();
    }

    [Benchmark]
    public void NativeSendMessage() => _target.SendMessage("Ping");

    [Benchmark]
    public void NativeCloneAndDestroy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_original));
}
