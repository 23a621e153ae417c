namespace Game.Development;

/// <summary>The development start could not pack or serve the content; the message says what and why.</summary>
public sealed class DevelopmentStartException(string message, Exception? inner = null) : Exception(message, inner);
