using Pack;

namespace Game.Development;

/// <summary>Packing progress as one line per bundle, for output that is not a terminal.</summary>
public sealed class PackProgressLines(TextWriter output) : IPackProgress
{
    private int _total;
    private int _done;

    public void Begin(int bundles)
    {
        _total = bundles;
        _done = 0;
        output.WriteLine($"Packing {bundles} bundles");
    }

    public void Advance(string bundleFileName) => output.WriteLine($"  [{++_done}/{_total}] {bundleFileName}");

    public void End()
    {
    }
}
