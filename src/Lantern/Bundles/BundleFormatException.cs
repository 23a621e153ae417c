namespace Lantern.Bundles;

/// <summary>Bytes that are not a readable bundle: foreign, truncated, or with an inconsistent table.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
