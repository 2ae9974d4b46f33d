using System.Diagnostics;
using System.Globalization;

namespace Zelvaran.Engine.Video;

/// <summary>One ffmpeg run that turns a film, from a start time on, into raw RGBA frames of a fixed size and rate
/// (bottom row first, as textures hold them). A reader thread keeps a few frames ready and then waits, so the
/// decoder never runs far ahead of the clock; frame n stands at start + n / rate.</summary>
internal sealed class VideoFrameDecoder : IDisposable
{
    public const int QueueFrames = 3;

    private readonly object _gate = new();
    private readonly Queue<(double Time, byte[] Pixels)> _ready = new();
    private readonly Stack<byte[]> _pool = new();
    private readonly Process? _process;
    private readonly ProcessLines? _errors;
    private readonly int _frameBytes;
    private bool _disposed;
    private volatile bool _ended;
    private int _framesRead;

    public VideoFrameDecoder(string tool, string source, double start, int width, int height, double frameRate)
    {
        Start = start;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        _frameBytes = width * height * 4;
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        FfmpegTools.AddInput(args, source, start);
        args.AddRange(new[]
        {
            "-map", "0:v:0", "-an", "-sn", "-dn",
            "-vf", "scale=" + width + ":" + height + ":flags=bilinear,vflip,format=rgba",
            "-fps_mode", "cfr", "-r", frameRate.ToString("0.######", CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        });
        _process = Process.Start(FfmpegTools.StartInfo(tool, args));
        if (_process == null)
        {
            _ended = true;
            return;
        }
        _errors = new ProcessLines(_process);
        new Thread(ReadFrames) { IsBackground = true, Name = "ffmpeg frames" }.Start();
    }

    public double Start { get; }
    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }

    /// <summary>The decoder's output has ended (end of file, missing data or a failure) and its queue is empty.</summary>
    public bool Finished
    {
        get
        {
            lock (_gate) return _ended && _ready.Count == 0;
        }
    }

    public int FramesRead => Volatile.Read(ref _framesRead);

    public string LastError => _errors?.Last ?? string.Empty;

    public int ErrorLines => _errors?.Count ?? 0;

    public bool TryPeek(out double time)
    {
        lock (_gate)
        {
            if (_ready.Count == 0)
            {
                time = 0;
                return false;
            }
            time = _ready.Peek().Time;
            return true;
        }
    }

    public bool TryTake(out double time, out byte[] pixels)
    {
        lock (_gate)
        {
            if (_ready.Count == 0)
            {
                time = 0;
                pixels = Array.Empty<byte>();
                return false;
            }
            (time, pixels) = _ready.Dequeue();
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Gives a frame's buffer back for the next frame (a buffer of another size is dropped).</summary>
    public void Return(byte[] pixels)
    {
        if (pixels.Length != _frameBytes) return;
        lock (_gate)
        {
            if (_pool.Count < QueueFrames + 2) _pool.Push(pixels);
        }
    }

    private void ReadFrames()
    {
        var output = _process!.StandardOutput.BaseStream;
        try
        {
            while (true)
            {
                byte[] buffer;
                lock (_gate)
                {
                    while (!_disposed && _ready.Count >= QueueFrames) Monitor.Wait(_gate);
                    if (_disposed) return;
                    buffer = _pool.Count > 0 ? _pool.Pop() : new byte[_frameBytes];
                }
                int filled = 0;
                while (filled < _frameBytes)
                {
                    int n = output.Read(buffer, filled, _frameBytes - filled);
                    if (n <= 0) return;
                    filled += n;
                }
                lock (_gate)
                {
                    if (_disposed) return;
                    _ready.Enqueue((Start + _framesRead / FrameRate, buffer));
                    Interlocked.Increment(ref _framesRead);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Killed on stop or seek.
        }
        finally
        {
            _ended = true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        FfmpegTools.KillAndReap(_process);
    }
}
