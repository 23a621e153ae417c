using System.Reflection;
using BenchmarkDotNet.Attributes;
using Lantern;
using Varnock.Core;

namespace Bench;

/// <summary>
/// One engine frame (one physics step) with 10,000 script instances that each have per-frame, late and
/// physics methods. <see cref="LifeCycleMgr"/> calls them, with a tenth of them in set-up at any time:
/// every third frame a tenth of the objects are torn down and registered anew, and set-up (enable,
/// start, first frame skipped) lasts three frames. <see cref="ManagedContinuous"/> renews as many objects
/// spread over every frame, so set-up never pauses; <see cref="ManagedSteady"/> renews none (the steady
/// state, where nothing is in set-up). Beside them, a plain component calls the same methods
/// through bound delegates. Manager overhead per frame = Managed − PlainFrame (both means per frame).
/// </summary>
[MemoryDiagnoser]
public class LifeCycleBenchmark
{
    private const int Objects = 10_000;
    private const int RenewedPerWave = Objects / 10;
    private const int FramesPerWave = 3;

    private static readonly MethodInfo Enable = typeof(Target).GetMethod(nameof(Target.OnEnable))!;
    private static readonly MethodInfo Start = typeof(Target).GetMethod(nameof(Target.Start))!;
    private static readonly MethodInfo Update = typeof(Target).GetMethod(nameof(Target.Update))!;
    private static readonly MethodInfo Late = typeof(Target).GetMethod(nameof(Target.LateUpdate))!;
    private static readonly MethodInfo Fixed = typeof(Target).GetMethod(nameof(Target.FixedUpdate))!;

    private Target[] _targets = [];
    private LifeCycleMgr? _mgr;
    private int _next;
    private int _frame;

    /// <summary>A script instance with trivial life-cycle methods.</summary>
    public sealed class Target
    {
        public int Calls;

        public void OnEnable() => Calls++;

        public void Start() => Calls++;

        public void Update() => Calls++;

        public void LateUpdate() => Calls++;

        public void FixedUpdate() => Calls++;
    }

    /// <summary>The same calls without a manager: three loops over bound delegates.</summary>
    public sealed class PlainLoop : ScriptComponent
    {
        public Action[] Updates = [];
        public Action[] Lates = [];
        public Action[] Fixeds = [];

        private void FixedUpdate()
        {
            foreach (var a in Fixeds)
                a();
        }

        private void Update()
        {
            foreach (var a in Updates)
                a();
        }

        private void LateUpdate()
        {
            foreach (var a in Lates)
                a();
        }
    }

    [GlobalSetup(Target = nameof(Managed))]
    public void SetupManaged() => SetupManager(Managed);

    [GlobalSetup(Target = nameof(ManagedContinuous))]
    public void SetupManagedContinuous() => SetupManager(ManagedContinuous);

    [GlobalSetup(Target = nameof(ManagedSteady))]
    public void SetupManagedSteady() => SetupManager(ManagedSteady);

    [GlobalSetup(Target = nameof(PlainFrame))]
    public void SetupPlain()
    {
        SetupEngine();
        var loop = new SceneObject("plain").AddComponent<PlainLoop>();
        loop.Updates = _targets.Select(t => (Action)t.Update).ToArray();
        loop.Lates = _targets.Select(t => (Action)t.LateUpdate).ToArray();
        loop.Fixeds = _targets.Select(t => (Action)t.FixedUpdate).ToArray();
        Engine.Step(Time.FixedDeltaTime);
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame() => Engine.Step(Time.FixedDeltaTime);

    [Benchmark]
    public void Managed()
    {
        if (_frame++ % FramesPerWave == 0)
            Renew(RenewedPerWave);
        Engine.Step(Time.FixedDeltaTime);
    }

    [Benchmark]
    public void ManagedSteady() => Engine.Step(Time.FixedDeltaTime);

    [Benchmark]
    public void ManagedContinuous()
    {
        Renew(RenewedPerWave / FramesPerWave);
        Engine.Step(Time.FixedDeltaTime);
    }

    private void SetupManager(Action frame)
    {
        SetupEngine();
        LifeCycleMgr.Initialize();
        _mgr = LifeCycleMgr.Instance!;
        foreach (var t in _targets)
            Register(t);
        for (var i = 0; i < 40; i++)
            frame();
    }

    /// <summary>Tears down the next <paramref name="count"/> objects and registers them anew, as their adaptors would.</summary>
    private void Renew(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var t = _targets[_next];
            _next = (_next + 1) % Objects;
            _mgr!.RemoveUpdateItem(t);
            _mgr.RemoveLateUpdateItem(t);
            _mgr.RemoveFixedUpdateItem(t);
            Register(t);
        }
    }

    private void SetupEngine()
    {
        Engine.Reset();
        _targets = Enumerable.Range(0, Objects).Select(_ => new Target()).ToArray();
    }

    private void Register(Target t)
    {
        _mgr!.AddAwakeItem(t, null);
        _mgr.AddOnEnableItem(t, Enable);
        _mgr.AddStartItem(t, Start);
        _mgr.AddUpdateItem(t, Update);
        _mgr.AddLateUpdateItem(t, Late);
        _mgr.AddFixedUpdateItem(t, Fixed);
    }
}
