namespace HotUpdateScripts.Teahouse.Data;

/// <summary>One kind of guest: how long they wait for their dish, how fast they walk, how long they eat, the fame a happy visit brings and how often they come (a weight).</summary>
public sealed record CustomerKindRow(string Id, string NameKey, float PatienceSeconds, float WalkCellsPerSecond, float EatSeconds, int Fame, float Weight);
