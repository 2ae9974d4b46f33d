using System.Numerics;
using LiteNetLib;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>What the expedition's six secured crates cost each client on the wire while the van drives
/// ("delivery-bytes [seconds]"): the running round of <see cref="DeliveryBenchRound"/>, four plain UDP clients in the
/// route's scene counted on their sockets, the van driven by the server up the mountain road's first leg (a third
/// of the throttle, some 9 m/s after a 3 s run-up that is not counted) with the six crates secured in its bay, and
/// parked; then the crates despawned and the van alone, parked and driven the same way. A secured crate is posed
/// on every peer from the van and two published lists, so the six should add nothing to the van's own pose
/// stream. Each drive starts from the van's start; a window is at most 7 s, so that the van stays on the leg, short
/// of its first gate. First figures on the development machine ("delivery-bytes 7", two runs): driven at 9.0 m/s,
/// 1527 and 1532 B/s with the six secured crates against 1532 and 1534 B/s alone (0.997 and 0.999 times); parked
/// 1003 and 1001 against 1006 and 1004 B/s. Nearly all of the parked rate is the round's elapsed time, which the
/// game publishes every frame (here 60 a second).</summary>
public static class DeliveryCrateBytes
{
    private const float Throttle = 0.35f;
    private const double RunUp = 3;

    public static int Run(int seconds)
    {
        int window = Math.Clamp(seconds, 1, 7);
        var r = DeliveryBenchRound.Start();
        try
        {
            double parked = Parked(r, window);
            double driven = Driven(r, window, out float speed);
            r.Require(6);

            int despawned = 0;
            foreach (var crate in r.Job.Cargo)
            {
                if (crate?.NetworkObject is not { } obj || !EngineObject.IsAlive(obj)) continue;
                r.Manager.Server.Despawn(obj);
                despawned++;
            }
            CinemaScreenBytes.RunFor(1);
            r.Require(0);
            double aloneParked = Parked(r, window);
            double alone = Driven(r, window, out float aloneSpeed);
            r.Require(0);

            Console.WriteLine(FormattableString.Invariant(
                $"the delivery van, per client ({DeliveryBenchRound.Players} clients in its scene, {window} s windows): with {despawned} secured crates parked {parked:F0} B/s, driven {driven:F0} B/s at {speed:F1} m/s; ") +
                FormattableString.Invariant($"alone parked {aloneParked:F0} B/s, driven {alone:F0} B/s at {aloneSpeed:F1} m/s; the crates driven cost {driven / alone:F3} times the van alone ({driven - alone:+0;-0} B/s), parked {parked - aloneParked:+0;-0} B/s"));
            return 0;
        }
        finally
        {
            r.Stop();
        }
    }

    /// <summary>A client's average rate with the van standing at its start, two seconds after it was put there.</summary>
    private static double Parked(DeliveryBenchRound r, int window)
    {
        r.ResetVan();
        CinemaScreenBytes.RunFor(2);
        return CinemaScreenBytes.Rate(r.Clients, window);
    }

    /// <summary>A client's average rate while the van drives from its start, after the run-up; back at its start after.</summary>
    private static double Driven(DeliveryBenchRound r, int window, out float speed)
    {
        r.ResetVan();
        CinemaScreenBytes.RunFor(0.5);
        var van = r.Van;
        van.DriveOverrideForTests = new Vector2(0f, Throttle);
        CinemaScreenBytes.RunFor(RunUp);
        double rate = CinemaScreenBytes.Rate(r.Clients, window);
        speed = van.ForwardSpeed;
        van.DriveOverrideForTests = null;
        r.ResetVan();
        if (speed < 5f) throw new InvalidOperationException($"the van drove at {speed:F1} m/s");
        return rate;
    }
}
