using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lantern.Assets;

/// <summary>
/// How each asset type is stored in a bundle entry:
/// <list type="bullet">
/// <item>Texture: an encoded image (PNG);</item>
/// <item>TextAsset: the raw bytes; Font: the TTF/OTF file; Shader: the effect name in UTF-8;</item>
/// <item>AudioClip: a WAV file (PCM, 8 or 16 bits, mono or stereo);</item>
/// <item>Prefab and Scene: their JSON text in UTF-8;</item>
/// <item>Sprite, SpriteAtlas, Material, AnimationClip, AnimatorController: JSON of
/// <see cref="SpriteData"/>, <see cref="SpriteAtlasData"/>, <see cref="MaterialData"/>,
/// <see cref="AnimationClipData"/>, <see cref="AnimatorControllerData"/> (camelCase names).</item>
/// </list>
/// References to other assets are asset paths, resolved when the entry is read; a sprite inside an
/// atlas is written "atlas path#sprite name".
/// </summary>
public static class AssetCodec
{
    /// <summary>The JSON options of stored data records.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The stored form of a data record.</summary>
    public static byte[] ToJson<T>(T data) => JsonSerializer.SerializeToUtf8Bytes(data, JsonOptions);

    /// <summary>
    /// Builds the asset stored under <paramref name="path"/>. <paramref name="resolve"/> finds referenced
    /// assets by path and type. Throws <see cref="InvalidDataException"/> for data that does not decode.
    /// </summary>
    internal static Asset Decode(string path, AssetType type, byte[] data, Func<string, Type, Asset?> resolve)
    {
        var name = Asset.NameFromPath(path);
        try
        {
            return type switch
            {
                AssetType.Texture => Texture.FromImage(name, data),
                AssetType.TextAsset => new TextAsset(name, data),
                AssetType.Font => new Font(name, data),
                AssetType.AudioClip => AudioClip.FromWav(name, data),
                AssetType.Shader => new Shader(name, TextAsset.DecodeUtf8(data).Trim()),
                AssetType.Prefab => new PrefabAsset(name, TextAsset.DecodeUtf8(data)),
                AssetType.Scene => new SceneAsset(name, TextAsset.DecodeUtf8(data)),
                AssetType.Sprite => DecodeSprite(name, Parse<SpriteData>(data), string.Empty, resolve),
                AssetType.SpriteAtlas => DecodeAtlas(name, Parse<SpriteAtlasData>(data), resolve),
                AssetType.Material => DecodeMaterial(name, Parse<MaterialData>(data)),
                AssetType.AnimationClip => DecodeClip(name, Parse<AnimationClipData>(data), resolve),
                AssetType.AnimatorController => DecodeController(name, Parse<AnimatorControllerData>(data), resolve),
                _ => throw new InvalidDataException($"unknown asset type {(int)type}"),
            };
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidDataException)
        {
            throw new InvalidDataException($"{type} '{path}' does not decode: {e.Message}", e);
        }
    }

    private static T Parse<T>(byte[] data) =>
        JsonSerializer.Deserialize<T>(data, JsonOptions) ?? throw new InvalidDataException("the JSON is null");

    private static T Require<T>(Func<string, Type, Asset?> resolve, string path, string what) where T : Asset =>
        resolve(path, typeof(T)) as T ?? throw new InvalidDataException($"{what} '{path}' is not a loaded {typeof(T).Name}");

    private static Sprite DecodeSprite(string name, SpriteData d, string defaultTexture, Func<string, Type, Asset?> resolve)
    {
        var texturePath = d.Texture.Length > 0 ? d.Texture : defaultTexture;
        var texture = Require<Texture>(resolve, texturePath, "texture");
        var rect = d.Width == 0 && d.Height == 0 ? new Rect(0, 0, texture.Width, texture.Height) : new Rect(d.X, d.Y, d.Width, d.Height);
        return new Sprite(name, texture, rect, new Vector2(d.PivotX, d.PivotY), d.PixelsPerUnit);
    }

    private static SpriteAtlas DecodeAtlas(string name, SpriteAtlasData d, Func<string, Type, Asset?> resolve)
    {
        var sprites = NoNullItems(d.Sprites, "sprites").Select(s =>
        {
            if (s.Name.Length == 0)
                throw new InvalidDataException("a sprite has no name");
            return DecodeSprite(s.Name, s, d.Texture, resolve);
        });
        return new SpriteAtlas(name, sprites.ToList());
    }

    private static Material DecodeMaterial(string name, MaterialData d)
    {
        var material = new Material(name, Shader.Find(d.Shader));
        foreach (var (k, v) in d.Floats)
            material.SetFloat(k, v);
        foreach (var (k, v) in d.Vectors)
        {
            if (v is null)
                throw new InvalidDataException($"vector '{k}' is null");
            if (v.Length > 4)
                throw new InvalidDataException($"vector '{k}' has {v.Length} components");
            float At(int i) => i < v.Length ? v[i] : 0f;
            material.SetVector(k, new Vector4(At(0), At(1), At(2), At(3)));
        }
        foreach (var (k, v) in d.Colors)
        {
            if (!Color.TryParse(v, out var color))
                throw new InvalidDataException($"colour '{k}' has the value '{v}'");
            material.SetColor(k, color);
        }
        return material;
    }

    private static AnimationClip DecodeClip(string name, AnimationClipData d, Func<string, Type, Asset?> resolve)
    {
        var frames = NoNullItems(d.Frames, "frames").Select(f => new SpriteKeyframe(f.Time, f.Sprite.Length == 0 ? null : Require<Sprite>(resolve, f.Sprite, "sprite")));
        return new AnimationClip(name, d.FrameRate, d.Loop, d.Length, frames.ToList(), NoNullItems(d.Events, "events"));
    }

    private static AnimatorController DecodeController(string name, AnimatorControllerData d, Func<string, Type, Asset?> resolve)
    {
        foreach (var transition in NoNullItems(d.Transitions, "transitions"))
            NoNullItems(transition.Conditions, "conditions");
        var states = NoNullItems(d.States, "states").Select(s => new AnimatorState(s.Name, s.Clip.Length == 0 ? null : Require<AnimationClip>(resolve, s.Clip, "clip"), s.Speed));
        return new AnimatorController(name, NoNullItems(d.Parameters, "parameters"), states.ToList(), d.Transitions, d.DefaultState);
    }

    // Null members are refused by the reader (nullable annotations); null list items are not.
    private static List<T> NoNullItems<T>(List<T> items, string what) where T : class =>
        items.Contains(null!) ? throw new InvalidDataException($"\"{what}\" holds a null item") : items;
}
