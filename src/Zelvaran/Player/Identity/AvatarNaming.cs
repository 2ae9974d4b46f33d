using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>The server's side of an owner introducing itself: the pace of its name requests, the cleaned name
/// made unique among the other avatars, and the check of the player id it presents against the ids that other
/// connections presented (kept for the whole server run and emptied when the server stops, since client ids
/// start again from 0 on the next run).</summary>
internal sealed class AvatarNaming
{
    private static readonly IdentityBindingTable Bindings = new();
    private static ServerManager? _watched;

    private readonly NameRequestGate _requests = new(NetworkPlayer.NameRequestInterval);

    public static int BindingCount => Bindings.Count;

    public static bool IsBound(string playerId, out int clientId) => Bindings.TryGet(playerId, out clientId);

    public static void Bind(string playerId, int clientId) => Bindings.Bind(playerId, clientId);

    public static void ResetStatics()
    {
        Bindings.Clear();
        if (_watched != null) _watched.ConnectionStateChanged -= OnServerState;
        _watched = null;
    }

    /// <summary>Follows this server's runs, so that its stop empties the bindings.</summary>
    public static void Watch(ServerManager? server)
    {
        if (server == null || _watched == server) return;
        if (_watched != null) _watched.ConnectionStateChanged -= OnServerState;
        _watched = server;
        server.ConnectionStateChanged += OnServerState;
    }

    public static void Release(string playerId, int ownerId) => Bindings.Release(playerId, ownerId);

    private static void OnServerState(LocalConnectionState state)
    {
        if (state is LocalConnectionState.Stopping or LocalConnectionState.Stopped) Bindings.Clear();
    }

    /// <summary>True when the request is to be served now; a request too soon after the last one waits, and the
    /// latest waiting one is served once the interval has passed.</summary>
    public bool Offer(string? requested, string? playerId, double realNow, out string name, out string id)
    {
        name = requested ?? string.Empty;
        id = playerId ?? string.Empty;
        return _requests.Offer(name, id, realNow);
    }

    public bool TryTakeDue(double realNow, out string name, out string id) => _requests.TryTakeDue(realNow, out name, out id);

    /// <summary>Serves a request: the name cleaned and made unique against every other connection's avatar, logged.</summary>
    public string ServeName(ServerManager server, int ownerId, string requested, double realNow)
    {
        _requests.Served(realNow);
        var taken = new List<string>();
        foreach (var conn in server.Clients.Values)
        {
            if (conn.ClientId == ownerId) continue;
            var other = conn.FirstObject?.GetComponent<NetworkPlayer>();
            if (other != null) taken.Add(other.PlayerName);
        }
        string name = PlayerNameRules.MakeUnique(PlayerNameRules.Sanitize(requested), taken);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}Сервер: игрок клиента #{1} — «{2}».", "[Net] ", ownerId, name));
        return name;
    }

    /// <summary>Checks the presented id after pruning the bindings of connections that are gone; an accepted id is
    /// bound to the owner (in place of <paramref name="previousId"/>), a refused one is logged.</summary>
    public bool CheckId(ServerManager server, int ownerId, NetworkConnection? owner, string playerId, string? previousId)
    {
        Bindings.Prune(server.Clients.ContainsKey);
        var result = Bindings.Judge(playerId, ownerId, AddressOf(owner));
        if (result == IdentityCheck.Accept)
        {
            Bindings.Accept(playerId, ownerId, previousId);
            return true;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "{0}Сервер: клиент #{1} прислал недопустимый id «{2}» ({3}) — профиль не восстанавливаю.",
            "[Net] ", ownerId, PeerText.ForLog(playerId), result));
        return false;
    }

    /// <summary>The owner's address as the transport reports it; empty when it fails to.</summary>
    private static string AddressOf(NetworkConnection? owner)
    {
        try
        {
            return owner?.Address ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }
}
