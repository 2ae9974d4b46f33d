/*
 * Connects the lobby service to the menu controller and supplies the content of the Friends
 * section. Update finds the service, subscribes to its events and carries out a postponed wish for
 * a lobby. The screen polls StateKey and, when the key differs, clears its panel and calls Build
 * again; the button handlers therefore change only fields or the service and redraw nothing
 * themselves. The message, the friends switch and the list of online friends are the state shared
 * between the handlers, StateKey and Build.
 */
using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The main menu's Friends section over the platform lobby contract: the account, creating a lobby,
/// its members, the owner's start over the platform route (members follow when it is announced), and
/// inviting online friends. With the offline services it never has a lobby to show.</summary>
public sealed class LobbyMenuPanel : Component
{
    public const float FriendsListHeight = 240f;
    public const float FriendsRefreshSeconds = 3f;
    public const float FriendRowHeight = 60f;

    private MainMenuView? _menu;
    private ILobbyService? _lobby;
    private string? _message;
    /// <summary>
    /// A request for a lobby made before the service was ready; TryCreateWanted uses it up once
    /// IsReady holds.
    /// </summary>
    private bool _wantLobby;
    private readonly List<PlatformFriend> _onlineFriends = new();
    private bool _showFriends;
    /// <summary>
    /// Unscaled time from which StateKey may read the friends again.
    /// </summary>
    private float _friendsRefreshAt;

    /// <summary>The menu scene's controller, set when the scene is built.</summary>
    public MainMenuView? Menu { get => _menu; set => _menu = value; }

    public string? Message => _message;
    public bool WantLobby { get => _wantLobby; set => _wantLobby = value; }
    public bool FriendsShown => _showFriends;
    public IReadOnlyList<PlatformFriend> OnlineFriends => _onlineFriends;

    public bool IsReady => _lobby != null && _lobby.IsAvailable;
    public bool InLobby => _lobby != null && _lobby.InLobby;

    protected override void Update()
    {
        // The service may be registered after this component starts, so the lookup repeats each
        // frame until it succeeds; the null check keeps the handlers from being subscribed twice.
        if (_lobby == null && ServiceLocator.TryGet<ILobbyService>(out var lobby))
        {
            _lobby = lobby;
            _lobby.Failed += OnFailed;
            _lobby.GameStarted += OnGameStarted;
            // A game announced before the subscription raised no event here, so its address is
            // read once by hand. The owner is left out, since he is the one who hosts that game.
            if (!string.IsNullOrEmpty(_lobby.GameAddress) && !_lobby.IsOwner) OnGameStarted(_lobby.GameAddress);
        }
        if (_lobby != null) TryCreateWanted();
    }

    protected override void OnDestroy()
    {
        if (_lobby == null) return;
        _lobby.Failed -= OnFailed;
        _lobby.GameStarted -= OnGameStarted;
    }

    /// <summary>
    /// Stores the text alone; it becomes part of StateKey, and that change brings it onto the
    /// screen. It stays until another action clears or replaces it.
    /// </summary>
    private void OnFailed(string text) => _message = text;

    private void OnGameStarted(string address)
    {
        if (_menu == null) return;
        // The message is set only when the controller accepts the join; otherwise the previous one
        // stays.
        if (_menu.JoinVia(address, NetworkRoute.Steam)) _message = Loc.T("lobby.game_running");
    }

    public void TryCreateWanted()
    {
        if (!_wantLobby || !IsReady) return;
        // Cleared before the InLobby test, so a wish made while already in a lobby is dropped and
        // cannot create a new lobby later, after the player has left.
        _wantLobby = false;
        if (_lobby!.InLobby) return;
        _message = null;
        _lobby.Create(friendsOnly: true);
    }

    /// <summary>
    /// Creates the lobby at once if the service is ready; otherwise the wish stays set and Update
    /// tries again each frame.
    /// </summary>
    public void EnsureLobbyWhenReady()
    {
        _wantLobby = true;
        TryCreateWanted();
    }

    /// <summary>The owner's start: host over the platform route and tell the members where to join.</summary>
    public void StartGame()
    {
        if (_menu == null) return;
        _message = null;
        // The announcement comes after hosting has succeeded, so members are not sent to a game
        // that failed to start. The address they get is the host's platform id, written as
        // culture-independent digits.
        if (_menu.HostVia(NetworkRoute.Steam) && ServiceLocator.TryGet<IPlatformService>(out var platform))
            _lobby?.AnnounceGame(platform.PlayerId.ToString(CultureInfo.InvariantCulture));
    }

    private void RefreshFriends()
    {
        // The next reading is scheduled before the service is looked up, so a missing platform is
        // also retried only after 3 seconds.
        _friendsRefreshAt = Time.UnscaledTime + FriendsRefreshSeconds;
        _onlineFriends.Clear();
        if (!ServiceLocator.TryGet<IPlatformService>(out var platform)) return;
        foreach (var f in platform.GetFriends())
            if (f.IsOnline) _onlineFriends.Add(f);
    }

    private static string PlatformDescription() =>
        ServiceLocator.TryGet<IPlatformService>(out var p) ? p.Name + ": " + p.PlayerName : NullPlatformService.OfflineName;

    /// <summary>Everything the built content shows, so the screen rebuilds exactly when it changes.</summary>
    public string StateKey()
    {
        // For an owner waiting in a lobby with members A and B, no message and the friends hidden,
        // the part after the description is "|in|True|wait|A*|B||False".
        var sb = new StringBuilder(PlatformDescription());
        sb.Append('|');
        if (_lobby == null) sb.Append("none");
        else
        {
            sb.Append(_lobby.InLobby ? "in" : "out");
            sb.Append('|').Append(_lobby.IsOwner).Append('|').Append(string.IsNullOrEmpty(_lobby.GameAddress) ? "wait" : "game");
            foreach (var m in _lobby.Members) sb.Append('|').Append(m.Name).Append(m.IsOwner ? "*" : "");
        }
        sb.Append('|').Append(_message).Append('|').Append(_showFriends);
        if (_showFriends)
        {
            // Computing the key also refreshes the list, at most every 3 seconds and only while
            // friends are shown. It must happen before the names are appended, so that the key
            // describes the same list that Build will draw.
            if (Time.UnscaledTime >= _friendsRefreshAt) RefreshFriends();
            foreach (var f in _onlineFriends) sb.Append('|').Append(f.Name);
        }
        return sb.ToString();
    }

    public void Build(RectTransform content)
    {
        MenuWidgets.Box(content, "Platform", RichText.Escape(PlatformDescription()));
        if (_lobby == null)
        {
            MenuWidgets.Box(content, "NoService", Loc.T("lobby.not_ready"));
            return;
        }
        // The click handlers below capture this local, which the compiler knows is not null, in
        // place of the nullable field.
        var lobby = _lobby;
        if (!lobby.InLobby)
        {
            UiBuilder.Button(content, "CreateFriends", Loc.T("lobby.create_friends"), () =>
            {
                _message = null;
                lobby.Create(friendsOnly: true);
            });
            UiBuilder.Button(content, "CreatePublic", Loc.T("lobby.create_public"), () =>
            {
                _message = null;
                lobby.Create(friendsOnly: false);
            });
        }
        else
        {
            var members = lobby.Members;
            MenuWidgets.Box(content, "Members", Loc.T("lobby.members", members.Count));
            foreach (var m in members)
            {
                var label = UiBuilder.Label(content, "Member", UiSkin.FontSmall, TextAnchor.MiddleLeft);
                label.Text = " • " + RichText.Escape(m.Name) + (m.IsOwner ? Loc.T("lobby.owner_mark") : "");
                label.GameObject.AddComponent<LayoutElement>().MinHeight = 30f;
            }
            if (lobby.IsOwner)
            {
                var start = UiBuilder.Button(content, "Start", Loc.T("lobby.start"), StartGame);
                UiBuilder.Primary(start, true);
            }
            else if (string.IsNullOrEmpty(lobby.GameAddress))
            {
                MenuWidgets.Box(content, "WaitHost", Loc.T("lobby.wait_host"));
            }
            UiBuilder.Button(content, "Invite", Loc.T("lobby.invite"), () =>
            {
                _message = null;
                _showFriends = true;
                // Reads the friends now, so that the rebuilt panel opens with a current list and
                // does not wait for the timer.
                RefreshFriends();
                lobby.InviteFriends();
            });
            if (_showFriends)
            {
                MenuWidgets.Box(content, "FriendsTitle", Loc.T(_onlineFriends.Count == 0 ? "lobby.no_friends" : "lobby.friends_title"));
                // One row is 60 high and the list stops growing at 240: no friends gives 60, three
                // give 180, and five would need 300 but get 240 and scroll.
                float height = Math.Min(FriendsListHeight, Math.Max(1, _onlineFriends.Count) * FriendRowHeight);
                var list = UiBuilder.ScrollList(content, "Friends", height, 6f);
                foreach (var f in _onlineFriends)
                {
                    ulong id = f.Id;
                    UiBuilder.Button(list, "Friend", Loc.T("lobby.invite_prefix") + RichText.Escape(f.Name), () => lobby.InviteFriend(id));
                }
                // Only flips the switch; the list disappears when the changed StateKey makes the
                // screen rebuild.
                UiBuilder.Button(content, "HideFriends", Loc.T("lobby.hide_friends"), () => _showFriends = false);
            }
            UiBuilder.Button(content, "Leave", Loc.T("lobby.leave"), lobby.Leave);
        }
        if (!string.IsNullOrEmpty(_message)) MenuWidgets.Box(content, "Message", RichText.Escape(_message));
    }
}
