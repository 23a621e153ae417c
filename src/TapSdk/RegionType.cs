namespace TapSdk;

/// <summary>Where the SDK's services are: mainland China or abroad.</summary>
public enum RegionType
{
    CN,
    IO,
}
