namespace Zelvaran.Networking;

/// <summary>The server's flood limit: at most a burst of lines in any window, and never two lines too close.</summary>
public sealed class ChatRateLimiter
{
    private readonly Dictionary<int, Queue<float>> _recent = new();

    public bool TryAccept(int senderId, float now)
    {
        if (!_recent.TryGetValue(senderId, out var times))
        {
            times = new Queue<float>();
            _recent[senderId] = times;
        }
        while (times.Count > 0 && now - times.Peek() > ChatRules.BurstWindow) times.Dequeue();
        if (times.Count >= ChatRules.BurstCount) return false;
        if (times.Count > 0 && now - times.Last() < ChatRules.MinInterval) return false;
        times.Enqueue(now);
        return true;
    }

    public void Forget(int senderId) => _recent.Remove(senderId);
}
