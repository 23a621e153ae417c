/*
 * Throws from Awake, so whatever calls that method meets an exception raised in hot code.
 */
using Lantern;

namespace HotUpdateScripts;

public class Thrower : ScriptComponent
{
    private void Awake() => throw new InvalidOperationException("hot awake failed");
}
