using System.Text.Json;

namespace HotUpdateScripts.Meta.Save;

/// <summary>The save file's text: UTF-8 JSON of a <see cref="SaveData"/>, indented so a player's file can be read.</summary>
public static class SaveCodec
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    public static byte[] Encode(SaveData data) => JsonSerializer.SerializeToUtf8Bytes(data, Options);

    /// <summary>The save in <paramref name="bytes"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, playable save; the message says why.</exception>
    public static SaveData Decode(ReadOnlySpan<byte> bytes)
    {
        SaveData? data;
        try
        {
            data = JsonSerializer.Deserialize<SaveData>(bytes, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not a save ({e.Message})", e);
        }
        if (data is null)
            throw new InvalidDataException("not a save (null)");
        if (data.Problem() is { } problem)
            throw new InvalidDataException(problem);
        return data;
    }
}
