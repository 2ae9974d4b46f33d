/*
 * Drives the map window and mini-map as a player would, with key presses, clicks and steps of the
 * avatar, and reads back the open state, route, status line and layout. Tests that need the town
 * call EnterWorld first; whatever must differ from the start, such as the road data or the phone
 * detector, is set before that call. The rules for where the map may open, rounding and route
 * length are checked directly, without a world. Time passes in frames, so the half-second delay of
 * the mini-map is tested by walking on the spot.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

/// <summary>The map window and mini-map on the persistent UI object, with the offline avatar in a small
/// "WorldNew" and the town's road grid.</summary>
public class HubMapTests : MenuTest
{
    /// <summary>
    /// Looks the component up anew on each use. Its Ui object is replaced on a language change, so
    /// a reference to Ui must not be kept across one.
    /// </summary>
    private HubMap Map => Menu<HubMap>();

    /// <summary>
    /// Both conditions count: the right scene during an activity is refused, and "World" shows that
    /// a name which merely begins like the hub's does not pass.
    /// </summary>
    [Theory]
    [InlineData("WorldNew", false, true)]
    [InlineData("WorldNew", true, false)]
    [InlineData("World", false, false)]
    [InlineData("MainMenu", false, false)]
    public void The_map_is_allowed_only_in_the_hub_town_and_outside_activities(string scene, bool inActivity, bool allowed)
    {
        Assert.Equal(allowed, HubMap.Allowed(scene, inActivity));
    }

    /// <summary>
    /// 123.5 gives 124 under either common rule for halves; 122.5 tells them apart, as rounding
    /// away from zero would give 123.
    /// </summary>
    [Theory]
    [InlineData(123.5f, 124)]
    [InlineData(122.5f, 122)]
    [InlineData(122.51f, 123)]
    [InlineData(0.4f, 0)]
    public void The_distance_is_whole_metres_with_halves_to_even(float length, int metres)
    {
        Assert.Equal(metres, HubMapStatus.Metres(length));
    }

    [Fact]
    public void The_route_length_runs_from_the_player_along_the_route_to_the_destination()
    {
        var route = new[] { new Vector2(0f, 4f), new Vector2(0f, 10f), new Vector2(8f, 10f) };
        // The legs are (0, 1) to (0, 4), then 6 and 8 along the route, then (8, 10) to (8, 15).
        // Without a route the length is 0, not the straight distance to the destination.
        Assert.Equal(3f + 6f + 8f + 5f, HubMapStatus.RouteLength(new Vector2(0f, 1f), route, new Vector2(8f, 15f)), 4);
        Assert.Equal(0f, HubMapStatus.RouteLength(Vector2.Zero, Array.Empty<Vector2>(), Vector2.One));
    }

    [Fact]
    public void The_window_is_built_as_laid_out_and_the_runtime_keeps_its_place_between_the_phone_and_the_hints()
    {
        // The list follows the order of components on the UI object. A component put between these
        // three breaks the test even if the map itself still works.
        var order = Ui.GetComponents<Component>().Select(c => c.GetType().Name).ToList();
        Assert.Equal(order.IndexOf(nameof(MobilePhone)) + 1, order.IndexOf(nameof(HubMap)));
        Assert.Equal(order.IndexOf(nameof(HubMap)) + 1, order.IndexOf(nameof(OnboardingHints)));
        Frame();
        var ui = Map.Ui!;
        // The order of the children counts as well as their names: the language test below takes
        // the first child as the title.
        Assert.Equal(new[] { "Title", "MapViewport", "Close", "ZoomIn", "ZoomOut", "Center", "Clear", "Status", "Legend" },
            ui.Window.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(new Vector2(280f, 280f), ui.MiniFrame.SizeDelta);
        // With the anchor at the bottom-left corner, the frame begins 86 units up and is 280 high.
        // The same two numbers set the room kept under the chat, so they have to change together.
        Assert.Equal(new Vector2(36f, 86f), ui.MiniFrame.AnchoredPosition);
        Assert.Equal(Vector2.Zero, ui.MiniFrame.AnchorMin);
        Assert.Equal(new Vector2(-30f, -25f), RectTransform.Of(ui.Close.GameObject).AnchoredPosition);
        Assert.Equal(Loc.T("map.hint"), ui.Status.Text);
        Assert.False(ui.Window.GameObject.ActiveSelf);
        Assert.False(ui.MiniFrame.GameObject.ActiveSelf);
    }

    [Fact]
    public void M_opens_and_closes_it_and_escape_closes_it_without_opening_the_pause_menu()
    {
        EnterWorld();
        Press(Key.M);
        Assert.True(Map.IsOpen);
        Assert.True(UiInputFocus.IsBlocking);
        Assert.Equal(1f, Map.Ui!.Full.ZoomLevel);
        Press(Key.M);
        Assert.False(Map.IsOpen);
        Frames(2);
        Press(Key.M);
        Assert.True(Map.IsOpen);
        Press(Key.Escape);
        Assert.False(Map.IsOpen);
        // The press that closes the map must be used up by it, or the same Escape would also open
        // the pause menu.
        Assert.False(Menu<PauseMenu>().IsOpen);
        Frames(2);
        // The hold on Escape has to end soon after closing, so that a later press can reach other
        // windows again.
        Assert.False(UiInputFocus.IsEscapeHeld);
        Press(Key.M);
        Click(Map.Ui.Window.GameObject, "Close");
        Assert.False(Map.IsOpen);
        Assert.False(Menu<PauseMenu>().IsOpen);
    }

    [Fact]
    public void M_does_nothing_while_the_chat_takes_text_or_another_window_holds_the_focus_and_nothing_shows_outside_the_town()
    {
        EnterWorld();
        var typist = new object();
        // The hold belongs to the object passed in, and the same object is handed back to release
        // it.
        UiInputFocus.HoldTyping(typist);
        Press(Key.M);
        Assert.False(Map.IsOpen);
        UiInputFocus.ReleaseTyping(typist);
        Press(Key.Escape);
        Assert.True(Menu<PauseMenu>().IsOpen);
        Press(Key.M);
        Assert.False(Map.IsOpen);
        // Closing the pause menu frees the focus, and the next M opens the map. This shows that
        // the focus stood in the way before, and not the scene.
        Press(Key.Escape);
        Frames(2);
        Press(Key.M);
        Assert.True(Map.IsOpen);
        // Leaving the town with the map open must close it, and M stays without effect in the menu
        // scene.
        Load(SceneNames.MainMenu);
        Assert.False(Map.IsOpen);
        Press(Key.M);
        Assert.False(Map.IsOpen);
        Assert.False(Map.Ui!.MiniFrame.GameObject.ActiveSelf);
    }

    /// <summary>Moves the avatar along x at that speed for that long, a frame at a time.</summary>
    private static void Walk(PlayerInputReader reader, float speed, float seconds)
    {
        // Writes the position directly, so a speed of 0 just lets time pass. The loop runs in
        // whole frames and may overshoot by part of one, which is why the durations below keep
        // clear of the limits they test.
        for (float t = 0f; t < seconds; t += Dt)
        {
            reader.Transform.Position += new Vector3(speed * Dt, 0f, 0f);
            Frame();
        }
    }

    [Fact]
    public void The_mini_map_shows_while_walking_above_threshold_stays_half_a_second_and_keeps_its_room_under_the_chat()
    {
        var reader = EnterWorld();
        var body = reader.GetComponent<NetworkPlayer>()?.Body;
        // A kinematic body is not moved by gravity or contacts, so the avatar's speed is what Walk
        // gives it.
        if (body != null) body.IsKinematic = true;
        Frames(5);
        Assert.False(Map.MiniShown);
        Walk(reader, 0.2f, 0.3f);
        Assert.False(Map.MiniShown);
        Walk(reader, 2f, 0.2f);
        Assert.True(Map.MiniShown);
        Assert.True(Map.Ui!.MiniFrame.GameObject.ActiveSelf);
        // The chat stands above the mini-map's room in the bottom-left stack.
        var stack = UiCanvas.GetOrCreate().BottomLeft;
        Assert.True(Map.Ui.Room.GameObject.ActiveSelf);
        Assert.True(stack.OrderOf(Map.Ui.Room) < ChatView.StackOrder);
        // The room reaches from the stack's margin to the mini-map's top edge, 86 + 280 units up.
        Assert.Equal(86f + 280f, UiCornerStack.Margin + LayoutUtility.GetPreferredHeight(Map.Ui.Room), 3);
        // 0.4 s at rest is still inside the half second; the further 0.2 s make 0.6 s and hide the
        // mini-map along with its room.
        Walk(reader, 0f, 0.4f);
        Assert.True(Map.MiniShown);
        Walk(reader, 0f, 0.2f);
        Assert.False(Map.MiniShown);
        Assert.False(Map.Ui.Room.GameObject.ActiveSelf);

        Walk(reader, 2f, 0.1f);
        Assert.True(Map.MiniShown);
        // The open window takes the mini-map's place although the avatar was walking a moment
        // before.
        Press(Key.M);
        Assert.False(Map.MiniShown);
        Press(Key.Escape);
        Frames(2);

        // Never on a bench, however the body moves.
        var bench = new GameObject("Bench").Transform;
        reader.GetComponent<PlayerSeat>()!.SitLocal(bench);
        Walk(reader, 2f, 0.3f);
        Assert.False(Map.MiniShown);
    }

    [Fact]
    public void On_a_phone_the_mini_map_stands_at_the_top_left_and_the_touch_docks_move_aside_while_it_shows()
    {
        // Set before the world is entered, because the anchors read below depend on the platform.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        var reader = EnterWorld();
        Assert.True(ServiceLocator.TryGet<MobileTouchControls>(out var touch));
        var ui = Map.Ui!;
        Assert.Equal(new Vector2(0f, 1f), ui.MiniFrame.AnchorMin);
        Assert.Equal(new Vector2(36f, -36f), ui.MiniFrame.AnchoredPosition);
        var body = reader.GetComponent<NetworkPlayer>()?.Body;
        if (body != null) body.IsKinematic = true;
        var docked = touch!.Overlay!.QuickDock.AnchoredPosition;
        Walk(reader, 2f, 0.2f);
        Assert.True(Map.MiniShown);
        // At the top left the mini-map is clear of the bottom-left stack, so no room is kept under
        // the chat; the quick dock gives way instead and must return to exactly its old position.
        Assert.False(ui.Room.GameObject.ActiveSelf);
        Assert.True(touch.Overlay.QuickDock.AnchoredPosition.X > docked.X + 100f);
        Walk(reader, 0f, 0.8f);
        Assert.False(Map.MiniShown);
        Assert.Equal(docked, touch.Overlay.QuickDock.AnchoredPosition);
    }

    [Fact]
    public void A_destination_off_the_map_is_ignored_a_place_gets_its_route_length_and_clear_drops_both()
    {
        EnterWorld();
        Press(Key.M);
        // A point outside the map leaves Destination null; it is not pulled to the nearest edge.
        Map.SetDestination(new Vector2(400f, 0f));
        Assert.Null(Map.Destination);
        Map.SetDestination(new Vector2(-110f, 118f));
        Assert.Equal(new Vector2(-110f, 118f), Map.Destination);
        Assert.NotEmpty(Map.Route);
        // Measured from the origin, so this relies on the avatar standing there after EnterWorld;
        // rounding to whole metres absorbs a small offset.
        int metres = HubMapStatus.Metres(HubMapStatus.RouteLength(Vector2.Zero, Map.Route, new Vector2(-110f, 118f)));
        Assert.Equal(Loc.T("map.distance", metres), Map.Ui!.Status.Text);
        Click(Map.Ui.Window.GameObject, "Clear");
        Assert.Null(Map.Destination);
        Assert.Empty(Map.Route);
        Assert.Equal(Loc.T("map.hint"), Map.Ui.Status.Text);
    }

    [Fact]
    public void A_destination_on_roads_that_do_not_join_the_players_reports_no_route()
    {
        // Two streets of the hub's grid that no four-way chain joins: one through the spawn point, one far north.
        var roads = new byte[200 * 180];
        // Cells are 4 m and the map starts at (-400, -320), so columns 90 to 109 cover x from -40
        // to 40. Row 80 covers 0 to 4 and row 150 covers 280 to 284, which puts the destination
        // (0, 282) in the middle of the far street.
        for (int x = 90; x < 110; x++)
        {
            roads[x + 80 * 200] = 1;
            roads[x + 150 * 200] = 1;
        }
        var data = new HubMapData();
        data.Define(new Zelvaran.Engine.Rendering.Texture2D(4, 4), new Rect(-400f, -320f, 800f, 720f), 4f, 200, 180, roads, null);
        Resources.Register(HubMapData.ResourcePath, data);
        EnterWorld();
        Press(Key.M);
        Map.SetDestination(new Vector2(0f, 282f));
        // The destination is kept even though no route leads there, and the status line says so.
        // The point (30, 2) lies on the player's own street and gets a route, which shows that the
        // road data itself works.
        Assert.Equal(new Vector2(0f, 282f), Map.Destination);
        Assert.Empty(Map.Route);
        Assert.Equal(Loc.T("map.no_route"), Map.Ui!.Status.Text);
        Map.SetDestination(new Vector2(30f, 2f));
        Assert.NotEmpty(Map.Route);
    }

    [Fact]
    public void A_language_change_builds_the_window_again_in_the_new_language()
    {
        EnterWorld();
        Press(Key.M);
        var before = Map.Ui;
        // Picks whichever of the two languages is not current, so that the call is a real change.
        Loc.SetLanguage(Loc.Language == "ru" ? "en" : "ru");
        Frame();
        Assert.False(Map.IsOpen);
        Assert.NotSame(before, Map.Ui);
        // Destruction may wait for the end of a frame, so the old window counts as gone when it is
        // dead or queued for it.
        Assert.False(EngineObject.IsAlive(before!.Safe) && !before.Safe.GameObject.DestroyQueued);
        var title = Map.Ui!.Window.Transform.Children.First().GameObject.GetComponent<TextLabel>()!;
        Assert.Equal(Loc.T("map.title"), title.Text);
    }
}
