/*
 * Knocks down a networked NPC crowd and watches that it stays down. Run finds the crowd and checks
 * its models in both peers; the host then waits for a client, moves the avatars away and deals the
 * hits. From there both peers follow the same path: they wait until the fall shows in their own
 * copy of the crowd, then sample the poses until the watch time is over.
 */
using System.Collections;
using System.Numerics;
using Zelvaran.Interaction;

namespace Zelvaran.AutoPlay;

/// <summary>The vehicle ride's first world check: the host knocks down every NPC of the district crowd with fist
/// hits on the server, and both peers watch that each shows the knocked-out pose (lying, hips near the ground)
/// and does not get up or fall again before the knock-out ends.</summary>
public sealed class NpcFallCheck
{
    public const float CrowdWait = 30f;
    public const float ClientWait = 120f;
    public const float SettleSeconds = 3f;
    public const float TeleportSettle = 0.5f;
    /// <summary>
    /// Bounds the hitting, so an NPC that will not fall ends in a failure instead of an endless
    /// loop.
    /// </summary>
    public const int MaxHits = 64;
    public const float DownWait = 30f;
    public const float SampleSeconds = 0.1f;
    public const float QuietSeconds = 2f;
    /// <summary>
    /// Poses are judged between 2 s and 3.8 s after the fall is seen; the first two seconds leave
    /// time for the falling motion.
    /// </summary>
    public const float WatchSeconds = 3.8f;
    public const float DownThreshold = 0.5f;
    /// <summary>
    /// Hips must be below this share of the model's scale: under 0.4 for a scale of 1, under 0.48
    /// for 1.2.
    /// </summary>
    public const float HipsShare = 0.4f;
    public const string LyingState = "Lying";
    public static readonly Vector3 AwayOffset = new(100f, 1f, 70f);

    private readonly AutoTestContext _c;
    private readonly IAutoTestNpcWorld _world;

    public NpcFallCheck(AutoTestContext context, IAutoTestNpcWorld world)
    {
        _c = context;
        _world = world;
    }

    public int Samples { get; private set; }

    public IEnumerator Run()
    {
        IAutoTestCrowd? crowd = null;
        yield return _c.Until(() => (crowd = _world.FindCrowd()) != null, CrowdWait, "нет сетевой толпы для проверки падения");
        if (!_c.Ok || crowd == null) yield break;
        var npcs = crowd.Npcs;
        bool humanoid = true;
        foreach (var n in npcs)
            if (n == null || !n.HasActor || !n.IsHumanoid) humanoid = false;
        if (!humanoid) _c.Fail("у NPC нет Humanoid-модели");
        if (_c.Failures > 0) yield break;
        // The engine's animators never cull, so nothing needs to be told to animate unseen.

        if (_c.IsHost)
        {
            yield return _c.Until(() => _c.ConnectedClients > 1, ClientWait, "нет клиента для проверки падения");
            if (!_c.Ok) yield break;
            yield return _c.Pause(SettleSeconds);
            // The avatars are moved off before the hits, and the same distant point is passed
            // along with each hit.
            var away = crowd.Position + AwayOffset;
            _world.TeleportAvatars(away);
            yield return _c.Pause(TeleportSettle);
            foreach (var npc in npcs)
            {
                if (!npc.HasTarget) continue;
                for (int i = 0; i < MaxHits && !npc.IsDown; i++)
                    npc.Hit(new NpcHit(_world.LocalClientId, away, knife: false, drunk: false, AutoTestDriver.HostName));
                if (!npc.IsDown) _c.Fail("кулачные удары не повалили NPC");
            }
        }

        yield return _c.Until(() =>
        {
            // Every NPC must be past the threshold in the same frame before the watch begins.
            foreach (var n in npcs)
                if (!(n.Down > DownThreshold)) return false;
            return true;
        }, DownWait, "клиент не получил падение толпы");
        if (!_c.Ok) yield break;

        double start = _c.World.Now;
        Samples = 0;
        while (_c.World.Now - start < WatchSeconds)
        {
            if (_c.World.Now - start > QuietSeconds)
                foreach (var n in npcs)
                    if (n.BaseState != LyingState || !(n.HipsHeight < HipsShare * n.HumanScale))
                        _c.Fail("NPC визуально встал или повторил падение до окончания нокаута");
            // Counts every pass, including those in the first two seconds when no pose is judged.
            Samples++;
            yield return _c.Pause(SampleSeconds);
        }
        _c.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "NPCFALL complete samples={0} actors={1}", Samples,
            npcs.Count));
    }
}
