/*
 * Offers fields of many types, from numbers to engine objects, hot classes, arrays and lists,
 * beside members that differ in how they can be written, such as a static readonly field and a
 * get-only property.
 */
using System.Numerics;
using HotBinding.Native;
using Lantern;
using Lantern.Assets;
using Color = Lantern.Color;
using Rect = Lantern.Rect;

namespace HotUpdateScripts;

/// <summary>A hot component with a member for every kind of configured value.</summary>
public class Player : ScriptComponent
{
    public static readonly int Fixed = 1;

    public int hp = 100;
    public long score;
    public float speed;
    public double ratio;
    public byte level;
    public string title = "";
    public bool alive;
    public SceneObject? target;
    public Transform? anchor;
    public NativeMarker? marker;
    public Enemy? enemy;
    public Plain? plain;
    public Sprite? icon;
    public TextAsset? notes;
    public List<int> numbers = new();
    public string[] names = [];
    public bool[] flags = [];
    public List<Enemy?> enemies = new();
    public SceneObject?[] objects = [];
    public List<NativeMarker?> markers = new();
    public Color tint;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rotation;
    public Matrix4x4 matrix;
    public Rect area;
    public LayerMask mask;
    /// <summary>
    /// No code in this class assigns it, so Secret gives 0 until reflection writes the field.
    /// </summary>
    private int _secret;

    /// <summary>
    /// Field initialisers run before this body; an instance made without running the constructor
    /// would have ctorRan false and hp 0 instead of 100.
    /// </summary>
    public Player() => ctorRan = true;

    public bool ctorRan;

    public int Level { get; set; }

    public string Nick { get; } = "nick";

    public int Secret => _secret;
}
