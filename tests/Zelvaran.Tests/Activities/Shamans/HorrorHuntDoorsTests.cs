using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.Locations;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>A standing player of the door cases: a body where the test puts it, a fighter in its default, able state.</summary>
public sealed class StandingPlayer : Component, IPlayerAvatar
{
    public int ClientId { get; set; } = -1;
    public Vector3 Position => Transform.Position;
    public int Falls => 0;
    public bool IsCrouching { get; set; }
    public bool IsSpectating => false;
    public void ServerSetSpectating(bool spectating) { }
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;

    public static StandingPlayer Create(int clientId, Vector3 at)
    {
        var go = new GameObject("Player_" + clientId);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<PlayerCombat>();
        var player = go.AddComponent<StandingPlayer>();
        player.ClientId = clientId;
        return player;
    }
}

/// <summary>The shelter's doors and the sanctuary of the built "aal" location in a forced horror case on the server's
/// case flow: requests, the hunt's closing, the spirit's forcing, what the doors show and what they block.</summary>
public sealed class HorrorHuntDoorsTests : GameTest
{
    private sealed class Case
    {
        public readonly ShamanCaseFixture F;
        public readonly ShamanLocation Location;
        public readonly ShamanSanctuary Sanctuary;
        public readonly Dictionary<int, StandingPlayer> Players = new();

        public Case(int players)
        {
            var pack = new ShamanPack { Id = "p" };
            pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
            pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
            F = new ShamanCaseFixture(pack);
            Location = ShamanLocationKit.Build(ShamanScenes.Themes.Single(t => t.LocationId == "aal"));
            Sanctuary = Location.HuntSanctuary!;
            for (int i = 0; i < players; i++)
            {
                int id = 10 + i;
                F.Participants.Add(id);
                Players[id] = StandingPlayer.Create(id, Van(0f, 0.9f, 0f));
            }
            F.Flow.Horror.Forced = true;
            F.Flow.ServerStarted();
            F.Flow.Start(new Zelvaran.Activities.ActivityContext(F.Participants, new Zelvaran.Activities.ActivityRules(1, 8, 0f, 0f, 5f),
                _ => true, F.Scores, id => Players.TryGetValue(id, out var p) ? p : null, _ => false));
            Physics.SyncTransforms();
        }

        public HorrorSession Session => F.Flow.Horror.Mode.Session!;
        public HorrorHuntDoors Doors => F.Flow.Horror.Doors;
        public uint Mask => F.State.HuntOpenDoors.Value;
        public bool IsOpen(int door) => (Mask & (1u << door)) != 0;

        /// <summary>A point in the van's space.</summary>
        public Vector3 Van(float x, float y, float z) => Location.Van!.TransformPoint(new Vector3(x, y, z));

        /// <summary>A point at a distance from a door on its outer (porch or yard) side, at standing height.</summary>
        public Vector3 Before(int door, float distance)
        {
            var t = Sanctuary.Doors[door]!.Transform;
            var side = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            return new Vector3(t.Position.X, 0.9f, t.Position.Z) + side * distance;
        }

        public void Put(int id, Vector3 at)
        {
            Players[id].Transform.Position = at;
            Physics.SyncTransforms();
        }

        public void Hunt()
        {
            Session.Tick(26f, true);
            Session.AddNoise(100f);
            Session.Tick(6.05f, true);
            Assert.Equal(HorrorThreat.Hunting, Session.Threat);
        }
    }

    [Fact]
    public void The_location_builds_its_shelter_doors_and_sanctuary_as_the_plan_says()
    {
        var c = new Case(0);
        Assert.Same(c.Sanctuary, c.Location.Sanctuary);
        Assert.Equal(new Vector3(0f, 1.6f, 0f), c.Sanctuary.Center);
        Assert.Equal(new Vector3(8f, 4f, 7f), c.Sanctuary.Size);
        Assert.Equal(4, c.Sanctuary.Doors.Count);
        for (int i = 0; i < 4; i++)
        {
            var door = c.Sanctuary.Doors[i]!;
            Assert.Equal((i, i < 2), (door.Index, door.External));
            Assert.True(door.Open);
            Assert.False(door.GetComponent<NavObstacle>()!.Enabled);
            Assert.Equal(Physics.IgnoreRaycastLayer, door.ClosedVolume!.GameObject.Layer);
            Assert.True(door.ClosedVolume.IsTrigger);
            Assert.Equal(100f, door.LeafAngle, 1);
            // The doorway stands out of the box, the van bay in it: outer doors lead into the porch, inner ones on into the bay.
            Assert.False(c.Location.InVan(c.Before(i, 1f)));
        }
        Assert.True(c.Location.InVan(c.Before(2, -1f)));
        Assert.False(c.Location.InVan(c.Before(0, -1f)));
        Assert.True(c.Location.InVan(c.Van(3f, 0.9f, 2f)));
        Assert.False(c.Location.InVan(c.Van(4.2f, 0.9f, 0f)));
        Assert.False(c.Location.InVan(c.Van(0f, 0.9f, -3.7f)));
        // Nothing of the location sits on the mirror camera's layer.
        Assert.DoesNotContain(c.Location.GetComponentsInChildren<Transform>(true), t => t.GameObject.Layer == 31);
    }

    [Fact]
    public void A_door_offers_to_shut_or_open_as_it_shows_and_an_outer_one_says_it_is_barred_in_a_hunt()
    {
        var c = new Case(0);
        var gameObject = new GameObject("Activity_shamans");
        var game = gameObject.AddComponent<ShamanActivity>();
        c.Location.Game = game;
        game.Shared.HorrorActive.Value = true;
        // The van's drive button finds the same investigation, though the builder adds the location after it.
        Assert.Same(game, c.Location.GetComponentsInChildren<ShamanRiteButton>().Single(b => b.IsDriveButton).Activity);
        // door, in a hunt, shown open, the prompt's key
        foreach (var (index, hunting, open, key) in new[]
                 {
                     (0, false, true, ShamanHuntDoor.CloseKey), (0, true, true, ShamanHuntDoor.LockedKey),
                     (0, true, false, ShamanHuntDoor.LockedKey), (2, true, true, ShamanHuntDoor.CloseKey),
                     (2, true, false, ShamanHuntDoor.OpenKey), (3, false, false, ShamanHuntDoor.OpenKey),
                 })
        {
            game.Shared.HorrorThreat.Value = (byte)(hunting ? HorrorThreat.Hunting : HorrorThreat.Watching);
            var door = c.Sanctuary.Doors[index]!;
            door.Apply(open, instant: true);
            string row = index + " " + hunting + " " + open;
            Assert.Same(game, door.Game);
            Assert.Equal(Zelvaran.Core.Loc.T(key), door.Prompt);
            bool barred = key == ShamanHuntDoor.LockedKey;
            Assert.True(Zelvaran.Core.Loc.T(barred ? ShamanHuntDoor.LockedKey : Zelvaran.Interaction.Interactor.UnavailableKey) == door.UnavailableReason(default), row);
            // Out of the network nothing is offered at all.
            Assert.False(door.CanInteract(default), row);
            Assert.True(door.PreserveHeldItem);
        }
    }

    [Theory]
    // door, metres from it, in a hunt, expected open afterwards
    [InlineData(2, 1f, false, false)]
    [InlineData(2, 3.9f, false, false)]
    [InlineData(2, 4.5f, false, true)]
    [InlineData(0, 1f, false, false)]
    [InlineData(0, 1f, true, true)]
    [InlineData(3, 1f, true, false)]
    public void A_request_shuts_an_open_door_within_4_m_and_never_an_outer_one_in_a_hunt(int door, float distance, bool hunting, bool open)
    {
        var c = new Case(1);
        if (hunting)
        {
            c.Hunt();
            // The hunt's own closing is not at work here.
            c.F.State.HuntOpenDoors.Value = HorrorHuntDoors.AllOpen;
        }
        c.Put(10, c.Before(door, distance));
        c.Doors.Request(10, door);
        Assert.Equal(open, c.IsOpen(door));
        Assert.Equal(0xFu & ~(1u << door) | (open ? 1u << door : 0u), c.Mask & 0xFu);
        if (open) return;
        // A second request opens it again.
        c.Doors.Request(10, door);
        Assert.True(c.IsOpen(door));
    }

    [Fact]
    public void A_request_for_a_door_the_shelter_lacks_is_dropped()
    {
        var c = new Case(1);
        c.Put(10, c.Before(2, 1f));
        foreach (int index in new[] { -1, 4, 31, 32, int.MinValue, int.MaxValue })
        {
            Assert.False(c.Doors.Request(10, index), "door " + index);
            Assert.Equal(HorrorHuntDoors.AllOpen, c.Mask);
        }
        Assert.True(c.Doors.Request(10, 2));
    }

    [Fact]
    public void A_stranger_beside_a_door_cannot_shut_it()
    {
        var c = new Case(1);
        StandingPlayer.Create(99, c.Before(2, 1f));
        Physics.SyncTransforms();
        Assert.False(c.Doors.Request(99, 2));
        Assert.True(c.IsOpen(2));
    }

    [Fact]
    public void An_occupied_doorway_stays_open_when_asked_or_when_the_hunt_begins_and_shuts_once_clear()
    {
        var c = new Case(2);
        // 11 stands in door 2's doorway; 10 asks to shut it.
        c.Put(11, c.Sanctuary.Doors[2]!.Transform.Position with { Y = 0.9f });
        c.Put(10, c.Before(2, 1.5f));
        Assert.True(c.Sanctuary.Doors[2]!.PassageOccupied());
        Assert.False(c.Sanctuary.Doors[3]!.PassageOccupied());
        c.Doors.Request(10, 2);
        Assert.True(c.IsOpen(2));
        Assert.Equal(1u << 2, c.Doors.PendingCloses);
        c.Doors.Tick();
        Assert.True(c.IsOpen(2));
        c.Put(11, c.Van(3f, 0.9f, 1f));
        c.Doors.Tick();
        Assert.False(c.IsOpen(2));
        Assert.Equal(0u, c.Doors.PendingCloses);

        // The hunt: every free door shuts on its first step, the occupied outer one when its doorway clears.
        c.Doors.Request(10, 2);
        Assert.True(c.IsOpen(2));
        c.Put(11, c.Sanctuary.Doors[1]!.Transform.Position with { Y = 0.9f });
        c.Hunt();
        c.Doors.Tick();
        Assert.Equal(0b0010u, c.Mask & 0xFu);
        c.Doors.Tick();
        Assert.True(c.IsOpen(1));
        c.Put(11, c.Van(3f, 0.9f, 1f));
        c.Doors.Tick();
        Assert.Equal(0u, c.Mask & 0xFu);

        // Inner doors may still be opened in the hunt; its end opens every door and forgets what was pending.
        c.Doors.Request(10, 3);
        Assert.False(c.IsOpen(3));
        c.Put(10, c.Before(3, 1f));
        c.Doors.Request(10, 3);
        Assert.True(c.IsOpen(3));
        c.Session.Tick(24.1f, true);
        Assert.Equal(HorrorThreat.Recovering, c.Session.Threat);
        c.Doors.Tick();
        Assert.Equal(HorrorHuntDoors.AllOpen, c.Mask);
        Assert.Equal(0u, c.Doors.PendingCloses);
    }

    [Theory]
    [InlineData((byte)0, 2.5f)]
    [InlineData((byte)1, 5f)]
    [InlineData((byte)2, 5f)]
    [InlineData((byte)3, 5f)]
    public void The_chasing_spirit_forces_a_shut_inner_door_after_its_kinds_time_of_pressing(byte kind, float seconds)
    {
        var c = new Case(1);
        c.Hunt();
        c.F.State.HuntOpenDoors.Value = 0u;
        var door = c.Sanctuary.Doors[2]!;
        c.F.State.HorrorPosition.Value = c.Before(2, 0.6f) with { Y = 0.05f };
        var quarry = c.Before(2, -1.5f);
        float force = FolkloreKinds.For(kind).DoorForceSeconds;
        Assert.Equal(seconds, force);
        var clock = new StepClock(c.F.Flow.Horror.Mode);

        Assert.Equal(HorrorDoorPress.Began, c.Doors.Force(quarry, force));
        Assert.Contains("sound " + ShamanSounds.Creak, c.F.Transcript);
        float began = clock.Now;
        HorrorDoorPress press;
        do
        {
            clock.Advance(0.1f);
            press = c.Doors.Force(quarry, force);
        } while (press == HorrorDoorPress.Pressing && clock.Now - began < 10f);
        Assert.Equal(HorrorDoorPress.Forced, press);
        Assert.InRange(clock.Now - began, seconds - 0.01f, seconds + 0.11f);
        Assert.True(c.IsOpen(2));
        Assert.False(c.IsOpen(3));
        Assert.Equal(2, c.F.Transcript.Count(l => l == "sound " + ShamanSounds.Creak));

        // It rests 2 s, then presses the next shut inner door near its quarry, and stops when the quarry runs off.
        c.F.State.HorrorPosition.Value = c.Before(3, 0.6f) with { Y = 0.05f };
        var other = c.Before(3, -1.5f);
        Assert.Equal(HorrorDoorPress.None, c.Doors.Force(other, force));
        clock.Advance(2.05f);
        Assert.Equal(HorrorDoorPress.Began, c.Doors.Force(other, force));
        clock.Advance(0.1f);
        Assert.Equal(HorrorDoorPress.None, c.Doors.Force(c.Before(3, 5f), force));
        Assert.Equal(-1, c.Doors.Forcing.PressuredDoor);
        clock.Advance(0.1f);
        Assert.Equal(HorrorDoorPress.Began, c.Doors.Force(other, force));
        Assert.NotNull(door);
    }

    [Fact]
    public void An_outer_door_is_never_forced()
    {
        var c = new Case(1);
        c.Hunt();
        c.F.State.HuntOpenDoors.Value = 0u;
        c.F.State.HorrorPosition.Value = c.Before(0, 0.6f) with { Y = 0.05f };
        var quarry = c.Before(0, -1.5f);
        var clock = new StepClock(c.F.Flow.Horror.Mode);
        for (int i = 0; i < 80; i++)
        {
            Assert.Equal(HorrorDoorPress.None, c.Doors.Force(quarry, 2.5f));
            clock.Advance(0.1f);
        }
        Assert.Equal(0u, c.Mask);
    }

    [Fact]
    public void The_spirit_attacks_a_player_beside_the_shelter_but_none_inside_its_box()
    {
        var c = new Case(1);
        c.Hunt();
        var hunt = c.F.Flow.Horror.Hunt;
        // Inside the bay, a step from the spirit: not perceived, not attacked.
        c.Put(10, c.Van(3f, 0.9f, 2.5f));
        hunt.Place(c.Van(3f, 0.05f, 1.6f));
        for (int i = 0; i < 10; i++) hunt.Move(HorrorThreat.Hunting, false, 0.1f);
        Assert.Equal(0, c.F.Flow.Horror.Mode.Downs);
        // Just out of the box in the porch, within reach: knocked down.
        c.Put(10, c.Van(3f, 0.9f, -4.2f));
        hunt.Place(c.Van(3f, 0.05f, -5.2f));
        hunt.Move(HorrorThreat.Hunting, false, 0.1f);
        Assert.Equal(1, c.F.Flow.Horror.Mode.Downs);
    }

    [Fact]
    public void Shut_doors_block_the_spirits_line_and_paths_and_the_leaves_turn_over_the_frames()
    {
        var c = new Case(0);
        var nav = c.Location.GetComponent<ShamanNavigation>()!;
        EngineLoop.Step(0.02f);
        nav.EnsureBaked();
        Assert.True(nav.Added);
        var path = new NavPath();
        var yard = c.Van(-7f, 0f, -5f);
        var bay = c.Van(3f, 0f, 1f);
        var porch = c.Van(0f, 0f, -5f);
        Assert.True(Nav.SampleNearest(yard, 1f, out var from));
        Assert.True(Nav.SampleNearest(bay, 1f, out var to));
        Assert.True(Nav.SampleNearest(porch, 1f, out var mid));
        Assert.True(Nav.FindPath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var rays = new RaycastHit[8];
        var inner = c.Sanctuary.Doors[2]!.Transform.Position;
        var through = (c.Before(2, 1f) with { Y = inner.Y }, c.Before(2, -1f) with { Y = inner.Y });
        Assert.True(HorrorSight.LineClear(through.Item1, through.Item2, null, rays));

        // Inner doors shut: the bay is out of reach from the porch, and the line through the doorway is cut.
        c.Sanctuary.Present(0b0011u, active: true);
        foreach (var door in c.Sanctuary.Doors) door!.Apply(door.Open, instant: true);
        Physics.SyncTransforms();
        Assert.False(Nav.FindPath(mid, to, path) && path.Status == NavPathStatus.Complete);
        Assert.False(HorrorSight.LineClear(through.Item1, through.Item2, null, rays));
        // Outer doors shut, inner open: the yard no longer reaches the porch nor the bay.
        c.Sanctuary.Present(0b1100u, active: true);
        foreach (var door in c.Sanctuary.Doors) door!.Apply(door.Open, instant: true);
        Physics.SyncTransforms();
        Assert.True(Nav.FindPath(mid, to, path) && path.Status == NavPathStatus.Complete);
        Assert.False(Nav.FindPath(from, mid, path) && path.Status == NavPathStatus.Complete);
        Assert.True(HorrorSight.LineClear(through.Item1, through.Item2, null, rays));

        // Out of a running case every door shows open; the leaves turn at 110° a second, not at once.
        c.Sanctuary.Present(0u, active: false);
        var leaf = c.Sanctuary.Doors[0]!;
        Assert.True(leaf.Open);
        Assert.InRange(leaf.LeafAngle, 0.5f, 99.5f);
        leaf.Apply(true, instant: true);
        EngineLoop.Step(0.1f);
        c.Sanctuary.Present(0u, active: true);
        Assert.False(leaf.Open);
        Assert.True(leaf.GetComponent<NavObstacle>()!.Enabled);
        Assert.InRange(leaf.LeafAngle, 85f, 99.5f);
        for (int i = 0; i < 20 && leaf.LeafAngle > 0.01f; i++)
        {
            EngineLoop.Step(0.1f);
            c.Sanctuary.Present(0u, active: true);
        }
        Assert.Equal(0f, leaf.LeafAngle, 1);
    }

    /// <summary>Advances the horror clock alone: each advance is one quiet step with somebody able and nobody out.</summary>
    private sealed class StepClock : IHorrorStepWorld
    {
        private readonly HorrorMode _mode;
        public StepClock(HorrorMode mode) => _mode = mode;
        public float Now => _mode.Clock;

        public void Advance(float seconds)
        {
            // Kept in hunting: the session's own phase clock is not what these cases test.
            while (seconds > 1e-4f)
            {
                float step = MathF.Min(seconds, 0.3f);
                _mode.Tick(step, 0f, this);
                seconds -= step;
            }
        }

        public int Survey(out bool someoneExposed, out bool incenseValid)
        {
            someoneExposed = true;
            incenseValid = false;
            return 1;
        }

        public void ThreatChanged(HorrorThreat threat) { }
        public void TickDoors(float seconds) { }
        public void MoveSpirit(HorrorThreat threat, bool repelled, float seconds) { }
        public void ObserversToast(string key) { }
        public void End(byte outcome, Zelvaran.Activities.ActivityStopReason reason) { }
    }
}
