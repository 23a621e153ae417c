using Lantern.Networking;

namespace Harbor;

/// <summary>Progress holder of one bundle read: the read request attaches itself here while it runs.</summary>
public sealed class WebLoadProgress
{
    /// <summary>The running read request, or null before one is attached.</summary>
    public WebRequest? WeqOperation;

    /// <summary>The attached request's progress (0 to 1), or 1 when none is attached.</summary>
    public float GetWebProgress() => WeqOperation?.Progress ?? 1f;
}
