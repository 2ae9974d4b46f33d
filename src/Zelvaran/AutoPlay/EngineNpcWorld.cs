/*
 * Shows the fall check the nearest ready crowd and its NPCs, and moves the avatars on the server.
 * FindCrowd wraps the chosen crowd, which in turn wraps each of its members once as an animated
 * actor and a hit target. Either half may be missing, and the NPC then answers with neutral
 * values.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.AutoPlay;

/// <summary>The NPC fall check's view of the running game.</summary>
public sealed class EngineNpcWorld : IAutoTestNpcWorld
{
    public IAutoTestCrowd? FindCrowd()
    {
        TolobCrowd? best = null;
        float bestDistance = float.MaxValue;
        foreach (var crowd in GameObject.FindAll<TolobCrowd>())
        {
            if (crowd == null || !crowd.IsNetworkSpawned || !crowd.IsClientInitialized) continue;
            // Squared lengths order the same way as real distances: crowds 3 and 4 units from the
            // origin compare as 9 and 16. On a tie the first one found stays.
            float d = crowd.Transform.Position.LengthSquared();
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = crowd;
        }
        return best == null ? null : new Crowd(best);
    }

    public int LocalClientId => NetworkManager.Instance?.Client.ClientId ?? -1;

    public void TeleportAvatars(Vector3 position)
    {
        var server = NetworkManager.Instance?.Server;
        if (server == null) return;
        // The loop walks a copy, so a connection that comes or goes during a teleport does not
        // disturb it.
        foreach (var connection in server.Clients.Values.ToList())
            PlayerAvatars.Of(connection)?.ServerTeleport(position, Quaternion.Identity);
    }

    private sealed class Crowd : IAutoTestCrowd
    {
        private readonly TolobCrowd _crowd;

        public Crowd(TolobCrowd crowd)
        {
            _crowd = crowd;
            // The members are read once, here; a crowd that changes later needs a new FindCrowd
            // call to show it.
            Npcs = crowd.Tolobs.Select(t => (IAutoTestNpc)new Npc(t)).ToList();
        }

        public Vector3 Position => _crowd.Transform.Position;
        public IReadOnlyList<IAutoTestNpc> Npcs { get; }
    }

    private sealed class Npc : IAutoTestNpc
    {
        private readonly Animator? _actor;
        private readonly TolobNpc? _target;

        public Npc(GameObject? anchor)
        {
            // A null or destroyed anchor still makes an NPC, with neither actor nor target, so it
            // keeps its place in the list.
            bool alive = anchor != null && EngineObject.IsAlive(anchor);
            _actor = alive ? anchor!.GetComponentInChildren<Animator>(includeInactive: true) : null;
            _target = alive ? anchor!.GetComponent<TolobNpc>() : null;
        }

        public bool HasActor => _actor != null && EngineObject.IsAlive(_actor);

        /// <summary>
        /// HasActor must come first, because the tests after it use the actor without a null check.
        /// </summary>
        public bool IsHumanoid => HasActor && _actor!.IsHuman && _actor.HasParameter(TolobAnimator.DownParam) &&
                                  _actor.GetBoneTransform(HumanBone.Hips) != null && _actor.LayerCount > 0;

        public float Down => HasActor ? _actor!.GetFloat(TolobAnimator.DownParam) : 0f;
        public string BaseState => HasActor ? _actor!.GetCurrentStateName(0) : string.Empty;
        /// <summary>
        /// Measured from the actor's own height: hips at 1.2 over an actor at 0.3 give 0.9. A
        /// missing actor gives the largest float, so it cannot pass for one lying low.
        /// </summary>
        public float HipsHeight => HasActor ? _actor!.HipsPosition.Y - _actor.Transform.Position.Y : float.MaxValue;
        public float HumanScale => HasActor ? _actor!.HumanScale : 1f;
        public bool HasTarget => _target != null && EngineObject.IsAlive(_target);
        public bool IsDown => _target?.IsDown == true;
        /// <summary>
        /// Without a target the hit is dropped silently; HasTarget tells beforehand whether it can
        /// land.
        /// </summary>
        public void Hit(NpcHit hit) => _target?.ServerTakeHit(hit);
    }
}
