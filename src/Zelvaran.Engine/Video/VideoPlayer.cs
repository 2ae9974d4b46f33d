using System.Diagnostics;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Video;

/// <summary>Plays a local film or an http(s) link into a render texture, with its first sound track streamed to an
/// audio source. Decoding is done by ffmpeg processes; this component owns their clock: it runs on the unscaled
/// frame time and never waits on them, shows the newest frame that is due (late ones are dropped unseen) and
/// restarts a decoder that falls a second behind. Events are raised on the main thread.</summary>
public sealed class VideoPlayer : Component
{
    /// <summary>How far the decoder may fall behind the clock before it is restarted at the clock.</summary>
    public const double RestartBehind = 1.0;

    /// <summary>The longest side of the decoded picture when no texture is given.</summary>
    public const int DefaultDecodeLimit = 1920;

    private readonly VideoClock _clock = new();
    private VideoFrameDecoder? _frames;
    private VideoSoundDecoder? _sound;
    private Task<(VideoInfo? Info, string? Error)>? _probe;
    private CancellationTokenSource? _probeCancel;
    private VideoInfo? _info;
    private AudioClip? _clip;
    private Texture2D? _staging;
    private byte[]? _shown;
    private double _seekTarget = -1;
    private bool _waitFirstFrame;
    private bool _prepareRaised;
    private bool _failed;
    private bool _endRaised;
    private bool _playRequested;
    /// <summary>When the opening began, on the wall clock: the outside programs that open a film run on it, whatever
    /// the game's clock does meanwhile.</summary>
    private long _prepareStartedAt;
    private double _restartCheckAfter;

    /// <summary>A local path or an http/https link; set it, then call <see cref="Prepare"/>.</summary>
    public string Url { get; set; } = string.Empty;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Receives the film's sound; without one no sound is decoded.</summary>
    public AudioSource? AudioOutput { get; set; }

    /// <summary>How long a source may stay silent before the film counts as failed.</summary>
    public float OpenTimeoutSeconds { get; set; } = 15f;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? EndReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool IsPrepared => _prepareRaised && !_failed;
    public bool IsPlaying => _clock.Running;
    public double Length => _info?.Length ?? 0;
    public int Width => _info?.Width ?? 0;
    public int Height => _info?.Height ?? 0;
    public int PixelAspectNumerator => _info?.PixelAspectNumerator ?? 1;
    public int PixelAspectDenominator => _info?.PixelAspectDenominator ?? 1;
    public double FrameRate => _info?.FrameRate ?? 0;

    /// <summary>The picture last shown, RGBA bottom row first, at <see cref="FrameWidth"/> × <see cref="FrameHeight"/>.</summary>
    public ReadOnlySpan<byte> LastFrame => _shown;
    public int FrameWidth { get; private set; }
    public int FrameHeight { get; private set; }

    /// <summary>The film time of the picture last shown, −1 before the first.</summary>
    public double LastFrameTime { get; private set; } = -1;

    /// <summary>Frames decoded but never shown because a newer one was already due.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>How many times a decoder was started (a first start, seeks, restarts behind the clock).</summary>
    public int DecoderStarts { get; private set; }

    /// <summary>The clock; setting it seeks (frame-accurately, several seeks in one frame make one).</summary>
    public double Time
    {
        get => _seekTarget >= 0 ? _seekTarget : _clock.Now(Engine.Time.UnscaledTimeAsDouble);
        set
        {
            if (!double.IsFinite(value)) return;
            double t = Math.Max(0, value);
            if (Length > 0) t = Math.Min(t, Length);
            _seekTarget = t;
            _clock.Set(t, Engine.Time.UnscaledTimeAsDouble);
            _endRaised = false;
        }
    }

    /// <summary>Opens <see cref="Url"/>: probes it, starts decoding and raises <see cref="Prepared"/> once the first
    /// frame is there.</summary>
    public void Prepare()
    {
        StopDecoding();
        CancelProbe();
        _info = null;
        _failed = false;
        _prepareRaised = false;
        _endRaised = false;
        _playRequested = false;
        _seekTarget = -1;
        _clock.Reset();
        LastFrameTime = -1;
        _prepareStartedAt = Stopwatch.GetTimestamp();
        if (string.IsNullOrWhiteSpace(Url))
        {
            Fail("источник не задан");
            return;
        }
        if (FfmpegTools.Find(FfmpegTools.Ffmpeg) == null)
        {
            Fail("ffmpeg не найден на пути поиска");
            return;
        }
        _probeCancel = new CancellationTokenSource();
        _probe = VideoProbe.RunAsync(Url, TimeSpan.FromSeconds(Math.Max(1, OpenTimeoutSeconds)), _probeCancel.Token);
    }

    public void Play()
    {
        _playRequested = true;
        if (_info == null) return;
        if (_frames == null) StartDecoding(_seekTarget >= 0 ? _seekTarget : _clock.Now(Engine.Time.UnscaledTimeAsDouble));
        if (!_clock.Running)
        {
            _clock.Start(Engine.Time.UnscaledTimeAsDouble);
            _endRaised = false;
        }
        if (AudioOutput != null && _clip != null)
        {
            if (AudioOutput.IsPaused) AudioOutput.UnPause();
            else if (!AudioOutput.IsPlaying) AudioOutput.Play();
        }
    }

    public void Pause()
    {
        _playRequested = false;
        _clock.Pause(Engine.Time.UnscaledTimeAsDouble);
        AudioOutput?.Pause();
    }

    /// <summary>Stops decoding and rewinds; the film stays known, so <see cref="Play"/> starts it again.</summary>
    public void Stop()
    {
        _playRequested = false;
        StopDecoding();
        _clock.Reset();
        _seekTarget = -1;
        _endRaised = false;
        if (AudioOutput != null && _clip != null && ReferenceEquals(AudioOutput.Clip, _clip)) AudioOutput.Stop();
    }

    protected override void Update()
    {
        double now = Engine.Time.UnscaledTimeAsDouble;
        PollProbe(now);
        if (_info == null || _failed) return;
        if (_frames == null && !_playRequested && _seekTarget >= 0) StartDecoding(_seekTarget);
        // A seek while playing starts its decoder where the clock stands now: the clock has run on from the moment
        // the seek was asked, and a long frame between the two must not leave the film behind by its length.
        if (_frames != null && (_seekTarget >= 0 || SizeChanged())) StartDecoding(_clock.Now(now));
        if (_frames == null) return;
        ShowDueFrame(_clock.Now(now));
        CheckBehind(now);
        CheckEnd(now);
    }

    private void PollProbe(double now)
    {
        if (_probe != null)
        {
            if (!_probe.IsCompleted)
            {
                CheckTimeout();
                return;
            }
            var (info, error) = _probe.IsCompletedSuccessfully ? _probe.Result : (null, "проба не удалась");
            _probe = null;
            if (info == null)
            {
                Fail(error ?? "файл не открылся");
                return;
            }
            _info = info;
            EnsureClip();
            StartDecoding(_seekTarget >= 0 ? _seekTarget : 0);
        }
        if (_info != null && !_prepareRaised && !_failed) CheckTimeout();
    }

    private void CheckTimeout()
    {
        if (_prepareRaised || Stopwatch.GetElapsedTime(_prepareStartedAt).TotalSeconds <= OpenTimeoutSeconds) return;
        Fail("источник молчит дольше " + OpenTimeoutSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " с");
    }

    private void ShowDueFrame(double clock)
    {
        byte[]? newest = null;
        double newestTime = 0;
        // A frame shows from the time it stands at (the decoder labels it a millisecond early) until the next one,
        // the same frame a seek to that time lands on, so a peer that seeks and one that plays on show one picture.
        while (_frames!.TryPeek(out double t))
        {
            // After a start or seek the first frame is shown at once, even while paused.
            if (!_waitFirstFrame && t > clock) break;
            _frames.TryTake(out t, out byte[] pixels);
            if (newest != null)
            {
                _frames.Return(newest);
                DroppedFrames++;
            }
            newest = pixels;
            newestTime = t;
            if (_waitFirstFrame)
            {
                _waitFirstFrame = false;
                if (!_clock.Running) break;
            }
        }
        if (newest == null) return;
        if (_shown != null) _frames.Return(_shown);
        _shown = newest;
        FrameWidth = _frames.Width;
        FrameHeight = _frames.Height;
        LastFrameTime = newestTime;
        Upload();
        if (!_prepareRaised)
        {
            _prepareRaised = true;
            Prepared?.Invoke(this);
        }
    }

    private void CheckBehind(double now)
    {
        if (!_clock.Running || _waitFirstFrame || now < _restartCheckAfter) return;
        double clock = _clock.Now(now);
        if (_frames!.Finished || LastFrameTime < 0) return;
        double newest = _frames.TryPeek(out double t) ? t : LastFrameTime;
        if (newest < clock - RestartBehind && (Length <= 0 || clock < Length)) StartDecoding(clock);
    }

    private void CheckEnd(double now)
    {
        if (!_frames!.Finished || _waitFirstFrame && _frames.FramesRead > 0) return;
        if (_frames.FramesRead == 0 && !_prepareRaised)
        {
            string last = _frames.LastError;
            Fail(last.Length > 0 ? last : "в файле нет кадров");
            return;
        }
        if (_frames.FramesRead == 0 && _waitFirstFrame)
        {
            // A seek past the last decodable frame: nothing more to show.
            _waitFirstFrame = false;
        }
        if (!_clock.Running || _endRaised) return;
        if (_clock.Now(now) < LastFrameTime + 1.0 / _frames.FrameRate) return;
        _endRaised = true;
        _clock.Pause(now);
        AudioOutput?.Pause();
        EndReached?.Invoke(this);
    }

    private bool SizeChanged()
    {
        var (w, h) = DecodeSize();
        return _frames != null && (w != _frames.Width || h != _frames.Height);
    }

    private (int, int) DecodeSize()
    {
        if (TargetTexture != null) return (TargetTexture.Width, TargetTexture.Height);
        int w = Math.Max(1, _info!.Width), h = Math.Max(1, _info.Height);
        double scale = Math.Min(1.0, DefaultDecodeLimit / (double)Math.Max(w, h));
        return (Math.Max(2, (int)Math.Round(w * scale) & ~1), Math.Max(2, (int)Math.Round(h * scale) & ~1));
    }

    private void StartDecoding(double start)
    {
        StopDecoding();
        string? tool = FfmpegTools.Find(FfmpegTools.Ffmpeg);
        if (tool == null)
        {
            Fail("ffmpeg не найден на пути поиска");
            return;
        }
        var (w, h) = DecodeSize();
        try
        {
            _frames = new VideoFrameDecoder(tool, Url, FrameStart(LastFrameBound(start), _info!.FrameRate), w, h, _info.FrameRate);
            if (_info.HasAudio && AudioOutput != null) _sound = new VideoSoundDecoder(tool, Url, start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail("ffmpeg не запустился: " + ex.Message);
            return;
        }
        DecoderStarts++;
        _seekTarget = -1;
        _waitFirstFrame = true;
        double now = Engine.Time.UnscaledTimeAsDouble;
        _clock.Set(start, now);
        _restartCheckAfter = now + RestartBehind;
        if (_playRequested && !_clock.Running) _clock.Start(now);
    }

    private void StopDecoding()
    {
        _frames?.Dispose();
        _frames = null;
        _sound?.Dispose();
        _sound = null;
    }

    private void CancelProbe()
    {
        _probeCancel?.Cancel();
        _probeCancel = null;
        _probe = null;
    }

    private void Fail(string message)
    {
        StopDecoding();
        CancelProbe();
        _failed = true;
        _clock.Reset();
        ErrorReceived?.Invoke(this, message);
    }

    private void EnsureClip()
    {
        if (AudioOutput == null || _info is not { HasAudio: true }) return;
        if (_clip == null)
        {
            // An endless stream: the sound follows the player's clock, not the clip's own cursor.
            _clip = AudioClip.Create("VideoSound", VideoSoundDecoder.SampleRate * 60, VideoSoundDecoder.SampleRate, stream: true, ReadSound);
        }
        AudioOutput.Loop = true;
        AudioOutput.Clip = _clip;
    }

    // Audio thread. The block being filled sounds after the blocks already queued ahead of it.
    private void ReadSound(float[] block)
    {
        var sound = _sound;
        if (sound == null || !_clock.Running)
        {
            Array.Clear(block);
            return;
        }
        double clock = _clock.NowFromStopwatch();
        long sample = (long)(clock * VideoSoundDecoder.SampleRate) + (long)block.Length * (StreamFeedLead - 1);
        sound.Read(block, sample);
    }

    private const int StreamFeedLead = 4;

    /// <summary>A film stood at its very end still shows its last frame: a decoder started at the length itself
    /// finds no frame after it, and the screen would keep whatever it showed before.</summary>
    private double LastFrameBound(double start)
    {
        double rate = _info!.FrameRate, length = Length;
        if (!(length > 0) || !(rate > 0) || !double.IsFinite(rate)) return start;
        return Math.Min(start, Math.Max(0, length - 1.0 / rate));
    }

    /// <summary>Where the picture decoder starts for a start at <paramref name="time"/>: a millisecond before the
    /// frame that stands there. ffmpeg's seek drops every frame that starts before its start time, so a start in the
    /// middle of a frame would show the next frame, one frame early, and a peer that seeks would show another frame
    /// than one that did not.</summary>
    internal static double FrameStart(double time, double rate)
    {
        if (!(time > 0) || !double.IsFinite(time) || !(rate > 0) || !double.IsFinite(rate)) return Math.Max(0, double.IsFinite(time) ? time : 0);
        double frameStart = Math.Floor(time * rate + 1e-6) / rate;
        return Math.Max(0, Math.Floor(frameStart * 1000 - 0.5) / 1000);
    }

    private void Upload()
    {
        if (EngineLoop.IsHeadless || TargetTexture == null || _shown == null) return;
        if (_staging == null || _staging.Width != FrameWidth || _staging.Height != FrameHeight)
        {
            _staging?.Destroy();
            _staging = new Texture2D(FrameWidth, FrameHeight, "VideoFrame") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        }
        _shown.AsSpan().CopyTo(_staging.RawPixels);
        _staging.Apply();
        Graphics.Blit(_staging, TargetTexture);
    }

    protected override void OnDestroy()
    {
        StopDecoding();
        CancelProbe();
        _staging?.Destroy();
        _staging = null;
        if (_clip != null)
        {
            if (AudioOutput != null && ReferenceEquals(AudioOutput.Clip, _clip)) AudioOutput.Stop();
            _clip.Destroy();
            _clip = null;
        }
    }

    protected override void OnApplicationQuit() => StopDecoding();
}
