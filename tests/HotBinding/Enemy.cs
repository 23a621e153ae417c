/*
 * Refers to Player, which has Enemy fields in turn, so the two types form a cycle.
 */
using Lantern;

namespace HotUpdateScripts;

public class Enemy : ScriptComponent
{
    public int power;
    public Player? rival;
}
