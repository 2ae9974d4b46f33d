/*
 * Streams decoded audio into a pair of OpenAL sources by recycling a fixed set of buffers. The
 * constructor fills the queue; Service must then be called regularly to take back buffers both
 * sources have finished and let Refill decode, queue and restart. Seek drops the queue and refills
 * from the new place. Each queued block is also copied into a history ring, which PlayedSamples
 * and HistoryAt address by one running sample count. Service, Seek, SetPaused and Dispose lock the
 * gate passed in, so a slow read holds up whoever else wants it.
 */
using Silk.NET.OpenAL;

namespace Zelvaran.Engine.Audio;

/// <summary>Keeps a streamed voice's pair of native sources fed with a few queued buffers. It runs on the audio
/// thread (or, on a loopback device, before each render) and allocates nothing while it runs: the blocks, the
/// buffer lists and the reader's scratch space are all made up front.</summary>
internal sealed unsafe class StreamFeed : IDisposable
{
    public const int BufferCount = 4;
    public const int BlockSamples = 4096;

    /// <summary>Recent samples kept for the spectrum: the queue ahead of the play position plus a window behind it.</summary>
    private const int HistorySize = 1 << 15;

    private readonly AudioOutput _output;
    /// <summary>
    /// The voice's own array, not a copy: the flat source comes first, the positional one second.
    /// </summary>
    private readonly uint[] _sources;
    private readonly ISampleReader _reader;
    private readonly object _gate;
    private readonly uint[] _buffers = new uint[BufferCount];
    /// <summary>
    /// A stack of buffers ready to be filled; the first _freeCount entries are valid.
    /// </summary>
    private readonly uint[] _free = new uint[BufferCount];
    private readonly uint[] _unqueued = new uint[BufferCount];
    private readonly float[] _block = new float[BlockSamples];
    private readonly float[] _history = new float[HistorySize];
    /// <summary>
    /// Ring of the sample counts of queued blocks, oldest at _queuedFirst. Sizes are kept because
    /// the last block of a stream may be short.
    /// </summary>
    private readonly int[] _queuedSizes = new int[BufferCount];
    private int _queuedFirst;
    private int _queuedCount;
    private int _queuedSamples;
    /// <summary>
    /// Total samples ever queued. It does not go back on a seek or rewind, so it also gives the
    /// write place in the history ring.
    /// </summary>
    private long _written;
    private int _freeCount;
    private bool _paused;
    /// <summary>
    /// Set when the reader has no more to give; Refill then stops decoding while the queued blocks
    /// play out. Only Seek clears it.
    /// </summary>
    private bool _ended;
    private bool _disposed;
    private bool _loop;

    public StreamFeed(AudioOutput output, uint[] sources, ISampleReader reader, int sampleRate, bool loop,
        long startSample, bool paused, object gate)
    {
        _output = output;
        _sources = sources;
        _reader = reader;
        _gate = gate;
        SampleRate = sampleRate;
        Loop = loop;
        _paused = paused;
        var al = output.Al;
        fixed (uint* b = _buffers) al.GenBuffers(BufferCount, b);
        Array.Copy(_buffers, _free, BufferCount);
        _freeCount = BufferCount;
        // Looping must be off on the sources, since OpenAL does not report a looping source's
        // buffers as processed and none would come back. FillBlock does the looping by rewinding
        // the reader.
        foreach (var s in sources) al.SetSourceProperty(s, SourceBoolean.Looping, false);
        if (startSample > 0) SafeSeek(startSample);
        lock (_gate) Refill();
    }

    public int SampleRate { get; }

    /// <summary>Written by the main thread, read by the audio thread.</summary>
    public bool Loop
    {
        get => Volatile.Read(ref _loop);
        set
        {
            Volatile.Write(ref _loop, value);
            if (_reader is CallbackReader c) c.Endless = value;
        }
    }

    public void Service()
    {
        lock (_gate)
        {
            if (_disposed) return;
            var al = _output.Al;
            al.GetSourceProperty(_sources[0], GetSourceInteger.BuffersProcessed, out int a);
            al.GetSourceProperty(_sources[1], GetSourceInteger.BuffersProcessed, out int b);
            // The same buffers sit in both queues, so one may be refilled only when both sources
            // are past it: with 3 and 2 processed, 2 are taken back.
            int done = Math.Min(a, b);
            if (done > 0)
            {
                fixed (uint* u = _unqueued)
                {
                    // Both queues hold the buffers in the same order, so the second call writes
                    // the same names over the first.
                    al.SourceUnqueueBuffers(_sources[1], done, u);
                    al.SourceUnqueueBuffers(_sources[0], done, u);
                }
                for (int i = 0; i < done; i++) _free[_freeCount++] = _unqueued[i];
                // The sizes leave the ring in step with the buffers, oldest first, which keeps
                // _queuedSamples equal to what is still queued.
                for (int i = 0; i < done && _queuedCount > 0; i++)
                {
                    _queuedSamples -= _queuedSizes[_queuedFirst];
                    _queuedFirst = (_queuedFirst + 1) % BufferCount;
                    _queuedCount--;
                }
            }
            Refill();
        }
    }

    /// <summary>
    /// Fills every free buffer it can, then starts the pair if it should be sounding. The caller
    /// must hold the gate.
    /// </summary>
    private void Refill()
    {
        var al = _output.Al;
        while (_freeCount > 0 && !_ended)
        {
            int filled = FillBlock();
            if (filled == 0) break;
            uint buffer = _free[--_freeCount];
            fixed (float* p = _block) al.BufferData(buffer, AudioOutput.MonoFloat, p, filled * sizeof(float), SampleRate);
            al.SourceQueueBuffers(_sources[0], 1, &buffer);
            al.SourceQueueBuffers(_sources[1], 1, &buffer);
            // The slot after the newest entry: with the first at 3 and 2 queued, (3 + 2) % 4 gives
            // slot 1.
            _queuedSizes[(_queuedFirst + _queuedCount) % BufferCount] = filled;
            _queuedCount++;
            _queuedSamples += filled;
            Remember(filled);
        }
        // Blocks are queued even while paused, so resuming has sound ready at once.
        if (_paused) return;
        al.GetSourceProperty(_sources[0], GetSourceInteger.SourceState, out int state);
        al.GetSourceProperty(_sources[0], GetSourceInteger.BuffersQueued, out int queued);
        // Starting, or starved because the reader fell behind: both sources start again together.
        if (state != (int)SourceState.Playing && queued > 0 && _freeCount < BufferCount) PlayPair();
    }

    private void Remember(int filled)
    {
        int at = (int)(_written % HistorySize);
        // A block that reaches the end of the ring is split: at place 32000, 768 of 4096 samples
        // go to the end and 3328 to the start.
        int first = Math.Min(filled, HistorySize - at);
        Array.Copy(_block, 0, _history, at, first);
        Array.Copy(_block, first, _history, 0, filled - first);
        _written += filled;
    }

    /// <summary>Counted in samples streamed since the voice began (rewinds and seeks keep counting up): how far
    /// playback has got. Read under <see cref="Gate"/>.</summary>
    public long PlayedSamples()
    {
        if (_disposed) return 0;
        _output.Al.GetSourceProperty(_sources[0], GetSourceInteger.SampleOffset, out int offset);
        // The offset counts from the start of the queue, so what lies ahead is queued minus
        // offset. With 16384 written, 12288 still queued and an offset of 1000, playback is at
        // 5096.
        return _written - Math.Max(0, _queuedSamples - offset);
    }

    /// <summary>A recent sample by its count from <see cref="PlayedSamples"/>'s origin, interpolated; silence outside
    /// what is still remembered. Read under <see cref="Gate"/>.</summary>
    public float HistoryAt(double position)
    {
        // Both neighbours must still be in the ring: with 40000 written, positions 7233 to 39999
        // can be answered.
        if (position < _written - HistorySize + 1 || position > _written - 1 || position < 0) return 0f;
        long i = (long)position;
        double frac = position - i;
        float a = _history[i % HistorySize];
        float b = _history[Math.Min(i + 1, _written - 1) % HistorySize];
        return (float)(a + (b - a) * frac);
    }

    public object Gate => _gate;

    /// <summary>
    /// Joins short reads and loop rewinds into one block, so a looping clip of 1000 samples fills
    /// 4096 with four passes and 96 samples of a fifth. Returns less than a full block only when
    /// the stream ends, and 0 when nothing was left.
    /// </summary>
    private int FillBlock()
    {
        int filled = 0;
        bool rewound = false;
        while (filled < BlockSamples)
        {
            int n = SafeRead(filled, BlockSamples - filled);
            if (n > 0)
            {
                filled += n;
                rewound = false;
                continue;
            }
            // An empty reader right after a rewind would spin forever.
            if (Loop && !rewound && SafeSeek(0))
            {
                rewound = true;
                continue;
            }
            _ended = true;
            break;
        }
        return filled;
    }

    private int SafeRead(int offset, int count)
    {
        try
        {
            return _reader.Read(_block, offset, count);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Поток звука прерван: " + ex.Message);
            _ended = true;
            return 0;
        }
    }

    private bool SafeSeek(long sample)
    {
        try
        {
            return _reader.Seek(sample);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Поток звука не перемотался: " + ex.Message);
            return false;
        }
    }

    public void SetPaused(bool paused)
    {
        lock (_gate)
        {
            if (_disposed || _paused == paused) return;
            _paused = paused;
            if (paused)
                fixed (uint* s = _sources) _output.Al.SourcePause(2, s);
            else Refill();
        }
    }

    public void Seek(long sample)
    {
        lock (_gate)
        {
            if (_disposed) return;
            DetachAll();
            // Lets a stream that had run out play again from the new place.
            _ended = false;
            SafeSeek(sample);
            Refill();
        }
    }

    private void PlayPair()
    {
        fixed (uint* s = _sources) _output.Al.SourcePlay(2, s);
    }

    private void DetachAll()
    {
        var al = _output.Al;
        fixed (uint* s = _sources) al.SourceStop(2, s);
        // Clearing the buffer of a stopped source empties its queue.
        foreach (var s in _sources) al.SetSourceProperty(s, SourceInteger.Buffer, 0);
        // The free list is rebuilt from the full set, as no buffer is attached to a source any
        // more.
        Array.Copy(_buffers, _free, BufferCount);
        _freeCount = BufferCount;
        _queuedFirst = 0;
        _queuedCount = 0;
        _queuedSamples = 0;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Once the output is gone its sources and buffers must not be touched, but the reader
            // still has to be closed.
            if (!_output.IsDisposed)
            {
                DetachAll();
                fixed (uint* b = _buffers) _output.Al.DeleteBuffers(BufferCount, b);
                _output.Al.GetError();
            }
            _reader.Dispose();
        }
    }
}
