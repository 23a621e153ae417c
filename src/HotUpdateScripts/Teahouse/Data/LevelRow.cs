namespace HotUpdateScripts.Teahouse.Data;

/// <summary>One level of the teahouse: the fame that reaches it and the seconds between guests at no fame.</summary>
public sealed record LevelRow(int Level, int Fame, float ArrivalSeconds);
