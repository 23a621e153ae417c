/*
 * Kinds of animator parameter, stored in JSON by name; an omitted type reads as Float.
 */
namespace Lantern.Assets;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
