namespace Zelvaran.Networking;

/// <summary>Counts frames and received bytes and rolls them into a sample once per window.</summary>
public sealed class NetworkStatsWindow(float window)
{
    private readonly float _window = window;
    // Summed in double: sixty float sixtieths must add up to a whole second.
    private double _elapsed;
    private int _frames;
    private float _worstFrame;
    private long _serverBytes;
    private long _clientBytes;

    public NetworkStatsSample Last { get; private set; }

    /// <summary>Counts one frame; true when it closed a window and <see cref="Last"/> changed.</summary>
    public bool AddFrame(float deltaTime)
    {
        _frames++;
        _elapsed += deltaTime;
        if (deltaTime > _worstFrame) _worstFrame = deltaTime;
        if (_elapsed < _window) return false;
        float elapsed = _elapsed > 0 ? (float)_elapsed : 1f;
        Last = new NetworkStatsSample(
            _frames / elapsed,
            _worstFrame > 0f ? 1f / _worstFrame : 0f,
            _serverBytes / 1024f / elapsed,
            _clientBytes / 1024f / elapsed);
        _elapsed = 0;
        _frames = 0;
        _worstFrame = 0f;
        _serverBytes = 0;
        _clientBytes = 0;
        return true;
    }

    public void AddReceived(long serverBytes, long clientBytes)
    {
        _serverBytes += serverBytes;
        _clientBytes += clientBytes;
    }
}
