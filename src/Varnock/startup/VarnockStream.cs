using System.Security.Cryptography;

namespace Varnock.Core;

/// <summary>
/// A read-only, seekable stream over the encrypted hot assembly (AES in ECB mode, no header) that
/// decrypts only the blocks each read covers, so no decrypted copy of the whole assembly is kept.
/// Positions are indexes into the buffer; the stream is the range from its origin to its end. The
/// ciphertext's PKCS#7 padding is not stripped: <see cref="Length"/> is the ciphertext's length.
/// </summary>
public sealed class VarnockStream : Stream
{
    public const int MemStreamMaxLength = 2147483647;

    private const int BlockSize = 16;
    private const int KeyLength = 16;

    private readonly byte[] _buffer;
    private readonly int _origin;
    private int _position;
    private readonly int _length;
    private readonly int _capacity;
    private readonly string _key;
    private readonly string _defaultKey = HotAssemblySettings.FallbackKey;
    private bool _encrypted = true;
    private bool _expandable;
    private readonly bool _exposable;
    private bool _isOpen = true;
    private readonly uint maxLength = 2147483648;
    // One cipher for the stream's life, made at the first decrypting read.
    private Aes? _cipher;

    /// <summary>A stream over all of <paramref name="buffer"/>, decrypted with <paramref name="key"/> (see <see cref="Key"/>).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="buffer"/> is null.</exception>
    public VarnockStream(byte[] buffer, string? key)
    {
        _buffer = buffer ?? throw new ArgumentNullException(nameof(buffer), "buffer == null");
        _length = _capacity = buffer.Length;
        _key = ChooseKey(key);
    }

    /// <summary>A stream over <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="buffer"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> or <paramref name="count"/> is negative.</exception>
    /// <exception cref="ArgumentException">The buffer is shorter than <paramref name="index"/> + <paramref name="count"/>.</exception>
    public VarnockStream(byte[] buffer, string? key, int index, int count, bool publiclyVisible = false)
    {
        if (buffer is null)
            throw new ArgumentNullException(nameof(buffer), "buffer == null");
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(index), "index < 0");
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), "count < 0");
        if (buffer.Length - index < count)
            throw new ArgumentException("invalid length of buffer");
        _buffer = buffer;
        _origin = _position = index;
        _length = _capacity = index + count;
        _exposable = publiclyVisible;
        _key = ChooseKey(key);
    }

    /// <summary>
    /// The decryption key in use: the given key when it has at least 16 characters, else the key of the
    /// live <see cref="InitVarnock"/> when that has, else <see cref="HotAssemblySettings.FallbackKey"/>.
    /// </summary>
    public string Key => _key;

    /// <summary>True (the default) while reads decrypt; false returns the stored bytes unchanged.</summary>
    public bool Encrypted
    {
        get => _encrypted;
        set => _encrypted = value;
    }

    public override bool CanRead => _isOpen;

    public override bool CanSeek => _isOpen;

    public override bool CanWrite => false;

    public override long Length
    {
        get
        {
            ReportIfClosed();
            return _length - _origin;
        }
    }

    /// <summary>The position from the stream's origin; it may be set beyond the end, where reads return nothing.</summary>
    public override long Position
    {
        get => _position - _origin;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), "value < 0 is invalid");
            if (value >= maxLength || _origin + value > MemStreamMaxLength)
                throw new ArgumentOutOfRangeException(nameof(value), "value > stream length is invalid");
            _position = _origin + (int)value;
        }
    }

    /// <summary>The stream's capacity from its origin; it can never change.</summary>
    public int Capacity
    {
        get => _capacity - _origin;
        set
        {
            if (value < Length)
                throw new ArgumentOutOfRangeException(nameof(value), "value < capcacity is invalid");
            if (value != _capacity - _origin && !_expandable)
                Log.PrintError("VarnockStream is not expandable");
        }
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        try
        {
            if (buffer is null)
                throw new ArgumentNullException(nameof(buffer), "buffer == null");
            if (offset < 0)
                throw new ArgumentOutOfRangeException(nameof(offset), "offset < 0");
            if (count < 0)
                throw new ArgumentOutOfRangeException(nameof(count), "count < 0");
            if (buffer.Length - offset < count)
                throw new ArgumentException("invalid buffer length");
            return ReadCore(buffer.AsSpan(offset, count));
        }
        catch (Exception e)
        {
            Log.PrintError($"VarnockStream.Read failed: {e.Message}");
            throw;
        }
    }

    /// <summary>Reads into <paramref name="buffer"/> without an intermediate array of the caller's size (the assembly loader reads this way).</summary>
    public override int Read(Span<byte> buffer)
    {
        try
        {
            return ReadCore(buffer);
        }
        catch (Exception e)
        {
            Log.PrintError($"VarnockStream.Read failed: {e.Message}");
            throw;
        }
    }

    public override int ReadByte()
    {
        ReportIfClosed();
        if (_position >= _length)
            return -1;
        byte value;
        if (_encrypted)
        {
            Span<byte> one = stackalloc byte[1];
            DecryptAt(_position, one);
            value = one[0];
        }
        else
            value = _buffer[_position];
        _position++;
        return value;
    }

    /// <summary>Moves the position; returns it, counted from the stream's origin.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="offset"/> is beyond the largest stream.</exception>
    /// <exception cref="IOException">The target lies before the stream.</exception>
    /// <exception cref="ArgumentException"><paramref name="origin"/> is not a seek origin.</exception>
    public override long Seek(long offset, SeekOrigin origin)
    {
        ReportIfClosed();
        if (offset > MemStreamMaxLength)
            throw new ArgumentOutOfRangeException(nameof(offset), "offset > stream length is invalid");
        long target;
        switch (origin)
        {
            case SeekOrigin.Begin:
                target = _origin + offset;
                if (offset < 0 || target > MemStreamMaxLength)
                    throw new IOException("offset < 0 from the beginning of stream is invalid");
                break;
            case SeekOrigin.Current:
            case SeekOrigin.End:
                target = (origin == SeekOrigin.Current ? _position : _length) + offset;
                if (target < _origin)
                    throw new IOException("offset is before the stream which is invalid");
                if (target > MemStreamMaxLength)
                    throw new ArgumentOutOfRangeException(nameof(offset), "offset > stream length is invalid");
                break;
            default:
                throw new ArgumentException("invalid seek origin");
        }
        _position = (int)target;
        return _position - _origin;
    }

    /// <exception cref="NotSupportedException">Always: the stream is read-only.</exception>
    public override void Write(byte[] buffer, int offset, int count) => throw WriteRefused();

    /// <exception cref="NotSupportedException">Always: the stream is read-only.</exception>
    public override void Write(ReadOnlySpan<byte> buffer) => throw WriteRefused();

    /// <exception cref="NotSupportedException">Always: the stream is read-only.</exception>
    public override void WriteByte(byte value) => throw WriteRefused();

    /// <exception cref="NotSupportedException">Always: a read-only stream's length cannot change.</exception>
    public override void SetLength(long value)
    {
        if (value < 0 || value > MemStreamMaxLength - _origin)
            throw new ArgumentOutOfRangeException(nameof(value), "value > stream length is invalid");
        throw WriteRefused();
    }

    /// <summary>The underlying buffer, when the stream was created publicly visible.</summary>
    /// <exception cref="UnauthorizedAccessException">The stream was not created publicly visible.</exception>
    public byte[] GetBuffer() => _exposable ? _buffer : throw new UnauthorizedAccessException("UnauthorizedAccess to get member buffer");

    /// <summary>A copy of the stored (still encrypted) bytes of the stream.</summary>
    public byte[] ToArray() => _buffer[_origin.._length];

    public override void Flush()
    {
    }

    /// <summary>Closes the stream; reads still work but each reports that the stream is closed.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _cipher?.Dispose();
            _cipher = null;
        }
        _isOpen = false;
        _expandable = false;
        base.Dispose(disposing);
    }

    private int ReadCore(Span<byte> destination)
    {
        ReportIfClosed();
        var n = Math.Min(destination.Length, _length - _position);
        if (n <= 0)
            return 0;
        if (!_encrypted)
            _buffer.AsSpan(_position, n).CopyTo(destination);
        else
            DecryptAt(_position, destination[..n]);
        _position += n;
        return n;
    }

    // Decrypts the blocks that cover start..start+destination.Length straight into the destination: whole
    // blocks in place, a partial first or last block through a block on the stack. Ciphertext bytes
    // missing past the buffer's end (a length that is not whole blocks) count as zero.
    private void DecryptAt(int start, Span<byte> destination)
    {
        var cipher = Cipher();
        Span<byte> block = stackalloc byte[BlockSize];
        var done = 0;
        var offset = start % BlockSize;
        if (offset != 0)
        {
            DecryptBlock(cipher, start - offset, block);
            done = Math.Min(BlockSize - offset, destination.Length);
            block.Slice(offset, done).CopyTo(destination);
        }
        var whole = (destination.Length - done) / BlockSize * BlockSize;
        var wholeFromBuffer = Math.Clamp((_buffer.Length - (start + done)) / BlockSize * BlockSize, 0, whole);
        if (wholeFromBuffer > 0)
        {
            cipher.DecryptEcb(_buffer.AsSpan(start + done, wholeFromBuffer), destination.Slice(done, wholeFromBuffer), PaddingMode.None);
            done += wholeFromBuffer;
        }
        while (done < destination.Length)
        {
            DecryptBlock(cipher, start + done, block);
            var part = Math.Min(BlockSize, destination.Length - done);
            block[..part].CopyTo(destination.Slice(done, part));
            done += part;
        }
    }

    private void DecryptBlock(Aes cipher, int blockStart, Span<byte> block)
    {
        block.Clear();
        var available = Math.Clamp(_buffer.Length - blockStart, 0, BlockSize);
        _buffer.AsSpan(blockStart, available).CopyTo(block);
        cipher.DecryptEcb(block, block, PaddingMode.None);
    }

    private Aes Cipher() =>
        _cipher ??= CryptoMgr.CreateCipher(nameof(CryptoMgr.AesDecryptWithNoPadding), _key)
            ?? throw new CryptographicException("The hot assembly could not be decrypted: the stream's key is not a valid AES key.");

    private string ChooseKey(string? key)
    {
        if (key is { Length: >= KeyLength })
            return key;
        if (InitVarnock.Instance?.key is { Length: >= KeyLength } loaderKey)
            return loaderKey;
        return _defaultKey;
    }

    private void ReportIfClosed()
    {
        if (!_isOpen)
            Log.PrintError("stream is closed");
    }

    private static NotSupportedException WriteRefused() => new("VarnockStream does not support write method!");
}
