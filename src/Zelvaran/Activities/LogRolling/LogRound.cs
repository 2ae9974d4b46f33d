namespace Zelvaran.Activities.LogRolling;

/// <summary>The server's state of one round: who is still on the platform, and whether the round is over.</summary>
public sealed class LogRound
{
    private readonly List<int> _remaining = new();

    public int StartedWith { get; set; }

    public IReadOnlyList<int> Remaining => _remaining;

    /// <summary>A round of one goes on until that player falls; of two or more, until one is left.</summary>
    public bool IsOver => StartedWith < 2 ? _remaining.Count == 0 : _remaining.Count < 2;

    public void Start(IEnumerable<int> participants)
    {
        ArgumentNullException.ThrowIfNull(participants);
        _remaining.Clear();
        _remaining.AddRange(participants);
        StartedWith = _remaining.Count;
    }

    public bool Eliminate(int clientId) => _remaining.Remove(clientId);

    public bool IsIn(int clientId) => _remaining.Contains(clientId);
}
