namespace Zelvaran.Activities;

/// <summary>The players who asked to join while the results showed: they are signed up, in order, once the
/// activity takes players again, if still connected.</summary>
internal sealed class ActivityJoinQueue
{
    private readonly List<int> _queued = new();
    private readonly List<int> _drainBuffer = new();

    public int Count => _queued.Count;

    public bool Contains(int clientId) => _queued.Contains(clientId);

    public void Add(int clientId) => _queued.Add(clientId);

    public void Remove(int clientId) => _queued.Remove(clientId);

    public void Clear() => _queued.Clear();

    /// <summary>Hands every queued player to <paramref name="join"/>; the queue is empty before the first call, so a
    /// join may queue again.</summary>
    public void Drain(Func<int, bool> isConnected, Action<int> join)
    {
        if (_queued.Count == 0) return;
        _drainBuffer.Clear();
        _drainBuffer.AddRange(_queued);
        _queued.Clear();
        foreach (int id in _drainBuffer)
            if (isConnected(id)) join(id);
    }
}
