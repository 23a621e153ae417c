using System.Reflection;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Lantern.Scripting;

namespace Bench;

/// <summary>
/// Calling a hot method per frame, on the test fixture's Counter.Add: a delegate bound to a native
/// method of the same shape that cannot be inlined (baseline), a delegate bound to the hot method (which
/// the JIT may see through), the handle's typed call, the handle's boxed call through an argument array, reflection, and by name.
/// </summary>
[MemoryDiagnoser]
public class HotInvokeBenchmark
{
    private const int Calls = 1_000;

    private readonly object?[] _args = [1];
    private ScriptDomain _domain = null!;
    private object _counter = null!;
    private HotMethod _add = null!;
    private MethodInfo _reflected = null!;
    private Func<int, int> _delegate = null!;
    private readonly Func<int, int> _native = new NativeCounter().Add;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "hot");
        _domain = new ScriptDomain();
        _domain.LoadAssembly(new MemoryStream(File.ReadAllBytes(Path.Combine(folder, "HotFixture.dll"))));
        _counter = _domain.CreateInstance("HotFixture.Counter");
        _add = _domain.GetMethod(_counter.GetType(), "Add", 1)!;
        _reflected = _add.Method;
        _delegate = _reflected.CreateDelegate<Func<int, int>>(_counter);
        for (var i = 0; i < 4; i++)
            _add.Invoke(_counter, _args);
        _add.Invoke<int, int>(_counter, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => _domain.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int NativeDelegate()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += _native(1);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int Delegate()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += _delegate(1);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int TypedHandle()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += _add.Invoke<int, int>(_counter, 1);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public object? CachedHandle()
    {
        object? last = null;
        for (var i = 0; i < Calls; i++)
            last = _add.Invoke(_counter, _args);
        return last;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public object? Reflection()
    {
        object? last = null;
        for (var i = 0; i < Calls; i++)
            last = _reflected.Invoke(_counter, _args);
        return last;
    }

    [Benchmark]
    public object? ByName() => _domain.Invoke("HotFixture.Counter", "Add", _counter, _args);

    private sealed class NativeCounter
    {
        private int _value;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Add(int n) => _value += n;
    }
}
