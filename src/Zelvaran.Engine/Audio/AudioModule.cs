using System.Numerics;
using Silk.NET.OpenAL;

namespace Zelvaran.Engine.Audio;

/// <summary>The audio system: after the frame's late updates it moves every source's play cursor, ends finished
/// sounds, and hands positions, volumes and the listener to the device. Streams are fed from its audio thread.
/// Batch mode has no device: the bookkeeping runs all the same.</summary>
public sealed class AudioModule : EngineModule
{
    private const int FeedIntervalMilliseconds = 5;
    private const int RenderBlock = 1024;

    private readonly List<AudioSource> _sources = new();
    // Only sources with a voice are moved each frame: a town has hundreds of sources, most of them silent.
    private readonly List<AudioSource> _awake = new();
    private readonly List<AudioSource> _frameSources = new();
    private readonly List<StreamFeed> _feeds = new();
    private readonly float[] _renderChunk = new float[RenderBlock * 2];
    private Thread? _thread;
    private volatile bool _running;

    /// <summary>No device in batch mode, the default device otherwise.</summary>
    public AudioModule() : this(Application.IsBatchMode ? AudioOutputMode.None : AudioOutputMode.Device) { }

    public AudioModule(AudioOutputMode mode)
    {
        Output = AudioOutput.Open(mode);
        Mode = Output == null ? AudioOutputMode.None : mode;
        if (Output != null) ApplyListenerVolume();
    }

    /// <summary>Runs after every other module's end-of-frame work, so positions are final.</summary>
    public const int ModuleOrder = 1000;

    public override int Order => ModuleOrder;

    /// <summary>What the module actually plays to (None when the device could not be opened).</summary>
    public AudioOutputMode Mode { get; }

    internal AudioOutput? Output { get; }

    internal object FeedGate { get; } = new();

    /// <summary>The module of the running engine, added on first need.</summary>
    public static AudioModule Current => EngineLoop.Join(() => new AudioModule());

    internal static AudioModule? Find() => EngineLoop.GetModule<AudioModule>();

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        _sources.Remove(source);
        if (!source.IsAwake) return;
        source.IsAwake = false;
        _awake.Remove(source);
    }

    /// <summary>A source that got a voice is moved from this frame's end on.</summary>
    internal void Wake(AudioSource source)
    {
        if (source.IsAwake) return;
        source.IsAwake = true;
        _awake.Add(source);
    }

    /// <summary>Sources the frame's end moves (those with a voice, and those whose voice ended since).</summary>
    internal int AwakeCount => _awake.Count;

    public override void FrameEnd()
    {
        if (Output != null) ApplyListener();
        double dt = Time.UnscaledDeltaTime;
        if (_awake.Count == 0) return;
        // Advancing may end a source's object, which leaves the lists: walk a copy.
        _frameSources.Clear();
        _frameSources.AddRange(_awake);
        foreach (var s in _frameSources) s.Advance(dt);
        _frameSources.Clear();
        // A source falls asleep only after the frame that saw its last voice end, so that frame still ran for it.
        for (int i = _awake.Count - 1; i >= 0; i--)
        {
            if (_awake[i].HasVoices) continue;
            _awake[i].IsAwake = false;
            _awake.RemoveAt(i);
        }
    }

    internal void OnClipDestroyed(AudioClip clip)
    {
        foreach (var s in _sources.ToArray()) s.OnClipDestroyed(clip);
    }

    internal void ApplyListenerVolume()
    {
        if (Output == null || Output.IsDisposed) return;
        Output.Al.SetListenerProperty(ListenerFloat.Gain, AudioListener.Volume);
    }

    private unsafe void ApplyListener()
    {
        var al = Output!.Al;
        var listener = AudioListener.Active;
        Vector3 position = Vector3.Zero, forward = Vector3.UnitZ, up = Vector3.UnitY;
        if (listener != null)
        {
            var t = listener.Transform;
            position = t.Position;
            forward = t.Forward;
            up = t.Up;
        }
        var p = AudioSpace.ToNative(position);
        var f = AudioSpace.ToNative(forward);
        var u = AudioSpace.ToNative(up);
        al.SetListenerProperty(ListenerVector3.Position, p.X, p.Y, p.Z);
        float* orientation = stackalloc float[] { f.X, f.Y, f.Z, u.X, u.Y, u.Z };
        al.SetListenerProperty(ListenerFloatArray.Orientation, orientation);
        al.SetListenerProperty(ListenerFloat.Gain, AudioListener.Volume);
    }

    internal void AddFeed(StreamFeed feed)
    {
        lock (FeedGate) _feeds.Add(feed);
        if (Output is { IsLoopback: false } && _thread == null)
        {
            _running = true;
            _thread = new Thread(FeedLoop) { IsBackground = true, Name = "Audio streams" };
            _thread.Start();
        }
    }

    internal void RemoveFeed(StreamFeed feed)
    {
        lock (FeedGate) _feeds.Remove(feed);
    }

    private void FeedLoop()
    {
        while (_running)
        {
            ServiceFeeds();
            Thread.Sleep(FeedIntervalMilliseconds);
        }
    }

    private void ServiceFeeds()
    {
        lock (FeedGate)
        {
            for (int i = 0; i < _feeds.Count; i++) _feeds[i].Service();
        }
    }

    /// <summary>Renders what the listener hears as interleaved stereo floats (loopback output only). Streams are
    /// fed between blocks the way the audio thread would feed them.</summary>
    internal void Render(float[] interleavedStereo, int frames)
    {
        if (Output is not { IsLoopback: true }) throw new InvalidOperationException("Not a loopback output.");
        for (int done = 0; done < frames; done += RenderBlock)
        {
            ServiceFeeds();
            int n = Math.Min(RenderBlock, frames - done);
            Output.Render(_renderChunk, n);
            Array.Copy(_renderChunk, 0, interleavedStereo, done * 2, n * 2);
        }
    }

    /// <summary>What the listener hears, rendered through the loopback output, for the game's own tests.</summary>
    internal void RenderForTests(float[] interleavedStereo, int frames) => Render(interleavedStereo, frames);

    public override void Shutdown()
    {
        _running = false;
        _thread?.Join();
        _thread = null;
        foreach (var s in _sources.ToArray()) s.Stop();
        _sources.Clear();
        lock (FeedGate)
        {
            foreach (var f in _feeds) f.Dispose();
            _feeds.Clear();
        }
        Output?.Dispose();
        AudioListener.Reset();
    }
}
