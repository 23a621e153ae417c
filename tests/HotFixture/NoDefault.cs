/*
 * Lacks a parameterless constructor, so creating one by reflection needs an int argument.
 */
namespace HotFixture;

public class NoDefault
{
    public NoDefault(int value) => Value = value;

    public int Value { get; }
}
