namespace Pack;

/// <summary>Receives the build's progress: Begin once, Advance once per bundle written, End once.</summary>
public interface IPackProgress
{
    void Begin(int bundles);

    void Advance(string bundleFileName);

    void End();
}
