using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Stadium;

/// <summary>One peer's player of the stadium's track: it loads its own copy of the selected file and keeps the
/// audio source in step with the shared clock. A track selected while another still loads drops the older load;
/// its clip is thrown away when it arrives.</summary>
internal sealed class StadiumPlayback
{
    public const float EndGuard = 0.05f;

    private readonly List<AudioClipRequest> _dropped = new();
    private AudioClipRequest? _loading;
    private string _loadingPath = string.Empty;
    private AudioClip? _clip;
    private int _seenStamp = -1;
    private int _seenCommand = -1;
    private float _localAnchorPosition;
    private float _localAnchorTime;
    private bool _forceSeek;
    private bool _audioStarted;

    public string LoadedTrack { get; private set; } = string.Empty;
    public bool Prepared { get; private set; }
    public bool Missing { get; private set; }
    public bool Failed { get; private set; }
    public bool Loading => _loading != null;
    public AudioClip? Clip => _clip;
    public int DroppedLoads => _dropped.Count;

    /// <summary>Set by a load that finished for the host, which then tells the server the track's length.</summary>
    public Action<string, float>? LengthKnown { get; set; }

    private static float Now => Time.UnscaledTime;

    public float ExpectedPosition(bool playing, float length) =>
        CinemaClock.Position(_localAnchorPosition, Now - _localAnchorTime, playing, length);

    public void PickUpAnchor(int stamp, float anchor, int command)
    {
        if (stamp != _seenStamp)
        {
            _seenStamp = stamp;
            _localAnchorPosition = anchor;
            _localAnchorTime = Now;
        }
        if (command != _seenCommand)
        {
            _seenCommand = command;
            _forceSeek = true;
        }
    }

    /// <summary>Starts loading a newly selected track, stopping what played before.</summary>
    public void Select(string track, AudioSource? source, float streamAboveMegabytes)
    {
        if (string.Equals(track, LoadedTrack, StringComparison.Ordinal)) return;
        LoadedTrack = track;
        _audioStarted = false;
        Prepared = false;
        Missing = false;
        Failed = false;
        _forceSeek = true;
        DropLoad();
        if (source != null)
        {
            source.Stop();
            source.Clip = null;
        }
        _clip?.Destroy();
        _clip = null;
        if (track.Length == 0) return;
        string? path = MusicPlaylist.Resolve(track);
        if (path == null)
        {
            Missing = true;
            return;
        }
        _loadingPath = path;
        _loading = AudioClip.LoadAsync(new Uri(path).AbsoluteUri, TypeOf(path), ShouldStream(path, streamAboveMegabytes));
    }

    public static AudioFileType TypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".mp3" => AudioFileType.Mpeg,
        ".ogg" => AudioFileType.OggVorbis,
        _ => AudioFileType.Wav,
    };

    /// <summary>Files above the limit are streamed rather than decoded whole into memory.</summary>
    public static bool ShouldStream(string path, float streamAboveMegabytes)
    {
        try
        {
            return new FileInfo(path).Length / 1048576.0 > streamAboveMegabytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void DropLoad()
    {
        if (_loading != null) _dropped.Add(_loading);
        _loading = null;
    }

    /// <summary>Takes a finished load; a dropped one's clip is destroyed unseen.</summary>
    public void PollLoad(AudioSource? source)
    {
        for (int i = _dropped.Count - 1; i >= 0; i--)
        {
            if (!_dropped[i].IsDone) continue;
            _dropped[i].Clip?.Destroy();
            _dropped.RemoveAt(i);
        }
        var request = _loading;
        if (request == null || !request.IsDone) return;
        _loading = null;
        var clip = request.Clip;
        if (clip == null)
        {
            Failed = true;
            Log.Warning("[Stadium] трек не открылся: " + LoadedTrack + ": " + request.Error);
            return;
        }
        clip.Name = LoadedTrack;
        _clip = clip;
        if (source != null) source.Clip = clip;
        _forceSeek = true;
        Prepared = true;
        LengthKnown?.Invoke(LoadedTrack, clip.Length);
    }

    /// <summary>Keeps the source on the shared position: playing, paused, and sought on a jump or a drift.</summary>
    public void Drive(AudioSource? source, bool playing, float expectedPosition, float driftLimit)
    {
        if (!Prepared || source == null || _clip == null) return;
        float expected = MathF.Min(expectedPosition, MathF.Max(0f, _clip.Length - EndGuard));
        if (playing)
        {
            if (!source.IsPlaying)
            {
                source.Time = expected;
                if (_audioStarted) source.UnPause();
                if (!source.IsPlaying) source.Play();
                _audioStarted = true;
                _forceSeek = false;
                return;
            }
            if (_forceSeek || CinemaClock.NeedsSeek(source.Time, expected, driftLimit))
            {
                source.Time = expected;
                _forceSeek = false;
            }
            return;
        }
        if (source.IsPlaying) source.Pause();
        if (_forceSeek)
        {
            source.Time = expected;
            _forceSeek = false;
        }
    }

    public void Destroy()
    {
        DropLoad();
        foreach (var r in _dropped) r.Clip?.Destroy();
        _dropped.Clear();
        _clip?.Destroy();
        _clip = null;
    }
}
