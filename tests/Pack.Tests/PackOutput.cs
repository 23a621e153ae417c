using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Lantern.Bundles;

namespace Pack.Tests;

/// <summary>Reads a built package folder back the way the client does, with independent checks.</summary>
public sealed class PackOutput
{
    private static readonly Regex Entry = new(@"\<(.+?)>");

    public PackOutput(string folder, string key)
    {
        Folder = folder;
        Key = key;
        var lines = File.ReadAllText(Path.Combine(folder, "VersionLogs.txt")).Split('\n');
        Header = lines[0].Split('|');
        Bundles = lines.Skip(1).Where(l => l.Trim().Length > 0).Select(l => l.Split('|')).ToArray();
    }

    public string Folder { get; }

    public string Key { get; }

    public string[] Header { get; }

    /// <summary>The version log's bundle lines: name, size, CRC.</summary>
    public string[][] Bundles { get; }

    public string[][] Index(string file) =>
        Entry.Matches(File.ReadAllText(Path.Combine(Folder, file))).Select(m => m.Groups[1].Value.Split('|')).ToArray();

    /// <summary>The bundle file unscrambled with the package key and read with the engine's reader.</summary>
    public BundleFile Read(string bundleFileName)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, bundleFileName));
        for (var i = 0; i < bytes.Length && Key.Length > 0; i++)
            bytes[i] ^= (byte)Key[i % Key.Length];
        return BundleReader.Read(bytes, bundleFileName);
    }

    /// <summary>The stored data of an asset, from whichever bundle of the package holds it.</summary>
    public byte[] Asset(string assetPath)
    {
        foreach (var line in Bundles)
        {
            var bundle = Read(line[0]);
            if (bundle.TryGetEntry(assetPath, out var entry))
                return bundle.GetData(entry).ToArray();
        }
        throw new KeyNotFoundException(assetPath);
    }

    /// <summary>CRC-32/MPEG-2 written out bit by bit, independent of the code under test.</summary>
    public static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    public static byte[] Decrypt(byte[] stored, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.DecryptEcb(stored, PaddingMode.PKCS7);
    }
}
