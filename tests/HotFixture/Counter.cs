/*
 * Derives from Base and offers constants, static and instance state, overloads and a method that
 * throws. Constructing one changes both its own Value and the shared Constructed.
 */
namespace HotFixture;

public class Counter : Base
{
    public const int Limit = 10;
    public static readonly int Fixed = 7;
    /// <summary>
    /// Nothing in this class resets it, so the count carries over from one use to the next.
    /// </summary>
    public static int Constructed;

    public int Value = 5;
    private float _ratio = 0.5f;

    public Counter()
    {
        Constructed++;
        // The field initialiser has already stored 5, so a new instance holds 6.
        Value += 1;
    }

    public string Name { get; } = "counter";

    public int Settable { get; set; }

    public float Ratio => _ratio;

    public int Add(int n)
    {
        Value += n;
        return Value;
    }

    public string Echo(string text) => "text:" + text;

    public string Echo(int number) => "int:" + number;

    public static int Twice(int x) => x * 2;

    public static string Join(int a, string? b) => $"{a}|{b ?? "null"}";

    public override string Describe() => "counter";

    public void Fail() => throw new InvalidOperationException("hot failure");
}
