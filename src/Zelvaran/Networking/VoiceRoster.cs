/*
 * Keeps, per client id, the time of the last voice packet, a volume and a mute, and answers who is
 * speaking and how loud. Callers share the instance that GetOrCreate registers on first use. The
 * caller supplies the clock, so MarkSpeaking and the queries must use the same one.
 */
using Zelvaran.Core;

namespace Zelvaran.Networking;

/// <summary>Who is speaking, and how loud each player plays for the local listener.</summary>
public sealed class VoiceRoster
{
    public const float SpeakingHold = 0.35f;
    public const float MaxPlayerVolume = 2f;

    private readonly Dictionary<int, float> _lastPacket = new();
    private readonly Dictionary<int, float> _volume = new();
    private readonly HashSet<int> _muted = new();

    public static VoiceRoster GetOrCreate()
    {
        if (ServiceLocator.TryGet<VoiceRoster>(out var roster)) return roster;
        roster = new VoiceRoster();
        ServiceLocator.Register(roster);
        return roster;
    }

    public void MarkSpeaking(int clientId, float now) => _lastPacket[clientId] = now;

    /// <summary>
    /// Judged by age: a packet at 10.0 s still counts at 10.3 but not at 10.4.
    /// </summary>
    public bool IsSpeaking(int clientId, float now) =>
        _lastPacket.TryGetValue(clientId, out var t) && now - t <= SpeakingHold;

    public List<int> Speakers(float now)
    {
        var list = new List<int>();
        foreach (var (id, t) in _lastPacket)
            if (now - t <= SpeakingHold) list.Add(id);
        list.Sort();
        return list;
    }

    /// <summary>
    /// The mute wins without touching the stored volume, so unmuting brings it back.
    /// </summary>
    public float VolumeOf(int clientId)
    {
        if (_muted.Contains(clientId)) return 0f;
        return _volume.TryGetValue(clientId, out var v) ? v : 1f;
    }

    /// <summary>
    /// Math.Clamp lets NaN through, hence the check; 3 becomes 2.
    /// </summary>
    public void SetVolume(int clientId, float volume) =>
        _volume[clientId] = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, MaxPlayerVolume);

    public bool IsMuted(int clientId) => _muted.Contains(clientId);

    public void SetMuted(int clientId, bool muted)
    {
        if (muted) _muted.Add(clientId);
        else _muted.Remove(clientId);
    }

    public void Forget(int clientId)
    {
        _lastPacket.Remove(clientId);
        _volume.Remove(clientId);
        _muted.Remove(clientId);
    }
}
