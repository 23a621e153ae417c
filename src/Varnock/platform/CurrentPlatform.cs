/// <summary>The platform the game takes itself to run on.</summary>
public enum CurrentPlatform
{
    Editor = 0,
    Android = 1,
    IOS = 2,
}
