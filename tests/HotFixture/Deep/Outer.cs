/*
 * Holds a class nested in another, which reflection names "HotFixture.Deep.Outer+Inner", with a
 * plus sign.
 */
namespace HotFixture.Deep;

public class Outer
{
    public class Inner
    {
    }
}
