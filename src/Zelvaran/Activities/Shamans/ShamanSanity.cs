using System.Numerics;
using Zelvaran.Net;

namespace Zelvaran.Activities.Shamans;

/// <summary>Each investigator's sanity: exact values on the server, whole points published to every peer. Drained in
/// the location, knocked down near the spirit's scares, given back by tea; a player at 0 is hunted.</summary>
public sealed class ShamanSanity : NetworkBehaviour, IShamanSanityStore
{
    private readonly SyncList<ShamanSanityEntry> _entries = new();
    private readonly Dictionary<int, float> _server = new();
    private readonly List<int> _order = new();
    private readonly List<int> _keys = new();
    private ActivityRunner? _runner;

    public IReadOnlyList<ShamanSanityEntry> Entries => _entries;

    private ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    protected override void OnRegisterNetwork()
    {
        ShamanWire.Register();
        Register(_entries);
    }

    /// <summary>The exact value on the server, else the published one, else full.</summary>
    public float Of(int clientId)
    {
        if (IsServerInitialized && _server.TryGetValue(clientId, out float exact)) return exact;
        foreach (var e in _entries)
            if (e.ClientId == clientId) return e.Value;
        return ShamanSanityRules.Full;
    }

    public float Local => Runner is { } r ? Of(r.LocalClientId) : ShamanSanityRules.Full;

    public void ServerReset(IReadOnlyList<int> participants)
    {
        if (!RequireServer()) return;
        _server.Clear();
        _order.Clear();
        foreach (int client in participants)
            if (_server.TryAdd(client, ShamanSanityRules.Full)) _order.Add(client);
        Publish();
    }

    public void ServerDrain(float deltaSeconds, float perMinute, Func<int, bool> include)
    {
        if (!RequireServer()) return;
        _keys.Clear();
        _keys.AddRange(_order);
        foreach (int client in _keys)
            if (include(client)) _server[client] = ShamanSanityRules.Drain(_server[client], deltaSeconds, perMinute);
        Publish();
    }

    /// <summary>A scare at a point; players without a position (outside the location's area) are passed over.</summary>
    public void ServerScare(Vector3 position, float radius, float loss, Func<int, Vector3?> positionOf)
    {
        if (!RequireServer()) return;
        _keys.Clear();
        _keys.AddRange(_order);
        foreach (int client in _keys)
        {
            if (positionOf(client) is not { } at) continue;
            _server[client] = ShamanSanityRules.Scare(_server[client], Vector3.Distance(at, position), radius, loss);
        }
        Publish();
    }

    public void ServerGain(int clientId, float amount)
    {
        if (!RequireServer() || !_server.TryGetValue(clientId, out float value)) return;
        _server[clientId] = ShamanSanityRules.Tea(value, amount);
        Publish();
    }

    /// <summary>Every player at 0, in the order they were added; nothing is published.</summary>
    public void ServerHunted(List<int> result)
    {
        if (!RequireServer()) return;
        result.Clear();
        foreach (int client in _order)
            if (ShamanSanityRules.IsHunted(_server[client])) result.Add(client);
    }

    public void ServerForget(int clientId)
    {
        if (!RequireServer() || !_server.Remove(clientId)) return;
        _order.Remove(clientId);
        Publish();
    }

    /// <summary>The list changes only when a player comes or goes or a shown value moves by a whole point.</summary>
    private void Publish()
    {
        if (_entries.Count == _order.Count)
        {
            bool same = true;
            foreach (var e in _entries)
                if (!_server.TryGetValue(e.ClientId, out float exact) || e.Value != ShamanSanityRules.Rounded(exact))
                {
                    same = false;
                    break;
                }
            if (same) return;
        }
        _entries.Clear();
        foreach (int client in _order) _entries.Add(new ShamanSanityEntry(client, ShamanSanityRules.Rounded(_server[client])));
    }
}
