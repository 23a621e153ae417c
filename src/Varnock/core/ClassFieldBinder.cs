/*
 * Fills a hot instance between its creation and its activation. Bind walks the configured fields,
 * Obtain turns each one except bools into a value, and Assign writes the value through
 * MemberAccess. Obtain answers with an Outcome from which Bind picks the log line, while Assign
 * logs its own failures. ClassBind.AddClass must have set the adaptor and the class type before,
 * and ClassBind.Active later reads the BoundData flag left here.
 */
using Lantern;
using Lantern.Assets;
using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>
/// The value pass of the binder: each configured field is turned into a value of the member's type
/// and written into the hot instance. A field that fails is reported and skipped; the rest go on.
/// </summary>
internal static class ClassFieldBinder
{
    /// <summary>Loads the asset of a <see cref="FieldType.HotUpdateResource"/> field (the framework asset manager, default package).</summary>
    public static Func<string, Type?, Asset?> LoadAsset { get; set; } = static (path, type) => AssetMgr.Load(path, type ?? typeof(Asset));

    /// <summary>Writes every field of <paramref name="data"/>, in order, into the instance its adaptor carries.</summary>
    public static void Bind(ClassBind bind, ClassData data)
    {
        var typeName = data.GetClassTypeName;
        var prefix = "自动绑定" + bind.SceneObject.Name + "出错：" + typeName + ".";
        // Reset first, so that the flag describes this pass and not an earlier one.
        data.BoundData = false;
        // Null when no adaptor was created or it is not an IAdaptor; Assign then reports each
        // value it is given instead of writing it.
        var target = (data.ClrInstance as IAdaptor)?.HotInstance;
        foreach (var field in data.fields)
        {
            object? value;
            if (field.fieldType == FieldType.Bool)
            {
                value = Tools.GetPrimitiveFromString(typeof(bool), field.value);
            }
            else
            {
                var outcome = Obtain(field, data.ClassType, out value, out var error);
                // A skipped field leaves BoundData alone, so an entry with nothing but unsupported
                // fields counts as unbound when it is activated.
                if (outcome == Outcome.Skip)
                    continue;
                if (outcome == Outcome.NoMember)
                {
                    Log.PrintError(prefix + field.fieldName + "赋值出错：" + field.fieldName + "不存在");
                    continue;
                }
                if (outcome == Outcome.NotAList)
                {
                    Log.PrintError(prefix + field.fieldName + "赋值出错：" + field.fieldName + "不是List或Array，已跳过");
                    continue;
                }
                // Failed is the outcome that comes with an exception, which is why error is not
                // null here.
                if (outcome == Outcome.Failed)
                {
                    Log.PrintError(prefix + field.fieldName + "获取值" + field.value + "出错：" + error!.Message + "," + error.StackTrace + "，已跳过");
                    continue;
                }
            }
            // Set before the write, so it means that a value was obtained, not that it was stored.
            // With two fields, one failing in Obtain and one rejected by Assign, the flag still
            // ends up true.
            data.BoundData = true;
            Assign(data, target, field, value, prefix);
        }
    }

    private enum Outcome
    {
        Obtained,
        Skip,
        NoMember,
        NotAList,
        Failed,
    }

    /// <summary>
    /// Exceptions thrown while working out the value are caught and returned as Failed, so one bad
    /// field does not end the loop in Bind. The value is meaningful only with Obtained.
    /// </summary>
    private static Outcome Obtain(ClassField field, Type? classType, out object? value, out Exception? error)
    {
        value = null;
        error = null;
        try
        {
            // Null without a class type. Each kind decides below whether it can do without the
            // member type: a String can, a Number cannot.
            var memberType = classType is null ? null : MemberAccess.GetMemberType(classType, field.fieldName);
            switch (field.fieldType)
            {
                case FieldType.Number:
                    // The text is parsed into the member's own type, so that type must be known
                    // and must not be a hot one.
                    if (memberType is null || Tools.IsHotType(memberType))
                        throw new InvalidOperationException($"'{field.fieldName}' is not a field or property of a native number type on '{classType?.FullName}'.");
                    value = Tools.GetPrimitiveFromString(Tools.GetRealType(memberType)!, field.value);
                    return Outcome.Obtained;
                case FieldType.String:
                    value = field.value;
                    return Outcome.Obtained;
                case FieldType.SceneObject:
                    // A referenced component stands for the object it is attached to. An empty
                    // reference is a failure here, unlike for EngineComponent.
                    value = field.sceneObject switch
                    {
                        SceneObject obj => obj,
                        Component component => component.AttachedTo
                            ?? throw new InvalidOperationException($"The component referenced by '{field.fieldName}' is not on a scene object."),
                        null => throw new InvalidOperationException($"'{field.fieldName}' references no scene object."),
                        var other => throw new InvalidOperationException($"'{field.fieldName}' references '{other}', which is not a scene object or component."),
                    };
                    return Outcome.Obtained;
                case FieldType.EngineComponent:
                    // A reference that is not a SceneObject, null included, is handed on
                    // unchanged, so an empty reference writes null. A SceneObject is instead
                    // searched for an instance of the member's type, which is why only that path
                    // needs the member.
                    if (field.sceneObject is not SceneObject referenced)
                    {
                        value = field.sceneObject;
                        return Outcome.Obtained;
                    }
                    if (memberType is null)
                        return Outcome.NoMember;
                    value = Tools.GetInstanceFromGO(memberType, referenced);
                    return Outcome.Obtained;
                case FieldType.HotUpdateResource:
                    // The text in value is used only when path is null.
                    value = LoadResource(field.path ?? field.value, Tools.GetRealType(memberType));
                    return Outcome.Obtained;
                case FieldType.NotSupported:
                    return Outcome.Skip;
                case FieldType.PrimitiveTypeList:
                    // The flag tells MakeHotArray which of the two lists to read, true for the
                    // primitive texts and false for the engine objects; a false result means the
                    // member is no list or array.
                    return Tools.MakeHotArray(memberType, true, out value, field.primitiveTypeList, null) ? Outcome.Obtained : Outcome.NotAList;
                case FieldType.EngineObjectTypeList:
                    return Tools.MakeHotArray(memberType, false, out value, null, field.engineObjectTypeList) ? Outcome.Obtained : Outcome.NotAList;
                // Relies on the order of FieldType: each kind from Color to LayerMask must have
                // its arm in StoredValue, whose last arm returns the layer mask for whatever is
                // not named there.
                case >= FieldType.Color and <= FieldType.LayerMask:
                    value = StoredValue(field);
                    return Outcome.Obtained;
                default:
                    throw new InvalidOperationException($"Field kind {(int)field.fieldType} of '{field.fieldName}' is not known.");
            }
        }
        catch (Exception e)
        {
            error = e;
            return Outcome.Failed;
        }
    }

    // The value kinds are written as they are stored.
    private static object StoredValue(ClassField field) => field.fieldType switch
    {
        FieldType.Color => field.color,
        FieldType.Vector2 => field.v2,
        FieldType.Vector3 => field.v3,
        FieldType.Vector4 => field.v4,
        FieldType.Quaternion => field.q,
        FieldType.Matrix4x4 => field.m4,
        FieldType.Rect => field.r,
        _ => field.lm,
    };

    // A texture loaded for a sprite member becomes a sprite over the whole texture.
    private static object? LoadResource(string path, Type? memberType)
    {
        // The member type is passed on as the wanted asset type, yet the result may still be a
        // plain texture. For a Sprite member, a 64 by 32 texture then gives a sprite with the
        // rectangle (0, 0, 64, 32). Other results, null included, are returned as loaded.
        var asset = LoadAsset(path, memberType);
        if (asset is Texture texture && memberType == typeof(Sprite))
            return new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), new(0.5f, 0.5f), 100);
        return asset;
    }

    /// <summary>
    /// Writes one value and logs a failure instead of throwing, so the next field still gets its
    /// turn. BoundData stays true after such a failure.
    /// </summary>
    private static void Assign(ClassData data, object? target, ClassField field, object? value, string prefix)
    {
        try
        {
            // Thrown inside the try, so a missing instance is logged per field like a failed
            // write.
            if (target is null || data.ClassType is not { } type)
                throw new InvalidOperationException($"'{data.GetClassTypeName}' has no instance to write '{field.fieldName}' into.");
            MemberAccess.SetValue(type, target, field.fieldName, value);
        }
        catch (Exception e)
        {
            Log.PrintError(prefix + field.fieldName + "赋值出错：" + e.Message + "，已跳过");
        }
    }
}
