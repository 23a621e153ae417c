/*
 * Pairs a private field and its getter with a virtual Describe that Counter overrides.
 */
namespace HotFixture;

public class Base
{
    private int _secret = 1;

    public int Secret => _secret;

    public virtual string Describe() => "base";
}
