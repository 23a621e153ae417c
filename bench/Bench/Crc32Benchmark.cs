using BenchmarkDotNet.Attributes;
using Harbor;

namespace Bench;

/// <summary>
/// Throughput of the package checksum (CRC-32/MPEG-2) beside System.IO.Hashing's CRC-32 on the same
/// 64 MiB buffer; the two polynomials differ, the work per byte is alike.
/// </summary>
[MemoryDiagnoser]
public class Crc32Benchmark
{
    private const int BufferSize = 64 * 1024 * 1024;
    private byte[] _buffer = [];

    [GlobalSetup]
    public void Setup()
    {
        _buffer = new byte[BufferSize];
        new Random(1).NextBytes(_buffer);
    }

    [Benchmark(Baseline = true)]
    public uint SystemIoHashingCrc32() => System.IO.Hashing.Crc32.HashToUInt32(_buffer);

    [Benchmark]
    public uint PackageCrc32Mpeg2() => VerifyHelper.GetCRC32(_buffer);
}
