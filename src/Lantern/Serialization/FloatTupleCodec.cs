/*
 * Reads and writes fixed-size float value types as flat JSON arrays. TryCreate picks the set-up
 * for a type: its name, its element count, a function that builds the value from floats and one
 * that splits it again. Read and Write work through those two functions, with colour as the
 * special case in reading. Both functions must use the same element order, or a value would change
 * when written and read back.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// The value types made of floats, each as one compact JSON array: vectors [x, y(, z, w)],
/// quaternions [x, y, z, w], colours [r, g, b, a], rectangles [x, y, width, height] and 4×4
/// matrices [m11, m12, ... m44] row by row. A colour is also read from "#rrggbb[aa]", a colour
/// name, or [r, g, b] with alpha 1.
/// </summary>
internal sealed class FloatTupleCodec : ValueCodec
{
    private readonly string _name;
    private readonly int _count;
    private readonly Func<float[], object> _make;
    private readonly Func<object, float[]> _parts;

    private FloatTupleCodec(string name, int count, Func<float[], object> make, Func<object, float[]> parts)
    {
        _name = name;
        _count = count;
        _make = make;
        _parts = parts;
    }

    /// <summary>
    /// TryCreate gives this name to the colour codec only, so the name is enough to allow the text
    /// and three-element forms.
    /// </summary>
    private bool IsColor => _name == nameof(Color);

    public static FloatTupleCodec? TryCreate(Type type)
    {
        if (type == typeof(Vector2))
            return new("Vector2", 2, f => new Vector2(f[0], f[1]), o => [((Vector2)o).X, ((Vector2)o).Y]);
        if (type == typeof(Vector3))
            return new("Vector3", 3, f => new Vector3(f[0], f[1], f[2]), o => Parts((Vector3)o));
        if (type == typeof(Vector4))
            return new("Vector4", 4, f => new Vector4(f[0], f[1], f[2], f[3]), o => Parts((Vector4)o));
        if (type == typeof(Quaternion))
            return new("Quaternion", 4, f => new Quaternion(f[0], f[1], f[2], f[3]), o => Parts((Quaternion)o));
        if (type == typeof(Color))
            return new(nameof(Color), 4, f => new Color(f[0], f[1], f[2], f[3]), o => Parts((Color)o));
        if (type == typeof(Rect))
            return new(nameof(Rect), 4, f => new Rect(f[0], f[1], f[2], f[3]), o => Parts((Rect)o));
        if (type == typeof(Matrix4x4))
            return new("Matrix4x4", 16, MakeMatrix, o => Parts((Matrix4x4)o));
        return null;
    }

    public override object? Read(JsonElement json, SceneReadContext context)
    {
        // Text that is no colour falls through to the length check, which rejects it with the
        // general mismatch error.
        if (IsColor && json.ValueKind == JsonValueKind.String && Color.TryParse(JsonText.Read(json), out var named))
            return named;
        var lengthFits = json.ValueKind == JsonValueKind.Array &&
                         (json.GetArrayLength() == _count || (IsColor && json.GetArrayLength() == 3));
        // JSON null ends here too, since these value types have no null form.
        if (!lengthFits)
            throw Mismatch(IsColor ? "[r, g, b, a], [r, g, b] or a colour text" : $"an array of {_count} numbers ({_name})", json);
        var values = new float[_count];
        // Alpha is set before the loop, so [1, 0, 0] keeps alpha 1 while a fourth element
        // overwrites it.
        if (IsColor)
            values[3] = 1f;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The length check above keeps i inside values; one bad element rejects the whole
            // tuple.
            if (!NumberCodec.TryReadFloat(item, out values[i]))
                throw new SceneDataException($"element {i} of the {_name}: expected a finite number, found {Describe(item)}");
            i++;
        }
        return _make(values);
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        var text = new StringBuilder("[");
        // The value must be a boxed instance of exactly this codec's type, because the split
        // functions unbox it; null throws.
        var parts = _parts(value!);
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(NumberCodec.FloatText(parts[i]));
        }
        // Raw output keeps the tuple on one line even when the writer indents, but is not
        // validated, so the text must be complete JSON.
        writer.WriteRawValue(text.Append(']').ToString(), skipInputValidation: true);
    }

    private static float[] Parts(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] Parts(Vector4 v) => [v.X, v.Y, v.Z, v.W];

    private static float[] Parts(Quaternion q) => [q.X, q.Y, q.Z, q.W];

    private static float[] Parts(Color c) => [c.R, c.G, c.B, c.A];

    private static float[] Parts(Rect r) => [r.X, r.Y, r.Width, r.Height];

    /// <summary>
    /// The order must match MakeMatrix, which passes the floats to the constructor row by row: M12
    /// is element 1 and M21 is element 4.
    /// </summary>
    private static float[] Parts(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    private static object MakeMatrix(float[] f) =>
        new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
}
