namespace Zelvaran.Activities;

/// <summary>One round's scores: a score per participant in join order, and who left. Rows exist only for the
/// players a round started with. <see cref="Version"/> moves with every change, so the runner ranks only when
/// something changed.</summary>
public sealed class ScoreBoard
{
    private readonly List<int> _order = new();
    private readonly Dictionary<int, float> _scores = new();
    private readonly HashSet<int> _left = new();
    private readonly Dictionary<int, int> _joinIndex = new();
    private Comparison<ScoreEntry>? _higherFirst;
    private Comparison<ScoreEntry>? _lowerFirst;

    public int Version { get; private set; }

    public IReadOnlyList<int> Players => _order;

    public void Reset(IEnumerable<int>? participants)
    {
        _order.Clear();
        _scores.Clear();
        _left.Clear();
        if (participants != null)
        {
            foreach (int id in participants)
            {
                if (_scores.ContainsKey(id)) continue;
                _order.Add(id);
                _scores[id] = 0f;
            }
        }
        Version++;
    }

    public bool Has(int clientId) => _scores.ContainsKey(clientId);
    public bool HasLeft(int clientId) => _left.Contains(clientId);
    public float Get(int clientId) => _scores.TryGetValue(clientId, out float s) ? s : 0f;

    /// <summary>Cheap to call every frame with an unchanged value. A score that is not a number is refused: it
    /// would make the ranking's order depend on the sort.</summary>
    public bool Set(int clientId, float score)
    {
        if (!_scores.TryGetValue(clientId, out float stored) || float.IsNaN(score)) return false;
        if (stored.Equals(score)) return true;
        _scores[clientId] = score;
        Version++;
        return true;
    }

    public bool Add(int clientId, float points) => Set(clientId, Get(clientId) + points);

    public void MarkLeft(int clientId)
    {
        if (!_scores.ContainsKey(clientId) || !_left.Add(clientId)) return;
        Version++;
    }

    /// <summary>Fills the caller's reusable list with the ranking: leavers last, then by score, then by join
    /// order; equal rows share a place and the next place skips.</summary>
    public void BuildRanking(ScoreOrder order, Func<int, string>? nameOf, List<ScoreEntry> output)
    {
        output.Clear();
        _joinIndex.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            int id = _order[i];
            _joinIndex[id] = i;
            output.Add(new ScoreEntry(id, nameOf?.Invoke(id) ?? string.Empty, _scores[id], 0, _left.Contains(id)));
        }
        output.Sort(order == ScoreOrder.LowerWins
            ? _lowerFirst ??= (a, b) => Compare(a, b, lowerWins: true)
            : _higherFirst ??= (a, b) => Compare(a, b, lowerWins: false));
        for (int i = 0; i < output.Count; i++)
        {
            var row = output[i];
            int place = i + 1;
            if (i > 0 && output[i - 1].Left == row.Left && output[i - 1].Score.Equals(row.Score)) place = output[i - 1].Place;
            output[i] = row with { Place = place };
        }
    }

    private int Compare(ScoreEntry a, ScoreEntry b, bool lowerWins)
    {
        if (a.Left != b.Left) return a.Left ? 1 : -1;
        int byScore = lowerWins ? a.Score.CompareTo(b.Score) : b.Score.CompareTo(a.Score);
        if (byScore != 0) return byScore;
        return _joinIndex[a.ClientId].CompareTo(_joinIndex[b.ClientId]);
    }
}
