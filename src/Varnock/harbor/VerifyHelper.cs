using System.Security.Cryptography;
using System.Text;
using Lantern.Networking;

namespace Harbor;

/// <summary>
/// Checksums and package scrambling of the bundle manager: CRC-32/MPEG-2 over bytes and files, the
/// key XOR of scrambled packages, file lengths and MD5 text digests.
/// </summary>
public static class VerifyHelper
{
    /// <summary>Initial CRC value; pass it to <see cref="AppendCRC32"/> to start a checksum in parts.</summary>
    public const uint CRCInitialValue = Crc32Mpeg2.InitialValue;

    /// <summary>The 256-entry most-significant-bit-first table of polynomial 0x04C11DB7.</summary>
    public static ReadOnlySpan<uint> CRCTable => Crc32Mpeg2.Table;

    /// <summary>CRC-32/MPEG-2 of all bytes (0xFFFFFFFF for none).</summary>
    public static uint GetCRC32(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Crc32Mpeg2.Append(Crc32Mpeg2.InitialValue, bytes);
    }

    /// <summary>CRC-32/MPEG-2 of all bytes (0xFFFFFFFF for none).</summary>
    public static uint GetCRC32(ReadOnlySpan<byte> bytes) => Crc32Mpeg2.Append(Crc32Mpeg2.InitialValue, bytes);

    /// <summary>Continues a checksum: <c>AppendCRC32(AppendCRC32(CRCInitialValue, a), b)</c> equals the CRC of a then b.</summary>
    public static uint AppendCRC32(uint crc, ReadOnlySpan<byte> bytes) => Crc32Mpeg2.Append(crc, bytes);

    /// <summary>
    /// Scrambles or unscrambles (the same XOR) in place with the package key; <paramref name="fileOffset"/>
    /// is the position of <paramref name="data"/>[0] in the file, for files processed in pieces.
    /// An empty key changes nothing.
    /// </summary>
    public static void ScrambleInPlace(Span<byte> data, ReadOnlySpan<char> key, long fileOffset = 0) =>
        ByteScrambler.Apply(data, key, fileOffset);

    /// <summary>CRC-32/MPEG-2 of the body read from a location (path or URL) with one GET; 0 when the read fails.</summary>
    public static async Task<uint> GetFileCRC32(string filePath)
    {
        var bytes = await GetDecryptDataAsync(filePath, null, null);
        return bytes is null ? 0 : GetCRC32(bytes);
    }

    /// <summary>
    /// Reads a location (path or URL) with one GET and unscrambles the body with the key when one is
    /// given; null when the read fails. The running request is attached to <paramref name="loadProgress"/>.
    /// </summary>
    public static async Task<byte[]?> GetDecryptDataAsync(string filePath, WebLoadProgress? loadProgress, char[]? secretKey)
    {
        using var request = WebRequest.Get(filePath).Send();
        if (loadProgress is not null)
            loadProgress.WeqOperation = request;
        await request;
        return TakeBody(request, secretKey);
    }

    /// <summary>
    /// The blocking form of <see cref="GetDecryptDataAsync"/>, for the synchronous bundle loads only:
    /// returns once the request is done. A local file is read directly on the calling thread.
    /// </summary>
    public static byte[]? GetDecryptData(string filePath, char[]? secretKey)
    {
        if (WebRequest.LocalFilePath(filePath) is { } local)
            return ReadLocal(local, secretKey);
        using var request = WebRequest.Get(filePath);
        request.Wait();
        return TakeBody(request, secretKey);
    }

    /// <summary>Reads the whole file and returns its bytes scrambled with the key; read errors are passed on.</summary>
    public static byte[] CreateEncryptData(string filePath, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var bytes = File.ReadAllBytes(filePath);
        ByteScrambler.Apply(bytes, key, 0);
        return bytes;
    }

    /// <summary>The file's length in bytes; errors (a missing file) are passed on.</summary>
    public static long GetFileLength(string filePath)
    {
        var info = new FileInfo(filePath);
        return info.Exists ? info.Length : throw new FileNotFoundException($"No file to measure: {filePath}", filePath);
    }

    // A blocking load gains nothing from a request on the thread pool with an asynchronous stream; it
    // fails as the request would, with no bytes.
    private static byte[]? ReadLocal(string path, char[]? secretKey)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (secretKey is not null)
            ByteScrambler.Apply(bytes, secretKey, 0);
        return bytes;
    }

    private static byte[]? TakeBody(WebRequest request, char[]? secretKey)
    {
        if (!request.IsSuccess)
            return null;
        var bytes = request.Bytes;
        if (secretKey is not null)
            ByteScrambler.Apply(bytes, secretKey, 0);
        return bytes;
    }

    /// <summary>MD5 of the UTF-8 bytes of the text itself, as 32 lower-case hexadecimal digits.</summary>
    public static string GetMd5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
