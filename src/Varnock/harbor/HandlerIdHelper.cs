namespace Harbor;

/// <summary>Source of handle ids: unique across packages and handle kinds for the life of the process; the first is 1.</summary>
public static class HandlerIdHelper
{
    private static uint _handlerIdCounter;

    /// <summary>The next id.</summary>
    public static uint GetUniqueId() => ++_handlerIdCounter;
}
