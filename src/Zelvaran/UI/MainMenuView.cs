/*
 * Drives the main menu as a small state machine over the network service. Host, Join, JoinPublic,
 * ReturnToLast and the retries in Update end in HostVia or JoinVia, which start a session and
 * raise a pending flag. OnNetworkStateChanged, or the time-out in Update, later lowers that flag,
 * stops the watch and writes the outcome. The flags, the route and the join address are the state
 * these steps share. Start has to find the service first, because no session can begin while the
 * network field is null.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;

namespace Zelvaran.UI;

/// <summary>The main menu's actions: host, join a typed address or the public server, return to the last
/// session, and retry a recent join after its host was lost. Sessions start only through the session service;
/// every start saves the name, is watched against the connect time-out and keeps one status text current.</summary>
public sealed class MainMenuView : Component
{
    public const int NameLimit = 20;

    private InputField? _nameInput;
    private InputField? _addressInput;
    private Button? _hostButton;
    private Button? _joinButton;
    private TextLabel? _statusText;
    private NetworkConfig? _config;

    private INetworkService? _network;
    /// <summary>
    /// Raised only after StartHost has returned true. It is lowered when the server is up, when the
    /// mode falls back to Offline, or on time-out.
    /// </summary>
    private bool _hostPending;
    private bool _joinPending;
    /// <summary>
    /// The route named by the latest start. Null means none was named, and the service's overload
    /// without a route is used.
    /// </summary>
    private NetworkRoute? _route;
    private readonly ConnectWatch _watch = new();
    /// <summary>
    /// Kept because the outcome arrives after JoinVia has returned, and both the failure text and
    /// the remembered session need the address.
    /// </summary>
    private string _joinAddress = string.Empty;
    private MainMenuDecor? _decor;
    private readonly ReconnectPlan _reconnect = new(ReconnectPlan.DefaultAttempts, ReconnectPlan.DefaultDelaySeconds);

    public InputField? NameInput { get => _nameInput; set => _nameInput = value; }
    public InputField? AddressInput { get => _addressInput; set => _addressInput = value; }
    public Button? HostButton { get => _hostButton; set => _hostButton = value; }
    public Button? JoinButton { get => _joinButton; set => _joinButton = value; }
    public TextLabel? StatusText { get => _statusText; set => _statusText = value; }
    public NetworkConfig? Config { get => _config; set => _config = value; }

    public string Status { get; private set; } = string.Empty;

    public string NoNetworkText => Loc.T("menu.no_network");
    public string HostingText => Loc.T("menu.hosting");
    public string HostFailedText => Loc.T("menu.host_failed");
    public string ConnectingText => Loc.T("menu.connecting");
    public string ConnectedText => Loc.T("menu.connected");
    public string ConnectFailedText => Loc.T("menu.connect_failed");
    public string HostLeftText => Loc.T("menu.host_left");
    public string SteamUnavailableText => Loc.T("menu.steam_unavailable");
    public string SteamConnectFailedText => Loc.T("menu.steam_connect_failed");
    public string TimeoutText => Loc.T("menu.timeout");
    public string HostTimeoutText => Loc.T("menu.host_timeout");
    public string BadAddressText => Loc.T("menu.bad_address");
    public string BadPortText => Loc.T("menu.bad_port");
    public string NoPublicServerText => Loc.T("menu.no_public_server");

    public string PlayerName
    {
        get => _nameInput?.Text ?? string.Empty;
        set
        {
            if (_nameInput != null) _nameInput.Text = value ?? string.Empty;
        }
    }

    public string Address
    {
        get => _addressInput?.Text ?? string.Empty;
        set
        {
            if (_addressInput != null) _addressInput.Text = value ?? string.Empty;
        }
    }

    /// <summary>
    /// The flags are tested beside the mode, so an accepted start counts as busy even while the
    /// service still reports Offline.
    /// </summary>
    public bool IsBusy => _hostPending || _joinPending || (_network != null && _network.Mode != NetworkMode.Offline);

    public bool IsReconnecting => _reconnect.IsRunning;

    /// <summary>
    /// A running retry plan excludes a manual return, since both would join through the same
    /// service.
    /// </summary>
    public bool CanReturnToLast =>
        !IsBusy && !_reconnect.IsRunning && LastSessionStore.Current.CanReturn(DateTime.UtcNow, LastSessionStore.MaxAge);

    public string ReturnLabel
    {
        get
        {
            var last = LastSessionStore.Current;
            return last.Role == LastSessionRole.Host ? Loc.T("menu.return_host") : Loc.T("menu.return_client", last.Address);
        }
    }

    public string GameScene => SceneNames.WorldNew;

    internal ReconnectPlan ReconnectPlanForTests => _reconnect;

    /// <summary>
    /// The watch and the retry plan are both started and queried with this clock, so their times
    /// are comparable and a changed or zero time scale does not stretch them.
    /// </summary>
    private static float Now => Time.UnscaledTime;

    protected override void Start()
    {
        if (_nameInput != null)
        {
            _nameInput.CharacterLimit = NameLimit;
            string name = PlayerNameStore.LoadOrPlatform();
            // The stored or platform name may be longer than the field allows, so it is cut here
            // as well: a 25-character name keeps its first 20.
            _nameInput.Text = name.Length > NameLimit ? name[..NameLimit] : name;
        }
        if (_addressInput != null) _addressInput.Text = _config?.DefaultAddress ?? string.Empty;
        _hostButton?.OnClick.AddListener(Host);
        _joinButton?.OnClick.AddListener(Join);
        _decor = new MainMenuDecor(this);
        _decor.Apply();
        if (GetComponent<MainMenuScreen>() == null) GameObject.AddComponent<MainMenuScreen>();
        InputSystem.CursorLock = CursorLockMode.None;
        InputSystem.CursorVisible = true;
        var reconnect = ReconnectService.GetOrCreate();
        ReconnectOverlay.AttachTo(reconnect);
        bool reconnectGaveUp = reconnect.TakeGaveUp();

        if (ServiceLocator.TryGet<INetworkService>(out var network))
        {
            _network = network;
            _network.StateChanged += OnNetworkStateChanged;
            // Copied to a local before it is cleared, because the retry decision further down
            // still needs it.
            var reason = _network.LastDisconnectReason;
            SetStatus(reason == NetworkDisconnectReason.HostLeft ? HostLeftText : string.Empty);
            _network.ClearDisconnectReason();
            var last = LastSessionStore.Current;
            if (reconnectGaveUp)
            {
                // The world already retried in place; the menu says so and does not start over.
                SetStatus(HostLeftText + " " + Loc.T("menu.reconnect_failed"));
            }
            else if (reason == NetworkDisconnectReason.HostLeft && last.Role == LastSessionRole.Client &&
                last.CanReturn(DateTime.UtcNow, LastSessionStore.MaxAge))
            {
                // This only arms the plan; Update makes the attempts. It is reached only when the
                // host left, the last role was client and that session is recent enough to return
                // to.
                _reconnect.Start(Now);
                SetStatus(HostLeftText + " " + Loc.T("menu.reconnect_soon"));
            }
            // The inputs open only when the service is offline, the same condition HostVia and
            // JoinVia demand.
            SetInputsInteractable(_network.Mode == NetworkMode.Offline);
        }
        else
        {
            SetStatus(NoNetworkText);
            SetInputsInteractable(false);
        }
    }

    public void Host()
    {
        // The player's own choice ends the automatic retries; otherwise Update could start a join
        // after a failed host.
        _reconnect.Stop();
        HostVia(null);
    }

    public void Join()
    {
        // Tested before anything changes, so a press during a running session or attempt leaves
        // the plan and the address field alone.
        if (_network == null || _network.Mode != NetworkMode.Offline) return;
        _reconnect.Stop();
        string typed = Address;
        // A blank field becomes the configured default, and other text is trimmed. With no config
        // a blank stays blank, which CheckAddress lets through.
        string address = string.IsNullOrWhiteSpace(typed) && _config != null ? _config.DefaultAddress : typed.Trim();
        // Written back so that the player sees the address actually used.
        Address = address;
        JoinVia(address, null);
    }

    public bool JoinPublic()
    {
        if (_config == null) return false;
        if (string.IsNullOrWhiteSpace(_config.PublicServerAddress))
        {
            // A blank address would join the default one: the player asked for the public server, not this machine.
            if (_network != null && _network.Mode == NetworkMode.Offline) SetStatus(NoPublicServerText);
            return false;
        }
        Address = _config.PublicServerAddress;
        return JoinVia(_config.PublicServerAddress, null);
    }

    /// <summary>
    /// Repeats the last session in its remembered role, over its remembered route. False means
    /// nothing was started.
    /// </summary>
    public bool ReturnToLast()
    {
        if (!CanReturnToLast) return false;
        var last = LastSessionStore.Current;
        if (last.Role == LastSessionRole.Host) return HostVia(last.Route);
        Address = last.Address;
        return JoinVia(last.Address, last.Route);
    }

    /// <summary>
    /// True means only that the service accepted the start. The server counts as up later, when
    /// OnNetworkStateChanged sees IsServer and loads the game scene.
    /// </summary>
    public bool HostVia(NetworkRoute? route)
    {
        if (_network == null || _network.Mode != NetworkMode.Offline) return false;
        // Saved before the start is tried, so the name is kept even if hosting fails.
        SaveName();
        SetInputsInteractable(false);
        _route = route;
        bool ok = route.HasValue ? _network.StartHost(route.Value) : _network.StartHost();
        if (ok)
        {
            _hostPending = true;
            _watch.Start(Now);
            SetStatus(HostingText);
            // A state change raised inside StartHost found the pending flag still down and was
            // ignored. This call catches a server that is already up, which would otherwise sit
            // waiting until the time-out.
            OnNetworkStateChanged();
            return true;
        }
        // The Steam text needs an explicit Steam route; a null route compares unequal and gets the
        // general failure text.
        SetStatus(route == NetworkRoute.Steam && !PlatformOnline() ? SteamUnavailableText : HostFailedText);
        SetInputsInteractable(true);
        return false;
    }

    public bool JoinVia(string address, NetworkRoute? route)
    {
        if (_network == null || _network.Mode != NetworkMode.Offline) return false;
        // Comes before the name is saved and the inputs are locked, so a rejected address leaves
        // the menu usable, with the reason already in the status.
        if (!CheckAddress(address, route)) return false;
        SaveName();
        _joinAddress = address ?? string.Empty;
        SetInputsInteractable(false);
        _route = route;
        bool ok = route.HasValue ? _network.StartClient(address, route.Value) : _network.StartClient(address);
        if (ok)
        {
            _joinPending = true;
            _watch.Start(Now);
            SetStatus(Format(ConnectingText, _joinAddress));
            return true;
        }
        // A refused Steam join tells apart a platform that is offline from one that is online but
        // could not connect; other routes name the address instead.
        SetStatus(route == NetworkRoute.Steam
            ? (PlatformOnline() ? SteamConnectFailedText : SteamUnavailableText)
            : Format(ConnectFailedText, _joinAddress));
        SetInputsInteractable(true);
        return false;
    }

    /// <summary>
    /// Settles a pending start, called by the service's event and directly by HostVia. Changes that
    /// arrive with no flag raised do nothing.
    /// </summary>
    private void OnNetworkStateChanged()
    {
        if (_network == null) return;
        if (_hostPending && _network.IsServer)
        {
            // Lowered before the scene load, so a state change raised during the load cannot enter
            // this branch again and load twice.
            _hostPending = false;
            _watch.Stop();
            LastSessionStore.Remember(LastSessionRole.Host, _route ?? NetworkRoute.Direct, string.Empty);
            _network.LoadGlobalScene(GameScene);
        }
        else if (_joinPending && _network.IsClientConnected)
        {
            _joinPending = false;
            _watch.Stop();
            // A successful join ends the retry plan; left running, it would try again as soon as
            // the menu was offline.
            _reconnect.Stop();
            LastSessionStore.Remember(LastSessionRole.Client, _route ?? NetworkRoute.Direct, _joinAddress);
            SetStatus(ConnectedText);
        }
        else if ((_hostPending || _joinPending) && _network.Mode == NetworkMode.Offline)
        {
            // Offline with a flag still up means the start failed. The text is chosen before the
            // flags are lowered because it depends on which one was set. The retry plan is left
            // running, so a failed attempt can be followed by the next.
            SetStatus(_hostPending
                ? HostFailedText
                : _route == NetworkRoute.Steam ? SteamConnectFailedText : Format(ConnectFailedText, _joinAddress));
            _hostPending = false;
            _joinPending = false;
            _watch.Stop();
            SetInputsInteractable(true);
        }
    }

    protected override void Update()
    {
        if (_network == null) return;
        float now = Now;
        // The pending tests keep attempts from overlapping: the next one waits until the previous
        // has failed or timed out. Giving up is asked first, so no attempt starts once the plan is
        // over.
        if (_reconnect.IsRunning && !_hostPending && !_joinPending && _network.Mode == NetworkMode.Offline)
        {
            if (_reconnect.ShouldGiveUp(now))
            {
                _reconnect.Stop();
                SetStatus(HostLeftText + " " + Loc.T("menu.reconnect_failed"));
            }
            else if (_reconnect.TryNextAttempt(now))
            {
                SetStatus(Loc.T("menu.reconnecting", _reconnect.Attempt, _reconnect.MaxAttempts));
                var last = LastSessionStore.Current;
                // The remembered address and route are used, whatever the player has typed in the
                // field meanwhile.
                Address = last.Address;
                JoinVia(last.Address, last.Route);
            }
        }

        float limit = _config?.ConnectTimeout ?? 0f;
        if ((_hostPending || _joinPending) && _watch.HasExpired(now, limit))
        {
            // Noted before the flags are lowered, because the choice between the host and join
            // texts comes after.
            bool wasHost = _hostPending;
            // The flags go down before the service is stopped. Stopping may raise a state change,
            // and with a flag still up the handler would treat it as a failed connection.
            _hostPending = false;
            _joinPending = false;
            _watch.Stop();
            _network.Stop();
            // Whole seconds for the text, with halves going to the even number: 10.4 gives 10, 2.5
            // gives 2 and 3.5 gives 4.
            int seconds = (int)Math.Round(limit, MidpointRounding.ToEven);
            SetStatus(Format(wasHost ? HostTimeoutText : TimeoutText, seconds));
            SetInputsInteractable(true);
        }
    }

    protected override void OnDestroy()
    {
        _hostButton?.OnClick.RemoveListener(Host);
        _joinButton?.OnClick.RemoveListener(Join);
        _decor?.Dispose();
        // The service comes from the locator and can outlive this menu; a handler left behind
        // would be called on a destroyed component.
        if (_network != null) _network.StateChanged -= OnNetworkStateChanged;
    }

    /// <summary>A typed direct address that cannot be read is named in the status and never dialled; a blank one
    /// is the service's to resolve to the default address.</summary>
    private bool CheckAddress(string? address, NetworkRoute? route)
    {
        // An explicit route wins, then the configured transport; with no config the route counts
        // as direct. Only direct addresses are parsed here.
        var effective = route ?? (_config?.Transport == NetworkTransportKind.Steam ? NetworkRoute.Steam : NetworkRoute.Direct);
        if (effective != NetworkRoute.Direct || string.IsNullOrWhiteSpace(address)) return true;
        var error = ServerAddress.Parse(address, out _);
        if (error == ServerAddressError.None) return true;
        SetStatus(Format(error == ServerAddressError.BadPort ? BadPortText : BadAddressText, address.Trim()));
        return false;
    }

    private void SaveName()
    {
        string saved = PlayerNameStore.Save(PlayerName);
        // The field takes whatever Save returned, so the player sees the name as it was stored.
        PlayerName = saved;
    }

    private void SetInputsInteractable(bool on)
    {
        if (_hostButton != null) _hostButton.Interactable = on;
        if (_joinButton != null) _joinButton.Interactable = on;
        if (_nameInput != null) _nameInput.Interactable = on;
        if (_addressInput != null) _addressInput.Interactable = on;
    }

    private void SetStatus(string? text)
    {
        // Kept even when no label is assigned, so Status can be read without one.
        Status = text ?? string.Empty;
        if (_statusText != null) _statusText.Text = Status;
    }

    private static bool PlatformOnline() => ServiceLocator.TryGet<IPlatformService>(out var p) && p.IsOnline;

    /// <summary>
    /// Fills one value into a translated text. A text with a bad placeholder, such as {1} when only
    /// one value is passed, is shown unfilled instead of throwing out of the menu.
    /// </summary>
    private static string Format(string text, object arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, arg);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
