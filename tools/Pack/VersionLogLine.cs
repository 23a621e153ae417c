namespace Pack;

/// <summary>One bundle line of a version log: file name, stored size and CRC-32/MPEG-2 of the stored bytes.</summary>
public sealed record VersionLogLine(string FileName, long Size, uint Crc);
