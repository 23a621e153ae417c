using System.Text.Json;

namespace Store;

/// <summary>
/// The accounts file in the service's data folder, "accounts.json". Each save writes a temporary file,
/// flushes it to the disk and renames it over the old one, so a kill leaves the old or the new file whole.
/// </summary>
internal sealed class AccountFile
{
    public const string FileName = "accounts.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, RespectNullableAnnotations = true };

    public AccountFile(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
    }

    public string Path { get; }

    public List<AccountRecord> Read()
    {
        if (!File.Exists(Path))
            return [];
        try
        {
            return JsonSerializer.Deserialize<List<AccountRecord>>(File.ReadAllText(Path), Options)
                ?? throw new InvalidDataException("the file holds JSON null");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read the accounts file '{Path}': {e.Message}", e);
        }
    }

    public void Write(List<AccountRecord> accounts)
    {
        var temporary = Path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, accounts, Options);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, Path, overwrite: true);
    }
}
