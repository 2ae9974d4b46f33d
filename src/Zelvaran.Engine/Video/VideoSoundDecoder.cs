using System.Diagnostics;

namespace Zelvaran.Engine.Video;

/// <summary>One ffmpeg run that turns a film's first sound track, from a start time on, into mono 44.1 kHz
/// samples in a ring that the audio thread drains. The ring holds about a second: the decoder then waits, so it
/// never runs far ahead of what is heard. Reading keeps the sound within one block of the player's clock by
/// skipping what is late and holding silence while it is early.</summary>
internal sealed class VideoSoundDecoder : IDisposable
{
    public const int SampleRate = 44100;
    private const int RingSamples = 1 << 16;

    private readonly object _gate = new();
    private readonly float[] _ring = new float[RingSamples];
    private readonly Process? _process;
    private readonly long _startSample;
    private long _written;
    private long _read;
    private bool _disposed;

    public VideoSoundDecoder(string tool, string source, double start)
    {
        _startSample = (long)Math.Round(start * SampleRate);
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        FfmpegTools.AddInput(args, source, start);
        args.AddRange(new[] { "-map", "0:a:0", "-vn", "-sn", "-dn", "-ac", "1", "-ar", SampleRate.ToString(), "-f", "f32le", "pipe:1" });
        _process = Process.Start(FfmpegTools.StartInfo(tool, args));
        if (_process == null) return;
        _ = new ProcessLines(_process);
        new Thread(ReadSamples) { IsBackground = true, Name = "ffmpeg sound" }.Start();
    }

    private void ReadSamples()
    {
        var output = _process!.StandardOutput.BaseStream;
        var bytes = new byte[4096 * 4];
        int carry = 0;
        try
        {
            while (true)
            {
                int n = output.Read(bytes, carry, bytes.Length - carry);
                if (n <= 0) return;
                n += carry;
                int samples = n / 4;
                carry = n - samples * 4;
                lock (_gate)
                {
                    for (int i = 0; i < samples; i++)
                    {
                        while (!_disposed && _written - _read >= RingSamples) Monitor.Wait(_gate);
                        if (_disposed) return;
                        _ring[(int)(_written & (RingSamples - 1))] = BitConverter.ToSingle(bytes, i * 4);
                        _written++;
                    }
                }
                if (carry > 0) Array.Copy(bytes, samples * 4, bytes, 0, carry);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Killed on stop or seek.
        }
    }

    /// <summary>Audio thread: fills the block with the samples that belong at <paramref name="clockSample"/> (the
    /// sample index of the player's clock when this block will sound), silence where none have arrived.</summary>
    public void Read(float[] block, long clockSample)
    {
        lock (_gate)
        {
            long target = clockSample - _startSample;
            if (target > _read) _read = Math.Min(target, _written);
            long early = _read - target;
            int offset = 0;
            if (early > 0)
            {
                // The sound is ahead of the clock (the clock was held): wait with silence.
                int silent = (int)Math.Min(early, block.Length);
                Array.Clear(block, 0, silent);
                offset = silent;
            }
            for (int i = offset; i < block.Length; i++)
            {
                if (_read < _written)
                {
                    block[i] = _ring[(int)(_read & (RingSamples - 1))];
                    _read++;
                }
                else block[i] = 0f;
            }
            Monitor.PulseAll(_gate);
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
