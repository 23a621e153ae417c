namespace HotUpdateScripts;

/// <summary>Its base is hot, so no native adaptor class can carry it.</summary>
public class HotChild : HotMid
{
}
