using Zelvaran.Engine;
using Zelvaran.Engine.Video;

namespace Zelvaran.Cinema;

/// <summary>One client's playing of the screen's film: it takes up each anchor the server publishes, opens the
/// film from the library or from the host's transfer (playing the partial file once enough of it has arrived,
/// and waiting for more when it runs short), and keeps its player in step with the shared position, seeking on
/// every jump and whenever it drifts too far.</summary>
internal sealed class CinemaPlayback
{
    private readonly CinemaScreen _screen;
    private string _loadedSource = string.Empty;
    private int _seenStamp = -1;
    private int _seenCommand = -1;
    private readonly CinemaAnchorEstimate _anchor = new();
    private bool _forceSeek;
    private float _seekSettleUntil;

    public CinemaPlayback(CinemaScreen screen) => _screen = screen;

    public bool Prepared { get; private set; }
    public bool Missing { get; private set; }
    public bool Failed { get; private set; }
    public bool Downloading { get; private set; }
    public string DownloadError { get; private set; } = string.Empty;
    public bool Progressive { get; private set; }
    public bool Buffering { get; private set; }
    private bool _progressiveGaveUp;
    private bool _hitPartialEnd;

    /// <summary>The source this client has opened or is fetching.</summary>
    public string LoadedSource => _loadedSource;

    private static float Now => Time.UnscaledTime;

    private VideoPlayer? Video => _screen.Video;

    /// <summary>Where the film stands now by the last anchor this client took up.</summary>
    public float ExpectedPosition(bool playing, float length) =>
        CinemaClock.Position(_anchor.Position, Now - _anchor.At, playing, length);

    /// <summary>Takes up a new anchor or jump, and opens a new source.</summary>
    public void PickUpAnchor(int stamp, float anchorPosition, int command, string source, IFilmTransfer? transfer)
    {
        if (stamp != _seenStamp)
        {
            _seenStamp = stamp;
            // A refresh that shows the anchors before it came late: the player that followed them lands once.
            if (_anchor.Take(anchorPosition, Now, command != _seenCommand, CinemaScreen.SeekEpsilon)) _forceSeek = true;
        }
        if (command != _seenCommand)
        {
            _seenCommand = command;
            _forceSeek = true;
        }
        if (!string.Equals(source, _loadedSource, StringComparison.Ordinal)) Load(source, transfer);
    }

    private void Load(string source, IFilmTransfer? transfer)
    {
        _loadedSource = source;
        Downloading = Prepared = Missing = Failed = Progressive = _progressiveGaveUp = Buffering = _hitPartialEnd = false;
        DownloadError = string.Empty;
        _forceSeek = true;
        _seekSettleUntil = 0f;
        var video = Video;
        if (video == null) return;
        video.Stop();
        _screen.Surface?.Clear();
        _screen.Surface?.ResetFit();
        if (source.Length == 0) return;
        string? path = transfer is { ForceDownload: true } ? null : CinemaPlaylist.Resolve(source);
        if (path != null)
        {
            Open(path);
            return;
        }
        if (transfer != null && CinemaPlaylist.IsPlayableFile(source))
        {
            Downloading = true;
            transfer.Request(source);
            return;
        }
        Missing = true;
    }

    private void Open(string path)
    {
        var video = Video!;
        video.Url = path;
        video.Prepare();
    }

    public void PollDownload(IFilmTransfer? t)
    {
        if (t == null || !string.Equals(t.Name, _loadedSource, StringComparison.Ordinal)) return;
        switch (t.State)
        {
            case FilmTransferState.Failed:
                Downloading = false;
                Missing = true;
                DownloadError = t.Error ?? string.Empty;
                if (Progressive)
                {
                    Progressive = false;
                    Prepared = false;
                    Video?.Stop();
                    _screen.Surface?.Clear();
                }
                break;
            case FilmTransferState.Ready:
                Downloading = false;
                Buffering = false;
                if (Progressive && Prepared)
                {
                    // The open partial file is now complete and simply goes on.
                    Progressive = false;
                    _forceSeek = true;
                }
                else
                {
                    Progressive = false;
                    Open(t.ReadyPath);
                }
                break;
            case FilmTransferState.Downloading:
                if (Progressive || _progressiveGaveUp) break;
                if (t.ReceivedBytes >= Math.Min(t.TotalBytes, CinemaScreen.ProgressiveStartBytes))
                {
                    Buffering = false;
                    Progressive = true;
                    Open(t.PartialPath);
                }
                break;
        }
    }

    /// <summary>Keeps the player in step; <paramref name="available"/> is how far a partial file has arrived.</summary>
    public void Drive(bool playing, float length, float driftLimit, float available, IFilmTransfer? transfer)
    {
        var v = Video!;
        float expected = ExpectedPosition(playing, length);
        bool shouldPlay = playing && !(length > 0f && expected >= length - CinemaClock.EndMargin);
        if (Progressive)
        {
            if (_hitPartialEnd)
            {
                if (available - CinemaScreen.BufferResume > v.Time)
                {
                    Buffering = _hitPartialEnd = Prepared = false;
                    v.Stop();
                    Open(transfer!.PartialPath);
                }
                return;
            }
            if (Buffering)
            {
                if (!(expected < available - CinemaScreen.BufferResume)) return;
                Buffering = false;
                _forceSeek = true;
            }
            else if (expected > available - CinemaScreen.BufferMargin)
            {
                Buffering = true;
                if (v.IsPlaying) v.Pause();
                return;
            }
        }
        float now = Now;
        float gap = MathF.Abs((float)v.Time - expected);
        bool drift = shouldPlay && now >= _seekSettleUntil && gap > driftLimit;
        // A pause or a seek while paused lands on the anchor itself: a player a few hundredths off would hold the
        // frame before or after the one every other peer holds.
        float epsilon = _forceSeek && !shouldPlay ? CinemaScreen.PausedSeekEpsilon : CinemaScreen.SeekEpsilon;
        if ((drift || _forceSeek) && gap > epsilon)
        {
            _forceSeek = false;
            bool wasRunning = v.IsPlaying;
            if (wasRunning) v.Pause();
            _seekSettleUntil = now + CinemaScreen.SeekSettle;
            v.Time = expected;
            if (shouldPlay || !wasRunning) v.Play();
            if (!shouldPlay) v.Pause();
            return;
        }
        _forceSeek = false;
        if (v.IsPlaying && !shouldPlay) v.Pause();
        else if (!v.IsPlaying && shouldPlay) v.Play();
    }

    public void OnPrepared()
    {
        Prepared = true;
        _forceSeek = true;
    }

    public void OnEndReached(VideoPlayer v)
    {
        if (!Progressive || !Downloading) return;
        Buffering = true;
        _hitPartialEnd = true;
        v.Pause();
    }

    public void OnError(string message)
    {
        if (Progressive)
        {
            Prepared = false;
            Progressive = false;
            _progressiveGaveUp = true;
            return;
        }
        Failed = true;
        Prepared = false;
        Log.Warning("[Cinema] видео не открылось: " + message);
    }
}
