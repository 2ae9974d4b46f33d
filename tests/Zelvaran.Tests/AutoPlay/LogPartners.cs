/*
 * Answers a log-rolling driver as the server and the other peers would, with faults that a test
 * can switch on. Polish and Controls each build a DriverHarness around a scripted activity and log
 * world, then register reactions that the harness runs before each driver frame. The reactions
 * read the driver's written lines, its requests and the clock, and write back state, participants
 * and feedback for the driver to see in that same frame. Round and step timers live in locals
 * captured by the reactions, so one harness serves one run. The caller still has to start it, with
 * DriveRun for example.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>What a test may make go wrong around a log-rolling driver.</summary>
internal sealed record LogFaults
{
    /// <summary>
    /// Polish reads this and the six faults below it. Here the activity list gets a "football"
    /// entry instead of "log", so the driver has no log runner to find.
    /// </summary>
    public bool NoLogRunner { get; init; }
    /// <summary>
    /// Takes effect at the host's first shove, when AcceptsShove is set to this value instead of
    /// being switched off.
    /// </summary>
    public bool AcceptSpamShove { get; init; }
    public bool DoubleShoveVisual { get; init; }
    public bool EarlySurge { get; init; }
    public bool PushOverrideLeft { get; init; }
    public bool QSwitchesCamera { get; init; }
    public bool NoKnockDown { get; init; }
    /// <summary>
    /// Read by Controls, like the two below it. It bypasses the access rule for both peers, so a
    /// request from someone without the right changes the level too.
    /// </summary>
    public bool AcceptAnyCycle { get; init; }
    /// <summary>
    /// Holds the button disabled whatever the access rule says. The partner's scripted changes
    /// don't go through the button and still work.
    /// </summary>
    public bool ButtonStuck { get; init; }
    public bool UnlockedCountdown { get; init; }

    /// <summary>Only the named fault.</summary>
    public static LogFaults Only(string name)
    {
        // The init accessors bind the compiler only, so reflection can still set the property on a
        // finished instance. An unknown name throws ArgumentException rather than giving a run
        // without a fault.
        var faults = new LogFaults();
        (typeof(LogFaults).GetProperty(name) ?? throw new ArgumentException(name)).SetValue(faults, true);
        return faults;
    }
}

/// <summary>
/// The order matters: Polish casts the role to int and uses it as the local participant id and as
/// the index into Names, so it must match HostId, ClientId and JudgeId.
/// </summary>
public enum PolishRole { Host, Client, Judge }

/// <summary>Plays the server and the other processes around one log-rolling driver, frame by frame, as the
/// real game would answer what the driver wrote and did.</summary>
internal static class LogPartners
{
    public const int HostId = 0, ClientId = 1, JudgeId = 2;

    private static readonly string[] Names = { AutoTestDriver.HostName, AutoTestDriver.ClientName, AutoTestDriver.JudgeName };

    /// <summary>
    /// Looks for a line by its beginning among those the driver has written, so the reactions can
    /// wait for a stage without knowing the changing values at the end of the line.
    /// </summary>
    private static bool Wrote(DriverHarness h, string start) => h.World.Driver.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    public static DriverHarness Polish(PolishRole role, LogFaults f, out ScriptedActivity activity, out ScriptedLogWorld lw)
    {
        var options = new List<string> { AutoTestArgs.LogPolishKey };
        if (role != PolishRole.Host) options.AddRange(new[] { AutoTestArgs.AddressKey, "127.0.0.1:7002" });
        if (role == PolishRole.Judge) options.Add(AutoTestArgs.LogJudgeKey);
        // The judge runs as a Client too; only the judge option added above tells the two apart.
        var h = new DriverHarness(role == PolishRole.Host ? AutoTestRole.Host : AutoTestRole.Client, options.ToArray());
        int local = (int)role;
        var a = new ScriptedActivity(f.NoLogRunner ? "football" : "log", local);
        var world = new ScriptedLogWorld { Own = new ScriptedAvatar(Names[local]) };
        foreach (var other in new[] { HostId, ClientId, JudgeId }.Where(id => id != local)) world.Others.Add(new ScriptedAvatar(Names[other]));
        h.World.ActivityList.Add(a);
        h.World.LogRolling = world;
        // Lambdas can't capture out parameters, so the reactions work on the locals a and world,
        // and the caller gets the same objects here.
        activity = a;
        lw = world;
        var log = world.Log!;
        var own = world.Own;
        var net = h.World.Network!;
        var hostAvatar = role == PolishRole.Host ? own : world.Others.First(o => o.PlayerName == AutoTestDriver.HostName);
        int round = 0, judgeQueues = 0, seenJudged = 0;
        double start = 0, cooldownUntil = 0, reverseAt = double.NaN, surgeAt = double.NaN, shoveAt = double.NaN, resultsAt = double.NaN;
        bool shoveDone = false, finished = false;

        h.Each(() =>
        {
            // Times below are compared with fields that start as NaN. Any such comparison is
            // false, so an event that hasn't been scheduled can't fire.
            double now = h.World.Now;
            if (net.IsClientConnected && h.World.ActiveSceneName != SceneNames.WorldNew) h.World.EnterAsHost();
            if (!Wrote(h, "READY")) return;
            // The host sees three connections until it writes its complete line, then one, as if
            // both clients had left.
            if (role == PolishRole.Host) net.ConnectedClientCount = Wrote(h, "LOGCHECK complete") ? 1 : 3;
            if (a.State == ActivityState.Lobby)
                foreach (int id in new[] { HostId, ClientId, JudgeId })
                    if (id != local && !a.ParticipantList.Contains(id)) a.ParticipantList.Add(id);
            // The host's driver asks for the start itself. For the other roles the server has to
            // begin the round, once all three ids are listed and the local player has joined.
            if (role != PolishRole.Host && a.State == ActivityState.Lobby && a.ParticipantList.Count == 3 && a.IsLocalParticipant) a.Start();
            if (a.State == ActivityState.Results && a.RematchVotes > 0 && now - resultsAt > 1.0 && round < 3) a.Start();

            // A round opens on the first Running frame of the run, or when Running returns after a
            // finish. Clearing finished here makes the block run once per round, and t then counts
            // from this frame.
            if (a.State == ActivityState.Running && round == 0 || a.State == ActivityState.Running && finished)
            {
                round++;
                finished = false;
                start = now;
                a.Eliminated.Clear();
                own.Position = log.PlatformTop + new Vector3(2f, 1f, 0f);
                own.IsDown = false;
            }
            h.World.OwnPosition = own.Position;
            // Outside a round the hooks must be gone again, and the PushOverrideLeft fault leaves
            // one of them registered. The return also keeps the round script below from running on
            // an old start time.
            if (a.State != ActivityState.Running)
            {
                log.JudgeControlsShown = false;
                log.WarningText = string.Empty;
                world.PushOverrideRegistered = f.PushOverrideLeft;
                world.SpectatorPolicyRegistered = false;
                return;
            }
            world.PushOverrideRegistered = world.SpectatorPolicyRegistered = true;
            double t = now - start;
            log.Phase = t < log.MixedAfter ? 0 : t < log.ChaosAfter ? 1 : 2;
            log.AxisCount = log.Phase + 1;
            log.CurrentHighBeamMask = log.Phase >= 1 ? 2 : 0;
            // Each warning shows for the last three seconds before its phase. With MixedAfter at
            // 20, for example, it would show from 17 up to, but not including, 20.
            log.WarningText = t >= log.MixedAfter - 3 && t < log.MixedAfter ? world.Localize(LogPolishScenario.MixedWarningKey)
                : t >= log.ChaosAfter - 3 && t < log.ChaosAfter ? world.Localize(LogPolishScenario.ChaosWarningKey) : string.Empty;
            if (log.Phase == 2 && t >= log.ChaosAfter + log.StartDelay + 3 && role != PolishRole.Host) Finish();
            // Shove, knock-down and judge commands are played in round 1 only; later rounds get
            // just phases, warnings and the finish.
            if (round != 1) return;

            // The host's shove reaches the plain client; every peer plays the host's gesture once.
            if (role == PolishRole.Host && !shoveDone && world.Held.Contains(Key.F))
            {
                shoveDone = true;
                shoveAt = now + 0.2;
                log.FeedbackKey = LogPolishScenario.ShoveHitKey;
                log.AcceptsShove = f.AcceptSpamShove;
            }
            if (role != PolishRole.Host && !shoveDone && t >= 6.1)
            {
                shoveDone = true;
                shoveAt = now + 0.2;
            }
            // The gesture starts 0.2 s after the shove and lasts 0.6 s. For a client whose trigger
            // fires at 6.1 it shows from 6.3 to 6.9, and the plain client lies down from 6.3 to
            // 8.3.
            if (shoveDone && now >= shoveAt && now < shoveAt + 0.6)
            {
                hostAvatar.ShoveVisualsPlayed = f.DoubleShoveVisual ? 2 : 1;
                hostAvatar.ShoveAnimationShowing = true;
            }
            else hostAvatar.ShoveAnimationShowing = false;
            if (role == PolishRole.Host && shoveDone && now > shoveAt + 0.8) log.FeedbackKey = "log.shove.wait";
            if (role == PolishRole.Client && !f.NoKnockDown) own.IsDown = shoveDone && now >= shoveAt && now < shoveAt + 2;

            // The judge's reversal and surge as the host sees them scheduled.
            if (role == PolishRole.Host)
            {
                log.TimeToReversal = t >= 11 && t < 14 ? (float)(14 - t) : float.PositiveInfinity;
                // The reversal counts down from 11 to 14 and the surge from 17.5 to 20.5, so they
                // land 6.5 s apart, more than the judge's 6 s cooldown. The fault lands the surge
                // at 15, only 1 s after the reversal.
                double surge = f.EarlySurge ? 12 : 17.5;
                log.TimeToSurge = t >= surge && t < surge + 3 ? (float)(surge + 3 - t) : float.PositiveInfinity;
            }

            if (role != PolishRole.Judge) return;
            if (own.Released && t >= 9.5) a.Eliminated.Add(JudgeId);
            if (!a.IsLocalEliminated) return;
            log.JudgeControlsShown = true;
            world.RoundStatus ??= "<log.judge.ready>";
            if (own.SpectatorTarget == -1) own.SpectatorTarget = HostId;
            log.LocalJudgeCooldown = (float)Math.Max(0, cooldownUntil - now);
            var held = world.Held;
            // Acts on a new queue entry, not on a key being down, so one press counts once. The
            // release is an entry as well, but with no key held it does nothing.
            if (world.Queued.Count > judgeQueues)
            {
                judgeQueues = world.Queued.Count;
                if (held.Contains(Key.Q)) Judge(LogEventKind.Reverse);
                if (held.Contains(Key.Q) && f.QSwitchesCamera) own.SpectatorTarget = ClientId;
                if (held.Contains(Key.RightArrow)) own.SpectatorTarget = own.SpectatorTarget == HostId ? ClientId : HostId;
            }
            while (seenJudged < log.Judged.Count) Judge(log.Judged[seenJudged++]);
            if (now >= reverseAt) log.CurrentDirection = 1;
            log.CurrentAngularSpeed = now >= surgeAt ? 78f : 60f;
        });

        void Finish()
        {
            finished = true;
            resultsAt = h.World.Now;
            a.Finish();
        }

        // Handles both the Q reversal and the surges recorded in Judged. A refused command returns
        // before the cooldown is set, so it doesn't lengthen the wait; an accepted one takes
        // effect only after JudgeLead.
        void Judge(LogEventKind kind)
        {
            double now = h.World.Now;
            if (now < cooldownUntil)
            {
                world.RoundStatus = "<log.judge.wait>\n<log.judge.rotation>";
                return;
            }
            cooldownUntil = now + 6;
            if (kind == LogEventKind.Reverse) reverseAt = now + log.JudgeLead;
            else surgeAt = now + log.JudgeLead;
            world.RoundStatus = "<log.judge." + (kind == LogEventKind.Reverse ? "reverse" : "surge") + ".accepted>\n<log.judge.rotation>";
        }

        if (role == PolishRole.Host)
            h.Each(() =>
            {
                // The host ends its rounds by request, so Finish isn't called for it. The first
                // Results frame sets resultsAt, and finished keeps later frames from moving it;
                // the rematch delay counts from there.
                if (a.Requests.Count(r => r == "finish") > 0 && a.State == ActivityState.Results && !finished)
                {
                    finished = true;
                    resultsAt = h.World.Now;
                }
            });
        return h;
    }

    /// <summary>A controls driver, the first to join (started as host) or the other, against a server that follows
    /// the real rule of who may change the level; the other process is scripted.</summary>
    public static DriverHarness Controls(bool first, LogFaults f, out ScriptedActivity activity, out ScriptedLogWorld lw)
    {
        var h = new DriverHarness(first ? AutoTestRole.Host : AutoTestRole.Client, AutoTestArgs.LogControlsKey, AutoTestArgs.AddressKey, "127.0.0.1:7003");
        // Both controls peers are plain clients with ids 1 and 2, even the one started in the host
        // role, so neither has the server's id 0.
        int local = first ? ClientId : JudgeId, partner = first ? JudgeId : ClientId;
        var a = new ScriptedActivity("log", local);
        var world = new ScriptedLogWorld { Own = new ScriptedAvatar(first ? AutoTestDriver.HostName : AutoTestDriver.ClientName) };
        var house = new ScriptedHouse(a);
        world.House = house;
        h.World.ActivityList.Add(a);
        h.World.LogRolling = world;
        activity = a;
        lw = world;
        var log = world.Log!;
        var net = h.World.Network!;
        int cyclesSeen = 0;
        double stepAt = double.NaN, countdownAt = double.NaN;
        // The second driver must find the partner already listed, so that it joins behind it.
        if (!first) a.Join(ClientId);

        bool Allowed(int caller) => f.AcceptAnyCycle || LogDifficultyAccess.CanChange(a.State, caller, a.ParticipantList, false);
        void Cycle(int caller)
        {
            if (Allowed(caller)) log.Difficulty = (log.Difficulty + 1) % 3;
        }

        house.Clicked = () =>
        {
            if (house.DifficultyButtonInteractable) log.RequestCycleDifficulty();
        };

        h.Each(() =>
        {
            double now = h.World.Now;
            if (net.IsClientConnected && h.World.ActiveSceneName != SceneNames.WorldNew) h.World.EnterAsHost();
            // A request made during a driver frame is answered before the next one. The access
            // rule is checked at that moment, and a refused request still counts as seen.
            while (cyclesSeen < log.Cycles)
            {
                cyclesSeen++;
                Cycle(local);
            }

            bool partnerIn = a.ParticipantList.Contains(partner);
            if (first)
            {
                if (a.IsLocalParticipant && !partnerIn && !Wrote(h, "CONTROL handoff")) a.ParticipantList.Add(partner);
                if (!a.IsLocalParticipant && Wrote(h, "CONTROL first=joined") && log.Difficulty == 1 && double.IsNaN(stepAt)) stepAt = now + 0.5;
                // The partner's change, 1 to 2, comes half a second after the first driver has
                // left. Infinity, unlike NaN, also stops the line above from setting the timer
                // again.
                if (now >= stepAt)
                {
                    stepAt = double.PositiveInfinity;
                    Cycle(partner);
                }
                // Once the driver has rejoined behind the partner, the partner turns level 2 back
                // to 0, which the countdown below needs.
                if (a.ParticipantList.Count == 2 && a.ParticipantList[0] == partner && log.Difficulty == 2 && Wrote(h, "CONTROL handoff"))
                    Cycle(partner);
            }
            else
            {
                // Level 0 after a request means the driver's own attempt was refused. Only then
                // does the partner move it to 1; it leaves no sooner than two seconds later, which
                // puts the driver at the head of the list.
                if (Wrote(h, "CONTROL second=joined") && log.Difficulty == 0 && log.Cycles >= 1 && double.IsNaN(stepAt))
                {
                    stepAt = now + 1;
                    Cycle(partner);
                }
                if (log.Cycles >= 2 && a.ParticipantList.Contains(partner) && a.ParticipantList[0] == partner && now >= stepAt + 1)
                    a.Leave(partner);
                if (Wrote(h, "CONTROL handoff=confirmed next=enabled") && !partnerIn) a.ParticipantList.Add(partner);
            }

            if (a.State == ActivityState.Lobby && a.Ready.Contains(local) && a.ParticipantList.Count == 2 && log.Difficulty == 0)
            {
                a.State = ActivityState.Countdown;
                countdownAt = now;
            }
            if (a.State == ActivityState.Countdown && now - countdownAt >= 1.5) a.Start();
            // Worked out after the state changes above, so the driver never sees a countdown with
            // the button state of the lobby.
            log.CanLocalChangeDifficulty = LogDifficultyAccess.CanChange(a.State, local, a.ParticipantList, false) ||
                f.UnlockedCountdown && a.State == ActivityState.Countdown;
            house.DifficultyButtonInteractable = !f.ButtonStuck && log.CanLocalChangeDifficulty;
        });
        return h;
    }
}
