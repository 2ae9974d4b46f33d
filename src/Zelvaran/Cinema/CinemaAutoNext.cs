namespace Zelvaran.Cinema;

/// <summary>When a film has stood at its end for a few seconds, the next one: the next video of the batch just
/// downloaded (waiting for it while it still downloads), else the next library film, never wrapping round.</summary>
internal sealed class CinemaAutoNext
{
    public const float DefaultDelay = 4f;
    public const float EndMargin = 0.05f;

    private float _finishedAt = -1f;
    private bool _done;

    public float? DelayForTests { get; set; }

    /// <summary>A new selection starts the bookkeeping over.</summary>
    public void Reset()
    {
        _finishedAt = -1f;
        _done = false;
    }

    /// <param name="select">the select request as the host's own client sends it</param>
    /// <param name="step">the library step forward</param>
    public void Tick(float now, CinemaConfig? config, bool playing, string source, float length, float anchor,
        CinemaDownloads downloads, Func<IReadOnlyList<CinemaEntry>> library, Action<string, string> select, Action step)
    {
        if (config is { AutoPlayNext: false } || _done || playing || source.Length == 0) return;
        if (!(length > 0f) || anchor < length - EndMargin) return;
        if (_finishedAt < 0f) _finishedAt = now;
        float delay = DelayForTests ?? config?.AutoNextDelay ?? DefaultDelay;
        if (now - _finishedAt < delay) return;

        var order = downloads.Order;
        int k = -1;
        for (int i = 0; i < order.Count; i++)
        {
            if (string.Equals(order[i], source, StringComparison.Ordinal))
            {
                k = i;
                break;
            }
        }
        if (k >= 0)
        {
            if (k + 1 < order.Count)
            {
                _done = true;
                select(order[k + 1], CinemaPlaylist.TitleFromFile(order[k + 1]));
            }
            else if (!downloads.Busy)
            {
                _done = true;
            }
            return;
        }
        _done = true;
        var entries = library();
        for (int j = 0; j < entries.Count; j++)
        {
            if (!string.Equals(entries[j].Source, source, StringComparison.Ordinal)) continue;
            if (j < entries.Count - 1) step();
            return;
        }
    }
}
