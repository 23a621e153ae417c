namespace HotUpdateScripts;

/// <summary>A class whose only method is generic, so no hot event may name any.</summary>
public class OnlyGeneric
{
    public T Echo<T>(T value) => value;
}
