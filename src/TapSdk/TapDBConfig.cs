namespace TapSdk;

/// <summary>The analytics part of the configuration: whether it is on, the channel, the game version and advertiser id collection.</summary>
public sealed record TapDBConfig(bool Enable, string? Channel, string? GameVersion, bool AdvertiserIdCollection);
