/*
 * Holds a class nested in another, which reflection names "HotUpdateScripts.Deep.Nested+Inner",
 * with a plus sign.
 */
namespace HotUpdateScripts.Deep;

public class Nested
{
    public class Inner
    {
    }
}
