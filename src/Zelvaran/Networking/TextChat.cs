/*
 * Relays chat through the server: Send calls OnServerSend there, which broadcasts to
 * OnObserversLine, where each receiving peer extends its own history and raises Received. System
 * lines and join or leave notices enter at the broadcast step. For the notices, the server listens
 * to PlayerSession.Changed and compares the list with the ids it has already announced.
 * OnRegisterNetwork has to run before any sending, because it creates both call handles.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>The world's text chat. A player's line goes to the server, which cleans it, holds each sender to the
/// flood limit and sends it under the sender's session name to every peer; the server also announces players
/// joining and leaving and posts the game's own lines by localization key. Every peer keeps the latest lines.</summary>
public sealed class TextChat : NetworkBehaviour, ITextChat
{
    public const int HistorySize = 50;

    private readonly List<ChatLine> _history = new();
    private readonly ChatRateLimiter _limiter = new();
    /// <summary>
    /// Client id to the name its Joined line used, kept so the Left line can still name a player
    /// whose session entry is gone.
    /// </summary>
    private readonly Dictionary<int, string> _announced = new();
    private PlayerSession? _session;
    private bool _registered;

    private ServerRpc<string> _serverSendRpc = null!;
    /// <summary>
    /// Carries the kind, then a name (for system lines the localization key), then the text or
    /// joined arguments.
    /// </summary>
    private ObserversRpc<byte, string, string> _observersLineRpc = null!;

    public event Action<ChatLine>? Received;

    public IReadOnlyList<ChatLine> History => _history;

    /// <summary>True while this chat is the registered <see cref="ITextChat"/>.</summary>
    public bool IsRegistered => _registered;

    protected override void OnRegisterNetwork()
    {
        // Wire order: every peer registers these two in this order.
        _serverSendRpc = AddServerRpc<string>(OnServerSend);
        _observersLineRpc = AddObserversRpc<byte, string, string>(OnObserversLine);
    }

    // ---------------------------------------------------------------- sending

    public void Send(string? text)
    {
        string line = ChatRules.Normalize(text);
        if (line.Length == 0 || !ClientSideRuns()) return;
        _serverSendRpc.Send(line);
    }

    public void ServerSystem(string? key, string?[]? args)
    {
        if (string.IsNullOrEmpty(key) || !ServerSideRuns()) return;
        var session = _session;
        // Arguments are told apart by content here: one that exactly equals a session player's
        // name passes the test.
        string text = ChatLine.JoinSystemArgs(args, arg => IsPlayerName(session, arg));
        _observersLineRpc.Send((byte)ChatKind.System, key, text);
    }

    public void ServerSystem(string? key, string?[]? args, Func<int, bool> isKeyArgument)
    {
        // Checked before the server guard, so a null predicate throws on every peer. The predicate
        // gets an argument's index, and the session list plays no part.
        ArgumentNullException.ThrowIfNull(isKeyArgument);
        if (string.IsNullOrEmpty(key) || !ServerSideRuns()) return;
        _observersLineRpc.Send((byte)ChatKind.System, key, ChatLine.JoinSystemArgs(args, isKeyArgument));
    }

    private bool ClientSideRuns() => IsClientInitialized && NetworkManager?.Client.IsAuthenticated == true;

    private bool ServerSideRuns() => IsServerInitialized && NetworkManager?.Server.Started == true;

    private static bool IsPlayerName(PlayerSession? session, string arg)
    {
        if (session == null && !ServiceLocator.TryGet(out session)) return false;
        foreach (var p in session.Players)
            if (string.Equals(p.Name, arg, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---------------------------------------------------------------- server

    private void OnServerSend(string text, NetworkConnection caller)
    {
        if (caller == null || !ServerSideRuns()) return;
        // Normalized again, so the relayed line does not depend on the client having done it.
        // Empty lines leave before the limiter is asked.
        string line = ChatRules.Normalize(text);
        if (line.Length == 0) return;
        if (!_limiter.TryAccept(caller.ClientId, Time.UnscaledTime)) return;
        _observersLineRpc.Send((byte)ChatKind.Player, SenderName(caller.ClientId), line);
    }

    private string SenderName(int clientId)
    {
        var session = _session;
        if (session == null) ServiceLocator.TryGet(out session);
        if (session != null && session.TryGet(clientId, out var entry) && !string.IsNullOrEmpty(entry!.Name))
            return entry.Name;
        // Without a session entry or a name, client 7 appears as "#7".
        return "#" + clientId.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStartServer()
    {
        if (ServiceLocator.TryGet<PlayerSession>(out var session))
        {
            _session = session;
            session.Changed += Announce;
        }
        // Covers players already listed before the subscription; without a session it returns at
        // once.
        Announce();
    }

    protected override void OnStopServer() => ForgetSession();

    /// <summary>
    /// Runs on server stop and again on destroy; the null check lets the second call pass. Clearing
    /// the names means a restarted server announces everyone afresh.
    /// </summary>
    private void ForgetSession()
    {
        if (_session != null) _session.Changed -= Announce;
        _session = null;
        _announced.Clear();
    }

    /// <summary>Tells everybody who came and who went since the last change of the session list. A player is
    /// announced once, under the first name it was known by.</summary>
    private void Announce()
    {
        var session = _session;
        if (session == null || !ServerSideRuns()) return;
        foreach (var p in session.Players)
        {
            // A nameless player waits for a later change. If client 3 arrives as "", becomes "Ann"
            // and then "Bea", one Joined line says "Ann", and so does the Left line.
            if (string.IsNullOrEmpty(p.Name) || _announced.ContainsKey(p.ClientId)) continue;
            _announced[p.ClientId] = p.Name;
            _observersLineRpc.Send((byte)ChatKind.Joined, p.Name, string.Empty);
        }
        List<int>? gone = null;
        // Departed ids are gathered first, so entries are not removed while the keys are being
        // enumerated.
        foreach (var id in _announced.Keys)
            if (!session.TryGet(id, out _)) (gone ??= new List<int>()).Add(id);
        if (gone == null) return;
        foreach (var id in gone)
        {
            string name = _announced[id];
            _announced.Remove(id);
            _limiter.Forget(id);
            _observersLineRpc.Send((byte)ChatKind.Left, name, string.Empty);
        }
    }

    // ---------------------------------------------------------------- every peer with a client side

    private void OnObserversLine(byte kind, string name, string text)
    {
        var k = (ChatKind)kind;
        // Only player text is normalized; other kinds keep theirs as sent, which leaves joined
        // system arguments intact.
        text = k == ChatKind.Player ? ChatRules.Normalize(text) : text ?? string.Empty;
        var line = new ChatLine(k, name, text, Time.UnscaledTime);
        _history.Add(line);
        // Each call adds one line, so dropping the oldest one holds the limit. Received fires
        // afterwards, when History already contains the line.
        if (_history.Count > HistorySize) _history.RemoveAt(0);
        Received?.Invoke(line);
    }

    // ---------------------------------------------------------------- registration

    protected override void OnStartNetwork()
    {
        if (ServiceLocator.TryGet<ITextChat>(out var other) && !ReferenceEquals(other, this))
        {
            // A living chat keeps its registration and this one stays unregistered; a destroyed
            // one is replaced.
            if (other is Component c && IsAlive(c)) return;
            ServiceLocator.Unregister<ITextChat>();
        }
        if (!ServiceLocator.TryGet<ITextChat>(out _)) ServiceLocator.Register<ITextChat>(this);
        _registered = true;
    }

    protected override void OnStopNetwork() => Unregister();

    protected override void OnDestroy()
    {
        ForgetSession();
        Unregister();
    }

    private void Unregister()
    {
        // The identity check keeps a chat that never registered from removing another's
        // registration.
        if (ServiceLocator.TryGet<ITextChat>(out var registered) && ReferenceEquals(registered, this))
            ServiceLocator.Unregister<ITextChat>();
        _registered = false;
    }
}
