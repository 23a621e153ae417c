namespace Lantern.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with the background colour.</summary>
    SolidColor,

    /// <summary>Draw over what cameras of lower depth drew.</summary>
    Nothing,
}
