namespace Lantern.Scripting;

/// <summary>Performs a redirected native method for hot code and returns its result (null for none).</summary>
public delegate object? RedirectionHandler(RedirectedCall call);
