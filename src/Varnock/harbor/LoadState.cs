namespace Harbor;

/// <summary>Load state of a bundle record or of an asset handle's bundles.</summary>
public enum LoadState
{
    NoLoad = 0,
    Loading = 1,
    Finish = 2,
}
