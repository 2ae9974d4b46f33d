/*
 * Control starts from a synced list: ServerAnnounce and ServerWithdraw edit it, a change sets a
 * dirty flag, and Update compares the announcements with the local registry once the client is
 * authenticated. A missing pack within the size limit takes a transfer slot and is requested by
 * RPC. The server answers with chunks or with a reason for refusing, and the last chunk leads to
 * unpacking, cache trimming, a registry rescan and a second comparison. Client outcomes pass
 * through SetStatus, which stores, shows and reports them. Ending a transfer sets the flag again,
 * so a pack that waited for a slot gets its turn.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Net;
using Zelvaran.UiKit;

namespace Zelvaran.Networking;

/// <summary>The pack transfer of the world: the host announces the one pack it uses per type, each client compares
/// its own copy, asks for a missing one and receives it in chunks that it unpacks into the received-packs folder,
/// then reports its outcome and shows it on screen. The server never trusts a request or a report, and the client
/// never trusts a chunk it did not ask for.</summary>
public sealed class PackSessionSync : NetworkBehaviour
{
    public const int WarningWidth = 560;
    public const int WarningFontSize = 16;
    public const float WarningBottomMargin = 60f;

    private readonly SyncList<PackAnnouncement> _announced = new();
    /// <summary>
    /// Client side only: the outcome per pack id, emptied when the client stops. An id without an
    /// entry reads as Unknown.
    /// </summary>
    private readonly Dictionary<string, PackSyncStatus> _status = new(StringComparer.Ordinal);
    private readonly PackIntake _intake = new();
    /// <summary>
    /// Ids from the latest pass of CheckAnnouncements, kept between passes because
    /// OnTargetPackChunk uses them to protect folders from cache trimming.
    /// </summary>
    private readonly HashSet<string> _followed = new(StringComparer.Ordinal);
    /// <summary>
    /// Server side only: filled by the two server RPC handlers and emptied when the server stops.
    /// </summary>
    private readonly PackServerLedger _ledger = new();
    private int _maxTransferKb = 512;
    private float _messageSeconds = 8f;
    /// <summary>
    /// Asks Update for one pass over the announcements. It stays set until the client is
    /// authenticated, so a list that arrives early is not lost.
    /// </summary>
    private bool _dirty;
    private bool _registered;
    /// <summary>
    /// Keeps the subscription to connection changes single: OnStartServer does nothing while it is
    /// set.
    /// </summary>
    private bool _watchingClients;
    private string _message = string.Empty;
    /// <summary>
    /// Compared with unscaled time, so a message runs out at the same pace whatever the time scale.
    /// </summary>
    private float _messageUntil;
    // A message made from the language tables is made again when the language changes while it shows.
    private Func<string>? _makeMessage;
    private string _messageLanguage = string.Empty;
    private GuiStyle? _style;

    /// <summary>
    /// The four calls are assigned in OnRegisterNetwork and must not be used before it has run.
    /// </summary>
    private ServerRpc<string, byte> _serverReportRpc = null!;
    private ServerRpc<string> _serverRequestPackRpc = null!;
    private TargetRpc<string, string> _targetPackUnavailable = null!;
    private TargetRpc<string, int, int, byte[]> _targetPackChunk = null!;

    /// <summary>
    /// Raised at the end of SetStatus, when the new status can already be read through GetStatus.
    /// </summary>
    public event Action? Changed;

    public IReadOnlyList<PackAnnouncement> Announced => _announced;

    /// <summary>
    /// Widened to long before multiplying, so a large setting in kilobytes cannot overflow int. The
    /// default 512 gives 524288 bytes. The server packs within this bound and the client checks
    /// announced sizes and bundles against it.
    /// </summary>
    public long MaxTransferBytes => (long)_maxTransferKb * 1024;

    /// <summary>The bound of the packs received from hosts on this machine's disk.</summary>
    public long MaxCacheBytes { get; set; } = ReceivedPackCache.DefaultMaxBytes;

    /// <summary>The pack's folder when it lies among the received ones, else null (a user's own pack is never the cache's).</summary>
    private static string? ReceivedFolderOf(ContentPack pack)
    {
        string root = ContentRegistry.ReceivedRoot;
        return pack.Folder.StartsWith(root, StringComparison.Ordinal) ? pack.Folder : null;
    }

    public float MessageSeconds => _messageSeconds;

    /// <summary>The on-screen message while it shows, else the empty text.</summary>
    public string LastMessage
    {
        get
        {
            // An expired message is not erased: the text stays in the field and only the clock
            // hides it.
            if (_message.Length == 0 || Time.UnscaledTime >= _messageUntil) return string.Empty;
            if (_makeMessage != null && !string.Equals(_messageLanguage, Loc.Language, StringComparison.Ordinal))
            {
                // The language is noted before the text is made again, so the work is done once
                // per switch and not on each read. The end time is left alone, so a switch does
                // not prolong the message.
                _messageLanguage = Loc.Language;
                _message = PackText.Line(_makeMessage(), PackText.MaxReason);
            }
            return _message;
        }
    }

    public bool IsRegistered => _registered;

    public void Configure(int maxTransferKb, float messageSeconds)
    {
        // A negative limit becomes 0, which leaves room for no pack with content. A duration that
        // is NaN or infinite falls back to 8 seconds, because Math.Max would let NaN through and
        // the end time would then be meaningless.
        _maxTransferKb = Math.Max(0, maxTransferKb);
        _messageSeconds = float.IsFinite(messageSeconds) ? Math.Max(0f, messageSeconds) : 8f;
    }

    protected override void OnRegisterNetwork()
    {
        // The serializer comes first because the list registered next carries this type.
        PackAnnouncement.RegisterSerializer();
        // Wire order: the list, then the four calls, on every peer.
        Register(_announced).OnChange += (_, _, _, _, _) => _dirty = true;
        _serverReportRpc = AddServerRpc<string, byte>(OnServerReport);
        _serverRequestPackRpc = AddServerRpc<string>(OnServerRequestPack);
        _targetPackUnavailable = AddTargetRpc<string, string>(OnTargetPackUnavailable);
        _targetPackChunk = AddTargetRpc<string, int, int, byte[]>(OnTargetPackChunk);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The first well-formed announcement of the type: a second one of the same type is not followed.</summary>
    public bool TryGetAnnounced(string? type, out PackAnnouncement announcement)
    {
        foreach (var a in _announced)
        {
            // Malformed entries are skipped, not treated as the end of the search, so a good entry
            // of the same type further on is still found.
            if (!PackSyncRules.IsWellFormed(a) || !string.Equals(a.Type, type, StringComparison.Ordinal)) continue;
            announcement = a;
            return true;
        }
        announcement = null!;
        return false;
    }

    public PackSyncStatus GetStatus(string? id) =>
        id != null && _status.TryGetValue(id, out var s) ? s : PackSyncStatus.Unknown;

    /// <summary>
    /// Needs three things at once: an announcement of the type, a usable status for its id and the
    /// pack in the local registry. On false the out value may be null.
    /// </summary>
    public bool TryGetUsablePack(string? type, out ContentPack pack)
    {
        pack = null!;
        if (!TryGetAnnounced(type, out var a) || !PackSyncRules.IsUsable(GetStatus(a.Id))) return false;
        return ContentRegistry.GetOrCreate().TryGet(a.Id, out pack);
    }

    public PackSyncStatus ServerStatusOf(int clientId, string? id) => _ledger.StatusOf(clientId, id);

    public void ShowMessage(string? text)
    {
        // Plain text has no maker. Dropping the previous one keeps a language switch from
        // replacing this text with an older message.
        _makeMessage = null;
        _message = PackText.Line(text, PackText.MaxReason);
        _messageUntil = Time.UnscaledTime + _messageSeconds;
    }

    /// <summary>Shows a message written in the player's language, which follows a language switched while it
    /// shows.</summary>
    private void ShowMessage(Func<string> make)
    {
        // The text overload must run first, since it clears the maker that the next line sets.
        ShowMessage(make());
        _makeMessage = make;
        _messageLanguage = Loc.Language;
    }

    // ---------------------------------------------------------------- server

    public void ServerAnnounce(ContentPack? pack)
    {
        // Does nothing off the server or for a null pack; taking an announcement back is the job
        // of ServerWithdraw.
        if (!RequireServer() || pack == null) return;
        string hash = pack.Hash;
        int index = -1;
        for (int i = 0; i < _announced.Count; i++)
        {
            if (!string.Equals(_announced[i].Type, pack.Type, StringComparison.Ordinal)) continue;
            index = i;
            break;
        }
        // Announcing the same id and hash again leaves the list untouched, so clients are not sent
        // through another comparison.
        if (index >= 0 && string.Equals(_announced[index].Id, pack.Id, StringComparison.Ordinal) &&
            string.Equals(_announced[index].Hash, hash, StringComparison.Ordinal))
            return;
        long size = PackBundle.SizeOf(pack.Folder, pack.Manifest);
        var entry = new PackAnnouncement(pack.Id, pack.Type, pack.Manifest.Version, hash, size);
        // Replacing the entry in place keeps one announcement per type. With a list of types A and
        // B, a new pack of type B overwrites index 1 and the count stays 2.
        if (index >= 0) _announced[index] = entry;
        else _announced.Add(entry);
        Log.Info(ContentRegistry.LogPrefix +
                 string.Format(CultureInfo.InvariantCulture, "хост выбрал пак «{0}» ({1}, v{2}, ", entry.Id, entry.Type, entry.Version) +
                 string.Format(CultureInfo.InvariantCulture, "{0}, {1} КБ).", PackHash.Short(hash), size / 1024));
    }

    public void ServerWithdraw(string? type)
    {
        if (!RequireServer()) return;
        for (int i = 0; i < _announced.Count; i++)
        {
            if (!string.Equals(_announced[i].Type, type, StringComparison.Ordinal)) continue;
            // Returning right after the removal matters: the later entries have moved down by one,
            // and the loop index no longer fits them.
            _announced.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Searches the raw list, unlike TryGetAnnouncedById, which sees only the entries that
    /// PackSyncRules.Followed lets through.
    /// </summary>
    private bool IsAnnouncedId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        foreach (var a in _announced)
            if (string.Equals(a.Id, id, StringComparison.Ordinal)) return true;
        return false;
    }

    private bool TryGetAnnouncedById(string? id, out PackAnnouncement announcement)
    {
        foreach (var a in PackSyncRules.Followed(_announced))
        {
            if (!string.Equals(a.Id, id, StringComparison.Ordinal)) continue;
            announcement = a;
            return true;
        }
        announcement = null!;
        return false;
    }

    internal void OnServerReport(string id, byte status, NetworkConnection caller)
    {
        // A report about a pack nobody announced is junk: storing it would let a client grow the server's memory.
        if (caller == null || !IsAnnouncedId(id) || !Enum.IsDefined((PackSyncStatus)status)) return;
        var s = (PackSyncStatus)status;
        // A repeated status ends here, so a client that reports the same outcome again adds no log
        // line.
        if (_ledger.StatusOf(caller.ClientId, id) == s) return;
        _ledger.Report(caller.ClientId, id, s);
        Log.Info(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture, "игрок #{0}: пак «{1}» — {2}.",
            caller.ClientId, id, s));
    }

    internal void OnServerRequestPack(string id, NetworkConnection caller)
    {
        if (caller == null) return;
        PackAnnouncement? announced = null;
        foreach (var a in _announced)
            if (string.Equals(a.Id, id, StringComparison.Ordinal)) { announced = a; break; }
        if (announced == null) return;

        // One answer per client, pack and content: a repeated request would make the host send the whole pack again.
        if (!_ledger.TryClaimSend(caller.ClientId, announced.Id, announced.Hash))
        {
            if (_ledger.ShouldLogRepeat(caller.ClientId, announced.Id))
                Log.Warning(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture,
                    "игрок #{0} снова просит пак «{1}» — уже отправлен, повторные запросы пропускаю.", caller.ClientId, announced.Id));
            return;
        }

        // A null bundle after this block means refusal, with the reason beside it. A vanished
        // pack, a refusal by PackBundle.Pack and a read error all end in the same reply to the
        // client.
        byte[]? bundle = null;
        string? reason;
        if (!ContentRegistry.GetOrCreate().TryGet(announced.Id, out var pack))
        {
            reason = "у хоста пак пропал";
        }
        else
        {
            try
            {
                bundle = PackBundle.Pack(pack.Folder, pack.Manifest, MaxTransferBytes, out reason);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                reason = "пак не читается (" + PackText.Line(ex.Message) + ")";
            }
        }

        if (bundle == null)
        {
            reason ??= PackSyncRules.NoReason;
            Log.Warning(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture,
                "пак «{0}» игроку #{1} не пересылаю: {2}", announced.Id, caller.ClientId, reason));
            _targetPackUnavailable.Send(caller, announced.Id, reason);
            return;
        }

        int count = ChunkAssembler.ChunkCount(bundle.Length);
        Log.Info(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture,
            "пересылаю пак «{0}» игроку #{1}: {2} КБ, кусков {3}.", announced.Id, caller.ClientId, bundle.Length / 1024, count));
        // Each chunk carries its index and the total, so the receiver can size its assembler from
        // whichever chunk arrives first.
        for (int i = 0; i < count; i++)
            _targetPackChunk.Send(caller, announced.Id, i, count, ChunkAssembler.Chunk(bundle, i));
    }

    protected override void OnStartServer()
    {
        var manager = NetworkManager;
        if (manager == null || _watchingClients) return;
        manager.Server.RemoteConnectionStateChanged += OnRemoteConnection;
        _watchingClients = true;
    }

    protected override void OnStopServer()
    {
        // The ledger is emptied with the session, so claims and statuses held under old client ids
        // do not carry over to the next one.
        StopWatchingClients();
        _ledger.Clear();
    }

    private void StopWatchingClients()
    {
        if (_watchingClients && NetworkManager != null) NetworkManager.Server.RemoteConnectionStateChanged -= OnRemoteConnection;
        _watchingClients = false;
    }

    private void OnRemoteConnection(NetworkConnection connection, RemoteConnectionState state)
    {
        // Forgetting a client on disconnect frees its records and lets a later connection with the
        // same id claim its packs afresh.
        if (state == RemoteConnectionState.Stopped) _ledger.Forget(connection.ClientId);
    }

    // ---------------------------------------------------------------- client

    protected override void OnStartClient() => _dirty = true;

    protected override void OnStopClient()
    {
        // Clearing the statuses also lifts Unavailable, which otherwise stays for the session, and
        // clearing the intake resets the allowance for the next host.
        _status.Clear();
        _intake.Clear();
        _dirty = false;
    }

    /// <summary>
    /// The comparison with true turns a missing network manager, which yields null, into false.
    /// </summary>
    private bool ClientRuns() => IsClientInitialized && NetworkManager?.Client.IsAuthenticated == true;

    /// <summary>The client's transfers in memory, for the checks of a hostile host.</summary>
    public PackIntake Intake => _intake;

    protected override void Update()
    {
        // Idle transfers go before the flag is tested. A failure there sets the flag, so the freed
        // slot can be taken by a waiting pack in the same frame.
        if (_intake.Running > 0 && ClientRuns()) DropIdleTransfers(Time.UnscaledTimeAsDouble);
        if (!_dirty || !ClientRuns()) return;
        _dirty = false;
        CheckAnnouncements();
    }

    private void DropIdleTransfers(double now)
    {
        // TakeIdle hands out a list it reuses, so the loop walks a copy: Fail raises Changed, and
        // handlers run in the middle of the loop.
        foreach (var id in _intake.TakeIdle(now).ToArray())
        {
            if (!TryGetAnnouncedById(id, out var a)) continue;
            Fail(a, string.Format(CultureInfo.InvariantCulture, "хост не присылает куски {0:0} с", PackIntake.IdleSeconds));
        }
    }

    private void CheckAnnouncements()
    {
        var registry = ContentRegistry.GetOrCreate();
        _followed.Clear();
        // The set must be complete before the next step, since a running transfer whose id is not
        // in it is dropped.
        foreach (var a in PackSyncRules.Followed(_announced)) _followed.Add(a.Id);
        // A transfer of a pack the host no longer announces is let go with its memory.
        foreach (var id in _intake.TakeWithdrawn(_followed)) _status.Remove(id);
        foreach (var a in PackSyncRules.Followed(_announced))
        {
            var current = GetStatus(a.Id);
            // A running transfer is left to its chunks, and a pack that failed is not asked for
            // again on each pass, which would repeat the request and its message.
            if (current is PackSyncStatus.Receiving or PackSyncStatus.Unavailable) continue;
            registry.TryGet(a.Id, out var local);
            var result = PackSyncRules.Compare(a.Hash, a.Version, local);
            if (result == PackSyncStatus.Missing)
            {
                // With the limit at 512 KB, a pack of 524288 bytes is still requested, while one
                // of 614400 bytes is marked Unavailable and shown as 600 KB, without a request.
                if (a.Size < 0 || a.Size > MaxTransferBytes)
                {
                    SetStatus(a, PackSyncStatus.Unavailable, local, string.Format(CultureInfo.InvariantCulture,
                        "он {0} КБ, по сети — до {1} КБ; положите пак в папку Mods", a.Size / 1024, _maxTransferKb));
                    continue;
                }
                // A refusal leaves the status as it was, so the next pass tries again. With five
                // missing packs three start and two wait until EndTransfer sets the flag.
                if (!_intake.TryBegin(a.Id, Time.UnscaledTimeAsDouble, out bool overAllowance))
                {
                    if (overAllowance)
                        Log.Warning(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture,
                            "хост объявил уже {0} разных паков — новые не запрашиваю до следующей игры.", PackIntake.Allowance));
                    continue;
                }
                Log.Info(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture,
                    "пака «{0}» нет — прошу у хоста ({1} КБ).", a.Id, a.Size / 1024));
                // Receiving is set before the request is sent, because OnTargetPackChunk drops
                // chunks of a pack in any other status.
                SetStatus(a, PackSyncStatus.Receiving, local, null);
                _serverRequestPackRpc.Send(a.Id);
                continue;
            }
            // The cache entry is marked as used only on the change to Same, not on each pass. A
            // pack outside the received folder gives null here.
            if (result == PackSyncStatus.Same && local != null && current != PackSyncStatus.Same) ReceivedPackCache.Touch(ReceivedFolderOf(local));
            // An unchanged result stops here, so it is not shown or reported to the server again.
            if (result != current) SetStatus(a, result, local, null);
        }
    }

    private void SetStatus(PackAnnouncement a, PackSyncStatus status, ContentPack? local, string? reason)
    {
        _status[a.Id] = status;
        string text = PackSyncRules.Describe(status, a.Id, a.Version, a.Hash, local, reason);
        if (text.Length > 0)
        {
            // The arguments are captured rather than the finished text, so LastMessage can
            // describe the same outcome in another language. The log line below reads the field
            // this call has just filled.
            ShowMessage(() => PackSyncRules.Describe(status, a.Id, a.Version, a.Hash, local, reason));
            Log.Warning(ContentRegistry.LogPrefix + _message);
        }
        // The status is stored and shown locally even when the client is not running; only the
        // report is left out.
        if (ClientRuns()) _serverReportRpc.Send(a.Id, (byte)status);
        Changed?.Invoke();
    }

    internal void OnTargetPackUnavailable(string id, string reason)
    {
        // A refusal for a pack that is not followed is ignored, so it changes no status and shows
        // no text.
        if (!TryGetAnnouncedById(id, out var a)) return;
        ContentRegistry.GetOrCreate().TryGet(a.Id, out var local);
        EndTransfer(a.Id);
        SetStatus(a, PackSyncStatus.Unavailable, local, reason);
    }

    internal void OnTargetPackChunk(string id, int index, int total, byte[] chunk)
    {
        // Only a transfer this client asked for: anything else would let a host fill the client's memory.
        if (!TryGetAnnouncedById(id, out var a) || GetStatus(a.Id) != PackSyncStatus.Receiving) return;

        // This also renews the idle timer. A total that differs from the earlier one starts a new
        // assembler, and the chunks held so far are lost.
        if (!_intake.TryGetAssembler(a.Id, total, MaxTransferBytes, Time.UnscaledTimeAsDouble, out var assembler)) return;
        if (assembler == null)
        {
            Fail(a, string.Format(CultureInfo.InvariantCulture, "кусков {0} — больше, чем бывает у пака до {1} КБ",
                total, _maxTransferKb));
            return;
        }

        // A chunk that came already (a host resending it) changes nothing.
        if (assembler.Has(index)) return;
        // One bad chunk fails the whole transfer. The status becomes Unavailable, so the chunks
        // still on their way are dropped at the top of this method.
        if (!assembler.Add(index, chunk))
        {
            Fail(a, string.Format(CultureInfo.InvariantCulture, "негодный кусок {0} из {1}", index, total));
            return;
        }
        if (!assembler.IsComplete) return;

        // The slot is freed before unpacking, so success and failure both release it. The local
        // variable keeps the chunks alive for assembly, and the second EndTransfer made by Fail
        // finds nothing to remove.
        EndTransfer(a.Id);
        byte[]? bundle = assembler.Assemble();
        // Unpacking is given the announced id and hash and the size limit; a null folder means it
        // failed, with the reason in error.
        string? folder = PackBundle.Unpack(bundle, ContentRegistry.ReceivedRoot, a.Id, a.Hash, MaxTransferBytes, out string? error);
        if (folder == null)
        {
            Fail(a, error);
            return;
        }

        var registry = ContentRegistry.GetOrCreate();
        // The received packs stay within their bound: the least recently used go, never one the host announces.
        var inUse = new List<string> { folder };
        // The new folder was listed by hand because the registry has not been rescanned yet; the
        // other followed packs are looked up in it.
        foreach (var followed in _followed)
            if (registry.TryGet(followed, out var used) && used != null) inUse.Add(used.Folder);
        ReceivedPackCache.Enforce(ContentRegistry.ReceivedRoot, MaxCacheBytes, inUse);
        // The rescan follows both unpacking and trimming, so the lookup below works from the
        // folders as they now stand.
        registry.Rescan();
        registry.TryGet(a.Id, out var local);
        var result = PackSyncRules.Compare(a.Hash, a.Version, local);
        Log.Info(ContentRegistry.LogPrefix + string.Format(CultureInfo.InvariantCulture, "пак «{0}» получен от хоста: {1} — {2}.",
            a.Id, folder, result));
        // The success text goes first. SetStatus replaces it only when Describe returns text for
        // the status.
        if (result == PackSyncStatus.Same) ShowMessage(() => PackSyncRules.Received(a.Id));
        SetStatus(a, result, local, null);
    }

    /// <summary>A transfer ended: its memory goes, and a pack that waited for a free transfer is asked for.</summary>
    private void EndTransfer(string id)
    {
        _intake.End(id);
        // The flag makes the next Update look through the announcements again, whether the
        // transfer succeeded or not.
        _dirty = true;
    }

    private void Fail(PackAnnouncement a, string? reason)
    {
        // The transfer ends before the status changes, so handlers of Changed already see it gone
        // from the intake.
        EndTransfer(a.Id);
        ContentRegistry.GetOrCreate().TryGet(a.Id, out var local);
        SetStatus(a, PackSyncStatus.Unavailable, local, reason);
    }

    // ---------------------------------------------------------------- screen

    protected override void OnGui()
    {
        string text = LastMessage;
        if (text.Length == 0) return;
        // Host texts are shown as they stand: rich-text tags from a pack must not style or hide the message.
        _style ??= new GuiStyle(UiTheme.BoxBase)
        {
            FontSize = WarningFontSize, WordWrap = true, Alignment = TextAnchor.MiddleCenter, RichText = false,
        };
        // The height depends on how the text wraps at the fixed width, so it is measured before
        // the box is placed.
        float height = _style.CalcHeight(text, WarningWidth);
        // Centred across, with the bottom edge at a fixed margin, so longer texts grow upwards. On
        // a 1920 by 1080 screen a text 40 high starts at x 680 and y 980.
        var rect = new Rect((Screen.Width - WarningWidth) / 2f, Screen.Height - WarningBottomMargin - height, WarningWidth, height);
        Gui.Box(rect, text, _style);
    }

    // ---------------------------------------------------------------- registration

    protected override void OnStartNetwork()
    {
        // A living instance keeps its place and this one stays unregistered. A destroyed one is
        // removed first, so that this instance can take over.
        if (ServiceLocator.TryGet<PackSessionSync>(out var other) && !ReferenceEquals(other, this))
        {
            if (IsAlive(other)) return;
            ServiceLocator.Unregister<PackSessionSync>();
        }
        if (!ServiceLocator.TryGet<PackSessionSync>(out _)) ServiceLocator.Register(this);
        _registered = true;
    }

    protected override void OnStopNetwork() => Unregister();

    protected override void OnDestroy()
    {
        // Both steps may run again after the stop callbacks: the flag guards the first and the
        // identity check the second.
        StopWatchingClients();
        Unregister();
    }

    private void Unregister()
    {
        // Only its own entry is removed, so a second instance being destroyed does not unregister
        // the one in use.
        if (ServiceLocator.TryGet<PackSessionSync>(out var registered) && ReferenceEquals(registered, this))
            ServiceLocator.Unregister<PackSessionSync>();
        _registered = false;
    }
}
