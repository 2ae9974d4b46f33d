/*
 * Drives CarRiders without a real vehicle. Rig lays flat ground, creates the tolobs at their homes
 * and ties them to a StandInCar whose speed, radio and occupants a test sets directly. Run then
 * advances engine and riders together, and the test reads the Riding, Walkers and Wire state or
 * the loads and messages that were recorded. Fill is called before each look at Sitting or Wire,
 * while Riding is read directly.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The car riders against a stand-in car on flat ground: gathering, boarding, seats taken by players, the
/// roof at speed, the load, knock-downs, and where a rider who gets off stands.</summary>
public sealed class CarRidersTests : GameTest
{
    /// <summary>
    /// The car does not move by itself: ServerSpeed is only a number that the riders react to, so
    /// they can reach it at any speed. A seat missing from Occupants reads as −1, which means free.
    /// </summary>
    private sealed class StandInCar : ICrowdCar
    {
        public bool Exists => true;
        public float ServerSpeed { get; set; }
        public Vector3 Position { get; set; } = new(0f, 0.5f, 0f);
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public bool RadioPlaying { get; set; } = true;
        public readonly Dictionary<int, int> Occupants = new();
        public readonly List<float> Loads = new();
        public int OccupantOf(int seat) => Occupants.TryGetValue(seat, out int id) ? id : -1;
        public void ServerSetExtraLoad(float kilograms) => Loads.Add(kilograms);
    }

    /// <summary>
    /// The index is the point number that Riding holds. The first three are at seat height and the
    /// last two on the roof.
    /// </summary>
    private static readonly Vector3[] Points =
    {
        new(0.42f, 0.82f, 0.15f), new(-0.45f, 0.82f, -0.8f), new(0.45f, 0.82f, -0.8f), new(-0.35f, 1.75f, -0.3f), new(0.35f, 1.75f, -0.3f),
    };

    /// <summary>
    /// Maps a point to the car's seat, with −1 for the roof points, which no player can occupy.
    /// </summary>
    private static readonly int[] Seats = { 1, 2, 3, -1, -1 };

    private sealed class Rig
    {
        public readonly StandInCar Car = new();
        public readonly CarRiders Riders;
        public readonly List<TolobNpc> Npcs = new();
        public readonly List<bool> Sent = new();

        public Rig(int tolobs = 3, float z = 8f)
        {
            // The box is 1 high and centred at −0.5, so its top is at height 0, where the homes
            // are. SyncTransforms makes the collider known to physics before anyone stands on it.
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            Physics.SyncTransforms();
            var homes = new List<Vector3>();
            for (int i = 0; i < tolobs; i++)
            {
                homes.Add(new Vector3(-2f + 2f * i, 0f, z));
                var go = new GameObject("Rider_" + i);
                var npc = go.AddComponent<TolobNpc>();
                npc.Configure(new TolobCombatConfig(), i);
                Npcs.Add(npc);
            }
            // The car's default height of 0.5 is taken off again, so with the car at its starting
            // place a point's world position equals its entry in Points. Rotation is not applied.
            Riders = new CarRiders(new TolobCrowdConfig(), Car, Points.Length, p => Car.Position - new Vector3(0f, 0.5f, 0f) + Points[p],
                Seats, homes, homes.Select(_ => 180f).ToList(), Npcs.Cast<TolobNpc?>().ToList(), new Vector3(0f, 0f, 8f));
            Riders.Send = Sent.Add;
        }

        /// <summary>
        /// The engine steps before the riders, so each tick sees the NPCs as they are after that
        /// step. Run(0.05f) is exactly one tick, which the tests use to show an immediate effect.
        /// </summary>
        public void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.05f)
            {
                EngineLoop.Step(0.05f);
                Riders.Tick(0.05f);
            }
        }
    }

    [Fact]
    public void A_slow_car_with_music_gathers_the_riders_onto_distinct_points_and_loads_225_kg()
    {
        var r = new Rig();
        r.Car.ServerSpeed = 0.9f;
        r.Run(8f);
        Assert.Equal(3, r.Riders.RidingCount);
        Assert.Equal(3, r.Riders.Riding.Distinct().Count());
        // Each rider weighs 75 kg, so three make 225.
        Assert.Equal(225f, r.Car.Loads.Last());
        r.Riders.Fill();
        Assert.All(r.Riders.Sitting, Assert.True);
        Assert.Equal(r.Riders.Riding, r.Riders.Wire);

        // The radio stops: everybody gets off beside his point, on the ground (not at the car's height), and goes home.
        r.Car.RadioPlaying = false;
        r.Run(0.05f);
        Assert.Equal(0, r.Riders.RidingCount);
        Assert.Equal(0f, r.Car.Loads.Last());
        Assert.All(r.Riders.Walkers, w => Assert.Equal(NpcGroundMotion.FeetLift, w.Position.Y, 1));
        Assert.All(r.Riders.Walkers, w => Assert.InRange(MathF.Abs(w.Position.X), 1.9f, 2.4f));
        r.Run(8f);
        Assert.All(r.Riders.Walkers, w => Assert.True(w.IsSitting));
    }

    [Fact]
    public void At_one_metre_a_second_nobody_boards_and_walkers_turn_home_while_riders_stay()
    {
        var r = new Rig(tolobs: 2, z: 3f);
        r.Car.ServerSpeed = 0.5f;
        r.Run(2.5f);
        // The time is short, so one or both may have boarded. The count is kept and compared after
        // the speed changes; the loop below concerns only a tolob still on foot.
        int riding = r.Riders.RidingCount;
        Assert.InRange(riding, 1, 2);
        r.Car.ServerSpeed = 1f;
        r.Run(0.1f);
        Assert.Equal(riding, r.Riders.RidingCount);
        for (int i = 0; i < 2; i++)
            if (r.Riders.Riding[i] < 0) Assert.Null(r.Riders.Walkers[i].Goal);
    }

    [Fact]
    public void Roof_riders_fall_off_above_eleven_metres_a_second_and_seat_riders_stay()
    {
        var r = new Rig(tolobs: 5);
        r.Run(10f);
        Assert.Equal(5, r.Riders.RidingCount);
        // Exactly 11 still holds everybody. At 11.5 the two on the roof go and 5 − 2 = 3 remain,
        // and even 30 does not shake those off their seats.
        r.Car.ServerSpeed = 11f;
        r.Run(0.05f);
        Assert.Equal(5, r.Riders.RidingCount);
        r.Car.ServerSpeed = 11.5f;
        r.Run(0.05f);
        Assert.Equal(3, r.Riders.RidingCount);
        Assert.All(r.Riders.Riding.Where(p => p >= 0), p => Assert.True(Seats[p] >= 0));
        r.Car.ServerSpeed = 30f;
        r.Run(0.05f);
        Assert.Equal(3, r.Riders.RidingCount);
    }

    [Fact]
    public void A_player_taking_a_riders_seat_puts_him_off_and_a_walker_picks_another_point()
    {
        var r = new Rig(tolobs: 1);
        r.Run(8f);
        int p = r.Riders.Riding[0];
        Assert.True(Seats[p] >= 0);
        // Any id of 0 or more marks the seat as taken. One tick is enough to put the rider off,
        // and the point stays barred when he chooses again.
        r.Car.Occupants[Seats[p]] = 42;
        r.Run(0.05f);
        Assert.Equal(CarRiders.NotRiding, r.Riders.Riding[0]);
        Assert.NotEqual(p, r.Riders.PickPoint(0));
        r.Run(5f);
        Assert.True(r.Riders.Riding[0] >= 0);
        Assert.NotEqual(p, r.Riders.Riding[0]);
    }

    [Fact]
    public void A_knocked_down_rider_is_dropped_at_once_and_reads_minus_two_or_minus_three()
    {
        var r = new Rig();
        r.Run(8f);
        int sent = r.Sent.Count(s => s);
        var npc = r.Npcs[0];
        while (!npc.IsDown) npc.ServerTakeHit(new NpcHit(3, Vector3.Zero, false, false, "x"));
        // No tick runs between the hit and the checks, so OnHit itself must free the place and
        // send the change.
        r.Riders.OnHit(npc);
        Assert.Equal(CarRiders.NotRiding, r.Riders.Riding[0]);
        Assert.True(r.Sent.Count(s => s) > sent);
        r.Riders.Fill();
        Assert.Equal(CarRiders.DownByPunch, r.Riders.Wire[0]);
        var knifed = r.Npcs[1];
        while (!knifed.IsDown) knifed.ServerTakeHit(new NpcHit(3, Vector3.Zero, true, false, "x"));
        r.Riders.OnHit(knifed);
        r.Riders.Fill();
        // Wire carries the reason for being down, while Riding reads NotRiding for both. The third
        // argument of the hit is what separates knife from punch.
        Assert.Equal(CarRiders.DownByKnife, r.Riders.Wire[1]);
        Assert.Equal(CarRiders.NotRiding, r.Riders.Riding[1]);
        r.Run(0.05f);
        // The load follows on the next tick: one rider of three is left, so 75.
        Assert.Equal(75f, r.Car.Loads.Last());
    }
}
