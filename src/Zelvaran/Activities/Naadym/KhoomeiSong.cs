namespace Zelvaran.Activities.Naadym;

/// <summary>The server's side of a throat-singing round: the song's chart, which notes each player has hit and his
/// points, judged against the server's own song time. A player who left keeps his points but presses no more.</summary>
public sealed class KhoomeiSong
{
    public const float CandidateHorizon = 1f;

    private readonly List<KhoomeiChart.Note> _chart = new();
    private readonly Dictionary<int, HashSet<int>> _played = new();
    private readonly Dictionary<int, int> _score = new();
    private ActivityContext? _context;

    public IReadOnlyList<KhoomeiChart.Note> Chart => _chart;
    public bool HasContext => _context != null;

    public int ScoreOf(int clientId) => _score.TryGetValue(clientId, out int s) ? s : 0;
    public bool Plays(int clientId) => _played.ContainsKey(clientId);

    public void Start(ActivityContext context, int seed)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        KhoomeiChart.Generate(seed, KhoomeiActivity.Seconds, KhoomeiActivity.StartBpm, KhoomeiActivity.EndBpm, KhoomeiActivity.LeadIn, _chart);
        _played.Clear();
        _score.Clear();
        foreach (int p in context.Participants)
        {
            _played[p] = new HashSet<int>();
            _score[p] = 0;
        }
    }

    /// <summary>The song time after which the round is over: 2 s after the last note.</summary>
    public float EndTime => (_chart.Count > 0 ? _chart[^1].Time : 0f) + KhoomeiActivity.FinishAfterLastNote;

    /// <summary>Finishes the round once the song time passes the end.</summary>
    public void Tick(float songTime)
    {
        if (_context != null && songTime > EndTime) _context.Finish(ActivityStopReason.Finished);
    }

    public void ParticipantLeft(int clientId) => _played.Remove(clientId);

    public void Stop() => _context = null;

    /// <summary>A press in a lane at a song time; null when it is ignored (no chart, or not playing), else the
    /// points it earned (0 for none) and the presser's total.</summary>
    public (int Points, int Total)? Press(int clientId, int lane, float songTime)
    {
        if (_context == null || _chart.Count == 0 || !_played.TryGetValue(clientId, out var played)) return null;
        if (!float.IsFinite(songTime)) return (0, ScoreOf(clientId));
        int candidate = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _chart.Count; i++)
        {
            var note = _chart[i];
            if (note.Time - songTime > CandidateHorizon) break;
            if (note.Lane != lane || played.Contains(i)) continue;
            float d = MathF.Abs(note.Time - songTime);
            if (d < best)
            {
                best = d;
                candidate = i;
            }
        }
        int points = candidate >= 0 ? KhoomeiJudge.Points(_chart[candidate].Time, songTime, KhoomeiActivity.LatencyAllowance) : 0;
        int total = ScoreOf(clientId);
        if (points > 0)
        {
            played.Add(candidate);
            total += points;
            _score[clientId] = total;
            _context.Scores.Set(clientId, total);
        }
        return (points, total);
    }
}
