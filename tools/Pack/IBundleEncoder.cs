namespace Pack;

/// <summary>Turns a bundle's assets into the bytes of a plain (not yet scrambled) bundle file.</summary>
public interface IBundleEncoder
{
    /// <summary>The bytes of the bundle <paramref name="bundleName"/>; the same input always gives the same bytes.</summary>
    byte[] Encode(string bundleName, IReadOnlyList<PackAsset> assets);
}
