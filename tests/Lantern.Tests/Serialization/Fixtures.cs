/*
 * Supplies the enums, records and components that the serialization tests fill from scene files.
 * Everything and Binder gather the field shapes, from plain numbers to nested records and
 * references, while Plain and BoxTransform are small components for single checks. Some components
 * also record what they saw in Awake or OnFieldsLoaded, so a test can tell which values were in
 * place when the callback ran.
 */
using System.Numerics;
using Lantern.Assets;
using Lantern.Serialization;

namespace Lantern.Tests.Serialization;

/// <summary>
/// Scene files may give the number instead of the name, 1 being Angry, so the order of the members
/// matters.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// The values are single bits that add up: 3 in a scene file is read as Red and Blue together.
/// </summary>
[Flags]
public enum Marks
{
    None = 0,
    Red = 1,
    Blue = 2,
}

public struct Cell
{
    public int X;
    public int Y;
}

public class Stats
{
    public int Hp = 10;
    public float Speed;
    public List<string> Names = new();
    /// <summary>
    /// A record inside its own kind allows nested paths in messages, such as 'Stats.Inner.Speed'.
    /// </summary>
    public Stats? Inner;
}

public sealed class BossStats : Stats
{
    public int Rage;
}

/// <summary>A component with a field of every kind scene files hold.</summary>
public sealed class Everything : ScriptComponent
{
    /// <summary>
    /// Field names are the keys in the JSON of the tests, so renaming one here breaks the files
    /// that use it.
    /// </summary>
    public int I;
    public long L;
    public byte B;
    public uint U;
    public ulong Big;
    public float F;
    public double D;
    public decimal M;
    public string? S;
    public char C;
    public bool Flag;
    public Mood Mood;
    public Marks Marks;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q;
    public Matrix4x4 M4;
    public LayerMask Mask;
    public Color Col;
    public Rect R;
    public int? Maybe;
    public int? Nothing;
    public Type? Kind;
    public int[] Ints = [];
    public float[] Floats = [];
    public List<Vector3> Path = new();
    public Stats Stats = new();
    public Stats? Polymorphic;
    public Cell Cell;
    public List<Stats> Records = new();
    public Stats?[] RecordArray = [];
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Everything? Peer;
    public EngineObject? Anything;
    public TextAsset? Text;
    /// <summary>
    /// Scene files cannot hold a dictionary; a file that names this field gets a "cannot be read
    /// from scene files" problem.
    /// </summary>
    public Dictionary<string, int> Unsupported = new();
    /// <summary>
    /// Private, so it takes part in saving only through the attribute; the Secret property gives
    /// tests access to it.
    /// </summary>
    [Serialized] private string _secret = "";

    /// <summary>
    /// Stays at -1 until Awake runs, which sets it apart from a real Hp.
    /// </summary>
    [NonSerialized] public int HpAtAwake = -1;
    [NonSerialized] public bool PeerSetAtAwake;

    public string Secret
    {
        get => _secret;
        set => _secret = value;
    }

    /// <summary>
    /// Copies the state at this moment, so later changes to Stats or Peer do not hide what was
    /// loaded before Awake.
    /// </summary>
    private void Awake()
    {
        HpAtAwake = Stats.Hp;
        PeerSetAtAwake = Peer is not null;
    }
}

/// <summary>The shape of the class-binding data: lists of plain records with every kind of configured value.</summary>
public sealed class BindField
{
    public string fieldName = "";
    public BindKind fieldType;
    public string value = "";
    public string path = "";
    public EngineObject? sceneObject;
    public string[] primitiveTypeList = [];
    public EngineObject[] engineObjectTypeList = [];
    public Color color;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Matrix4x4 m4;
    public Rect r;
    public LayerBits lm;
}

public enum BindKind
{
    Number,
    String,
    SceneObject,
    EngineComponent,
    HotUpdateResource,
    EngineObjectTypeList,
}

public struct LayerBits
{
    public int value;
}

/// <summary>
/// A class of its own derived from the list, so code that looks only for List itself as the field
/// type would not match it.
/// </summary>
public sealed class BindFieldList : List<BindField>
{
}

public sealed class BindClass
{
    public string classNamespace = "HotUpdateScripts";
    public string className = "";
    public bool activeAfter = true;
    public BindFieldList fields = new();
    [NonSerialized] public bool Added;
}

public sealed class Binder : ScriptComponent
{
    public BindClass[] scriptsToBind = [];
}

/// <summary>Stands for a transform subtype (the UI's rectangle transform): its own state in saved private fields.</summary>
public sealed class BoxTransform : Transform
{
    [Serialized] private Vector2 _size;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public int LoadedCalls { get; private set; }

    public float AreaAtLoad { get; private set; }

    /// <summary>
    /// Counts its calls and computes the area from the size held at that moment: a size of 3 by 4
    /// already loaded gives 12, one not yet loaded gives 0.
    /// </summary>
    protected internal override void OnFieldsLoaded()
    {
        LoadedCalls++;
        AreaAtLoad = _size.X * _size.Y;
    }
}

public sealed class Plain : Component
{
    public int Value;
}
