using System.IO.Compression;

namespace Zorbel.Engine;

/// <summary>
/// What a PNG's pixel data may unpack to, from its header: each row's filter byte and its samples
/// (width × channels × bit depth), over every row of every interlace pass. The pixel data is
/// inflated once through a small buffer and counted before the decoder is given the file: a
/// stream that inflates past the header's promise is refused at that point, so a few megabytes
/// that inflate to gigabytes never take more memory than the buffer.
/// </summary>
internal static unsafe class PngBound
{
    /// <summary>The bytes the pixel data of a <paramref name="width"/> × <paramref name="height"/> picture inflates to at most, or -1 for a header no decoder takes.</summary>
    internal static long RawBytes(long width, long height, int bitDepth, int colorType, int interlace)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16) || width <= 0 || height <= 0 || interlace is not (0 or 1)) return -1;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * channels * bitDepth + 7) / 8);
        if (interlace == 0) return Rows(width, height);
        // Adam7: seven passes, each a smaller picture of its own.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
            total += Rows((width - x0[p] + dx[p] - 1) / dx[p], (height - y0[p] + dy[p] - 1) / dy[p]);
        return total;
    }

    /// <summary>
    /// Null when the PNG's pixel data inflates to no more than its header allows; else why not.
    /// Anything that is not a PNG passes (other formats have no stream to inflate).
    /// </summary>
    internal static string? Refusal(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 8 || !png[..8].SequenceEqual(sig)) return null;
        if (png.Length < 33 || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return "has no picture header";
        long w = BE(png, 16), h = BE(png, 20);
        long limit = RawBytes(w, h, png[24], png[25], png[28]);
        if (limit < 0) return "has a picture header no decoder reads";
        fixed (byte* data = png)
        {
            using var chunks = new PixelData(data, png.Length);
            using var inflate = new ZLibStream(chunks, CompressionMode.Decompress);
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
            try
            {
                long total = 0;
                int n;
                while ((n = inflate.Read(buffer, 0, buffer.Length)) > 0)
                {
                    total += n;
                    if (total > limit) return $"unpacks to more than the {limit} bytes its {w}x{h} header allows";
                }
                return null;
            }
            catch (InvalidDataException) { return "has pixel data that does not unpack"; }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        }
    }

    static long BE(ReadOnlySpan<byte> b, int at) => ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];

    /// <summary>The data of every IDAT chunk, one after the other, read where it lies.</summary>
    sealed class PixelData(byte* data, int length) : Stream
    {
        int _at = 8;          // the next chunk's start
        int _left, _from;     // what is left of the current IDAT

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> into)
        {
            while (_left == 0)
            {
                if (_at + 8 > length) return 0;
                long size = ((long)data[_at] << 24) | ((long)data[_at + 1] << 16) | ((long)data[_at + 2] << 8) | data[_at + 3];
                bool idat = data[_at + 4] == 'I' && data[_at + 5] == 'D' && data[_at + 6] == 'A' && data[_at + 7] == 'T';
                bool end = data[_at + 4] == 'I' && data[_at + 5] == 'E' && data[_at + 6] == 'N' && data[_at + 7] == 'D';
                if (end || size > length - _at - 8) return 0;
                _from = _at + 8;
                _at = (int)Math.Min(length, _from + size + 4);
                if (idat) _left = (int)size;
            }
            int n = Math.Min(_left, into.Length);
            new ReadOnlySpan<byte>(data + _from, n).CopyTo(into);
            _from += n; _left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
