using Zelvaran.Engine;

namespace Zelvaran.Activities;

/// <summary>The runner's arena bookkeeping on the server: who stands in the arena and who is still on the way
/// there. Taking players to an arena scene or to the arena points, and back, belongs to the arena and room
/// spaces; until they are in place nobody is moved, so both lists stay empty and every step below only keeps
/// the lists consistent.</summary>
public sealed class ArenaPlacement
{
    private readonly List<int> _inArena = new();
    private readonly List<int> _arriving = new();

    public IReadOnlyList<int> InArena => _inArena;
    public IReadOnlyList<int> Arriving => _arriving;

    public Transform[] ArenaPoints { get; set; } = Array.Empty<Transform>();
    public Transform? ReturnPoint { get; set; }
    public float ReturnSpread { get; set; } = 1.5f;
    public Transform[] SpectatorPoints { get; set; } = Array.Empty<Transform>();

    public bool IsInArena(int clientId) => _inArena.Contains(clientId);
    public bool IsArriving(int clientId) => _arriving.Contains(clientId);

    /// <summary>Forgets a player without moving him.</summary>
    public void Forget(int clientId)
    {
        _inArena.Remove(clientId);
        _arriving.Remove(clientId);
    }

    /// <summary>The round starts: the participants would go to the arena.</summary>
    public void SendParticipants(IReadOnlyList<int> participants) { }

    /// <summary>An admitted spectator would be brought to the arena's spectator place.</summary>
    public void BringSpectator(int clientId) { }

    /// <summary>Everybody in or arriving at the arena would go back.</summary>
    public void ReturnEveryone()
    {
        _inArena.Clear();
        _arriving.Clear();
    }

    /// <summary>A rematch: those in the arena who no longer take part would go back.</summary>
    public void ReturnNonParticipants(Func<int, bool> isParticipant)
    {
        _inArena.RemoveAll(id => !isParticipant(id));
        _arriving.RemoveAll(id => !isParticipant(id));
    }

    /// <summary>One player would go back to the room or the return point, and his arena scene unload.</summary>
    public void SendBack(int clientId) => Forget(clientId);

    /// <summary>The server's copy of the arena scene would be kept loaded while no round runs.</summary>
    public void KeepServerScene() { }

    /// <summary>Players whose arena scene has loaded would be placed.</summary>
    public void PlaceArrivals() { }
}
