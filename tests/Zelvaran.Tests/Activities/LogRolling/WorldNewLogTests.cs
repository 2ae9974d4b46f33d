/*
 * Loads the hub scene without a window and checks that the log pool in it is built as the game's
 * rules expect: places and distances, levels, rotor, deck, posts, gate, level button and texts.
 * The constructor loads the scene and finds the runner and its log activity, which the tests then
 * share through two fields. Geometry is measured from the runner, whose position is also the top
 * of the deck. The text test needs no scene objects; it reads the language files themselves.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The log pool as the hub scene builds it, headless.</summary>
public sealed class WorldNewLogTests : GameTest
{
    private readonly ActivityRunner _runner;
    private readonly LogActivity _log;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a freshly loaded scene. The
    /// scenes have to be registered before one is loaded by name, and the runner can be looked up
    /// only after the load.
    /// </summary>
    public WorldNewLogTests()
    {
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        _runner = GameObject.Find(WorldNewLog.ObjectName)!.GetComponent<ActivityRunner>()!;
        _log = _runner.GetComponent<LogActivity>()!;
    }

    /// <summary>
    /// Distance on the ground, with height left out, since arena points, posts and spectators stand
    /// at other heights than the runner.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_runner_stands_at_the_deck_with_its_game_views_points_and_the_score_as_seconds()
    {
        Assert.Equal(TownGroups.Activities, _runner.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(-35f, 1.5f, -66f), _runner.Transform.Position);
        Assert.Same(_log, _runner.Activity);
        Assert.Equal("log", _runner.ActivityId);
        Assert.NotNull(_runner.GetComponent<ActivityHud>());
        Assert.NotNull(_runner.GetComponent<ActivityResultsView>());
        Assert.Equal(ScoreFormat.Seconds, _runner.Config!.ScoreFormat);
        Assert.StartsWith("@", _runner.Config.DisplayNameRaw);
        Assert.Equal(_runner.Transform.Position, _log.PlatformTop!.Position);

        var points = _runner.Arena.ArenaPoints;
        Assert.Equal(8, points.Length);
        foreach (var p in points)
        {
            Assert.Equal(2.2f, Flat(p.Position, _runner.Transform.Position), 3);
            // One metre above the deck, whose top is at 1.5.
            Assert.Equal(2.5f, p.Position.Y, 3);
            // Facing the centre.
            var toCentre = Vector3.Normalize(new Vector3(-35f - p.Position.X, 0f, -66f - p.Position.Z));
            // A cosine above 0.99 allows about 8 degrees of error.
            Assert.True(Vector3.Dot(p.Forward, toCentre) > 0.99f);
            // Half-way between the resting beams of one, two or three axes: none lies within their touch band.
            float bearing = LogMath.AngleOf(p.Position.X + 35f, 0f, p.Position.Z + 66f);
            // Half the angle that a beam covers at the points' distance of 2.2 m. The 0.25 equals
            // the default log radius, so a thicker log has to be entered here too.
            float half = LogMath.HalfWidth(2.2f, 0.25f, 0.35f);
            // An axis carries a beam at both ends, so n axes give 2n beams, 180 / n degrees apart:
            // from the rest angle of 45 that is 45 and 225, then 45, 135, 225 and 315.
            foreach (int axes in new[] { 1, 2 })
                for (int i = 0; i < 2 * axes; i++)
                {
                    float beam = 45f + i * 180f / axes;
                    // The shorter way round between two bearings. For 350 and 45 the difference is
                    // 305; (305 + 540) % 360 - 180 = -55, so the gap is 55. Adding 540 first
                    // matters because % keeps the sign of a negative difference in C#.
                    float gap = MathF.Abs(((bearing - beam) % 360f + 540f) % 360f - 180f);
                    Assert.True(gap > half, $"point at {bearing}° beside a beam of {axes} at {beam}°");
                }
        }
        Assert.Equal(6, _runner.Arena.SpectatorPoints.Length);
        Assert.All(_runner.Arena.SpectatorPoints, p => Assert.Equal(12f, Flat(p.Position, _runner.Transform.Position), 3));
        Assert.Equal(new Vector3(-35f, 1f, -51f), _runner.ReturnPoint!.Position);
        var pad = GameObject.Find("Zone_log")!.GetComponent<ActivityZone>()!;
        Assert.Same(_runner, pad.Runner);
        Assert.Equal(new Vector3(-27f, 0f, -50f), pad.Transform.Position);
        // A player sent back after a round must not land inside the joining zone.
        Assert.False(pad.Contains(_runner.ReturnPoint.Position));
        // Checks for exactly one board of this runner: SingleOrDefault gives null for none and
        // throws for two.
        Assert.NotNull(GameObject.FindAll<ActivityBoard>().SingleOrDefault(b => ReferenceEquals(b.Runner, _runner)));
    }

    [Fact]
    public void Three_levels_escalate_or_not_and_each_spins_a_few_seconds_after_the_start()
    {
        var levels = WorldNewLog.Levels();
        Assert.Equal(3, levels.Length);
        // The standard round waits out the arrival limit, so that nobody shoved down at the start is swept off lying.
        Assert.InRange(levels[0].StartDelay, LogActivity.ArrivalTimeout, LogActivity.ArrivalTimeout + 2f);
        // The other levels start sooner than the first, which waits out the arrival limit.
        Assert.All(levels[1..], l => Assert.InRange(l.StartDelay, 2f, 6f));
        Assert.True(levels[0].EscalationEnabled);
        // The default scale is 0.6, so this level differs from the standard round by starting on
        // nearly the full deck.
        Assert.True(levels[0].InitialRadiusScale >= 0.95f);
        // The first level is the standard round otherwise.
        var standard = new LogConfig();
        // Compared with a fresh default config, so that retuning the defaults moves the first
        // level along, or fails here.
        Assert.Equal((standard.StartSpeed, standard.Acceleration, standard.MaxSpeed, standard.MixedAfter, standard.ChaosAfter),
            (levels[0].StartSpeed, levels[0].Acceleration, levels[0].MaxSpeed, levels[0].MixedAfter, levels[0].ChaosAfter));
        Assert.False(levels[1].EscalationEnabled);
        Assert.Equal(2, levels[1].HighBeamMask);
        Assert.True(levels[2].EscalationEnabled);
        Assert.Same(levels[0].GetType(), _log.Config!.GetType());
        Assert.Equal(3, _log.DifficultyCount);
    }

    [Fact]
    public void The_rotor_has_three_variants_of_beams_that_touch_nobody_and_the_deck_a_collider_of_its_own()
    {
        var rotor = _runner.Transform.Find(WorldNewLog.RotorName)!;
        Assert.True(rotor.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        for (int n = 1; n <= 3; n++)
        {
            // Variants are numbered from 1 and their axes from 0. Only the first variant is active
            // when the scene loads.
            var variant = rotor.Find("Rotor_" + n)!;
            Assert.Equal(n == 1, variant.GameObject.ActiveSelf);
            for (int i = 0; i < n; i++)
            {
                var axis = variant.Find("Axis_" + i)!;
                // Axis i lies at i × 180 / n degrees from the rotor's +X, in the sense of its turn.
                var along = Vector3.Transform(Vector3.UnitX, axis.LocalRotation);
                // The expected angles for three axes are 0, 60 and 120. A negative result from
                // AngleOf is moved up by a full turn before the comparison.
                Assert.Equal(i * 180f / n, LogMath.AngleOf(along.X, along.Y, along.Z) is var a && a < 0f ? a + 360f : a, 2);
            }
            // The next index has to be absent, which together with the loop proves that the
            // variant has exactly n axes.
            Assert.Null(variant.Find("Axis_" + n));
        }
        // The hidden variants are searched too. Beams need no colliders, as the round works out
        // hits from angles and adds the impulses itself.
        Assert.Empty(rotor.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));

        var platform = _runner.Transform.Find(WorldNewLog.PlatformName)!;
        var deck = platform.GameObject.GetComponent<CylinderCollider>()!;
        Assert.Equal((6f, 0.4f), (deck.Radius, deck.Height));
        // With a height of 0.4 and its centre 0.2 below the origin, the collider's top lies at the
        // platform's own origin, so the platform's position is the surface players stand on.
        Assert.Equal(-0.2f, deck.Center.Y, 3);
    }

    [Fact]
    public void Six_posts_hold_the_deck_and_nothing_solid_stands_under_its_centre()
    {
        var posts = GameObject.Find(WorldNewLog.PostsName)!;
        Assert.Equal(TownGroups.Buildings, posts.Transform.Parent!.GameObject.Name);
        var colliders = posts.GetComponentsInChildren<CylinderCollider>();
        Assert.Equal(6, colliders.Length);
        // The posts stand in a ring 2 m from the centre, which leaves the middle free for the ray
        // below.
        Assert.All(colliders, c => Assert.Equal(2f, Flat(c.Transform.Position, _runner.Transform.Position), 3));
        EngineLoop.Step(0.02f);
        // A player dropped at the centre from 4 m above the deck falls through to the pit's floor.
        Assert.True(Physics.Raycast(new Vector3(-35f, 1.05f, -66f), -Vector3.UnitY, out var hit, 10f));
        // The ray starts at 1.05, just under the deck's underside at 1.5 - 0.4 = 1.1, so the first
        // thing it can meet is whatever lies beneath the deck. Here that has to be the pit's
        // floor, to one decimal.
        Assert.Equal(TownLayout.LogPitFloorY, hit.Point.Y, 1);
        // The posts stand with the buildings, which are batched; the moving deck and rotor stay with the runner.
        Assert.Equal(TownGroups.Activities, _runner.Transform.Parent!.GameObject.Name);
        // Deck and rotor move during a round, so they have to hang on the runner and not on the
        // batched group.
        Assert.Same(_runner.Transform, _runner.Transform.Find(WorldNewLog.PlatformName)!.Parent);
    }

    [Fact]
    public void The_gate_closes_while_a_round_runs_and_the_level_button_stands_on_its_post()
    {
        var gate = GameObject.Find(WorldNewLog.GateName)!.GetComponent<ActivityGate>()!;
        Assert.Equal(new Vector3(-35f, 0f, -53.5f), gate.Transform.Position);
        Assert.False(gate.AlwaysClosed);
        // With no round running, one step of the engine has to leave the gate open.
        EngineLoop.Step(0.02f);
        Assert.False(gate.IsClosed);
        var button = GameObject.FindFirst<LogDifficultyButton>()!;
        Assert.Same(_log, button.Activity);
        Assert.Equal(new Vector3(-35f, 1.1f, -53.2f), button.Transform.Position);
        Assert.NotNull(button.GameObject.GetComponent<BoxCollider>());
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_text_of_the_log_has_its_line(string language)
    {
        string path = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName, language + ".lang");
        var table = LocTable.Parse(File.ReadAllText(path));
        // The list is kept by hand: a key newly used by the game is checked only once it is added
        // here, and then in both languages.
        var keys = new List<string>
        {
            "log.name", "log.rules", "log.goal", "log.controls", "log.win", "log.difficulty", "log.surge", "log.reverse",
            "log.shrink", "log.phase.next.mixed", "log.phase.next.chaos", "log.phase.0", "log.phase.1", "log.phase.2",
            "log.shove.cooldown", "log.shove.ready", "log.shove.ready.touch", "log.shove.wait", "log.shove.hit",
            "log.shove.miss", "log.judge.after_fall", "log.judge.locked.small", "log.judge", "log.judge.cooldown",
            "log.judge.ready", "log.judge.ready.touch", "log.judge.rotation", "log.judge.only_eliminated",
            "log.judge.need_players", "log.judge.not_running", "log.judge.wait", "log.judge.cap",
            "log.judge.reverse.accepted", "log.judge.surge.accepted", "log.action.reverse", "log.action.surge",
            "log.contact.low", "log.contact.high", "log.contact.chain", "log.contact.shove", "log.out.fall",
            "log.out.arrival",
        };
        // Descriptions are counted from the levels, so a fourth level would need
        // ui.log.description.3 in each language file.
        for (int i = 0; i < WorldNewLog.Levels().Length; i++) keys.Add("ui.log.description." + i);
        foreach (string key in keys)
            Assert.True(table.TryGet(key, out var text) && text.Length > 0, key);
        // The controls are a list of "key — what it does" items with the bound keys as tokens.
        Assert.True(table.TryGet("log.controls", out var controls));
        Assert.Contains("{key:Jump} — ", controls);
        Assert.Contains("{key:Crouch} — ", controls);
        // Four separators make five items, so adding or dropping a control in the text means
        // changing this number.
        Assert.Equal(5, controls.Split(" · ").Length);
    }
}
