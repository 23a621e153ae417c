/*
 * Begin sets the total, each Advance redraws the same line through a carriage return, and End
 * moves off it.
 */
namespace Pack;

/// <summary>A one-line progress bar redrawn in place on a terminal.</summary>
public sealed class ConsoleProgressBar : IPackProgress
{
    private const int Width = 30;

    private readonly TextWriter _out;
    private int _total;
    private int _done;

    public ConsoleProgressBar(TextWriter output) => _out = output;

    public void Begin(int bundles)
    {
        // At least 1, so that Draw never divides by zero.
        _total = Math.Max(bundles, 1);
        _done = 0;
        Draw("");
    }

    public void Advance(string bundleFileName)
    {
        _done++;
        Draw(bundleFileName);
    }

    public void End() => _out.WriteLine();

    private void Draw(string item)
    {
        // Integer division rounds down: 3 of 8 fills 11 of 30.
        var filled = _done * Width / _total;
        var label = item.Length > 40 ? "…" + item[^39..] : item;
        _out.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{_total} {label,-40}");
        _out.Flush();
    }
}
