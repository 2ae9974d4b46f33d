/*
 * Drives the main menu's lobby panel and the invitation toast against fakes that record the calls
 * they receive. The panel tests set state on the fakes, build the menu through Menu(), step the
 * engine by hand, and then compare child names, label texts and the recorded calls. The toast
 * tests put an InviteToast on a bare object and raise invitations from the fake lobby. State that
 * should exist at start-up has to be set before the helper runs its first frames. xUnit creates a
 * new instance for each test, so the fakes start fresh, while LastSessionStore is static and has
 * to be reset by hand.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class LobbyMenuPanelTests : GameTest
{
    /// <summary>
    /// Calls are recorded as text in the order they arrive, such as
    /// "client:76561198000000001:Steam" for a join with address and route, so Calls[^1] is the
    /// latest one.
    /// </summary>
    private readonly FakeNetworkService _net = new();
    private readonly FakePlatform _platform = new();
    private readonly FakeLobby _lobby = new();

    public LobbyMenuPanelTests()
    {
        // The store is static, so a session remembered by an earlier test would otherwise change
        // what this menu offers.
        LastSessionStore.Reset();
    }

    public override void Dispose()
    {
        LastSessionStore.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Registers the fakes first, because the panel looks for its services while the frames run.
    /// Two frames have passed on return, so calls the panel makes by itself, such as
    /// "create:friends", are already recorded.
    /// </summary>
    private (MainMenuView View, MainMenuScreen Screen, LobbyMenuPanel Panel) Menu(ILobbyService? lobby = null)
    {
        ServiceLocator.Register<INetworkService>(_net);
        ServiceLocator.Register<IPlatformService>(_platform);
        // The argument has the type ILobbyService, so a replacement lobby and the default fake are
        // registered under the same interface.
        ServiceLocator.Register(lobby ?? _lobby);
        var view = MainMenuForm.Build(new NetworkConfig());
        var panel = MainMenuObjects.Build(view);
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        return (view, view.GetComponent<MainMenuScreen>()!, panel);
    }

    /// <summary>
    /// Reads the direct children in order, so comparing the list checks both which rows exist and
    /// how they are arranged.
    /// </summary>
    private static List<string> Names(MainMenuScreen s) =>
        s.PanelContent!.Transform.Children.Select(c => c.GameObject.Name).ToList();

    /// <summary>
    /// Uses First because rows can share a name, as the Friend buttons do. A missing button throws,
    /// which fails the test at that point.
    /// </summary>
    private static Button Find(MainMenuScreen s, string name) =>
        s.PanelContent!.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name);

    [Fact]
    public void AnOnlinePlayerStartsInFriendsAndAFriendsOnlyLobbyIsCreatedOnce()
    {
        var (_, screen, _) = Menu();
        Assert.Equal(MainMenuScreen.Section.Friends, screen.Current);
        Assert.Equal(new[] { "create:friends" }, _lobby.Calls);
        // One more frame must not repeat the request: the panel asks for its lobby once, not once
        // per frame.
        EngineLoop.Step(0.02f);
        Assert.Equal(new[] { "create:friends" }, _lobby.Calls);
        Assert.Equal(new[] { "Platform", "CreateFriends", "CreatePublic" }, Names(screen));
        var platformText = screen.PanelContent!.Transform.Children[0].GameObject.GetComponentInChildren<TextLabel>()!.Text;
        Assert.Equal("Steam: Айгуль", platformText);
    }

    [Fact]
    public void AWantedLobbyWaitsUntilTheServiceIsAvailableAndIsNotMadeWhenAlreadyInOne()
    {
        // Set before the menu is built, so that the wish for a lobby arises while the service
        // cannot serve it. The wish is kept and no call is made.
        _lobby.IsAvailable = false;
        var (_, _, panel) = Menu();
        Assert.True(panel.WantLobby);
        Assert.Empty(_lobby.Calls);
        // Both flags change before the next frame, so the panel sees an available service and an
        // existing lobby together. It must then drop the wish without sending a create call.
        _lobby.InLobby = true;
        _lobby.IsAvailable = true;
        EngineLoop.Step(0.02f);
        Assert.False(panel.WantLobby);
        Assert.Empty(_lobby.Calls);
    }

    [Fact]
    public void TheOwnerSeesMembersAndStartsTheGameOverThePlatformRoute()
    {
        _lobby.InLobby = true;
        _lobby.IsOwner = true;
        _lobby.MemberList.Add(new LobbyMember(1, "Айгуль", true));
        // The name carries markup to check that a player cannot style the list: it has to come
        // back from Strip with its tags still in place.
        _lobby.MemberList.Add(new LobbyMember(2, "<b>Бек</b>", false));
        var (_, screen, _) = Menu();
        Assert.Equal(new[] { "Platform", "Members", "Member", "Member", "Start", "Invite", "Leave" }, Names(screen));
        var members = screen.PanelContent!.Transform.Children.Where(c => c.GameObject.Name == "Member")
            .Select(c => c.GameObject.GetComponent<TextLabel>()!.Text).ToList();
        // The owner gets the mark after the name; the second member is compared whole, so a mark
        // there would fail the test.
        Assert.Equal(" • Айгуль" + Loc.T("lobby.owner_mark"), members[0]);
        Assert.Equal(" • <b>Бек</b>", RichText.Strip(members[1]));
        Assert.Equal(Loc.T("lobby.members", 2), screen.PanelContent.Transform.Children[1].GameObject.GetComponentInChildren<TextLabel>()!.Text);

        // Starting does two things within the submit: it hosts over the platform route, then
        // announces an address to the lobby for the members to join.
        Find(screen, "Start").OnSubmit();
        Assert.Equal("host:Steam", _net.Calls[^1]);
        Assert.Equal("announce:76561198000000042", _lobby.Calls[^1]);
    }

    [Fact]
    public void AMemberWaitsForTheHostAndJoinsWhenTheGameIsAnnounced()
    {
        _lobby.InLobby = true;
        _lobby.MemberList.Add(new LobbyMember(1, "Хозяин", true));
        _lobby.MemberList.Add(new LobbyMember(2, "Айгуль", false));
        var (_, screen, panel) = Menu();
        Assert.Contains("WaitHost", Names(screen));
        // No frame is stepped between the announcement and the check, so the panel has to join
        // from within the notification instead of polling for it.
        _lobby.Start("76561198000000001");
        Assert.Equal("client:76561198000000001:Steam", _net.Calls[^1]);
        Assert.Equal(Loc.T("lobby.game_running"), panel.Message);
    }

    [Fact]
    public void AGameAlreadyAnnouncedIsJoinedAsSoonAsTheServiceIsFound()
    {
        _lobby.InLobby = true;
        // The address is present before the panel exists and no start is raised afterwards, so the
        // panel must read it when it finds the service.
        _lobby.GameAddress = "76561198000000001";
        Menu();
        Assert.Contains("client:76561198000000001:Steam", _net.Calls);
    }

    [Fact]
    public void InvitingShowsOnlyOnlineFriendsRefreshedEveryThreeSeconds()
    {
        _lobby.InLobby = true;
        _lobby.IsOwner = true;
        _platform.Friends.Add(new PlatformFriend(10, "Онлайн", true));
        _platform.Friends.Add(new PlatformFriend(11, "Спит", false));
        var (_, screen, panel) = Menu();
        Find(screen, "Invite").OnSubmit();
        Assert.Equal("invite-all", _lobby.Calls[^1]);
        EngineLoop.Step(0.02f);
        Assert.Equal(new[] { "Онлайн" }, panel.OnlineFriends.Select(f => f.Name));
        Assert.Contains("FriendsTitle", Names(screen));
        Find(screen, "Friend").OnSubmit();
        Assert.Equal("invite:10", _lobby.Calls[^1]);

        // The second friend comes online, but the list is a snapshot: half a second later it still
        // holds one name.
        _platform.Friends[1] = new PlatformFriend(11, "Проснулся", true);
        EngineLoop.Step(0.5f);
        Assert.Single(panel.OnlineFriends);
        // Eight steps of 0.33 s add 2.64 s to the 0.5 s before, 3.14 s in all, which is just past
        // the three-second refresh.
        for (int i = 0; i < 8; i++) EngineLoop.Step(0.33f);
        Assert.Equal(new[] { "Онлайн", "Проснулся" }, panel.OnlineFriends.Select(f => f.Name));
        // Exactly two buttons shows that a refresh replaces the old rows instead of adding to
        // them.
        Assert.Equal(2, screen.PanelContent!.GameObject.GetComponentsInChildren<Button>().Count(b => b.GameObject.Name == "Friend"));

        Find(screen, "HideFriends").OnSubmit();
        EngineLoop.Step(0.02f);
        Assert.DoesNotContain("FriendsTitle", Names(screen));
    }

    [Fact]
    public void WithTheOfflineLobbyEveryRequestFailsWithItsMessageShownInThePanel()
    {
        var offline = new NullLobbyService();
        var (_, screen, panel) = Menu(offline);
        Assert.True(panel.WantLobby);
        Find(screen, "CreatePublic").OnSubmit();
        EngineLoop.Step(0.02f);
        Assert.Equal(NullLobbyService.UnavailableText, panel.Message);
        Assert.Equal("Message", Names(screen)[^1]);
        Assert.Equal(NullLobbyService.UnavailableText, screen.PanelContent!.Transform.Children[^1].GameObject.GetComponentInChildren<TextLabel>()!.Text);
        // A failed request does not use up the wish for a lobby; it stays set while the message is
        // shown.
        Assert.True(panel.WantLobby);
    }

    [Fact]
    public void TheStateKeyFollowsEverythingThePanelShows()
    {
        var (_, _, panel) = Menu();
        // The key is read without stepping a frame, so it must be computed from the services at
        // the time of the call.
        string a = panel.StateKey();
        Assert.Equal(a, panel.StateKey());
        _lobby.InLobby = true;
        string b = panel.StateKey();
        Assert.NotEqual(a, b);
        _lobby.MemberList.Add(new LobbyMember(3, "Новый", false));
        Assert.NotEqual(b, panel.StateKey());
        // The parts are joined with '|', and adding a member puts the name in the key. Just the
        // beginning is compared, so further parts may follow.
        Assert.StartsWith("Steam: Айгуль|in|False|wait|Новый|", panel.StateKey());
    }
}

public class InviteToastTests : GameTest
{
    private readonly FakeLobby _lobby = new();
    private readonly FakeNetworkService _net = new();

    /// <summary>
    /// The lobby is registered before the toast is created and one frame runs, so the toast is
    /// listening by the time a test raises an invitation.
    /// </summary>
    private InviteToast Toast()
    {
        ServiceLocator.Register<ILobbyService>(_lobby);
        var toast = new GameObject("UiRuntime").AddComponent<InviteToast>();
        EngineLoop.Step(0.02f);
        return toast;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so two calls in a row count as two separate
    /// key presses.
    /// </summary>
    private static void Press(Engine.Input.Key key)
    {
        Engine.Input.InputSystem.QueueKeyboardState(new Engine.Input.KeyboardState(key));
        EngineLoop.Step(0.02f);
        Engine.Input.InputSystem.QueueKeyboardState(Engine.Input.KeyboardState.Empty);
        EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// A sender name that is empty or only spaces is shown as "?", so the sentence never has a gap
    /// where the name belongs.
    /// </summary>
    [Theory]
    [InlineData("", "?")]
    [InlineData("   ", "?")]
    [InlineData("Дана", "Дана")]
    public void AnInvitationShowsItsSenderInTheTopRightCorner(string from, string shown)
    {
        var toast = Toast();
        Assert.False(toast.IsShown);
        _lobby.Invite(from, 55);
        EngineLoop.Step(0.02f);
        Assert.True(toast.IsShown);
        Assert.Equal(Loc.T("invite.toast", shown), toast.ToastText);
        Assert.Same(Zelvaran.UiKit.UiCanvas.GetOrCreate().Corner(Zelvaran.UiKit.UiCorner.TopRight).Transform, toast.Panel!.Transform.Parent);
    }

    [Fact]
    public void AnOfferEndsAfterThirtySeconds()
    {
        var toast = Toast();
        _lobby.Invite("Дана", 55);
        // 29 steps of 1 s leave the offer open; the next 1.5 s bring it to 30.5 s, past the limit
        // of 30.
        for (int i = 0; i < 29; i++) EngineLoop.Step(1f);
        Assert.True(toast.IsShown);
        EngineLoop.Step(1.5f);
        Assert.False(toast.IsShown);
        Assert.False(toast.HasOffer);
    }

    [Fact]
    public void TheKeysWaitWhileAWindowHoldsTheFocusButTheButtonsStillWork()
    {
        var toast = Toast();
        _lobby.Invite("Дана", 55);
        EngineLoop.Step(0.02f);
        // Any object can hold the focus; what counts is that someone holds it. Y and N are then
        // ignored and the offer stays open, while the Accept button still joins.
        var window = new object();
        UiInputFocus.GetOrCreate().Acquire(window);
        Press(Engine.Input.Key.Y);
        Press(Engine.Input.Key.N);
        Assert.True(toast.HasOffer);
        Assert.Empty(_lobby.Calls);
        var accept = toast.Panel!.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Accept");
        accept.OnSubmit();
        Assert.Equal(new[] { "join:55" }, _lobby.Calls);
        EngineLoop.Step(0.02f);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void YAcceptsAndNDeclines()
    {
        var toast = Toast();
        _lobby.Invite("Дана", 55);
        Press(Engine.Input.Key.Y);
        Assert.Equal(new[] { "join:55" }, _lobby.Calls);
        _lobby.Invite("Дана", 56);
        Press(Engine.Input.Key.N);
        // The list is unchanged after N, so declining sends nothing to the lobby.
        Assert.Equal(new[] { "join:55" }, _lobby.Calls);
        Assert.False(toast.HasOffer);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void AcceptingWhilePlayingInAWorldLeavesTheSessionAndReturnsToTheMenu()
    {
        SceneRegistry.Register(SceneNames.MainMenu, _ => { });
        SceneRegistry.Register(SceneNames.WorldNew, _ => { });
        ServiceLocator.Register<INetworkService>(_net);
        var toast = Toast();
        // Loading a scene would otherwise destroy the toast together with the scene it was created
        // in.
        toast.GameObject.KeepAcrossLoads();
        SceneManager.LoadScene(SceneNames.WorldNew);
        EngineLoop.Step(0.02f);
        // Makes the session look active and connected, which is the state in which accepting has
        // to stop the network and mark the session as no longer active.
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "198.51.100.4");
        _net.Report(NetworkMode.Client, connected: true);

        _lobby.Invite("Дана", 77);
        toast.Accept();
        Assert.Equal("stop", _net.Calls[^1]);
        Assert.False(LastSessionStore.Current.Active);
        Assert.Equal(new[] { "join:77" }, _lobby.Calls);
        // The scene change takes effect with the next frame, while the stop and the join are
        // already recorded before it.
        EngineLoop.Step(0.02f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        LastSessionStore.Reset();
    }

    [Fact]
    public void AcceptingInTheMenuOnlyJoins()
    {
        ServiceLocator.Register<INetworkService>(_net);
        var toast = Toast();
        _lobby.Invite("Дана", 77);
        toast.Accept();
        Assert.DoesNotContain("stop", _net.Calls);
        Assert.Equal(new[] { "join:77" }, _lobby.Calls);
        // The first Accept used up the offer, so a second one finds nothing and must not join
        // again.
        toast.Accept();
        Assert.Equal(new[] { "join:77" }, _lobby.Calls);
    }
}
