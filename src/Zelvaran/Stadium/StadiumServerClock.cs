/*
 * Keeps the stadium track's position as an anchor, a position plus the server time it was written,
 * and computes the current position from the two on demand. Selecting, toggling, the end of the
 * track and the periodic refresh in Tick all write through Anchor, while volume and length leave
 * it alone. Every request handler first checks IsHost, and a refused request changes nothing.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Stadium;

/// <summary>The server's side of the stadium's music: which track plays and where it stands. Every anchor raises
/// the stamp, every jump also the command counter; a playing track is re-anchored every few seconds and stopped at
/// its end once its length is known. Only the host's own client may steer it, so a dedicated server never plays.</summary>
internal sealed class StadiumServerClock
{
    public const int MaxTitleLength = 120;

    private readonly SyncVar<string> _track;
    private readonly SyncVar<string> _title;
    private readonly SyncVar<bool> _playing;
    private readonly SyncVar<float> _anchorPosition;
    private readonly SyncVar<int> _stamp;
    private readonly SyncVar<int> _command;
    private readonly SyncVar<float> _volume;
    private float _anchorTime;
    private float _length;

    public StadiumServerClock(SyncVar<string> track, SyncVar<string> title, SyncVar<bool> playing, SyncVar<float> anchorPosition,
        SyncVar<int> stamp, SyncVar<int> command, SyncVar<float> volume)
    {
        _track = track;
        _title = title;
        _playing = playing;
        _anchorPosition = anchorPosition;
        _stamp = stamp;
        _command = command;
        _volume = volume;
    }

    public float Length => _length;

    private static float Now => Time.UnscaledTime;

    public float Position => CinemaClock.Position(_anchorPosition.Value, Now - _anchorTime, _playing.Value, _length);

    /// <summary>
    /// Position reads the three values overwritten here, so callers work out the new position
    /// before the call.
    /// </summary>
    private void Anchor(bool playing, float position, bool command)
    {
        _anchorPosition.Value = position;
        _playing.Value = playing;
        _anchorTime = Now;
        _stamp.Value++;
        if (command) _command.Value++;
    }

    public void Tick(float refreshSeconds)
    {
        if (!_playing.Value) return;
        float p = Position;
        // A finished track is stopped exactly at its length. The refresh passes false for the
        // command, so peers take the new anchor without a forced seek.
        if (CinemaClock.IsFinished(p, _length)) Anchor(false, _length, true);
        else if (Now - _anchorTime >= refreshSeconds) Anchor(true, p, false);
    }

    private static bool IsHost(NetworkConnection? caller) => caller is { IsLocalClient: true };

    public void OnSelect(string? file, string? title, NetworkConnection? caller)
    {
        if (!IsHost(caller) || !MusicPlaylist.IsValidName(file)) return;
        // Zero means not yet known. Keeping the previous track's length could end the new track
        // too early.
        _length = 0f;
        _track.Value = file!;
        string t = title ?? string.Empty;
        _title.Value = t.Length > MaxTitleLength ? t[..MaxTitleLength] : t;
        Anchor(true, 0f, true);
    }

    public void OnTogglePlay(NetworkConnection? caller)
    {
        if (!IsHost(caller) || string.IsNullOrEmpty(_track.Value)) return;
        float p = Position;
        // Pressing play on a finished track starts it over; a pause keeps the position reached.
        if (!_playing.Value && CinemaClock.IsFinished(p, _length)) p = 0f;
        Anchor(!_playing.Value, p, true);
    }

    public void OnVolume(float volume, NetworkConnection? caller)
    {
        // NaN would pass through the clamp unchanged. Infinities are clamped to 0 or 1, as 1.7
        // becomes 1.
        if (!IsHost(caller) || float.IsNaN(volume)) return;
        float v = Math.Clamp(volume, 0f, 1f);
        if (_volume.Value != v) _volume.Value = v;
    }

    public void OnLength(string? file, float length, NetworkConnection? caller)
    {
        // A report for a track that has been replaced meanwhile no longer matches and is dropped.
        if (!IsHost(caller) || !string.Equals(file, _track.Value, StringComparison.Ordinal)) return;
        if (length > 0f && float.IsFinite(length)) _length = length;
    }
}
