using System.Diagnostics;
using Harbor;
using Varnock.Core;

namespace Game.Commands;

/// <summary>
/// The update's progress on a console: a bar with the percentage, bytes done of the total, the speed
/// as the start-up screen shows it and the files done. Redrawn in place on a terminal; on a
/// redirected output one line per second.
/// </summary>
public sealed class UpdateProgressView
{
    private const int Width = 30;
    private static readonly TimeSpan LineInterval = TimeSpan.FromSeconds(1);

    private readonly TextWriter _out;
    private readonly bool _inPlace;
    private readonly Stopwatch _sinceLine = Stopwatch.StartNew();

    public UpdateProgressView(TextWriter output, bool inPlace)
    {
        _out = output;
        _inPlace = inPlace;
    }

    /// <summary>Shows the record's state; on a redirected output only once a second unless <paramref name="force"/>.</summary>
    public void Show(UpdateBundleDataInfo info, bool force = false)
    {
        if (!_inPlace && !force && _sinceLine.Elapsed < LineInterval)
            return;
        _sinceLine.Restart();
        var percent = Math.Clamp(info.Progress, 0f, 100f);
        var filled = (int)(percent / 100f * Width);
        var line = $"[{new string('#', filled)}{new string('.', Width - filled)}] {percent,6:0.00}%  "
            + $"{Tools.GetDisplaySize(info.FinishUpdateSize)}/{Tools.GetDisplaySize(info.NeedUpdateSize)}  "
            + $"{Tools.GetDisplaySpeed(info.DownLoadSpeed)}  "
            + $"files {info.FinishDownLoadBundleCount}/{info.NeedDownLoadBundleCount}";
        if (_inPlace)
            _out.Write("\r" + line.PadRight(100));
        else
            _out.WriteLine(line);
        _out.Flush();
    }

    /// <summary>Ends the in-place line so later output starts on a line of its own.</summary>
    public void End()
    {
        if (_inPlace)
            _out.WriteLine();
    }
}
