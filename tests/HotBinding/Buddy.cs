/*
 * Adds a public int to VarnockBehaviour, whose own methods log under the runtime type name, here
 * "Buddy".
 */
namespace HotUpdateScripts;

public class Buddy : Varnock.Core.VarnockBehaviour
{
    public int level;
}
