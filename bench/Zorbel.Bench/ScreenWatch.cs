using System.Diagnostics;
using System.IO.MemoryMappedFiles;

namespace Zorbel.Bench;

/// <summary>
/// What a viewer of the virtual display sees, read from outside the measured program: Xvfb keeps
/// its screen in a file (-fbdir, an XWD image that it draws into), which a thread here samples
/// every millisecond on a grid of every 10th pixel. It notes when the screen first shows anything
/// but the black of the bare display (a first frame: more than 1 % of the grid lit) and when it
/// first shows pictures: what is lit no longer one colour, more than 2 % of it away from its
/// commonest colour (a frame that only clears to a colour, or the pointer over it, is not a
/// picture; a window first shows at 800x480 and then takes its size).
/// </summary>
sealed class ScreenWatch : IDisposable
{
    const int Step = 10;
    const double PictureShare = 0.02, LitShare = 0.01;

    readonly MemoryMappedFile _file;
    readonly MemoryMappedViewAccessor _view;
    readonly long _pixels;
    readonly int _width, _height, _stride;
    readonly uint[] _grid;
    Thread? _thread;
    volatile bool _stop;
    long _from;

    /// <summary>Milliseconds from <see cref="Begin"/> to the first frame and to the first pictures on the screen (NaN until seen).</summary>
    public double firstFrameMs = double.NaN, firstPicturesMs = double.NaN;

    ScreenWatch(string path)
    {
        _file = MemoryMappedFile.CreateFromFile(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, false);
        _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        // The XWD header: big-endian 32-bit fields; the pixels follow it and the colour map.
        uint Field(int i) { uint v = _view.ReadUInt32(i * 4); return (v >> 24) | ((v >> 8) & 0xff00) | ((v << 8) & 0xff0000) | (v << 24); }
        uint headerSize = Field(0), bitsPerPixel = Field(11), bytesPerLine = Field(12), colours = Field(19);
        _width = (int)Field(4); _height = (int)Field(5); _stride = (int)bytesPerLine;
        if (bitsPerPixel != 32) throw new InvalidDataException($"the screen file has {bitsPerPixel} bits a pixel, not 32");
        _pixels = headerSize + colours * 12L;
        _grid = new uint[(_width / Step) * (_height / Step)];
    }

    /// <summary>The screen of the display whose -fbdir is <paramref name="dir"/>, or null where it cannot be read.</summary>
    public static ScreenWatch? Open(string dir)
    {
        var path = Path.Combine(dir, "Xvfb_screen0");
        try { return File.Exists(path) ? new ScreenWatch(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>True when the screen shows nothing but black (no window on it).</summary>
    public bool Bare()
    {
        Sample();
        foreach (var p in _grid) if ((p & 0xffffff) != 0) return false;
        return true;
    }

    /// <summary>Waits (up to a few seconds) for the screen to be bare, then starts watching; the times count from now.</summary>
    public void Begin()
    {
        Stop();
        for (int i = 0; i < 300 && !Bare(); i++) Thread.Sleep(10);
        firstFrameMs = double.NaN; firstPicturesMs = double.NaN;
        _kept = null; _keptCount = 0;
        _stop = false;
        _from = Stopwatch.GetTimestamp();
        _thread = new Thread(Watch) { IsBackground = true, Name = "screen watch", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <summary>Stops watching (what was seen stays).</summary>
    public void Stop()
    {
        _stop = true;
        _thread?.Join();
        _thread = null;
    }

    /// <summary>Waits up to <paramref name="seconds"/> for the first pictures.</summary>
    public bool WaitForPictures(double seconds)
    {
        var t = Stopwatch.StartNew();
        while (double.IsNaN(firstPicturesMs) && t.Elapsed.TotalSeconds < seconds) Thread.Sleep(5);
        return !double.IsNaN(firstPicturesMs);
    }

    void Watch()
    {
        while (!_stop && double.IsNaN(firstPicturesMs))
        {
            Sample();
            double ms = Stopwatch.GetElapsedTime(_from).TotalMilliseconds;
            // The commonest colour of what the window lights (Boyer-Moore majority), and the share
            // of the lit grid away from it: the bare display around a window that is not yet at
            // its size stays out of both.
            uint major = 0; int votes = 0, lit = 0;
            foreach (var raw in _grid)
            {
                uint p = raw & 0xffffff;
                if (p == 0) continue;
                lit++;
                if (votes == 0) { major = p; votes = 1; } else if (p == major) votes++; else votes--;
            }
            if (lit > LitShare * _grid.Length)
            {
                if (double.IsNaN(firstFrameMs)) firstFrameMs = ms;
                int away = 0;
                foreach (var raw in _grid) if ((raw & 0xffffff) != 0 && Far(raw & 0xffffff, major)) away++;
                if (away > PictureShare * lit) firstPicturesMs = ms;
            }
            if (KeepDir != null) Keep(ms);
            Thread.Sleep(1);
        }
    }

    /// <summary>ZORBEL_BENCH_SCREENS=DIR keeps each new screen seen on the way to the first pictures there (PPM files named by their time).</summary>
    static readonly string? KeepDir = Environment.GetEnvironmentVariable("ZORBEL_BENCH_SCREENS") is { Length: > 0 } d ? d : null;
    uint[]? _kept;
    int _keptCount, _run;

    void Keep(double ms)
    {
        if (_kept != null && _grid.AsSpan().SequenceEqual(_kept)) return;
        _kept = (uint[])_grid.Clone();
        if (_keptCount == 0) _run = Interlocked.Increment(ref Runs);
        if (++_keptCount > 20) return;
        Directory.CreateDirectory(KeepDir!);
        using var f = File.Create(Path.Combine(KeepDir!, FormattableString.Invariant($"run{_run:D2}-{ms:000000.0}ms.ppm")));
        f.Write(System.Text.Encoding.ASCII.GetBytes($"P6 {_width} {_height} 255\n"));
        var row = new byte[_width * 3];
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                uint p = _view.ReadUInt32(_pixels + (long)y * _stride + x * 4L);
                row[x * 3] = (byte)(p >> 16); row[x * 3 + 1] = (byte)(p >> 8); row[x * 3 + 2] = (byte)p;
            }
            f.Write(row);
        }
    }

    static int Runs;

    static bool Far(uint a, uint b)
    {
        int d(int shift) => Math.Abs((int)((a >> shift) & 0xff) - (int)((b >> shift) & 0xff));
        return d(0) > 24 || d(8) > 24 || d(16) > 24;
    }

    void Sample()
    {
        int i = 0, cols = _width / Step;
        for (int y = 0; y < _height / Step; y++)
        {
            long row = _pixels + (long)(y * Step + Step / 2) * _stride;
            for (int x = 0; x < cols; x++) _grid[i++] = _view.ReadUInt32(row + (x * Step + Step / 2) * 4L);
        }
    }

    public void Dispose()
    {
        Stop();
        _view.Dispose();
        _file.Dispose();
    }
}
