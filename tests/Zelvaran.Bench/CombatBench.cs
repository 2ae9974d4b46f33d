using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>The server's attack resolution in a crowded fight: 8 fighters on a running server and 40 test NPCs
/// around the attacker, half of them behind a wall. The other seven players stand behind him, so every search
/// goes through the players and then the NPCs. One line-of-sight ray is cast per candidate that is nearer than the
/// best so far; the rays per search are printed at set-up, and the figures compare the searches with the player
/// pass alone (ratio to the baseline) and count allocations per call. First figures on the development machine
/// (short run, a busy machine): 40 rays per attack, the whole search about 1400 times the player pass alone, and no
/// allocation in either.</summary>
[MemoryDiagnoser]
public class CombatBench
{
    private const int Fighters = 8;
    private const int Npcs = 40;
    private NetworkManager _manager = null!;
    private readonly List<PlayerCombat> _fighters = new();
    private PlayerCombat _attacker = null!;
    private CombatConfig _config = null!;

    private sealed class Npc : Component, INpcTarget
    {
        public int Hits;
        public bool IsHittable => true;
        public void ServerTakeHit(NpcHit hit) => Hits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _manager = NetworkManager.Create();
        NetworkPrefabs.EnsureRegistered(_manager);
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        for (int i = 0; i < 200 && !_manager.Server.Started; i++) EngineLoop.Step(0.02f);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < Fighters; i++)
        {
            // The attacker at the origin facing north, the others in a row behind him.
            var at = i == 0 ? new Vector3(0f, 0.9f, 0f) : new Vector3(-3f + i * 0.8f, 0.9f, -1.2f);
            var obj = _manager.Prefabs.Instantiate(NetworkPrefabs.Player, at, Quaternion.Identity)!;
            _manager.Server.Spawn(obj, null, SceneManager.KeptScene);
            _fighters.Add(obj.GetComponent<PlayerCombat>()!);
        }
        _attacker = _fighters[0];
        _config = _attacker.Config!;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(-0.8f, 1.5f, 0.9f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 3f, 0.1f);
        for (int i = 0; i < Npcs; i++)
        {
            // A fan before the attacker, nearest last, so each one found is nearer and costs a ray.
            float angle = (-50f + 100f * (i % 10) / 9f) * MathEx.Deg2Rad;
            float distance = 1.65f - 0.03f * i;
            var go = new GameObject("Npc" + i);
            go.Transform.Position = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.05f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            NpcRegistry.Register(go.AddComponent<Npc>());
        }
        for (int i = 0; i < 5; i++) EngineLoop.Step(0.02f);
        int before = _attacker.Targeting.SightRays;
        FullSearch();
        Console.WriteLine("// CombatBench: " + (_attacker.Targeting.SightRays - before) + " sight rays per attack over " +
                          Fighters + " fighters and " + NpcRegistry.Targets.Count + " NPCs");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Server.StopConnection();
        NpcRegistry.Clear();
        PlayerCombat.ResetStatics();
        EngineLoop.Shutdown();
    }

    [Benchmark(Baseline = true)]
    public PlayerCombat? PlayersOnly() =>
        _attacker.Targeting.FindPlayer(_attacker, Vector3.UnitZ, _config.PunchReach, _config.HitAngle, PlayerCombat.ServerFighters);

    [Benchmark]
    public INpcTarget? FullSearch() =>
        PlayersOnly() != null
            ? null
            : _attacker.Targeting.FindNpc(_attacker, Vector3.UnitZ, _config.PunchReach, _config.HitAngle, NpcRegistry.Targets);
}
