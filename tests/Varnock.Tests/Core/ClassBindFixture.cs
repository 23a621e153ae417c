/*
 * Shortens the set-up of binding tests: Field and Reference make fields, Data groups them into a
 * class entry, and Bind hangs the entries on an object.
 */
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Core;

/// <summary>Builds binding data in code, as a scene file would hold it.</summary>
internal static class ClassBindFixture
{
    public static ClassBind Bind(SceneObject obj, params ClassData[] entries)
    {
        var bind = obj.AddComponent<ClassBind>();
        bind.scriptsToBind = entries;
        return bind;
    }

    /// <summary>
    /// The namespace is left at the ClassData default, HotUpdateScripts, so a class elsewhere needs
    /// its own initialiser.
    /// </summary>
    public static ClassData Data(string className, params ClassField[] fields) =>
        new() { className = className, fields = new FieldList(fields) };

    public static ClassField Field(string name, FieldType type, string value = "") =>
        new() { fieldName = name, fieldType = type, value = value };

    public static ClassField Reference(string name, FieldType type, EngineObject? reference) =>
        new() { fieldName = name, fieldType = type, sceneObject = reference };
}
