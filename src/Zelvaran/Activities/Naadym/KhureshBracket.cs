namespace Zelvaran.Activities.Naadym;

/// <summary>The server's knock-out bracket of one wrestling tournament over client ids: a seeded draw, fights in
/// pairs, a bye for the odd player out, forfeits for leavers, and the winners in the order they won making the
/// next round, until one is left.</summary>
public sealed class KhureshBracket
{
    private readonly List<int> _round = new();
    private readonly List<int> _winners = new();
    private readonly Dictionary<int, int> _wins = new();
    private int _pair;

    public KhureshBracket(IEnumerable<int> players, int seed)
    {
        ArgumentNullException.ThrowIfNull(players);
        foreach (int p in players)
            if (!_round.Contains(p))
                _round.Add(p);
        Champion = -1;
        var random = new NaadymRandom(seed);
        for (int n = _round.Count; n >= 2; n--)
        {
            int k = random.NextBelow(n);
            (_round[n - 1], _round[k]) = (_round[k], _round[n - 1]);
        }
        foreach (int p in _round) _wins[p] = 0;
        RoundNumber = 1;
        Settle();
    }

    /// <summary>1 for the first round, one more for each later one.</summary>
    public int RoundNumber { get; private set; }

    /// <summary>The tournament's winner; −1 until decided.</summary>
    public int Champion { get; private set; }

    /// <summary>The current round in fighting order (after the draw).</summary>
    public IReadOnlyList<int> Round => _round;

    /// <summary>A champion is decided, or fewer than two players are left to fight in this round.</summary>
    public bool IsFinished => Champion >= 0 || _round.Count - _pair < 2;

    public int WinsOf(int player) => _wins.TryGetValue(player, out int w) ? w : 0;

    public bool TryGetMatch(out int a, out int b)
    {
        a = b = -1;
        if (Champion >= 0 || _round.Count - _pair < 2) return false;
        a = _round[_pair];
        b = _round[_pair + 1];
        return true;
    }

    /// <summary>The current match's winner goes on with a win; anybody else is ignored.</summary>
    public void ReportWinner(int winner)
    {
        if (!TryGetMatch(out int a, out int b) || (winner != a && winner != b)) return;
        _wins[winner] = WinsOf(winner) + 1;
        _winners.Add(winner);
        _pair += 2;
        Settle();
    }

    /// <summary>A player leaves: his running match goes to his opponent, a player yet to fight is struck from the
    /// round, one who already went on is struck from the winners.</summary>
    public void Remove(int player)
    {
        if (Champion >= 0) return;
        if (TryGetMatch(out int a, out int b) && (player == a || player == b))
        {
            ReportWinner(player == a ? b : a);
            return;
        }
        int index = _round.IndexOf(player);
        if (index >= _pair) _round.RemoveAt(index);
        else _winners.Remove(player);
        Settle();
    }

    private void Settle()
    {
        while (Champion < 0)
        {
            int left = _round.Count - _pair;
            if (left >= 2) return;
            if (left == 1)
            {
                _winners.Add(_round[_pair]);
                _pair++;
            }
            if (_winners.Count == 0) return;
            if (_winners.Count == 1)
            {
                Champion = _winners[0];
                return;
            }
            _round.Clear();
            _round.AddRange(_winners);
            _winners.Clear();
            _pair = 0;
            RoundNumber++;
        }
    }
}
