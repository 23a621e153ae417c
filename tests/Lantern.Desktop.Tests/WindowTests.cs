namespace Lantern.Desktop.Tests;

/// <summary>The tests that open real windows: they share one X display for the whole run.</summary>
[CollectionDefinition(Name)]
public sealed class WindowTests : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Windows";
}
