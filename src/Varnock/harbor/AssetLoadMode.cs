namespace Harbor;

/// <summary>Where bundle packages are read from.</summary>
public enum AssetLoadMode
{
    /// <summary>Works without bundles in the editor only; here nothing is read in this mode.</summary>
    Develop = 0,

    /// <summary>Only the packaged (read-only) folder; downloaded copies are ignored.</summary>
    Local = 1,

    /// <summary>A downloaded copy in the persistent folder when there is one, else the packaged folder.</summary>
    Build = 2,
}
