/*
 * Tests the visible main menu screen, the decor behind it and the generated backdrop picture.
 * Menu() builds the real form and its objects over a fake network service, and the tests then
 * press buttons, step a frame and read the widgets. The screen sits on the shared UI canvas and
 * mirrors MainMenuView: typed text goes to the view at once, while changes in the view reach the
 * screen on a following frame, which is why a step usually stands between an action and its check.
 * The backdrop tests need no menu; they inspect pixel arrays and ridge heights directly.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

public class MainMenuScreenTests : GameTest
{
    private readonly FakeNetworkService _net = new();

    public MainMenuScreenTests()
    {
        // The Return button depends on this static store, so a session left by another test would
        // make it appear.
        LastSessionStore.Reset();
    }

    public override void Dispose()
    {
        LastSessionStore.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Platform and lobby are registered only when given, so a plain call gives a menu without an
    /// online platform. The configured public address is the one that the public-server test
    /// expects to be dialled.
    /// </summary>
    private (MainMenuView View, MainMenuScreen Screen) Menu(IPlatformService? platform = null, ILobbyService? lobby = null)
    {
        ServiceLocator.Register<INetworkService>(_net);
        if (platform != null) ServiceLocator.Register(platform);
        if (lobby != null) ServiceLocator.Register(lobby);
        var view = MainMenuForm.Build(new NetworkConfig(publicServerAddress: "203.0.113.7"));
        MainMenuObjects.Build(view);
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        var screen = view.GetComponent<MainMenuScreen>()!;
        Assert.NotNull(screen);
        return (view, screen);
    }

    /// <summary>
    /// Searches inactive objects too, because tests need buttons that are currently hidden, such as
    /// Return. Single also fails when a rebuild has left a duplicate behind.
    /// </summary>
    private static Button Find(RectTransform root, string name) =>
        root.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);

    private static List<string> ContentNames(MainMenuScreen s) =>
        s.PanelContent!.Transform.Children.Select(c => c.GameObject.Name).ToList();

    [Fact]
    public void TheScreenIsBuiltOnTheSharedCanvasAndOffersTheColumnOfActions()
    {
        var (_, screen) = Menu();
        Assert.True(screen.IsBuilt);
        Assert.Same(UiCanvas.GetOrCreate().Layer(UiLayer.Hud).Transform, screen.Root!.Transform.Parent);
        // ActionButtons holds Return even while it is hidden. The column below has the same order,
        // with the Steam line added on top.
        Assert.Equal(new[] { "PlayFriends", "PlaySolo", "PlayPublic", "PlayIp", "Settings", "Quit", "Return" },
            screen.ActionButtons.Select(b => b.GameObject.Name));
        var column = screen.Root.Transform.Children.Single(c => c.GameObject.Name == "Column");
        Assert.Equal(new[] { "Steam", "PlayFriends", "PlaySolo", "PlayPublic", "PlayIp", "Settings", "Quit", "Return" },
            column.Children.Select(c => c.GameObject.Name));
        var title = screen.Root.Transform.Children.Single(c => c.GameObject.Name == "Title").GameObject.GetComponent<TextLabel>()!;
        Assert.Equal(Loc.T("menu.title"), title.Text);
        Assert.Equal(UiTheme.Accent, title.Color);
        var version = screen.Root.Transform.Children.Single(c => c.GameObject.Name == "Version").GameObject.GetComponent<TextLabel>()!;
        Assert.Equal(Loc.T("menu.version", Application.Version), version.Text);
    }

    [Fact]
    public void WithoutAnOnlinePlatformTheDirectSectionComesFirstAndFriendsOffersTheWayThere()
    {
        // No platform is registered, so the screen opens on Direct instead of Friends.
        var (_, screen) = Menu();
        Assert.Equal(MainMenuScreen.Section.Direct, screen.Current);
        Assert.Equal(new[] { "Hint", "JoinPublic", "Host", "AddressCaption", "AddressInput", "Join" }, ContentNames(screen));

        Find(screen.Root!, "PlayFriends").OnSubmit();
        EngineLoop.Step(0.02f);
        Assert.Equal(MainMenuScreen.Section.Friends, screen.Current);
        Assert.Equal(new[] { "SteamUnavailable", "ToDirect" }, ContentNames(screen));
        Assert.Equal(Loc.T("menu.steam_unavailable"), screen.PanelContent!.GetComponentInChildren<TextLabel>()!.Text);

        Find(screen.PanelContent, "ToDirect").OnSubmit();
        EngineLoop.Step(0.02f);
        Assert.Equal(MainMenuScreen.Section.Direct, screen.Current);
        // The text is a child of the "Steam" object, so the label is found through its parent's
        // name.
        var steam = screen.Root!.GameObject.GetComponentsInChildren<TextLabel>().First(t => t.Transform.Parent!.GameObject.Name == "Steam");
        Assert.Equal(Loc.T("menu.steam_off"), steam.Text);
    }

    [Fact]
    public void WhileTheControllerIsBusyEveryButtonIsDisabledAndTheyComeBackAfter()
    {
        var (view, screen) = Menu();
        // The fake records the start but reports no running server, so the menu stays busy until
        // the test ends the attempt.
        Find(screen.Root!, "PlaySolo").OnSubmit();
        Assert.Equal("host", _net.Calls[^1]);
        Assert.True(view.IsBusy);
        EngineLoop.Step(0.02f);
        Assert.All(screen.ActionButtons, b => Assert.False(b.Interactable));
        // The lock covers the buttons of the open section as well as the column, so no second
        // start can be sent from either side.
        Assert.All(screen.PanelContent!.GameObject.GetComponentsInChildren<Button>(includeInactive: true), b => Assert.False(b.Interactable));
        Assert.Contains("Status", ContentNames(screen));

        // Stopping the network ends the attempt; one frame later both groups of buttons are
        // enabled again.
        _net.Stop();
        EngineLoop.Step(0.02f);
        Assert.False(view.IsBusy);
        Assert.All(screen.ActionButtons, b => Assert.True(b.Interactable));
        Assert.All(screen.PanelContent.GameObject.GetComponentsInChildren<Button>(includeInactive: true), b => Assert.True(b.Interactable));
    }

    [Fact]
    public void AStatusRebuildsThePanelOnceWithTheStatusBoxLast()
    {
        var (view, screen) = Menu();
        // Object identity serves as the probe for rebuilds: the same first child means the panel
        // was left alone, a destroyed one means that it was rebuilt.
        var first = screen.PanelContent!.Transform.Children[0].GameObject;
        EngineLoop.Step(0.02f);
        Assert.Same(first, screen.PanelContent.Transform.Children[0].GameObject);

        // A refused start fails inside Join itself, so the failure text is there without any
        // network report.
        _net.StartResult = false;
        view.Address = "10.0.0.9";
        Find(screen.PanelContent, "Join").OnSubmit();
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal("Status", ContentNames(screen)[^1]);
        var status = screen.PanelContent.Transform.Children[^1].GameObject.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(Loc.T("menu.connect_failed", "10.0.0.9"), status.Text);
        var rebuilt = screen.PanelContent.Transform.Children[0].GameObject;
        // With the status unchanged, another frame must keep the rebuilt children. Rebuilding each
        // frame would destroy buttons while they are in use.
        EngineLoop.Step(0.02f);
        Assert.Same(rebuilt, screen.PanelContent.Transform.Children[0].GameObject);
        Assert.Single(ContentNames(screen), "Status");
    }

    [Fact]
    public void AStatusWithMarkupTypedIntoTheAddressShowsAsWritten()
    {
        var (view, screen) = Menu();
        _net.StartResult = false;
        view.Address = "<color=red>x";
        view.Join();
        EngineLoop.Step(0.02f);
        var status = screen.PanelContent!.Transform.Children[^1].GameObject.GetComponentInChildren<TextLabel>()!;
        // Strip removes real tags, so finding the typed tag afterwards shows that it was escaped
        // and appears as plain characters.
        Assert.Contains("<color=red>x", RichText.Strip(status.Text));
    }

    [Fact]
    public void OnAPhoneThePlayWithFriendsButtonIsHidden()
    {
        // The detector has to be replaced before the menu is built, so that the screen is already
        // laid out for a phone.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        var (_, screen) = Menu();
        Assert.False(Find(screen.Root!, "PlayFriends").GameObject.ActiveSelf);
        Assert.True(Find(screen.Root!, "PlaySolo").GameObject.ActiveSelf);
    }

    [Fact]
    public void TypingInTheNameFieldIsNeverOverwrittenButAnIdleFieldFollowsTheController()
    {
        var (view, screen) = Menu();
        var field = screen.NameField!;
        Assert.Equal(view.PlayerName, field.Text);

        // While the field is active the player's text wins: typing reaches the view at once, but a
        // value set on the view does not come back into the field.
        field.ActivateInputField();
        field.Text = "Тимур";
        Assert.Equal("Тимур", view.PlayerName);
        view.PlayerName = "Сохранённое";
        EngineLoop.Step(0.02f);
        Assert.Equal("Тимур", field.Text);

        // Once the field is idle, the next frame copies the view's name into it, replacing the
        // text typed earlier.
        field.DeactivateInputField();
        EngineLoop.Step(0.02f);
        Assert.Equal("Сохранённое", field.Text);

        view.Address = "192.0.2.5";
        EngineLoop.Step(0.02f);
        Assert.Equal("192.0.2.5", screen.AddressField!.Text);
        // The address field works in both directions too: an idle field takes the view's value on
        // a frame, and an edit is passed on immediately.
        screen.AddressField.Text = "192.0.2.6";
        Assert.Equal("192.0.2.6", view.Address);
    }

    [Fact]
    public void TheActionsSanitiseTheNameBeforeTheyStart()
    {
        var (view, screen) = Menu();
        // The surrounding spaces must be gone by the time the client starts, and the trimmed name
        // is also written back to the view.
        view.PlayerName = "  Алия  ";
        Find(screen.Root!, "PlayPublic").OnSubmit();
        Assert.Equal("client:203.0.113.7", _net.Calls[^1]);
        Assert.Equal("Алия", view.PlayerName);
    }

    [Fact]
    public void TheReturnButtonShowsExactlyWhenTheLastSessionCanBeReturnedTo()
    {
        var (view, screen) = Menu();
        var ret = Find(screen.Root!, "Return");
        Assert.False(ret.GameObject.ActiveSelf);
        var others = new[] { "PlaySolo", "PlayPublic", "PlayIp", "Settings", "Quit" }.Select(n => Find(screen.Root!, n).RectTransform).ToArray();
        // Centres are taken while Return is hidden and compared once it is shown, so any shift of
        // the column would be caught.
        var before = others.Select(r => r.ScreenRect.Center).ToArray();
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "198.51.100.4");
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        Assert.True(ret.GameObject.ActiveSelf);
        // The other buttons stay where a player learnt them; the return button comes below them.
        Assert.Equal(before, others.Select(r => r.ScreenRect.Center).ToArray());
        // Screen Y grows upwards, so a smaller Y means lower on the screen. The last entry of the
        // array is Quit.
        Assert.True(ret.RectTransform.ScreenRect.Center.Y < others[^1].ScreenRect.Center.Y, "the return button is not below Quit");
        Assert.Equal(view.ReturnLabel, ret.GetComponentInChildren<TextLabel>()!.Text);
        ret.OnSubmit();
        // The recorded route travels with the address, unlike a join from the address field, which
        // is recorded as "client:" and the address alone.
        Assert.Equal("client:198.51.100.4:Direct", _net.Calls[^1]);
        EngineLoop.Step(0.02f);
        // The start is now pending, so the session can no longer be returned to and the button
        // hides again.
        Assert.False(ret.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSceneFormIsHiddenUnderTheBackdropButKeepsWorking()
    {
        var (view, _) = Menu();
        var canvas = view.GetComponentInParent<Canvas>()!;
        var backdrop = canvas.Transform.Children[0].GameObject;
        Assert.Equal(MainMenuDecor.BackdropName, backdrop.Name);
        var image = backdrop.GetComponent<Image>()!;
        // The backdrop covers the canvas but must not catch pointer input meant for the controls.
        Assert.False(image.RaycastTarget);
        Assert.Equal(MenuBackdrop.Width, image.Sprite!.Texture.Width);
        // The form is hidden through a CanvasGroup on the view. The backdrop lies outside that
        // group and so stays fully opaque, while the name input inherits alpha 0.
        Assert.Equal(1f, image.GroupAlpha);
        var group = view.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable || group.BlocksRaycasts);
        Assert.Equal(0f, view.NameInput!.TargetGraphic!.GroupAlpha);
        Assert.False(view.NameInput.IsInteractable());
        // Hidden does not mean disabled: the view's properties still write to the form's inputs,
        // on which the rest of the menu relies.
        view.PlayerName = "Форма";
        Assert.Equal("Форма", view.NameInput.Text);
    }

    [Fact]
    public void DecorAppliedTwiceMakesOneBackdropAndDisposeFreesItsTexture()
    {
        var (view, _) = Menu();
        var canvas = view.GetComponentInParent<Canvas>()!;
        var title = new GameObject("Title");
        title.Transform.SetParent(canvas.Transform, false);
        // The menu already has its backdrop, so this second decor adds none and owns no texture,
        // yet it still hides the Title object added above.
        var decor = new MainMenuDecor(view);
        decor.Apply();
        Assert.Single(canvas.Transform.Children, c => c.GameObject.Name == MainMenuDecor.BackdropName);
        Assert.Null(decor.BackdropTexture);
        Assert.False(title.ActiveSelf);
        var own = new MainMenuDecor(view);
        var backdrop = canvas.Transform.Children[0].GameObject;
        // Taking the existing backdrop off the canvas makes the next Apply create one, so that
        // this decor owns the texture its Dispose must destroy.
        backdrop.Transform.SetParent(null, false);
        own.Apply();
        Assert.NotNull(own.BackdropTexture);
        var texture = own.BackdropTexture!;
        own.Dispose();
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void LeavingTheMenuSceneTakesTheScreenAway()
    {
        SceneRegistry.Register("Elsewhere", _ => { });
        var (_, screen) = Menu();
        // The root hangs under the shared canvas and not under the menu's own, so it has to be
        // removed when the menu scene goes.
        var root = screen.Root!;
        SceneManager.LoadScene("Elsewhere");
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(root));
        Assert.True(EngineObject.IsAlive(UiCanvas.GetOrCreate()));
    }
}

/// <summary>
/// Checks the painted picture as an array with one colour per pixel, stored row by row from the
/// bottom, so pixel (col, row) is at row * Width + col.
/// </summary>
public class MenuBackdropTests : GameTest
{
    [Fact]
    public void TheSameSeedPaintsTheSamePictureAndAnotherSeedAnother()
    {
        var a = MenuBackdrop.Render(7);
        Assert.Equal(MenuBackdrop.Width * MenuBackdrop.Height, a.Length);
        // Arrays are compared element by element, so one differing pixel is enough to fail.
        Assert.Equal(a, MenuBackdrop.Render(7));
        Assert.NotEqual(a, MenuBackdrop.Render(8));
    }

    [Fact]
    public void ThePictureHasSteppeBelowMountainsAndDarkSkyOnTop()
    {
        var p = MenuBackdrop.Render(7);
        int W = MenuBackdrop.Width;
        // Samples each 37th column; at a width of 480 that gives 13 columns, from 0 to 444. Of the
        // 270 rows, row 26 lies at about 0.096 of the height and row 30 at about 0.111, one on
        // each side of the steppe line.
        for (int col = 0; col < W; col += 37)
        {
            Assert.Equal(MenuBackdrop.Steppe, p[0 * W + col]);
            Assert.Equal(MenuBackdrop.Steppe, p[26 * W + col]);
            // Just above the steppe line the near ridge stands everywhere (its lowest point is well above 0.1).
            Assert.Equal(MenuBackdrop.NearMountains, p[30 * W + col]);
        }
        // The top row is the sky's top colour or a star brightened from it.
        int stars = 0;
        for (int col = 0; col < W; col++)
        {
            var c = p[(MenuBackdrop.Height - 1) * W + col];
            // Compared as bytes, so float differences too small to show do not count as a star.
            if (c.ToBytes() == MenuBackdrop.SkyTop.ToBytes()) continue;
            stars++;
            Assert.True(c.R > MenuBackdrop.SkyTop.R && c.B > MenuBackdrop.SkyTop.B);
        }
        Assert.True(stars < 10);
    }

    [Fact]
    public void ARidgeIsItsBasePlusFourOctavesOfSines()
    {
        // With all phases at zero each sine is zero at u = 0, so the height there is exactly the
        // base of 0.3.
        var ridge = new MenuBackdrop.RidgeLine(0.3f, 0.1f, new[] { 2f, 5f, 8f, 11f }, new[] { 0f, 0f, 0f, 0f });
        Assert.Equal(0.3f, ridge.Height(0f), 5);
        float u = 0.4f;
        // The sine weights halve from 1 to 0.125 while the frequencies are used as given. At u =
        // 0.4 the weighted sum is about 1.038; times 0.055 that adds 0.057, for a height of about
        // 0.357.
        float expected = 0.3f + 0.55f * 0.1f * (MathF.Sin(2f * u) + 0.5f * MathF.Sin(5f * u) + 0.25f * MathF.Sin(8f * u) + 0.125f * MathF.Sin(11f * u));
        Assert.Equal(expected, ridge.Height(u), 5);
        var drawn = MenuBackdrop.Ridge(new Random(1), 0.2f, 0.05f);
        for (int i = 0; i < 4; i++)
        {
            // Each frequency has its own band: 2 to 5, 5 to 8, 8 to 11 and 11 to 14. The bands
            // only touch, so a later frequency is never below an earlier one.
            Assert.InRange(drawn.Frequencies[i], i * 3 + 2, i * 3 + 5);
            Assert.InRange(drawn.Phases[i], 0f, 2f * MathF.PI);
        }
    }

    [Fact]
    public void TheTextureIsBilinearClampedAndNamed()
    {
        var t = MenuBackdrop.CreateTexture(7);
        Assert.Equal("MenuBackdrop", t.Name);
        Assert.Equal((480, 270), (t.Width, t.Height));
        Assert.Equal(Engine.Rendering.FilterMode.Bilinear, t.FilterMode);
        Assert.Equal(Engine.Rendering.TextureWrapMode.Clamp, t.WrapMode);
    }
}
