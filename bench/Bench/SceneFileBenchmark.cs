using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lantern;
using Lantern.Scenes;
using Lantern.Serialization;

namespace Bench;

/// <summary>
/// Scene file speed on a scene of 1,000 objects (a root with 999 children), each with a transform
/// and a script of a dozen fields: numbers, text, an enum, vectors, a colour, a reference, a list of
/// records. Parse is the worker-thread part of an async load; Build is the main-thread part.
/// </summary>
[MemoryDiagnoser]
public class SceneFileBenchmark
{
    private string _json = string.Empty;
    private SceneFile _file = null!;
    private Scene _source = null!;

    public enum Kind
    {
        Walker,
        Flyer,
    }

    public sealed class Waypoint
    {
        public Vector2 At;
        public float Wait;
    }

    public sealed class Unit : ScriptComponent
    {
        public int Level;
        public float Speed;
        public double Score;
        public string Title = string.Empty;
        public bool Friendly;
        public Kind Kind;
        public Vector3 Offset;
        public Quaternion Facing = Quaternion.Identity;
        public Color Tint = Color.White;
        public SceneObject? Target;
        public List<Waypoint> Route = new();
        public int[] Loot = [];
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        _source = SceneManager.CreateScene("Bench");
        SceneManager.SetActiveScene(_source);
        var root = new SceneObject("Root");
        for (var i = 0; i < 999; i++)
        {
            var obj = new SceneObject($"Unit {i}");
            obj.Transform.SetParent(root.Transform, false);
            obj.Transform.LocalPosition = new Vector3(i, i * 0.5f, 0);
            var unit = obj.AddComponent<Unit>();
            unit.Level = i;
            unit.Speed = i / 7f;
            unit.Score = i * 1.25;
            unit.Title = $"单位 {i}";
            unit.Friendly = i % 2 == 0;
            unit.Kind = (Kind)(i % 2);
            unit.Offset = new Vector3(0.1f, 0.2f, 0.3f);
            unit.Target = root;
            unit.Route = [new Waypoint { At = new Vector2(i, 0), Wait = 0.5f }, new Waypoint { At = new Vector2(0, i) }];
            unit.Loot = [i, i + 1, i + 2];
        }
        _json = SceneFileWriter.Write(_source);
        _file = SceneFile.Parse(_json, "bench.scene");
    }

    [Benchmark]
    public SceneFile Parse() => SceneFile.Parse(_json, "bench.scene");

    [Benchmark]
    public int Build()
    {
        var root = _file.Instantiate()!;
        var count = root.Transform.ChildCount;
        EngineObject.DestroyImmediate(root);
        return count;
    }

    [Benchmark]
    public int Write() => SceneFileWriter.Write(_source).Length;
}
