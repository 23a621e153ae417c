namespace Pack;

/// <summary>The package type written into a version log's header.</summary>
public enum PackageKind
{
    /// <summary>Not scrambled: header field "False".</summary>
    Normal,

    /// <summary>Scrambled with the package key: header field "True".</summary>
    Encrypt,

    /// <summary>An origin package, whose index files the client keeps on update: header field "origin".</summary>
    Origin,
}
