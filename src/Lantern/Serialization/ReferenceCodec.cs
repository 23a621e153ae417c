/*
 * Turns fields that point at engine objects into small JSON objects and back. Reading looks up an
 * object by its file id, narrows it to a component if one is named, or finds an asset by path,
 * then adapts the result to the declared field type. Ids and components must be in place before
 * that, which is why the scene builder sets fields after adding components. Component indexes are
 * counted by one loop on writing and another on reading, and both must count the same components.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lantern.Assets;

namespace Lantern.Serialization;

/// <summary>
/// References to engine objects: a scene object of the same file <c>{"ref": id}</c>, one of its
/// components <c>{"ref": id, "component": "Type.FullName"}</c> (with <c>"index": n</c> for the
/// n-th of that type when there are several), or an asset <c>{"asset": "path"}</c> resolved through
/// the asset provider (assets are written by their <see cref="Asset.AssetPath"/>). A reference that points outside the saved objects is written as null.
/// </summary>
internal sealed class ReferenceCodec(Type declared) : ValueCodec
{
    private const string RefKey = "ref";
    private const string ComponentKey = "component";
    private const string IndexKey = "index";
    private const string AssetKey = "asset";

    public override object? Read(JsonElement json, SceneReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw Mismatch("null, {\"ref\": id} or {\"asset\": \"path\"}", json);
        EngineObject found;
        // An object with both keys is read as a scene reference, and its asset key is ignored.
        if (json.TryGetProperty(RefKey, out var id))
            found = ReadSceneReference(json, id, context);
        else if (json.TryGetProperty(AssetKey, out var path) && path.ValueKind == JsonValueKind.String)
            found = ReadAsset(JsonText.Read(path), context);
        else
            throw Mismatch("{\"ref\": id} or {\"asset\": \"path\"}", json);
        return Fit(found);
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            // Comes before the scene object and component cases so that a destroyed target becomes
            // null without a warning, even if it still has an id.
            case EngineObject { IsDestroyed: true }:
                writer.WriteNullValue();
                return;
            case SceneObject obj when context.Ids.TryGetValue(obj, out var id):
                // The text is written raw, which keeps the reference on one line in an indented
                // file, and unchecked, so it must be valid JSON as built.
                writer.WriteRawValue($"{{\"{RefKey}\": {id}}}", skipInputValidation: true);
                return;
            // A component without an owner of its own is placed through its carrier; with no owner
            // either way, or an owner without an id, the next case warns and writes null.
            case Component component when (component.Owner ?? component.Carrier?.Owner) is { } owner && context.Ids.TryGetValue(owner, out var ownerId):
                WriteComponent(writer, component, owner, ownerId);
                return;
            case SceneObject or Component:
                context.Warning($"refers to '{((EngineObject)value).Name}' outside the saved objects; written as null");
                writer.WriteNullValue();
                return;
        }
        if (value is Asset { AssetPath.Length: > 0 } asset)
        {
            writer.WriteRawValue($"{{\"{AssetKey}\": {Quote(asset.AssetPath)}}}", skipInputValidation: true);
            return;
        }
        // Reached by assets with a null or empty path and by engine objects that are no asset,
        // scene object or component.
        context.Warning($"'{((EngineObject)value).Name}' was not read from a bundle and has no asset path; written as null");
        writer.WriteNullValue();
    }

    private static EngineObject ReadSceneReference(JsonElement json, JsonElement id, SceneReadContext context)
    {
        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var key))
            throw Mismatch("an object id", id);
        if (!context.Objects.TryGetValue(key, out var obj))
            throw new SceneDataException($"refers to object id {key}, which the file does not have");
        if (!json.TryGetProperty(ComponentKey, out var componentName))
            return obj;
        var typeName = componentName.ValueKind == JsonValueKind.String ? JsonText.Read(componentName) : string.Empty;
        var type = TypeResolver.Resolve(typeName) ?? throw new SceneDataException($"refers to a component of unknown type {Describe(componentName)}");
        var index = 0;
        // A missing index leaves 0, which means the first match.
        if (json.TryGetProperty(IndexKey, out var indexJson) && (indexJson.ValueKind != JsonValueKind.Number || !indexJson.TryGetInt32(out index) || index < 0))
            throw Mismatch("a component index of 0 or more", indexJson);
        return NthComponent(obj, type, index)
               ?? throw new SceneDataException($"refers to component {index} of type '{typeName}' on '{obj.Name}' (id {key}), which it does not have");
    }

    private static Component? NthComponent(SceneObject obj, Type type, int index)
    {
        var seen = 0;
        foreach (var c in obj.Components)
        {
            // A hot-code class is carried by an adaptor: the reference means the carried instance.
            var candidate = type.IsInstanceOfType(c) ? c : c.Carried;
            if (candidate is null || !type.IsInstanceOfType(candidate) || candidate.IsDestroyed)
                continue;
            // With index 1, the first match compares 0 and is passed over, and the second compares
            // 1 and is returned. Too few matches end in null, which the caller turns into an
            // error.
            if (seen++ == index)
                return candidate;
        }
        return null;
    }

    private EngineObject ReadAsset(string path, SceneReadContext context)
    {
        if (context.Assets.FindAsset(path, declared) is { } found)
            return found;
        // Only a field that can hold a Sprite may fall back to an atlas, and only when the path
        // splits into an atlas path and a sprite name.
        if (!declared.IsAssignableFrom(typeof(Sprite)) || !AtlasSpriteReference.TrySplit(path, out var atlasPath, out var spriteName))
            throw new SceneDataException($"asset '{path}' of type {declared.Name} was not found");
        return RequestAtlasSprite(atlasPath, spriteName, context);
    }

    /// <summary>
    /// A sprite of an atlas that is not loaded: the atlas is asked for. Unanswered during the build,
    /// the field waits for the objects to wake (a loader among them may answer); unanswered then, it is reported.
    /// </summary>
    private static Sprite RequestAtlasSprite(string atlasPath, string spriteName, SceneReadContext context)
    {
        var atlasName = Asset.NameFromPath(atlasPath);
        SpriteAtlas? answer = null;
        // Only an answer delivered before Request returns is used here, and the first one wins if
        // several are given.
        if (SpriteAtlasRequests.Request(atlasName, atlas => answer ??= atlas) && answer is not null)
            return answer.GetSprite(spriteName) ?? throw new SceneDataException($"sprite atlas '{atlasName}' has no sprite '{spriteName}'");
        if (context.PutsOffAtlasFields)
            throw new AtlasNotAnsweredException();
        throw new SceneDataException($"sprite '{spriteName}' of atlas '{atlasName}' was not found: the atlas is not loaded and no handler answered its request");
    }

    /// <summary>Adapts a found object to the declared field type: an object for a component field gives its component, and the reverse.</summary>
    private EngineObject Fit(EngineObject found)
    {
        if (declared.IsInstanceOfType(found))
            return found;
        if (found is Component c && declared == typeof(SceneObject))
            return c.SceneObject;
        // A reference that names no component can still fill a component field, through
        // GetComponent. A found component of the wrong type is refused, without a search among its
        // neighbours.
        if (found is SceneObject obj && typeof(Component).IsAssignableFrom(declared) && obj.GetComponent(declared) is { } component)
            return component;
        throw new SceneDataException($"refers to '{found.Name}' ({found.GetType().Name}), which is not a {declared.Name}");
    }

    private static void WriteComponent(Utf8JsonWriter writer, Component component, SceneObject owner, long ownerId)
    {
        var type = component.GetType();
        var index = 0;
        foreach (var c in owner.Components)
        {
            var candidate = type.IsInstanceOfType(c) ? c : c.Carried;
            // The loop stops before counting the target itself, so index is the number of live
            // matches ahead of it. Derived classes match too: a component of class A that follows
            // one of a subclass of A gets index 1, and NthComponent counts the same way.
            if (candidate == component)
                break;
            if (candidate is not null && type.IsInstanceOfType(candidate) && !candidate.IsDestroyed)
                index++;
        }
        var text = new StringBuilder($"{{\"{RefKey}\": {ownerId}, \"{ComponentKey}\": {Quote(type.FullName!)}");
        if (index > 0)
            text.Append($", \"{IndexKey}\": {index}");
        writer.WriteRawValue(text.Append('}').ToString(), skipInputValidation: true);
    }

    /// <summary>
    /// Relaxed escaping leaves non-ASCII letters readable, while quotes and backslashes are still
    /// escaped, which the raw writes rely on.
    /// </summary>
    private static string Quote(string text) => "\"" + JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
}
