namespace Lantern.Serialization;

/// <summary>A value in a scene file that does not fit the field it is read into; caught and logged where the field is read.</summary>
internal sealed class SceneDataException(string message) : Exception(message);
