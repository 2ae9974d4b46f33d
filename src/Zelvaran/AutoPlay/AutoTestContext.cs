using System.Collections;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>What every scenario shares: the options, the view of the game, the failure count, the outcome of
/// the last wait, and the small routines and line writers they are built from. A routine here is an iterator
/// that yields null for "next frame" or a nested routine to run to its end.</summary>
public sealed class AutoTestContext
{
    public const string LogPrefix = "[AutoTest] ";

    private readonly ProbeLineWriter _probes = new();
    private readonly List<IAutoTestActivity> _games = new();

    public AutoTestContext(AutoTestArgs args, IAutoTestWorld world)
    {
        Args = args ?? throw new ArgumentNullException(nameof(args));
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public AutoTestArgs Args { get; }
    public IAutoTestWorld World { get; }

    /// <summary>The network service, once a scenario has entered the world.</summary>
    public INetworkService? Network { get; set; }

    public int Failures { get; private set; }

    /// <summary>The outcome of the last timed wait or sub-routine.</summary>
    public bool Ok { get; set; } = true;

    public ProbeLineWriter Probes => _probes;

    public bool IsHost => Args.Role == AutoTestRole.Host;

    // ---------------------------------------------------------------- lines

    public void Log(string message) => World.Write(LogPrefix + message, warning: false);

    public void Warn(string message) => World.Write(LogPrefix + message, warning: true);

    public void Fail(string message)
    {
        Failures++;
        World.Write(LogPrefix + "FAIL " + message, warning: false);
    }

    public void Check(bool condition, string failure)
    {
        if (!condition) Fail(failure);
    }

    public void LogPositions(IAutoTestActivity runner, int round)
    {
        if (Args.Role == AutoTestRole.Client)
        {
            Log(AutoTestText.PosLine(runner.ActivityId, round, runner.LocalClientId, World.OwnPosition));
            return;
        }
        int local = runner.LocalClientId;
        var participants = runner.Participants;
        for (int i = 0; i < participants.Count; i++)
        {
            int id = participants[i];
            if (id == local || !World.TryGetServerAvatarPosition(id, out var at)) continue;
            Log(AutoTestText.PosLine(runner.ActivityId, round, id, at));
        }
    }

    public void LogRank(IAutoTestActivity runner, int round) =>
        Log(AutoTestText.RankLine(runner.ActivityId, round, runner.LastStopReason, runner.Ranking));

    public void ProbeTick(string activityId, IActivityProbe probe)
    {
        string? line = _probes.Tick(activityId, probe, World.Now);
        if (line != null) Log(line);
    }

    // ---------------------------------------------------------------- looking things up

    /// <summary>The spawned activities the options select, in ordinal order of their ids.</summary>
    public IReadOnlyList<IAutoTestActivity> Games()
    {
        var list = new List<IAutoTestActivity>();
        foreach (var a in World.Activities)
            if (a.IsNetworkSpawned && Args.Includes(a.ActivityId)) list.Add(a);
        list.Sort((x, y) => string.CompareOrdinal(x.ActivityId, y.ActivityId));
        return list;
    }

    /// <summary>Each id of the games options that no spawned activity has: one to play is skipped, one to skip is
    /// named so that a mistyped id is seen.</summary>
    public void WarnUnknownGames()
    {
        WarnUnknown(AutoTestArgs.GamesKey, Args.Games, "пропускаю");
        WarnUnknown(AutoTestArgs.SkipGamesKey, Args.SkipGames, "пропускать нечего");
    }

    private void WarnUnknown(string option, IReadOnlyList<string> ids, string outcome)
    {
        foreach (var wanted in ids)
        {
            bool found = false;
            foreach (var a in World.Activities)
                if (a.IsNetworkSpawned && string.Equals(a.ActivityId, wanted, StringComparison.OrdinalIgnoreCase)) found = true;
            if (!found) Warn(option + ": активности «" + wanted + "» здесь нет — " + outcome + ".");
        }
    }

    public IAutoTestActivity? Find(string activityId)
    {
        foreach (var a in World.Activities)
            if (string.Equals(a.ActivityId, activityId, StringComparison.Ordinal)) return a;
        return null;
    }

    public bool IsWorldScene() => World.ActiveSceneName is SceneNames.WorldNew or SceneNames.World;

    public int ConnectedClients => Network?.ConnectedClientCount ?? 0;

    public bool ClientConnected => Network?.IsClientConnected == true;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    // ---------------------------------------------------------------- waits

    /// <summary>Tests the condition in this frame and each following one; a wait that runs past its limit of
    /// unscaled time is one failure.</summary>
    public IEnumerator Until(Func<bool> condition, float timeout, string failure)
    {
        float waited = 0f;
        while (true)
        {
            if (condition())
            {
                Ok = true;
                yield break;
            }
            if (waited > timeout)
            {
                Fail("timeout: " + failure);
                Ok = false;
                yield break;
            }
            waited += World.FrameDelta;
            yield return null;
        }
    }

    /// <summary>Real-time seconds; the game's time scale does not stretch them.</summary>
    public IEnumerator Pause(float seconds)
    {
        double end = World.Now + seconds;
        while (World.Now < end) yield return null;
    }

    public IEnumerator Frame()
    {
        yield return null;
    }

    /// <summary>Calls the probe line writer once per frame for the given real-time seconds.</summary>
    public IEnumerator TickFor(string activityId, IActivityProbe probe, float seconds)
    {
        double end = World.Now + seconds;
        do
        {
            ProbeTick(activityId, probe);
            yield return null;
        } while (World.Now < end);
    }
}
