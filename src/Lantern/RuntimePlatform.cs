namespace Lantern;

/// <summary>The operating system the app runs on.</summary>
public enum RuntimePlatform
{
    Windows,
    Linux,
    MacOS,
    Other,
}
