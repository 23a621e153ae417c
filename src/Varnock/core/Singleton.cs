namespace Varnock.Core;

/// <summary>A lazily created single instance of <typeparamref name="T"/>; main thread only (no lock).</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;

    /// <summary>The instance, created with the parameterless constructor on first use.</summary>
    public static T Instance => _instance ??= new T();
}
