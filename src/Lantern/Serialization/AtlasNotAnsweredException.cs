namespace Lantern.Serialization;

/// <summary>
/// A sprite reference whose atlas is not loaded and was not handed over when asked for: the field
/// reading it is put off to the end of the build. Never leaves the scene reader.
/// </summary>
internal sealed class AtlasNotAnsweredException() : Exception("the sprite's atlas is not loaded and its request was not answered");
