namespace Harbor;

/// <summary>The kind of index entry a load record was made from.</summary>
public enum LoadType
{
    /// <summary>Never used by a record.</summary>
    Null = 0,

    /// <summary>An asset entry of "FileLogs.txt".</summary>
    File = 1,

    /// <summary>A shared dependency of "DependLogs.txt".</summary>
    Depend = 2,

    /// <summary>A group of "GroupLogs.txt".</summary>
    Group = 3,
}
