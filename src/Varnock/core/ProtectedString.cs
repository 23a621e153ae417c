/*
 * XORs each character with one mask drawn per instance; equality, hash and conversions go through
 * the rebuilt plain text, so equal texts match despite different masks.
 */
namespace Varnock.Core;

/// <summary>A text for hot code that is held in memory only mixed with a random mask (see <see cref="Protected{T}"/>).</summary>
public readonly struct ProtectedString : IEquatable<ProtectedString>
{
    private readonly char _mask;
    private readonly char[]? _hidden;

    public ProtectedString(string? value)
    {
        // Null leaves the array null, as in a default instance, while an empty text gets an empty
        // array and stays distinct.
        if (value is null)
            return;
        // Starting at 1 rules out a zero mask, which would store the text unchanged. With mask 3,
        // 'A' (65) is stored as 66, and 66 ^ 3 gives 65 again.
        _mask = (char)Random.Shared.Next(1, char.MaxValue);
        _hidden = new char[value.Length];
        for (var i = 0; i < value.Length; i++)
            _hidden[i] = (char)(value[i] ^ _mask);
    }

    /// <summary>The plain text, or null.</summary>
    public string? Value
    {
        get
        {
            if (_hidden is null)
                return null;
            // Copied to a local because a lambda in a struct cannot capture its fields.
            var mask = _mask;
            return string.Create(_hidden.Length, _hidden, (span, hidden) =>
            {
                for (var i = 0; i < span.Length; i++)
                    span[i] = (char)(hidden[i] ^ mask);
            });
        }
    }

    public static implicit operator ProtectedString(string? value) => new(value);

    public static implicit operator string?(ProtectedString value) => value.Value;

    public bool Equals(ProtectedString other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is ProtectedString other && Equals(other);

    public override int GetHashCode() => Value?.GetHashCode(StringComparison.Ordinal) ?? 0;

    public override string ToString() => Value ?? "";

    public static bool operator ==(ProtectedString left, ProtectedString right) => left.Equals(right);

    public static bool operator !=(ProtectedString left, ProtectedString right) => !left.Equals(right);
}
