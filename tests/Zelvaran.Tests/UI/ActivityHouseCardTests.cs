/*
 * Tests what the house card shows for a game and the small rules of the house menu around it,
 * without building a window. Each entry of Rows names a situation through a state, a player count
 * and Role flags; the card theory turns these into HouseCardFacts, passes them to
 * ActivityHouseCard.Buttons and compares the whole result. The expectations are text keys,
 * translated with Loc in the test body, so the constructor must have loaded the packaged tables
 * first. The remaining tests call ActivityHouseRules directly for scale, levels, hints and item
 * labels, and check that the menu's keys have texts.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Scenes;
using Zelvaran.UI;
using S = Zelvaran.Activities.ActivityState;

namespace Zelvaran.Tests.UI;

/// <summary>The house card's buttons and reason line by state and role, with a game for 2 to 4 players.</summary>
public sealed class ActivityHouseCardTests : GameTest
{
    /// <summary>
    /// The limits decide several rows: 1 player is short of the minimum, 2 may start and 4 is full.
    /// </summary>
    private const int Min = 2, Max = 4;

    // What a row sets beyond state and count; combine with |.
    [Flags]
    public enum Role
    {
        /// <summary>
        /// The values are powers of two so that a row can combine them, and a flag left out means
        /// false for that fact.
        /// </summary>
        None = 0, Spawned = 1, Local = 2, Host = 4, Ready = 8, Soon = 16, Room = 32, Queued = 64, Elsewhere = 128,
        /// <summary>
        /// NoSpectate reads the other way round from its name: it passes no reason against
        /// watching, so the visitor may watch. Without it the facts carry the
        /// "house.why.spectate_elsewhere" text and the button is off.
        /// </summary>
        Log = 256, NoSpectate = 512,
    }

    /// <summary>
    /// Short form for the table, where nearly all rows need a spawned runner. The rows without it
    /// expect the network reason and a join button that is off.
    /// </summary>
    private const Role Sp = Role.Spawned;

    /// <summary>
    /// The test class is built anew for each case, so this also puts English back after the test
    /// that switches to Russian. The folder must be set before Reload, which reads from it.
    /// </summary>
    public ActivityHouseCardTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
    }

    // join caption key, join on, ready key (null = hidden), ready on, start key (null = hidden), start on, reason key
    // ("" = empty), status says soon, the queued join is dropped.
    public static IEnumerable<object?[]> Rows => new[]
    {
        R("not spawned", S.Idle, 0, Role.None, "house.join", false, null, false, null, false, "house.why.network", false, true),
        R("idle, host", S.Idle, 0, Sp | Role.Host, "house.join", true, null, false, "house.start", false, "house.why.nobody", false, true),
        R("idle, visitor", S.Idle, 0, Sp, "house.join", true, null, false, null, false, "house.hostonly", false, true),
        R("lobby short of players, host in it", S.Lobby, 1, Sp | Role.Local | Role.Host, "house.leave", true, "house.ready", true, "house.start", false, "house.why.min", false, true),
        R("lobby ready to start, host ready", S.Lobby, 2, Sp | Role.Local | Role.Host | Role.Ready, "house.leave", true, "house.notready", true, "house.start", true, "", false, true),
        R("lobby full, visitor", S.Lobby, 4, Sp, "house.join", false, null, false, null, false, "house.why.full", false, true),
        R("countdown, host in it", S.Countdown, 2, Sp | Role.Local | Role.Host, "house.leave", true, "house.ready", true, "house.stop", true, "", false, true),
        R("running, participant", S.Running, 2, Sp | Role.Local, "house.leave", true, "house.ready", false, null, false, "house.hostonly", false, true),
        R("running, visitor may watch", S.Running, 2, Sp | Role.NoSpectate, "house.spectate", true, null, false, null, false, "house.spectate_hint", false, false),
        R("running, visitor may not watch", S.Running, 2, Sp, "house.spectate", false, null, false, null, false, "house.why.spectate_elsewhere", false, false),
        R("running, host watching from outside", S.Running, 2, Sp | Role.Host | Role.NoSpectate, "house.spectate", true, null, false, "house.stop", true, "house.spectate_hint", false, false),
        R("results, room left", S.Results, 1, Sp, "house.join_queue", true, null, false, null, false, "house.why.results", false, false),
        R("results, full", S.Results, 4, Sp, "house.join_queue", false, null, false, null, false, "house.why.full", false, false),
        R("results, queued", S.Results, 1, Sp | Role.Queued, "house.queued", false, null, false, null, false, "house.why.queued", false, false),
        R("results, participant", S.Results, 2, Sp | Role.Local, "house.leave", true, "house.ready", false, null, false, "house.hostonly", false, true),
        R("lobby, in another game", S.Lobby, 1, Sp | Role.Elsewhere, "house.join", true, null, false, null, false, "house.moving", false, true),
        R("log lobby, participant", S.Lobby, 1, Sp | Role.Local | Role.Log, "house.leave", true, "house.ready", true, null, false, "ui.log.ready_hint", false, true),
        R("log idle, visitor", S.Idle, 0, Sp | Role.Log, "house.join", true, null, false, null, false, "ui.log.join_hint", false, true),
        R("log idle, host", S.Idle, 0, Sp | Role.Log | Role.Host, "house.join", true, null, false, "house.start", false, "house.why.nobody", false, true),
        R("coming soon", S.Idle, 0, Sp | Role.Soon | Role.Host, "house.join", false, null, false, null, false, "house.soon_hint", true, false),
        R("room game, idle", S.Idle, 0, Sp | Role.Room | Role.Host, "house.enter_room", true, null, false, null, false, "house.room_hint", false, false),
        R("room game, full lobby", S.Lobby, 4, Sp | Role.Room, "house.enter_room", false, null, false, null, false, "house.why.full", false, false),
        R("room game, full lobby, in it", S.Lobby, 4, Sp | Role.Room | Role.Local, "house.enter_room", true, null, false, null, false, "house.room_hint", false, false),
        R("room game, running, may watch", S.Running, 2, Sp | Role.Room | Role.NoSpectate, "house.spectate", true, null, false, null, false, "house.spectate_hint", false, false),
        R("room game, not spawned", S.Idle, 0, Role.Room, "house.enter_room", false, null, false, null, false, "house.why.network", false, false),
    };

    /// <summary>
    /// Gives the columns names and types, so a value in the wrong place mostly fails to compile
    /// instead of reaching the theory as a bare object. Captions stay keys here because the table
    /// can be built before the constructor has loaded any texts.
    /// </summary>
    private static object?[] R(string row, S state, int participants, Role role, string join, bool joinOn, string? ready,
        bool readyOn, string? start, bool startOn, string reason, bool soon, bool drop) =>
        new object?[] { row, state, participants, role, join, joinOn, ready, readyOn, start, startOn, reason, soon, drop };

    /// <summary>
    /// The order of the cases matters where several apply. An idle log game seen by the host gives
    /// "house.why.nobody" and not the log's join hint, and a full room game still lets its own
    /// participant in while it turns a visitor away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_card_follows_the_first_case_that_applies(string row, S state, int participants, Role role,
        string join, bool joinOn, string? ready, bool readyOn, string? start, bool startOn, string reason, bool soon, bool drop)
    {
        // The arguments are positional and many are neighbouring bools, so a changed order in
        // HouseCardFacts would still compile and mix up the flags.
        var facts = new HouseCardFacts(role.HasFlag(Role.Spawned), state, participants, Min, Max, role.HasFlag(Role.Local),
            role.HasFlag(Role.Host), role.HasFlag(Role.Ready), role.HasFlag(Role.Soon), role.HasFlag(Role.Room),
            role.HasFlag(Role.Queued), role.HasFlag(Role.NoSpectate) ? null : Loc.T("house.why.spectate_elsewhere"),
            role.HasFlag(Role.Elsewhere), role.HasFlag(Role.Log));
        var card = ActivityHouseCard.Buttons(facts);
        // Assert.True with a message is used instead of Assert.Equal so that a failure names the
        // row and the part of the card that differs.
        Assert.True(Loc.T(join) == card.JoinCaption, row + ": join " + card.JoinCaption);
        Assert.True(joinOn == card.JoinOn, row + ": join on");
        Assert.True((ready != null) == card.ReadyShown, row + ": ready shown");
        // A hidden button's caption and state are not compared, so a row with a null key says
        // nothing about them.
        if (ready != null)
        {
            Assert.True(Loc.T(ready) == card.ReadyCaption, row + ": ready " + card.ReadyCaption);
            Assert.True(readyOn == card.ReadyOn, row + ": ready on");
        }
        Assert.True((start != null) == card.StartShown, row + ": start shown");
        if (start != null)
        {
            Assert.True(Loc.T(start) == card.StartCaption, row + ": start " + card.StartCaption);
            Assert.True(startOn == card.StartOn, row + ": start on");
        }
        Assert.True(Reason(reason, participants) == card.Reason, row + ": reason " + card.Reason);
        Assert.True(soon == card.SoonStatus, row + ": soon");
        Assert.True(drop == card.DropQueue, row + ": drop queue");
    }

    /// <summary>
    /// Two of the reasons have numbers filled in: with 1 player in the lobby, "house.why.min" gets
    /// 2 and 1, and "house.why.full" gets 4. An empty key stands for no reason and must not be
    /// looked up as a text.
    /// </summary>
    private static string Reason(string key, int participants) => key switch
    {
        "" => string.Empty,
        "house.why.full" => Loc.T(key, Max),
        "house.why.min" => Loc.T(key, Min, participants),
        _ => Loc.T(key),
    };

    /// <summary>
    /// The numbers fit a margin of 40 in both directions, with the tighter one deciding: (440 - 40)
    /// / 800 = 0.5 by height, and a width of 630 gives half of what 1220 gives. A 200 × 200 screen
    /// would come to less than 0.3 and is held there. A window height of 0 must not shrink anything
    /// or divide by zero.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 800f, 1f)]
    [InlineData(1220f, 1080f, 800f, 1f)]
    [InlineData(630f, 1080f, 800f, 0.5f)]
    [InlineData(1920f, 440f, 800f, 0.5f)]
    [InlineData(200f, 200f, 800f, 0.3f)]
    [InlineData(1920f, 1080f, 0f, 1f)]
    public void The_window_shrinks_to_fit_the_screen_between_three_tenths_and_one(float width, float height, float windowHeight,
        float expected) =>
        Assert.Equal(expected, ActivityHouseRules.Scale(width, height, ActivityHouseMenu.WindowWidth, windowHeight), 3);

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void Levels_outside_the_three_show_as_the_nearest(int level, int shown) =>
        Assert.Equal(shown, ActivityHouseRules.ClampLevel(level));

    /// <summary>
    /// The cases are tested in order: a level that cannot change now hides every other hint, then
    /// comes the right to choose. Being in the game matters last, when somebody else chooses.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "ui.log.difficulty_locked")]
    [InlineData(true, true, false, "ui.log.difficulty_ready")]
    [InlineData(true, false, true, "ui.log.difficulty_leader")]
    [InlineData(true, false, false, "ui.log.difficulty_join")]
    public void The_log_says_who_picks_its_level(bool canChangeNow, bool mayChoose, bool local, string key) =>
        Assert.Equal(key, ActivityHouseRules.LogHintKey(canChangeNow, mayChoose, local));

    /// <summary>
    /// The host gets "ui.log.locked_hint". The delivery card tests run on a host and expect that
    /// same key.
    /// </summary>
    [Theory]
    [InlineData(true, "ui.log.locked_hint")]
    [InlineData(false, "ui.log.host_hint")]
    public void Other_games_leave_their_level_to_the_host(bool host, string key) =>
        Assert.Equal(key, ActivityHouseRules.OtherHintKey(host));

    [Fact]
    public void An_item_reads_name_then_status_in_the_dim_colour_and_busy_items_dim_unless_picked()
    {
        string status = ActivityHouseRules.ItemStatus(false, S.Lobby, 1, 4, local: true);
        Assert.Equal(Loc.T("house.status.lobby", 1, 4) + " · " + Loc.T("house.you"), status);
        // A game marked as coming soon shows that alone, even when a lobby count and the player's
        // own mark are passed in.
        Assert.Equal(Loc.T("house.soon"), ActivityHouseRules.ItemStatus(true, S.Lobby, 1, 4, local: true));
        // The menu's host tests cut the status out between the colour tags, so a change to this
        // markup must be carried over to their StatusOf.
        Assert.Equal("<b>Log</b>\n<size=80%><color=#C7BAA8>free</color></size>", ActivityHouseRules.ItemLabel("Log", "free"));
        // A running game is dimmed to 0.6 unless it is picked, while an open lobby keeps full
        // strength because it can still be joined.
        Assert.Equal(0.6f, ActivityHouseRules.ItemAlpha(S.Running, selected: false));
        Assert.Equal(1f, ActivityHouseRules.ItemAlpha(S.Results, selected: true));
        Assert.Equal(1f, ActivityHouseRules.ItemAlpha(S.Lobby, selected: false));
    }

    [Fact]
    public void Every_text_the_menu_names_is_in_both_languages()
    {
        string[] keys =
        {
            "house.prompt", "house.window", "house.close", "house.section.goal", "house.section.controls", "house.section.win",
            "house.hint", "house.soon", "house.you", "house.pick", "house.players", "house.joined", "house.join", "house.leave",
            "house.spectate", "house.enter_room", "house.queued", "house.join_queue", "house.ready", "house.notready",
            "house.start", "house.stop", "house.soon_hint", "house.spectate_hint", "house.room_hint", "house.why.queued",
            "house.moving", "ui.log.difficulty", "ui.log.level.0", "ui.log.level.1", "ui.log.level.2",
            "ui.log.difficulty_locked", "ui.log.difficulty_ready", "ui.log.difficulty_leader", "ui.log.difficulty_join",
            "ui.log.locked_hint", "ui.log.host_hint", "ui.log.ready_hint", "ui.log.join_hint", "delivery.route",
            "delivery.route.0", "delivery.route.1", "delivery.route.2", "delivery.route.description.0",
            "delivery.route.description.1", "delivery.route.description.2",
        };
        // The shipped tables hold the same keys (checked with the content), so one present in Russian is in English too.
        Loc.SetLanguage("ru");
        // A key without a text comes back in square brackets, so getting "[key]" means that the
        // table lacks it.
        foreach (string key in keys) Assert.NotEqual("[" + key + "]", Loc.T(key));
    }
}
