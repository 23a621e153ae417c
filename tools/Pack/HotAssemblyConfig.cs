using System.Text.Json.Serialization;

namespace Pack;

/// <summary>The hot assembly shipped in a package: encrypted, with optional plain symbols, and signed.</summary>
public sealed class HotAssemblyConfig
{
    /// <summary>The built assembly, relative to the configuration file.</summary>
    [JsonPropertyName("dll")]
    public string Dll { get; set; } = "";

    /// <summary>Include the symbol file that lies beside the assembly (same name, ".pdb").</summary>
    [JsonPropertyName("symbols")]
    public bool Symbols { get; set; }

    /// <summary>The 16-character AES key the client decrypts the assembly with.</summary>
    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    /// <summary>
    /// The private signing key (PEM), relative to the configuration file; it must exist. When not set, a
    /// development key kept in the user's data folder is used (made on first use), never in the repository.
    /// </summary>
    [JsonPropertyName("signingKey")]
    public string? SigningKey { get; set; }

    /// <summary>Where the public key (PEM) is written, relative to the configuration file; default: the packaged folder.</summary>
    [JsonPropertyName("publicKey")]
    public string? PublicKey { get; set; }
}
