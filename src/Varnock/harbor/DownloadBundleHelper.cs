using System.Buffers;
using System.Runtime.ExceptionServices;
using Lantern.Networking;

namespace Harbor;

/// <summary>
/// HTTP downloads of the update, with retries: up to <see cref="AssetComponentConfig.ReDownLoadCount"/>
/// attempts per file, one right after the other. An attempt fails on an error answer, a broken
/// connection, a connection that delivers nothing for <see cref="AssetComponentConfig.DownLoadIdleTimeout"/>
/// seconds, or (for the verified forms) a body whose size or CRC differs from the version log's.
/// The transfers and checks run off the main thread; log lines are written on the calling thread and
/// an awaiting caller resumes there as usual.
/// </summary>
public static class DownloadBundleHelper
{
    /// <summary>The body of <paramref name="url"/>, or null (with an error log) after the last failed attempt.</summary>
    public static Task<byte[]?> DownloadDataByUrl(string url) => Fetch(url, null, CancellationToken.None, MainThreadLog.Capture());

    /// <summary>One GET of <paramref name="url"/>: the body, or null with a log line naming the error.</summary>
    public static async Task<byte[]?> DownloadData(string url) => await Attempt(url, CancellationToken.None, MainThreadLog.Capture());

    /// <summary>
    /// The body of <paramref name="url"/> when its size and CRC are the expected ones; a body that
    /// differs is a failed attempt (logged with the expected and received values) and is never returned.
    /// </summary>
    internal static Task<byte[]?> DownloadDataByUrl(string url, long size, uint crc, CancellationToken cancel, MainThreadLog log) =>
        Fetch(url, new Expected(size, crc), cancel, log);

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="partialPath"/>, resuming what an earlier
    /// attempt or run left there with a "Range" request; true once the whole file has the expected size
    /// and CRC. A file that does not verify is deleted and fetched again from its start.
    /// </summary>
    /// <exception cref="IOException">The partial file cannot be written (a full disk, for one); no attempt follows.</exception>
    /// <exception cref="UnauthorizedAccessException">The partial file's folder cannot be written.</exception>
    internal static async Task<bool> DownloadFileByUrl(string url, string partialPath, long size, uint crc, CancellationToken cancel, MainThreadLog log)
    {
        var expected = new Expected(size, crc);
        for (var attempt = 0; attempt < AssetComponentConfig.ReDownLoadCount && !cancel.IsCancellationRequested; attempt++)
        {
            var have = File.Exists(partialPath) ? new FileInfo(partialPath).Length : 0;
            if (have < size)
            {
                using var request = WebRequest.Get(url);
                if (have > 0)
                    request.SetRequestHeader("Range", $"bytes={have}-");
                request.SaveBodyTo(partialPath);
                if (!await Transfer(request, cancel, log, size, have).ConfigureAwait(false))
                {
                    // The device, not the server, failed: another attempt would fail the same way.
                    if (request.BodyFileError is { } device)
                        ExceptionDispatchInfo.Throw(device);
                    // A server that cannot serve the rest any more: start over next time.
                    if (request.ResponseCode == 416)
                        File.Delete(partialPath);
                    continue;
                }
                if (request.ResponseCode == 206 && !StartsAt(request, have))
                {
                    LogRetry(log, $"the answer to \"bytes={have}-\" does not start there ({request.GetResponseHeader("Content-Range")})", url);
                    File.Delete(partialPath);
                    continue;
                }
            }
            var received = Measure(partialPath);
            if (expected.Matches(received.Size, received.Crc))
                return true;
            LogMismatch(log, url, expected, received.Size, received.Crc);
            File.Delete(partialPath);
        }
        if (!cancel.IsCancellationRequested)
            log.Error("下载资源失败: " + url);
        return false;
    }

    private static async Task<byte[]?> Fetch(string url, Expected? expected, CancellationToken cancel, MainThreadLog log)
    {
        for (var attempt = 0; attempt < AssetComponentConfig.ReDownLoadCount && !cancel.IsCancellationRequested; attempt++)
        {
            var body = await Attempt(url, cancel, log, expected?.Size ?? -1).ConfigureAwait(false);
            if (body is null)
                continue;
            if (expected is not { } want)
                return body;
            var crc = VerifyHelper.GetCRC32(body);
            if (want.Matches(body.Length, crc))
                return body;
            LogMismatch(log, url, want, body.Length, crc);
        }
        if (!cancel.IsCancellationRequested)
            log.Error("下载资源失败: " + url);
        return null;
    }

    private static async Task<byte[]?> Attempt(string url, CancellationToken cancel, MainThreadLog log, long size = -1)
    {
        using var request = WebRequest.Get(url);
        return await Transfer(request, cancel, log, size).ConfigureAwait(false) ? request.Bytes : null;
    }

    // Sends and waits off the main thread, listed in flight meanwhile; an abort by the update's cancel is not a failed attempt worth a log line.
    private static async Task<bool> Transfer(WebRequest request, CancellationToken cancel, MainThreadLog log, long size, long resumedAt = 0)
    {
        request.IdleTimeoutSeconds = AssetComponentConfig.DownLoadIdleTimeout;
        var inFlight = new DownloadInFlight(request, size, resumedAt);
        DownloadsInFlight.Add(inFlight);
        try
        {
            using (cancel.Register(request.Abort))
                await request.WhenTransferred().ConfigureAwait(false);
        }
        finally
        {
            DownloadsInFlight.Remove(inFlight);
        }
        if (request.IsSuccess)
            return true;
        if (!cancel.IsCancellationRequested && request.BodyFileError is null)
            LogRetry(log, request.Error, request.Url);
        return false;
    }

    private static bool StartsAt(WebRequest request, long offset)
    {
        // "bytes 100-199/200"
        var range = request.GetResponseHeader("Content-Range");
        if (range is null || !range.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase))
            return false;
        var dash = range.IndexOf('-');
        return dash > 6 && long.TryParse(range.AsSpan(6, dash - 6), out var start) && start == offset;
    }

    private static (long Size, uint Crc) Measure(string path)
    {
        if (!File.Exists(path))
            return (-1, 0);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            var crc = VerifyHelper.CRCInitialValue;
            int read;
            while ((read = file.Read(buffer)) > 0)
                crc = VerifyHelper.AppendCRC32(crc, buffer.AsSpan(0, read));
            return (file.Length, crc);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void LogRetry(MainThreadLog log, string error, string url) => log.Error("下载Bundle失败 重试\n" + error + "\nURL：" + url);

    private static void LogMismatch(MainThreadLog log, string url, Expected expected, long size, uint crc) =>
        log.Error($"下载Bundle校验失败 重试\nURL：{url}\n期望: {expected.Size} 字节, CRC {expected.Crc}\n收到: {size} 字节, CRC {crc}");

    private readonly record struct Expected(long Size, uint Crc)
    {
        public bool Matches(long size, uint crc) => size == Size && crc == Crc;
    }
}
