/*
 * Draws the investigation's screens in a window and checks both their state and that each captured
 * frame is more than one flat colour. The office test loads only the office scene. The other hosts
 * a server and its own client in one process, starts a case, and then often writes the shared
 * values itself in place of the rules, stepping the loop until the HUD shows them. Its sections
 * share that one case and run in order: the avatar must exist before the pockets, and driving away
 * ends the case that the results need.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The investigation's screens in a real window (under Xvfb), in Russian and English: the office board with its
/// buttons, and on a host in the built-in "aal" case the journal panel and window, the slots with a tool and the
/// thermos, the sanity line from green to hunted, a toast, the intro, the curtain, the vote window with a name written
/// as markup, the classic results and the horror journal and results from values the test writes. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanScreensWindowTests : GameTest
{
    /// <summary>
    /// The same id serves the registration and the Instantiate call; if they differed, the avatar
    /// could not be built.
    /// </summary>
    private const int AvatarPrefab = 9553;
    private const string HubScene = "ShamanScreensHub";

    /// <summary>
    /// Steps a fixed game time of 0.02 s a frame, so Frames(30) is 0.6 s.
    /// </summary>
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// Network, scenes and HUD move on only while the loop is stepped, so the wait does the
    /// stepping itself. Callers assert the result, which turns a condition that never comes true
    /// into a failure.
    /// </summary>
    private static bool StepUntil(Func<bool> condition, double seconds = 30) =>
        GameTimeWait.Until(() => EngineLoop.Step(0.02f), condition, seconds);

    /// <summary>
    /// Loc is shared by the whole process, so each test calls this first. The folder is set before
    /// the reload, which reads from it, and the language is chosen last.
    /// </summary>
    private static void UseLanguage(string language)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage(language);
    }

    /// <summary>
    /// Measures contrast: every fourth pixel each way gives a luminance, and the result is the 95th
    /// percentile less the 5th. Of 100 sorted samples that is number 95 minus number 5. A flat fill
    /// gives 0, and a few stray pixels cannot hide it.
    /// </summary>
    private static float Spread(Texture2D t)
    {
        var lum = new List<float>();
        for (int y = 0; y < t.Height; y += 4)
        for (int x = 0; x < t.Width; x += 4) lum.Add(t.GetPixel(x, y).Luminance);
        lum.Sort();
        return lum[(int)(lum.Count * 0.95f)] - lum[(int)(lum.Count * 0.05f)];
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_office_board_reads_from_the_room_with_its_two_buttons_below(string language)
    {
        UseLanguage(language);
        TestWindow.InitializeLoop(drawEveryFrame: false);
        ShamanScenes.RegisterAll();
        SceneManager.LoadNow(ShamanIds.OfficeScene, SceneLoadMode.Single);
        EngineLoop.Step(0.02f);
        var board = GameObject.FindFirst<ShamanOfficeBoard>()!;
        var buttons = GameObject.FindAll<ShamanCaseButton>();
        Assert.Equal(2, buttons.Length);
        // Exactly one button changes the location, which leaves the other for the case.
        Assert.Single(buttons, b => b.ChangesLocation);
        var pack = ShamanPackSource.Load(Zelvaran.Data.ContentRegistry.GetOrCreate(), ShamanPackSource.BuiltInPackId, new List<string>())!;
        var chosen = pack.FindCase("aal-wind")!;
        // The names cover a ready player, one that carries a size tag and a "#3". The tag is
        // escaped before it goes in, otherwise the text would apply it as markup and could swell
        // to fill the board.
        board.Text!.Text = ShamanOfficeBoard.Describe(chosen, pack.Cases, ShamanActivity.IsLocationAvailable,
            new[] { ("Ооржак", true), (RichText("<size=500>Хакер"), false), ("#3", false) }, false);
        Assert.True(board.Text.Transform.Forward.Z > 0.99f, "the board's text turns into the wall, so the room reads it");

        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var office = board.Transform.Parent!;
        // Camera points are given in the office's own space, so the view holds wherever the office
        // stands in the scene.
        camera.Transform.Position = office.TransformPoint(new Vector3(0f, 1.8f, 2.2f));
        camera.Transform.LookAt(office.TransformPoint(new Vector3(0f, 2.0f, 6.9f)));
        // A few frames pass so that the new text and the moved camera are in the picture that is
        // captured.
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        var frame = TestWindow.Capture("shaman-office-board-" + language);
        Assert.True(Spread(frame) > 0.1f, "the board is a flat fill");
        foreach (var b in buttons)
            Assert.True(Vector3.Distance(b.Transform.Position, office.Position) < 12f, "a case button is beyond the arena's 12 m");

        // The team's board and the ready and start stand on the west wall, seen from the room.
        var team = GameObject.Find("OfficeTeamBoard")!.GetComponent<WorldText>()!;
        team.Text = "Ооржак ✓\n" + RichText("<size=500>Хакер");
        camera.Transform.Position = office.TransformPoint(new Vector3(-5.5f, 1.7f, -1.5f));
        camera.Transform.LookAt(office.TransformPoint(new Vector3(-8.6f, 1.7f, -1.5f)));
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        Assert.True(Spread(TestWindow.Capture("shaman-office-signup-" + language)) > 0.1f, "the west wall is a flat fill");
        var labels = GameObject.Find(ShamanScenes.SignUpStandName)!.GetComponentsInChildren<Zelvaran.World.Markers.LocalizedText>();
        // The order counts too: ready comes first, then start, as the children are listed.
        Assert.Equal(new[] { Loc.T("sign.button.ready"), Loc.T("sign.button.start") },
            labels.Select(l => l.GetComponent<WorldText>()!.Text).ToArray());
    }

    /// <summary>
    /// The full name is needed because this method is itself called RichText and would hide the
    /// class.
    /// </summary>
    private static string RichText(string name) => Zelvaran.Engine.Text.RichText.Escape(name);

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_investigation_hud_shows_every_screen_of_a_case(string language)
    {
        UseLanguage(language);
        TestWindow.InitializeLoop(drawEveryFrame: false);
        ShamanScenes.RegisterAll();
        var manager = NetworkManager.Create();
        // The factory is registered before the server starts; both the component that makes it a
        // network object and the test avatar sit on one object.
        manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
        // The hub holds just the activity runner, and the menu is an empty scene to begin in, so
        // that the hub arrives through the networked scene load.
        SceneRegistry.Register(HubScene, _ => WorldNewShamans.BuildRunner(null));
        SceneRegistry.Register("ShamanScreensMenu", _ => { });
        SceneManager.LoadNow("ShamanScreensMenu", SceneLoadMode.Single);
        var session = new PlayerSession();
        // Registered before the hub is loaded, so the session is already there when the scene's
        // components start.
        ServiceLocator.Register(session);
        // Port 0 lets the system pick a free one; the client then reads the real number from the
        // server.
        Assert.True(manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => manager.Server.Started));
        Assert.True(manager.Client.StartConnection("127.0.0.1", manager.Server.Port));
        Assert.True(StepUntil(() => manager.Client.IsAuthenticated));
        Assert.True(manager.Scenes.LoadGlobalScene(HubScene));
        ActivityRunner runner = null!;
        // The lookup gives null until the scene is there, and the pattern rejects null. Both sides
        // must be initialized, because the test goes on to call server methods and client requests
        // on the same runner.
        Assert.True(StepUntil(() => (runner = GameObject.Find(WorldNewShamans.ObjectName)?.GetComponent<ActivityRunner>()!) is
            { IsServerInitialized: true, IsClientInitialized: true }));
        var game = runner.GetComponent<ShamanActivity>()!;
        var hud = runner.GetComponent<ShamanHud>()!;
        var pockets = runner.GetComponent<ShamanPockets>()!;
        var sanity = runner.GetComponent<ShamanSanity>()!;
        var me = manager.Client.Connection!;
        session.Set(me.ClientId, "Ооржак", true);
        // Players 901 and 902 have no connection: they exist as session names only, and the server
        // joins and readies them directly below.
        session.Set(901, "<size=500>Хакер", false);
        session.Set(902, "Саяна", false);
        Assert.True(StepUntil(() => game.ChosenCaseId.Length > 0));
        Assert.True(runner.ServerJoin(me.ClientId));
        foreach (int other in new[] { 901, 902 })
        {
            Assert.True(runner.ServerJoin(other));
            Assert.True(runner.ServerSetReady(other, true));
        }
        // The host's own player gets ready last and through the client's request, which completes
        // the team and lets the case start.
        runner.RequestToggleReady();
        // Waits for three things at once, up to 60 s: the case runs, its location is bound and the
        // HUD is up. The code below reads BoundLocation without a null check.
        Assert.True(StepUntil(() => game.IsCaseRunning && game.BoundLocation != null && hud.Visible, 60));
        var location = game.BoundLocation!;
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var hearth = location.Hearth!.Position;
        camera.Transform.Position = hearth + new Vector3(0f, 2f, -6f);
        camera.Transform.LookAt(hearth);

        // Travelling, the avatar not yet there: the curtain covers the screen.
        Frames(2);
        Assert.True(hud.IsCurtainShown);
        Assert.Equal(1f, hud.View!.Curtain.Alpha);
        TestWindow.Capture("shaman-hud-curtain-" + language);
        var avatarObject = manager.Prefabs.Instantiate(AvatarPrefab, hearth + new Vector3(0f, 1f, -2f), Quaternion.Identity)!;
        // Spawned for the host's own connection, so the HUD sees it as the local player's avatar
        // and can leave the travelling state.
        Assert.True(manager.Server.Spawn(avatarObject, manager.Server.Clients[me.ClientId]));

        // Arrived: the intro, a toast, the journal panel; the curtain fades.
        Assert.True(StepUntil(() => hud.IsIntroShown));
        game.LocalToast("shaman.toast.evidence_cold");
        // On the host the test can write shared state directly, so the evidence is marked as found
        // without playing for it.
        game.Shared.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Cold, 0));
        game.Shared.Anger.Value = 57.4f;
        Frames(30);
        Assert.True(StepUntil(() => !hud.IsCurtainShown));
        Shot("intro-toast-journal", language);

        // Pockets: a tool and the thermos, with the sanity line green, yellow, red and hunted.
        var flour = Index(game, p => p.ToolId == ShamanIds.Flour);
        var thermos = Index(game, p => p.ItemId == ShamanProp.ThermosItem);
        // The avatar is moved to each prop before asking for it. The requests go to slots 1 and 2,
        // and the second waits until the first has arrived.
        avatarObject.Transform.Position = game.Props[flour]!.Transform.Position;
        pockets.RequestPocket(flour, 1);
        Assert.True(StepUntil(() => pockets.Entries.Count == 1));
        avatarObject.Transform.Position = game.Props[thermos]!.Transform.Position;
        pockets.RequestPocket(thermos, 2);
        Assert.True(StepUntil(() => pockets.Entries.Count == 2));
        avatarObject.Transform.Position = hearth + new Vector3(0f, 1f, -2f);
        Assert.True(StepUntil(() => hud.AreSlotsShown));
        // Sixty seconds at 30 a minute take 30 points: from full about 70 are left, which shows
        // green. The next drain of 40 leaves about 30, yellow, and the last 30 bring it to 0,
        // hunted. The predicate lets the drain apply to everyone.
        sanity.ServerDrain(60f, 30f, _ => true);
        Assert.True(StepUntil(() => hud.View!.SlotInfo.Text.Contains(ShamanHudTexts.SanityGreen, StringComparison.Ordinal)));
        Shot("slots-green", language);
        sanity.ServerDrain(60f, 40f, _ => true);
        Assert.True(StepUntil(() => hud.View!.SlotInfo.Text.Contains(ShamanHudTexts.SanityYellow, StringComparison.Ordinal)));
        Shot("slots-yellow", language);
        sanity.ServerDrain(60f, 30f, _ => true);
        Assert.True(StepUntil(() => hud.View!.SlotInfo.Text.Contains(Loc.T("shaman.hud.hunted"), StringComparison.Ordinal)));
        Shot("slots-red-hunted", language);

        // The journal window with suspects and rites.
        hud.ToggleJournal();
        Frames(2);
        Assert.True(hud.IsJournalOpen);
        Shot("journal-window", language);
        // Closed again so that the window does not cover the vote.
        hud.CloseJournal();

        // The vote, one of the names written as markup.
        game.Shared.Voting.Value = true;
        game.Shared.VoteLeft.Value = 17.5f;
        Assert.True(StepUntil(() => hud.IsVoteShown));
        var names = hud.View!.Vote.Buttons.Select(b => b.GetComponentInChildren<Zelvaran.Engine.UI.TextLabel>()!.Text).ToList();
        // Escaping wraps just the opening bracket, which is enough to stop the tag; the rest of
        // the name stays readable.
        Assert.Contains("<noparse><</noparse>size=500>Хакер", names);
        Shot("vote", language);
        game.Shared.Voting.Value = false;

        // The horror journal from written values.
        game.Shared.HorrorActive.Value = true;
        game.Shared.HorrorClues.Value = 1;
        game.Shared.HorrorThreat.Value = (byte)HorrorThreat.Warning;
        // Puts the lair 30 units straight ahead of the van, so the journal has a place to
        // describe.
        game.Shared.HorrorLair.Value = location.Van!.Position + location.Van.Forward * 30f;
        // Warning has the number 1, hence the text threat_1.
        Assert.True(StepUntil(() => hud.JournalText.Contains(Loc.T("shaman.horror.threat_1"), StringComparison.Ordinal)));
        Shot("horror-journal", language);
        // Turned off before the case ends, because the next section expects the classic results.
        game.Shared.HorrorActive.Value = false;

        // The classic results: the team drives away, the possessed one is named.
        avatarObject.Transform.Position = location.Van.Position + Vector3.UnitY * 0.3f;
        game.RequestDriveAway();
        Assert.True(StepUntil(() => runner.State == ActivityState.Results, 30));
        // Written only once the runner is in Results, so the end of the case is already past.
        // Player 901 is the one with the size tag, so the journal must print that name escaped.
        game.Shared.PossessedReveal.Value = 901;
        game.Shared.VoteResult.Value = 1;
        game.Shared.FakeEvidence.Value = (byte)ShamanEvidence.Smoke;
        Assert.True(StepUntil(() => hud.JournalText.Contains("<noparse><</noparse>size=500>", StringComparison.Ordinal)));
        Shot("results", language);

        // Switching horror on again reuses the ended case for the other kind of results.
        game.Shared.HorrorActive.Value = true;
        game.Shared.HorrorSeal.Value = 2;
        game.Shared.StatHunts.Value = 3;
        game.Shared.StatDowns.Value = 1;
        // 425 s are 7 * 60 + 5, awaited below as 7:05, with the seconds padded to two digits.
        game.Shared.StatSeconds.Value = 425;
        Assert.True(StepUntil(() => hud.JournalText.Contains("7:05", StringComparison.Ordinal)));
        Shot("horror-results", language);

        // The client leaves before its server stops.
        manager.Client.StopConnection();
        manager.Server.StopConnection(true);
    }

    /// <summary>
    /// Skips empty entries, and throws when nothing matches, so a missing prop fails here and not
    /// later as a bad index.
    /// </summary>
    private static int Index(ShamanActivity game, Func<ShamanProp, bool> test)
    {
        for (int i = 0; i < game.Props.Count; i++)
            if (game.Props[i] is { } p && test(p)) return i;
        throw new InvalidOperationException("no such prop");
    }

    /// <summary>
    /// HUD frames need a spread above 0.05, half of what the office views must reach.
    /// </summary>
    private static void Shot(string name, string language)
    {
        var frame = TestWindow.Capture("shaman-hud-" + name + "-" + language);
        Assert.True(Spread(frame) > 0.05f, name + ": a flat fill");
    }
}
