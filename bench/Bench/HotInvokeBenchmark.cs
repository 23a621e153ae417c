using System.Reflection;
using BenchmarkDotNet.Attributes;
using Lantern.Scripting;

namespace Bench;

/// <summary>Calling a hot method per frame: the cached handle against reflection, on the test fixture's Counter.Add.</summary>
[MemoryDiagnoser]
public class HotInvokeBenchmark
{
    private readonly object?[] _args = [1];
    private ScriptDomain _domain = null!;
    private object _counter = null!;
    private HotMethod _add = null!;
    private MethodInfo _reflected = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "hot");
        _domain = new ScriptDomain();
        _domain.LoadAssembly(new MemoryStream(File.ReadAllBytes(Path.Combine(folder, "HotFixture.dll"))));
        _counter = _domain.CreateInstance("HotFixture.Counter");
        _add = _domain.GetMethod(_counter.GetType(), "Add", 1)!;
        _reflected = _add.Method;
        for (var i = 0; i < 4; i++)
            _add.Invoke(_counter, _args);
    }

    [GlobalCleanup]
    public void Cleanup() => _domain.Dispose();

    [Benchmark(Baseline = true)]
    public object? CachedHandle() => _add.Invoke(_counter, _args);

    [Benchmark]
    public object? Reflection() => _reflected.Invoke(_counter, _args);

    [Benchmark]
    public object? ByName() => _domain.Invoke("HotFixture.Counter", "Add", _counter, _args);
}
