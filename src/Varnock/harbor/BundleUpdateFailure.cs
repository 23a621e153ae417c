namespace Harbor;

/// <summary>What stopped a content update.</summary>
public enum BundleUpdateFailure
{
    /// <summary>A file could not be downloaded, or never matched the server's size and checksum.</summary>
    Download,

    /// <summary>A downloaded file could not be stored.</summary>
    Write,

    /// <summary>The persistent folder's volume has too little free space for the update.</summary>
    DiskFull,
}
