namespace Harbor;

/// <summary>Record of a "DependLogs.txt" entry: a shared dependency bundle.</summary>
public sealed class LoadDepend : LoadBase
{
    public LoadDepend(string filePath, string packFileName)
        : base(filePath, packFileName)
    {
    }

    public override LoadType LoadType => LoadType.Depend;
}
