using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>Small file operations; failures are logged as exceptions and reported by the result.</summary>
public static class FileMgr
{
    /// <summary>Whether a file exists at the path.</summary>
    public static bool HasFile(string path) => File.Exists(path);

    /// <summary>Deletes the file at the path, or the directory there with all its contents; nothing when neither exists.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
        if (Directory.Exists(path))
            Directory.Delete(path, true);
    }

    /// <summary>The whole file's bytes, or null (logged) when it cannot be read.</summary>
    public static byte[]? FileToByte(string fileUrl)
    {
        try
        {
            using var stream = new FileStream(fileUrl, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.Exception(new IOException($"Reading file \"{fileUrl}\" failed: {e.Message}", e));
            return null;
        }
    }

    /// <summary>Creates or truncates the file and writes the bytes; false (logged) when that fails.</summary>
    public static bool ByteToFile(byte[] bytes, string fileName)
    {
        try
        {
            using var stream = new FileStream(fileName, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.Exception(new IOException($"Writing file \"{fileName}\" failed: {e.Message}", e));
            return false;
        }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;
}
