using Zelvaran.Core;

namespace Zelvaran.Cinema;

/// <summary>The host's background conversions of library films it cannot play: at most one at a time, a look for
/// new ones every few seconds, and a film that failed once is not tried again in this run.</summary>
internal sealed class CinemaConversions
{
    public const float CheckSeconds = 5f;
    public const float FailedHintSeconds = 8f;
    public const float DoneHintSeconds = 5f;
    public const float NoToolHintSeconds = 10f;

    private readonly ICinemaDownloadHost _host;
    private readonly Func<string> _source;
    private readonly Action<string, string> _select;
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private float _nextCheck;

    /// <param name="source">what the screen shows now</param>
    /// <param name="select">the select request, as the host's own client sends it</param>
    public CinemaConversions(ICinemaDownloadHost host, Func<string> source, Action<string, string> select)
    {
        _host = host;
        _source = source;
        _select = select;
    }

    public FilmConverter? Converter { get; private set; }

    public IReadOnlyCollection<string> Failed => _failed;

    public bool Running => Converter is { State: FetchState.Running };

    /// <summary>The preparation text; the label escapes it as a whole, as it does every text the host publishes.</summary>
    public string ProgressText
    {
        get
        {
            var c = Converter;
            return Loc.T("cinema.convert.progress", CinemaPlaylist.TitleFromFile(c?.Source ?? string.Empty), c?.PercentDone ?? 0);
        }
    }

    public void Poll(float now)
    {
        Converter ??= new FilmConverter();
        var c = Converter;
        switch (c.State)
        {
            case FetchState.Running:
                return;
            case FetchState.Failed:
                if (c.Error != YouTubeFetcher.NoTool) _host.ShowHint(Loc.T("cinema.convert.failed", CinemaText.Shown(c.Error)), FailedHintSeconds);
                _failed.Add(c.Source ?? string.Empty);
                Converter = new FilmConverter();
                return;
            case FetchState.Done:
                _host.ForgetEntries();
                string file = c.FileName ?? string.Empty;
                Converter = new FilmConverter();
                string title = CinemaPlaylist.TitleFromFile(file);
                _host.ShowHint(Loc.T("cinema.convert.done", CinemaText.Shown(title)), DoneHintSeconds);
                if (_source().Length == 0) _select(file, title);
                return;
        }
        if (now < _nextCheck) return;
        _nextCheck = now + CheckSeconds;
        foreach (string name in CinemaPlaylist.PendingConversions())
        {
            if (_failed.Contains(name)) continue;
            if (!c.Start(name, CinemaPlaylist.Folder))
            {
                _failed.Add(name);
                if (c.Error == YouTubeFetcher.NoTool) _host.ShowHint(Loc.T("cinema.convert.notool"), NoToolHintSeconds);
            }
            return;
        }
    }

    public void Cancel() => Converter?.Cancel();
}
