namespace Zelvaran.Cinema;

/// <summary>Where a client takes the film's anchor to stand on its own clock. An anchor is taken up when it arrives,
/// late by however long it was on the way: a joining client reads the screen's last anchor, set up to a refresh
/// before, and the next ones among the long frames of its loading. Every refresh of one run (the host playing on
/// between commands) tells the moment the film stood at its start on this client's clock; the earliest of the recent
/// ones came with the least delay and stands. A command (a select, pause, seek, the end) begins a new run.</summary>
internal sealed class CinemaAnchorEstimate
{
    /// <summary>How many refreshes back the earliest start is looked for: a refresh every 2 s, so half a minute, short
    /// against any drift between two machines' clocks.</summary>
    public const int Window = 16;

    private readonly float[] _starts = new float[Window];
    private int _count;
    private int _next;

    /// <summary>The film's position at <see cref="At"/>, a moment on this client's clock.</summary>
    public float Position { get; private set; }

    public float At { get; private set; }

    /// <summary>Takes up an anchor seen at <paramref name="now"/>; true when a refresh shows the film stands further on
    /// than the anchors before it said, by more than <paramref name="threshold"/>, so a player that followed them is
    /// behind by that much.</summary>
    public bool Take(float anchorPosition, float now, bool newRun, float threshold)
    {
        float start = now - anchorPosition;
        if (newRun || _count == 0)
        {
            _count = 0;
            _next = 0;
            Push(start);
            Position = anchorPosition;
            At = now;
            return false;
        }
        float before = At - Position;
        Push(start);
        float earliest = Earliest();
        Position = anchorPosition;
        At = anchorPosition + earliest;
        return before - earliest > threshold;
    }

    private void Push(float start)
    {
        _starts[_next] = start;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    private float Earliest()
    {
        float earliest = float.PositiveInfinity;
        for (int i = 0; i < _count; i++) earliest = MathF.Min(earliest, _starts[i]);
        return earliest;
    }
}
