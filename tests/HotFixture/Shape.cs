/*
 * Declares an abstract class, which cannot be instantiated, not even through reflection.
 */
namespace HotFixture;

public abstract class Shape
{
}
