/*
 * Compares the bytes a second that clients receive under two activities. Run hosts the server and
 * clients, gives each client a walker, measures the floor, then hands the timed runner and the
 * studio in turn to Phases, which takes each through the same four states and calls Rate in every
 * one. BusyRules and PlayOn keep the quiz moving in its busy window. The order matters: the floor
 * is taken before an activity exists, and the first activity is despawned before the second is
 * spawned, so a figure less the floor belongs to one activity.
 */
using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>What the quiz studio costs each client on the wire, beside a plain activity runner's: a server in this
/// process with six plain UDP clients, each with a player object, first with the timed walk's runner and then with
/// the studio (its runner and the quiz), counted on the clients' sockets while idle, in a lobby of six, in a
/// running round that stands still, and in a busy one (walkers walking; a question played about every second).
/// The rate with no activity at all is the transport's own floor of pings and acknowledgements.</summary>
public static class QuizStudioTraffic
{
    /// <summary>
    /// Also sets the number of walkers, podiums and allowed players. The printed table says six in
    /// plain text, so a new value needs new wording there.
    /// </summary>
    private const int Clients = 6;
    private const int WalkerPrefab = 81;
    private const int RunnerPrefab = 82;
    private const int StudioPrefab = 83;

    /// <summary>
    /// Reading and showing the answer pass in 0.2 s each, while phases that wait for a player get
    /// 1000 s. A choice nobody makes therefore stands still through the steady window, and in the
    /// busy one only PlayOn moves those phases on.
    /// </summary>
    private static readonly QuizConfig BusyRules = new(readMin: 0.2f, readMax: 0.2f, showAnswerTime: 0.2f, chooseTime: 1000f,
        buzzTime: 1000f, answerTime: 1000f, catTransferTime: 1000f, auctionTurnTime: 1000f);

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        // The process id keeps runs in parallel processes out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), "zvr-bench-quiz-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            // User packs and cache point into the scratch folder, so only the shipped packs take
            // part.
            var library = new QuizPackLibrary(Path.Combine(QuizBenchContent.Root(), "Content", QuizPack.PackType),
                Path.Combine(data, "Mods"), Path.Combine(data, "Cache"));
            library.Rescan();
            // Registered before the studio is built, since nothing below hands the library to it
            // directly.
            ServiceLocator.Register(library);

            var manager = NetworkManager.Create();
            manager.Prefabs.Register(WalkerPrefab, ActivityRunnerBench.BuildWalker);
            manager.Prefabs.Register(RunnerPrefab, BuildRunner);
            manager.Prefabs.Register(StudioPrefab, BuildStudio);
            var clients = BenchClients.Host(manager, Clients, ownClient: false);
            // Sorted so that walker i goes to the connection with the i-th lowest id, whatever
            // order the dictionary yields.
            var conns = manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
            var walkers = new List<BenchWalker>();
            for (int i = 0; i < Clients; i++)
            {
                var walker = manager.Prefabs.Instantiate(WalkerPrefab, new Vector3(3f * i, 1f, 0f), Quaternion.Identity)!;
                manager.Server.Spawn(walker, conns[i], SceneManager.KeptScene);
                walkers.Add(walker.GetComponent<BenchWalker>()!);
            }
            RunFor(1);
            // The walkers are already spawned, so whatever they cost without an activity is part
            // of the floor and is subtracted from both rows.
            double floor = Rate(clients, seconds);

            // The plain runner: the timed walk.
            var runnerObject = manager.Prefabs.Instantiate(RunnerPrefab, Vector3.Zero, Quaternion.Identity)!;
            manager.Server.Spawn(runnerObject, null, SceneManager.KeptScene);
            var runner = runnerObject.GetComponent<ActivityRunner>()!;
            // The walkers stop only once the round runs and start again for the busy window; no
            // tick is needed because they are what makes the traffic.
            var walk = Phases(clients, seconds, runner, conns, () => walkers.ForEach(w => w.Walking = false),
                () => walkers.ForEach(w => w.Walking = true), tick: null);
            // Stops the walkers and removes the first runner, then lets a second pass, so that
            // their traffic does not leak into the studio's windows.
            walkers.ForEach(w => w.Walking = false);
            manager.Server.Despawn(runnerObject.GetComponent<NetworkObject>()!);
            RunFor(1);

            // The studio on the default pack.
            var studioObject = manager.Prefabs.Instantiate(StudioPrefab, new Vector3(0f, 0f, 40f), Quaternion.Identity)!;
            manager.Server.Spawn(studioObject, null, SceneManager.KeptScene);
            var studio = studioObject.GetComponent<QuizActivity>()!;
            var studioRunner = studioObject.GetComponent<ActivityRunner>()!;
            long writes0 = 0;
            // The write counter is read in the getBusy callback, just before the last window, so
            // the difference below covers the busy window and leaves out joining and starting.
            var quiz = Phases(clients, seconds, studioRunner, conns, () => { }, () => writes0 = studio.State.Writes, () => PlayOn(studio));
            long busyWrites = studio.State.Writes - writes0;
            if (studio.Game == null) throw new InvalidOperationException("the quiz did not run");

            // A client that dropped out would receive nothing more and pull the averages down
            // unnoticed, so a lost connection voids the whole run.
            int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
            if (connected != Clients) throw new InvalidOperationException("the benchmark lost its clients: " + connected + " of " + Clients);
            Console.WriteLine(FormattableString.Invariant(
                $"per client, B/s over the transport's floor of {floor:F0} B/s (six players, {seconds} s windows):"));
            Console.WriteLine("                 idle   lobby of 6   round standing   round busy");
            Console.WriteLine(FormattableString.Invariant(
                $"timed runner   {walk.Idle - floor,6:F0} {walk.Lobby - floor,12:F0} {walk.Steady - floor,16:F0} {walk.Busy - floor,12:F0}   (busy: six walking, ranked every frame)"));
            Console.WriteLine(FormattableString.Invariant(
                $"quiz studio    {quiz.Idle - floor,6:F0} {quiz.Lobby - floor,12:F0} {quiz.Steady - floor,16:F0} {quiz.Busy - floor,12:F0}   (standing: a choice nobody makes; busy: {Played(studio)} questions, {busyWrites} writes of the studio's state)"));
            Console.WriteLine(FormattableString.Invariant(
                $"studio / runner: idle {Ratio(quiz.Idle - floor, walk.Idle - floor)}, lobby {Ratio(quiz.Lobby - floor, walk.Lobby - floor)}, standing {Ratio(quiz.Steady - floor, walk.Steady - floor)}, busy {Ratio(quiz.Busy - floor, walk.Busy - floor)}"));
            foreach (var c in clients) c.Stop();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
            try
            {
                // A file still in use leaves the folder behind rather than replacing the run's
                // result with an exception.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// With the floor subtracted, the divisor can be close to zero or negative, which would give a
    /// meaningless ratio. Up to 0.5 B/s a dash is printed: 30 over 20 gives 1.50, 30 over 0.2 gives
    /// "-".
    /// </summary>
    private static string Ratio(double a, double b) => b > 0.5 ? (a / b).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-";

    private static int Played(QuizActivity studio) => studio.Cells.Count(c => c.Played);

    /// <summary>The four windows of one activity: idle, lobby, a round standing still and a busy round.</summary>
    private static (double Idle, double Lobby, double Steady, double Busy) Phases(List<NetManager> clients, int seconds, ActivityRunner runner,
        List<NetworkConnection> conns, Action standStill, Action getBusy, Action? tick)
    {
        // The one-second pauses here and below let the burst of a spawn, a join or a start pass
        // before a steady rate is measured.
        RunFor(1);
        double idle = Rate(clients, seconds);
        foreach (var c in conns) runner.ServerJoin(c.ClientId);
        RunFor(1);
        double lobby = Rate(clients, seconds);
        runner.ServerRequestStart();
        if (!RunUntil(() => runner.State == ActivityState.Running)) throw new InvalidOperationException("the round did not start");
        standStill();
        RunFor(1);
        double steady = Rate(clients, seconds);
        // No pause follows, so the busy window includes the first moments of the change.
        getBusy();
        double busy = Rate(clients, seconds, tick);
        return (idle, lobby, steady, busy);
    }

    /// <summary>Plays the running game on the server: a question chosen once a second, the first player buzzing
    /// and answering right, cats given and auctions passed.</summary>
    private static void PlayOn(QuizActivity studio)
    {
        // Works on the server's game directly and takes at most one step per call, so it has to be
        // called throughout the window to carry a question to its end.
        var game = studio.Game;
        if (game == null) return;
        switch (game.Phase)
        {
            // The 0.6 s wait plus 0.2 s of reading and 0.2 s of shown answer make about one
            // question a second.
            case QuizPhase.ChoosingQuestion when game.PhaseTime >= 0.6f:
                // The fallback cell is marked as played, so a board with nothing left, or with no
                // cells, leads to no choice.
                var cell = studio.Cells.FirstOrDefault(c => !c.Played, new QuizBoardCell(255, 255, 0, true));
                if (!cell.Played) game.ChooseQuestion(game.ChooserId, cell.Theme, cell.Question);
                break;
            case QuizPhase.CatTransfer:
                game.GiveCat(game.ChooserId, game.Players.First(p => p != game.ChooserId));
                break;
            case QuizPhase.Auction:
                game.Pass(game.AuctionTurnId);
                break;
            case QuizPhase.Buzzing:
                // Skips players who have already tried this question. First throws when nobody is
                // left, which the right answer given below keeps from happening.
                game.Buzz(game.Players.First(p => !game.HasTried(p)));
                break;
            case QuizPhase.Answering:
                game.SubmitAnswer(game.AnswererId, game.Question?.Answer);
                break;
        }
    }

    private static GameObject BuildRunner()
    {
        var go = new GameObject("Activity_" + TimedTestActivity.ActivityId);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<TimedTestActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        // The same limits as the studio's runner, so the two rows differ by activity and not by
        // configuration.
        runner.Config = new ActivityConfig(minPlayers: 1, maxPlayers: Clients, countdownTime: 0f, maxDuration: 0f);
        runner.Activity = game;
        return go;
    }

    private static GameObject BuildStudio()
    {
        var go = new GameObject("Activity_" + QuizActivity.ActivityId);
        go.AddComponent<NetworkObject>();
        var quiz = go.AddComponent<QuizActivity>();
        quiz.Configure(BusyRules);
        var podiums = new QuizPodium[Clients];
        for (int i = 0; i < Clients; i++)
        {
            var podium = new GameObject("Podium" + i);
            podium.Transform.SetParent(go.Transform, false);
            podiums[i] = podium.AddComponent<QuizPodium>();
            podiums[i].Configure(i, new Vector3(2f * i, 0f, 0f));
        }
        // The podium array has one entry per client, with podium i placed at x = 2i, so the sixth
        // stands at 10.
        quiz.ConfigureStudio(podiums, null, null);
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(minPlayers: 1, maxPlayers: Clients, countdownTime: 0f, maxDuration: 0f);
        runner.Activity = quiz;
        return go;
    }

    /// <summary>Bytes a second that one client received over the window, on average over the clients.</summary>
    private static double Rate(List<NetManager> clients, int seconds, Action? tick = null)
    {
        // Clearing the counters confines the count to this window.
        foreach (var c in clients) c.Statistics.Reset();
        var sw = Stopwatch.StartNew();
        // The condition never holds, so the loop lasts for the whole window and serves only to run
        // tick on each check.
        RunUntil(() =>
        {
            tick?.Invoke();
            return false;
        }, seconds);
        // Divides by the time really elapsed, because the loop may overrun the requested seconds.
        return clients.Average(c => c.Statistics.BytesReceived) / sw.Elapsed.TotalSeconds;
    }

    private static void RunFor(double seconds) => CinemaScreenBytes.RunFor(seconds);

    private static bool RunUntil(Func<bool> done, double seconds = 10) => CinemaScreenBytes.RunUntil(done, seconds);
}
