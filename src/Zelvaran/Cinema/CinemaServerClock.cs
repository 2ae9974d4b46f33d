using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Cinema;

/// <summary>The server's side of the screen: what plays and where it stands. Every anchor raises the stamp, every
/// jump (a selection, a pause or play, a seek, the end) also the command counter; a running film is re-anchored
/// every few seconds and its resume point saved. Only the host's own client may pause, seek and report a length;
/// others may put a link on the screen within their allowance. It is the one writer of the screen's source,
/// title, running flag, anchor, stamp and command counter.</summary>
internal sealed class CinemaServerClock
{
    private readonly CinemaScreen _screen;
    private readonly SyncVar<string> _source;
    private readonly SyncVar<string> _title;
    private readonly SyncVar<bool> _playing;
    private readonly SyncVar<float> _anchorPosition;
    private readonly SyncVar<int> _stamp;
    private readonly SyncVar<int> _command;
    private readonly CinemaSelectionAllowance _allowance = new();
    private float _anchorTime;
    private float _length;
    private float _lastResumeSave = float.NegativeInfinity;
    private ServerManager? _watched;
    private Task<float>? _probe;
    private string _probeSource = string.Empty;

    public CinemaServerClock(CinemaScreen screen, SyncVar<string> source, SyncVar<string> title, SyncVar<bool> playing,
        SyncVar<float> anchorPosition, SyncVar<int> stamp, SyncVar<int> command)
    {
        _screen = screen;
        _source = source;
        _title = title;
        _playing = playing;
        _anchorPosition = anchorPosition;
        _stamp = stamp;
        _command = command;
    }

    /// <summary>The allowance of remote selections, per client.</summary>
    internal CinemaSelectionAllowance Allowance => _allowance;

    /// <summary>Follows the server's connections (null: none), so that a client who leaves leaves no allowance.</summary>
    public void WatchDepartures(ServerManager? server)
    {
        if (_watched == server) return;
        if (_watched != null) _watched.RemoteConnectionStateChanged -= OnRemoteConnection;
        _watched = server;
        if (server != null) server.RemoteConnectionStateChanged += OnRemoteConnection;
    }

    private void OnRemoteConnection(NetworkConnection connection, RemoteConnectionState state)
    {
        if (state == RemoteConnectionState.Stopped) _allowance.Forget(connection.ClientId);
    }

    /// <summary>The length the server knows (0 unknown).</summary>
    public float Length => _length;

    private static float Now => Time.UnscaledTime;

    private string Source => _screen.Source;

    private float Position => CinemaClock.Position(_anchorPosition.Value, Now - _anchorTime, _playing.Value, _length);

    private void Anchor(bool playing, float position, bool command)
    {
        _anchorPosition.Value = position;
        _playing.Value = playing;
        _anchorTime = Now;
        _stamp.Value++;
        if (command) _command.Value++;
        if (Source.Length > 0 && (command || Now - _lastResumeSave >= CinemaScreen.ResumeSaveSeconds))
        {
            _lastResumeSave = Now;
            CinemaResume.Set(Source, position, _length);
        }
    }

    public void Tick(float refreshSeconds)
    {
        TakeProbedLength();
        if (!_playing.Value) return;
        float p = Position;
        if (_length > 0f && p >= _length - CinemaClock.EndMargin) Anchor(false, _length, true);
        else if (Now - _anchorTime >= refreshSeconds) Anchor(true, p, false);
    }

    private static bool IsHost(NetworkConnection? caller) => caller is { IsLocalClient: true };

    public void OnSelect(string source, string title, NetworkConnection caller, int maxLinkLength)
    {
        source ??= string.Empty;
        bool host = IsHost(caller);
        if (!host && !CinemaPlaylist.IsLink(source)) return;
        if (!CinemaPlaylist.IsValidSource(source, maxLinkLength)) return;
        if (!host && !_allowance.TryTake(caller.ClientId, Now)) return;
        _screen.ApplySelection(source, title);
    }

    /// <summary>Puts a source on the screen at its resume position, running; the resume position, when there is
    /// one, is what <paramref name="showResume"/> gets.</summary>
    public void Select(string source, string? title, Action<float> showResume, bool probeLength)
    {
        _length = 0f;
        // A dedicated server plays nothing itself, so only ffprobe can tell it where the film ends.
        _probeSource = source;
        _probe = probeLength ? FilmDurationProbe.ReadAsync(CinemaPlaylist.Resolve(source)) : null;
        _source.Value = source;
        _title.Value = CinemaText.Cut(title, CinemaText.MaxTitleLength);
        float p = CinemaResume.Get(source);
        if (p > 0f) showResume(p);
        Anchor(true, p, true);
    }

    private void TakeProbedLength()
    {
        var probe = _probe;
        if (probe == null || !probe.IsCompleted) return;
        _probe = null;
        if (!probe.IsCompletedSuccessfully || !string.Equals(_probeSource, Source, StringComparison.Ordinal)) return;
        float length = probe.Result;
        if (length > 0f && MathEx.IsFinite(length)) _length = length;
    }

    public void OnTogglePlay(NetworkConnection caller)
    {
        if (!IsHost(caller) || Source.Length == 0) return;
        float p = Position;
        if (!_playing.Value && _length > 0f && p >= _length - CinemaClock.EndMargin) p = 0f;
        Anchor(!_playing.Value, p, true);
    }

    public void OnSeek(float target, NetworkConnection caller)
    {
        if (!IsHost(caller) || Source.Length == 0) return;
        // Any non-finite target is ignored: an infinity before the length is known would become everybody's anchor.
        if (!MathEx.IsFinite(target)) return;
        if (target < 0f) target = 0f;
        else if (_length > 0f) target = MathF.Min(target, MathF.Max(0f, _length - 0.1f));
        Anchor(_playing.Value, target, true);
    }

    public void OnLength(string source, float length, NetworkConnection caller)
    {
        if (!IsHost(caller) || Source.Length == 0) return;
        if (!string.Equals(source, Source, StringComparison.Ordinal) || !(length > 0f) || !MathEx.IsFinite(length)) return;
        _length = length;
    }
}
