using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;

namespace Zelvaran.Player;

/// <summary>How a peer shows somebody else's avatar from the snapshots relayed to it: the seat, the ragdoll's fall
/// and rise, the emote on the animator, and each frame the model's turn and the animator's inputs.</summary>
public sealed class RemoteAvatarView
{
    public const string EmoteIndexParameter = PlayerEmoteIds.EmoteIndexParam;
    public const string IsEmotingParameter = PlayerEmoteIds.IsEmotingParam;
    public const string EmoteStartParameter = PlayerEmoteIds.EmoteStartParam;

    /// <summary>Real seconds between two warnings about what this peer refused to show of one avatar.</summary>
    public const double RefusalWarningInterval = 5.0;

    private double _nextRefusalWarning = double.NegativeInfinity;
    private bool _emoting;
    private short _emoteIndex = -1;

    /// <summary>The emote shown from the snapshots, −1 for none.</summary>
    public int ShownEmote => _emoting ? _emoteIndex : -1;

    /// <summary>The last snapshot received; its default until <see cref="HasSnapshot"/>.</summary>
    public PlayerSnapshot Snapshot { get; private set; }

    public bool HasSnapshot { get; private set; }

    /// <summary>A ragdolled snapshot fells a standing body or moves a fallen one's hips; anything else (also a
    /// fall reported from a car seat, where the avatar stays seated and upright) gets a fallen body up.</summary>
    public static RemoteRagdollAction DecideRagdoll(bool snapshotRagdolled, bool shownInVehicleSeat, bool fallen)
    {
        if (snapshotRagdolled && !shownInVehicleSeat) return fallen ? RemoteRagdollAction.FollowHips : RemoteRagdollAction.Knockdown;
        return fallen ? RemoteRagdollAction.GetUp : RemoteRagdollAction.None;
    }

    /// <summary>Values this peer refused to show: snapshots and root poses out of the world or of a body's limits.</summary>
    public int Refused { get; private set; }

    /// <summary>Whether a relayed snapshot may be shown: a server that let a lie through must not take this peer's
    /// physics with it. A refused one is counted, with one warning per few seconds.</summary>
    public bool Accepts(in PlayerSnapshot s, int ownerId, double realNow) =>
        (SnapshotGuard.IsFinite(s) && SnapshotGuard.IsWithinBounds(s))
        || Refuse(ownerId, realNow, "снимок за пределами мира или возможного");

    /// <summary>Whether a relayed root pose may be applied (see <see cref="Accepts"/>).</summary>
    public bool AcceptsRoot(Vector3 position, Quaternion rotation, int ownerId, double realNow) =>
        RelayBounds.IsPose(position, rotation) || Refuse(ownerId, realNow, "положение за пределами мира");

    private bool Refuse(int ownerId, double realNow, string what)
    {
        Refused++;
        if (realNow >= _nextRefusalWarning)
        {
            _nextRefusalWarning = realNow + RefusalWarningInterval;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[Net] Аватар клиента #{0}: пришло {1} — пропускаю. Пропущено: {2}.", ownerId, what, Refused));
        }
        return false;
    }

    /// <summary>A relayed snapshot (out of order ones too: the next one overwrites).</summary>
    public void Apply(PlayerSnapshot s, PlayerSeat? seat, RagdollController? ragdoll, Animator? animator)
    {
        Snapshot = s;
        HasSnapshot = true;
        seat?.ApplyRemoteSeated(s.Seated);

        if (ragdoll != null && ragdoll.IsRemote)
        {
            bool inVehicleSeat = seat != null && seat.VehicleSeat != null;
            switch (DecideRagdoll(s.Ragdolled, inVehicleSeat, ragdoll.IsRagdolled))
            {
                case RemoteRagdollAction.Knockdown:
                    ragdoll.RemoteKnockdown(s.HipsPosition, s.HipsRotation);
                    break;
                case RemoteRagdollAction.FollowHips:
                    ragdoll.SetRemoteHips(s.HipsPosition, s.HipsRotation);
                    break;
                case RemoteRagdollAction.GetUp:
                    ragdoll.RemoteGetUp();
                    break;
            }
        }
        ApplyEmote(s, animator);
    }

    private void ApplyEmote(in PlayerSnapshot s, Animator? animator)
    {
        // An index no animator state answers to shows as no emote, not as a stuck trigger.
        if (s.Emoting && PlayerEmoteIds.IsValid(s.EmoteIndex))
        {
            if (!_emoting || _emoteIndex != s.EmoteIndex)
            {
                animator?.SetInteger(EmoteIndexParameter, s.EmoteIndex);
                animator?.SetBool(IsEmotingParameter, true);
                animator?.SetTrigger(EmoteStartParameter);
            }
            _emoting = true;
            _emoteIndex = s.EmoteIndex;
            return;
        }
        if (_emoting)
        {
            animator?.SetBool(IsEmotingParameter, false);
            animator?.ResetTrigger(EmoteStartParameter);
        }
        _emoting = false;
        _emoteIndex = -1;
    }

    /// <summary>Each frame: turn the model towards the reported facing (the seat's in a vehicle) and feed the
    /// animator; nothing while the ragdoll is down.</summary>
    public void Follow(float dt, PlayerSeat? seat, RagdollController? ragdoll, Transform? model, Animator? animator,
        float yawLerpSpeed, float speedDampTime)
    {
        if (ragdoll != null && ragdoll.IsDown) return;
        var s = Snapshot;
        var vehicleSeat = seat?.VehicleSeat;
        float yaw = vehicleSeat != null ? MathEx.ToEuler(vehicleSeat.Rotation).Y : s.Yaw;
        if (model != null)
        {
            float k = 1f - MathF.Exp(-yawLerpSpeed * MathF.Max(0f, dt));
            model.Rotation = Quaternion.Slerp(model.Rotation, MathEx.FromEuler(0f, yaw, 0f), k);
        }
        if (animator == null) return;
        animator.SetFloat(PlayerAnimatorParams.Speed, s.Speed, speedDampTime, dt);
        animator.SetFloat(PlayerAnimatorParams.VerticalSpeed, s.VerticalSpeed);
        animator.SetBool(PlayerAnimatorParams.IsGrounded, s.Grounded);
        animator.SetBool(PlayerAnimatorParams.IsCrouching, s.Crouching);
    }
}
