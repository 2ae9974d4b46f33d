/*
 * Drives HorrorProbe through its numbered steps against a real case flow and a fake world. Start
 * builds a pack, a location and two participants, starts a forced horror case and hands the flow,
 * the shared state and the ProbeWorld to the probe. Each ServerStep changes the horror session and
 * publishes the outcome to the shared state, while teleports, prop moves and tool presses end up
 * as text in ProbeWorld.Calls. The tests compare session, state and calls after a step. Steps
 * build on the session left by earlier ones, so their order matters, and step 1 begins a new one.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The play driver's self-test of a horror case, run headless through the case flow: the thirteen steps with
/// neutral tuning, what each leaves published, the remote tool presses it asks for, and the steps it refuses.</summary>
public sealed class HorrorProbeTests : GameTest
{
    private const int Remote = 11;

    /// <summary>
    /// Stands in for the game world by recording requests without carrying them out. A press
    /// therefore never reaches the flow, and a test that needs an arrived press writes
    /// RemoteToolProbe itself.
    /// </summary>
    private sealed class ProbeWorld : IHorrorProbeWorld
    {
        public int Client = Remote;
        public readonly List<string> Calls = new();

        /// <summary>
        /// Answers -1 when the chosen client takes no part in the case, which lets a test simulate
        /// a missing remote player by changing Client.
        /// </summary>
        public int FindRemoteProbeClient(IReadOnlyList<int> participants) => participants.Contains(Client) ? Client : -1;

        public bool TeleportPlayer(int clientId, Vector3 position, Quaternion rotation)
        {
            // One decimal and the invariant culture keep the recorded text the same on every
            // machine and hide small float errors.
            Calls.Add(string.Format(CultureInfo.InvariantCulture, "teleport {0} {1:0.0};{2:0.0};{3:0.0}", clientId, position.X, position.Y, position.Z));
            return true;
        }

        public void RestoreProp(ShamanProp prop, Vector3 position, Quaternion rotation) =>
            Calls.Add(string.Format(CultureInfo.InvariantCulture, "restore {0} {1:0.0};{2:0.0};{3:0.0}", prop.ToolId, position.X, position.Y, position.Z));

        public void SendRemoteToolProbe(int clientId, ShamanProp tool) => Calls.Add("press " + clientId + " " + tool.ToolId);
    }

    private sealed class Rig
    {
        public ShamanCaseFixture F = null!;
        public ProbeWorld World = new();
        public HorrorProbe Probe = null!;
        /// <summary>
        /// Read through the flow on each access because step 1 replaces the session; a reference
        /// kept from before it would show stale values. It must not be used once the horror mode
        /// has stopped.
        /// </summary>
        public HorrorSession Session => F.Flow.Horror.Mode.Session!;
        public ShamanSharedState State => F.State;
    }

    private static ShamanProp Tool(string tool, Vector3 at)
    {
        var go = new GameObject("Tool_" + tool);
        go.Transform.Position = at;
        // Without gravity the tool is not pulled down while the fixture runs the simulation.
        go.AddComponent<Rigidbody>().UseGravity = false;
        var prop = go.AddComponent<ShamanProp>();
        prop.Configure(null, "tools", tool, false);
        return prop;
    }

    /// <summary>A forced horror case at a location whose van stands at (0, 0, 30) facing +z, with the van's five tools.</summary>
    private static Rig Start(bool withTools = true, string locationId = "aal", int dread = 2, HorrorTraits? traits = null)
    {
        // One spirit and one case, so the dread and traits passed in are the ones the session's
        // tuning is built from.
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" }, Horror = traits });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = locationId, Spirits = new() { "glutton" }, Dread = dread });
        var rig = new Rig { F = new ShamanCaseFixture(pack) };
        var location = ShamanCaseFixture.BuildLocation(locationId);
        if (withTools)
        {
            var tools = new[] { ShamanIds.Flour, ShamanIds.Mirror, ShamanIds.Incense, ShamanIds.Bell, ShamanIds.Drum }
                .Select((t, i) => (ShamanProp?)Tool(t, new Vector3(i, 0.5f, 28f))).ToArray();
            // Configures the built location a second time with its own anchors, hearth and center,
            // changing what is needed to add the tools. They stand in a row at x = 0 to 4, two
            // metres behind the van's origin.
            location.Configure(locationId, location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, tools);
        }
        rig.F.Add(10, ShamanCaseFixture.InVan);
        rig.F.Add(Remote, ShamanCaseFixture.InVan);
        // Set before the case starts. The assert at the end stops a test at once if the case did
        // not become a horror case, since Session would have nothing to return.
        rig.F.Flow.Horror.Forced = true;
        rig.F.Flow.ServerStarted();
        rig.F.Flow.Start(rig.F.Context());
        rig.Probe = new HorrorProbe(rig.F.Flow, rig.F.State, rig.World);
        Assert.True(rig.F.Flow.Horror.Active);
        return rig;
    }

    [Fact]
    public void The_thirteen_steps_with_neutral_tuning_leave_the_table_s_values_and_settle_once_both_presses_arrived()
    {
        // a dreadful case of a spirit with traits, played for a while: the first step starts a fresh, neutral session
        var r = Start(dread: 3, traits: new HorrorTraits { PressureScale = 0.85f, NoiseScale = 1.2f, HuntScale = 1.08f, ChaseSpeedScale = 1.1f });
        Assert.NotEqual(HorrorTuning.Neutral, r.Session.Tuning);
        // The condition is never true, so the full 2 s pass. That leaves time on the old session's
        // clock, and the exact 26 s after step 1 then prove that a new session was started.
        r.F.RunUntil(() => false, 2f);
        Assert.True(r.Session.Time > 1.5f);
        Assert.True(r.Probe.Ready(isServer: true));

        Assert.True(r.Probe.ServerStep(1));
        Assert.Equal(new HorrorTuning(1f, 1f, 1f, 1f), r.Session.Tuning);
        Assert.Equal((26f, 100f, HorrorThreat.Warning), (r.Session.Time, r.Session.Pressure, r.Session.Threat));
        Assert.Equal((byte)HorrorThreat.Warning, r.State.HorrorThreat.Value);
        Assert.Equal(100f, r.State.Anger.Value);

        // The warning has run out, and the hunt begins with its full 24 s.
        Assert.True(r.Probe.ServerStep(2));
        Assert.Equal(HorrorThreat.Hunting, r.Session.Threat);
        Assert.Equal(24f, r.Session.PhaseLeft, 3);
        Assert.True(r.State.LightsOut.Value);

        // The hunt's end caps pressure at 42. Step 4 then wastes one flour charge away from the
        // lair, which adds 5 and gives 47.
        Assert.True(r.Probe.ServerStep(3));
        Assert.Equal((HorrorThreat.Recovering, 42f), (r.Session.Threat, r.Session.Pressure));
        Assert.Equal(22f, r.Session.PhaseLeft, 3);

        Assert.True(r.Probe.ServerStep(4));
        Assert.Equal((2, 47f), (r.Session.FlourLeft, r.Session.Pressure));
        Assert.Equal(((byte)2, (byte)0), (r.State.HorrorFlour.Value, r.State.HorrorClues.Value));

        // Flour and mirror each find their clue and cost a charge: clues read 3, flour goes from 2
        // to 1 and mirror from 3 to 2. Pressure is calmed to 0, so the 10 after step 6 is the
        // incense alone.
        Assert.True(r.Probe.ServerStep(5));
        Assert.Equal(((byte)3, (byte)1, (byte)2, 0f), (r.State.HorrorClues.Value, r.State.HorrorFlour.Value, r.State.HorrorMirror.Value, r.Session.Pressure));

        Assert.True(r.Probe.ServerStep(6));
        Assert.Equal(((byte)1, 10f), (r.State.HorrorSeal.Value, r.Session.Pressure));

        Assert.True(r.Probe.ServerStep(7));
        Assert.Equal((byte)2, r.State.HorrorSeal.Value);

        Assert.True(r.Probe.ServerStep(8));
        Assert.Equal(((byte)3, (byte)HorrorThreat.Warning), (r.State.HorrorSeal.Value, r.State.HorrorThreat.Value));
        // The first eight steps work on the session and ask nothing of the world.
        Assert.Empty(r.World.Calls);

        // the remote presses: the player beside the van (5 m ahead, 0.2 m up), the tool a metre ahead of him and up
        Assert.True(r.Probe.ServerStep(9));
        Assert.True(r.Probe.ServerStep(10));
        Assert.Equal(new[]
        {
            "teleport 11 0.0;0.2;35.0", "restore bell 0.0;1.2;36.0", "press 11 bell",
            "teleport 11 0.0;0.2;35.0", "restore drum 0.0;1.2;36.0", "press 11 drum",
        }, r.World.Calls);
        Assert.Equal(Remote, r.F.Flow.Horror.Tools.ProbeClient);

        // Emptied so that the summary line can only come from step 11.
        Logged.Clear();
        Assert.True(r.Probe.ServerStep(11));
        Assert.Equal("teleport 11 0.0;0.0;30.0", r.World.Calls[^1]);
        // One charge of each tool has come back since step 5: flour 1 to 2, mirror 2 to 3.
        Assert.Equal((HorrorThreat.Hunting, 2, 3), (r.Session.Threat, r.Session.FlourLeft, r.Session.MirrorLeft));
        Assert.Contains(Logged, l => l.Text.Contains("[ShamanRemoteTools] accepted=0/3", StringComparison.Ordinal));

        Assert.True(r.Probe.ServerStep(12));
        Assert.Equal((HorrorThreat.Recovering, (byte)3), (r.Session.Threat, r.State.HorrorFlour.Value));

        // no press arrived: the last step does not settle
        Assert.True(r.Probe.ServerStep(13));
        Assert.False(r.State.RemoteToolProbeSettled.Value);
        Assert.False(r.Probe.Complete);

        // Step 13 can be repeated without running the others again. A value of 1 still leaves the
        // probe open, and 3 settles it.
        r.State.RemoteToolProbe.Value = 1;
        Assert.True(r.Probe.ServerStep(13));
        Assert.False(r.Probe.Complete);
        r.State.RemoteToolProbe.Value = 3;
        Assert.True(r.Probe.ServerStep(13));
        Assert.True(r.State.RemoteToolProbeSettled.Value);
        Assert.True(r.Probe.Complete);
    }

    /// <summary>
    /// Step 1 runs first so there is a known published state to compare with. The refused step must
    /// leave the state line, the session clock and the world calls as they were.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(-1)]
    public void A_step_outside_1_to_13_returns_false_and_changes_nothing(int step)
    {
        var r = Start();
        Assert.True(r.Probe.ServerStep(1));
        string before = r.Probe.State;
        float time = r.Session.Time;
        Assert.False(r.Probe.ServerStep(step));
        Assert.Equal((before, time), (r.Probe.State, r.Session.Time));
        Assert.Empty(r.World.Calls);
    }

    [Fact]
    public void Without_a_session_there_is_no_step_and_the_probe_is_not_ready()
    {
        var r = Start();
        r.F.Flow.Horror.Stop();
        Assert.False(r.Probe.ServerStep(1));
        Assert.False(r.Probe.Ready(isServer: true));
        // a client reads the published flag alone
        Assert.True(r.Probe.Ready(isServer: false));
    }

    /// <summary>
    /// RunUntil returns false when its condition was not met in the time given, so the case was
    /// still running after 10 s. The session stays at the 26 s set by step 1 while the mode's own
    /// clock goes on; the range allows for the summed frame steps.
    /// </summary>
    [Fact]
    public void Once_the_probe_drives_the_real_step_runs_only_its_clocks_so_nobody_able_ends_nothing()
    {
        // the fixture's avatars are no fighters: without the probe the case is lost to the rampage at 3 s
        var r = Start();
        Assert.True(r.Probe.ServerStep(1));
        Assert.False(r.F.RunUntil(() => !r.F.Flow.IsCaseRunning, 10f));
        Assert.Equal(26f, r.Session.Time);
        Assert.InRange(r.F.Flow.Horror.Mode.Clock, 9.9f, 10.1f);
    }

    /// <summary>
    /// Client 99 is not among participants 10 and 11, so the lookup gives -1 and the step ends
    /// without a call. In the second rig the player is found but no drum exists: the teleport comes
    /// before the tool lookup and is the one call made.
    /// </summary>
    [Fact]
    public void Without_a_remote_player_or_the_tool_nothing_is_sent_and_the_steps_still_run()
    {
        var nobody = Start();
        nobody.World.Client = 99;
        Assert.True(nobody.Probe.ServerStep(9));
        Assert.Empty(nobody.World.Calls);
        Assert.Equal(-1, nobody.F.Flow.Horror.Tools.ProbeClient);

        var bare = Start(withTools: false, locationId: "bare");
        Assert.True(bare.Probe.ServerStep(10));
        Assert.Equal(new[] { "teleport 11 0.0;0.2;35.0" }, bare.World.Calls);
    }

    [Fact]
    public void The_state_and_position_lines_read_the_published_values_in_the_invariant_culture()
    {
        var r = Start();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Russian writes a decimal comma, so a number formatted with the current culture would
            // break the expected text.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Assert.True(r.Probe.ServerStep(1));
            Assert.True(r.Probe.ServerStep(2));
            Assert.True(r.Probe.ServerStep(3));
            Assert.True(r.Probe.ServerStep(4));
            Assert.True(r.Probe.ServerStep(5));
            // Written straight into the shared state, so the lines can only match if they read the
            // published values and not the session. Incense and lair are rounded to one decimal
            // (2.46 to 2.5), the position to two (-3.126 to -3.13).
            r.State.HorrorIncense.Value = 2.46f;
            r.State.HorrorLair.Value = new Vector3(1.24f, -0.5f, 30f);
            r.State.HorrorPosition.Value = new Vector3(2.5f, 0f, -3.126f);
            r.State.RemoteToolProbe.Value = 2;
            Assert.Equal("threat=Recovering clues=3 seal=0 beats=0 flour=1 mirror=2 incense=2.5 lair=1.2;-0.5;30.0 static=0 tools=2", r.Probe.State);
            Assert.Equal("2.50;0.00;-3.13", r.Probe.Position);
            // A new session resets the threat, but the tool value of 2 outlives the restart. The
            // static field reads 1 in the warning and 0 in the recovery above.
            Assert.True(r.Probe.ServerStep(1));
            Assert.StartsWith("threat=Warning ", r.Probe.State);
            Assert.EndsWith(" static=1 tools=2", r.Probe.State);
        }
        finally
        {
            // Restored even when an assert throws, so that later tests on this thread do not
            // inherit the culture.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
