using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>The delivery expedition's server frame while its four players push the van up the mountain road's first
/// leg (<see cref="DeliveryBenchRound"/>: a server with four clients, each player a test avatar that keeps 3 m
/// behind the van, the six crates secured in the bay), against the same running round with the four standing on the
/// shoulder by the parked van. Each pusher's held request is renewed at its client's heartbeat, every 8 frames, as
/// the call's handler does it; every frame checks each pusher (may he push, from where, which way) and adds his
/// force. An iteration is 1024 frames (20 s of the round, some 60 m of road at the push's 3 m/s); before each the
/// van goes back to its start and the server runs a tenth of a second at its real rate, and after each the run fails
/// unless the round still runs with all four connected, the six crates secured whole and, pushing, all four pushing
/// a van that moved. The runner's allocation figure counts every thread of the process, the four clients' network
/// threads too; the cleanup prints what the frames allocated on the server's own thread. First figures on the
/// development machine (medium job): standing about 77 µs a frame, pushing about 119 µs (1.58 times; the moving van's
/// physics and pose stream included), and on the server's thread about 12–22 B a frame standing and 5 B pushing, all
/// of it the network library's packet pool (the runner's column: 810 B and 1318 B). Before, the frame allocated some
/// 385 B and 415 B there: the engine's touch pass made a set and a sorted query each frame, the activity runner a
/// delegate and a boxed enumerator as it republished, the delivery's tick and crate hands a boxed enumerator each,
/// now and then the broad phase's refresh of a resting body's shapes one more, and each renewed push one over the
/// spawned objects.</summary>
[MemoryDiagnoser]
[InvocationCount(Frames)]
public class DeliveryPushBench
{
    private const int Frames = 1024;
    private DeliveryBenchRound _round = null!;
    private int _heartbeatFrames;
    private int _frame;
    private Vector3 _start;
    private long _allocatedBefore;
    private long _standingBytes, _standingFrames, _pushingBytes, _pushingFrames;

    [GlobalSetup]
    public void Setup()
    {
        _round = DeliveryBenchRound.Start();
        _heartbeatFrames = Math.Max(1, (int)MathF.Round(_round.Job.PullHeartbeat / DeliveryBenchRound.Frame));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runner gives each benchmark a process of its own: this one ran one of the two.
        if (_standingFrames > 0) Print("standing", _standingBytes, _standingFrames);
        if (_pushingFrames > 0) Print("pushing", _pushingBytes, _pushingFrames);
        _round.Stop();
    }

    private static void Print(string what, long bytes, long frames) => Console.WriteLine(FormattableString.Invariant(
        $"// {what}: {(double)bytes / frames:F1} B allocated per frame on the server's own thread ({bytes} B over {frames} frames)"));

    private void Renew(bool held)
    {
        foreach (var c in _round.Connections) _round.Job.Pulling.SetPullRequest(held, c);
    }

    /// <summary>A tenth of a second at the real rate: what the last burst held up gets through.</summary>
    private void Breathe(bool pushing)
    {
        for (int i = 0; i < 5; i++)
        {
            if (pushing) Renew(true);
            Thread.Sleep(20);
            EngineLoop.Step(DeliveryBenchRound.Frame);
        }
    }

    [IterationSetup(Target = nameof(Standing))]
    public void BeforeStanding()
    {
        Renew(false);
        var start = _round.Route.VanStart!;
        for (int i = 0; i < _round.Pushers.Count; i++)
        {
            _round.Pushers[i].Pushing = false;
            _round.Pushers[i].Transform.Position = start.TransformPoint(new Vector3(-6f, 0.5f, 1.5f * i - 2.25f));
        }
        _round.ResetVan();
        Breathe(false);
        if (_round.Job.PullerCount != 0) throw new InvalidOperationException("somebody still pushes");
        _frame = 0;
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    [IterationSetup(Target = nameof(Pushing))]
    public void BeforePushing()
    {
        _round.ResetVan();
        foreach (var p in _round.Pushers) p.Pushing = true;
        EngineLoop.Step(DeliveryBenchRound.Frame);
        Breathe(true);
        _frame = 0;
        _start = _round.Van.Transform.Position;
        if (_round.Job.PullerCount != DeliveryBenchRound.Players)
            throw new InvalidOperationException(_round.Job.PullerCount + " of " + DeliveryBenchRound.Players + " push");
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    [IterationCleanup(Target = nameof(Standing))]
    public void AfterStanding()
    {
        _standingBytes += GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _standingFrames += _frame;
        _round.Require(DeliveryRouteScenes.CrateCount);
    }

    [IterationCleanup(Target = nameof(Pushing))]
    public void AfterPushing()
    {
        _pushingBytes += GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _pushingFrames += _frame;
        _round.Require(DeliveryRouteScenes.CrateCount);
        // The runner's first call of a benchmark is a single frame; a whole iteration moves the van some 60 m.
        float moved = Vector3.Distance(_round.Van.Transform.Position, _start);
        if (_round.Job.PullerCount != DeliveryBenchRound.Players || (_frame == Frames && moved < 30f))
            throw new InvalidOperationException($"{_round.Job.PullerCount} pushed the van {moved:F1} m");
    }

    [Benchmark(Baseline = true, Description = "server frame of a running delivery, 4 standing by the van")]
    public void Standing()
    {
        _frame++;
        EngineLoop.Step(DeliveryBenchRound.Frame);
    }

    [Benchmark(Description = "server frame of a running delivery, 4 pushing the van")]
    public void Pushing()
    {
        if (++_frame % _heartbeatFrames == 0) Renew(true);
        EngineLoop.Step(DeliveryBenchRound.Frame);
    }
}
