/*
 * Lets scenarios read and steer one player through the driver's avatar interface, even after that
 * player's object has been destroyed. Except for the raw Player reference, members test Alive
 * first, so a destroyed avatar reads as neutral values and ignores actions. Only the player
 * reference is stored.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Player;

namespace Zelvaran.AutoPlay;

/// <summary>A live avatar behind the driver's view, its parts looked up on its object as they are needed.</summary>
public sealed class AvatarView : IAutoTestAvatar
{
    private readonly NetworkPlayer _player;

    public AvatarView(NetworkPlayer player) => _player = player ?? throw new ArgumentNullException(nameof(player));

    public NetworkPlayer Player => _player;

    /// <summary>
    /// The constructor rules out null, but the object can be destroyed later while this reference
    /// stays non-null.
    /// </summary>
    private bool Alive => EngineObject.IsAlive(_player);

    public string PlayerName => Alive ? _player.PlayerName : string.Empty;
    public Vector3 Position => Alive ? _player.Transform.Position : Vector3.Zero;
    public bool IsDown => Alive && _player.Ragdoll is { IsDown: true };

    public void SetMovementEnabled(bool enabled)
    {
        // Written only on a change, so repeated calls with the same value do not touch the
        // component.
        if (Alive && _player.GetComponent<PlayerMovement>() is { } movement && movement.Enabled != enabled) movement.Enabled = enabled;
    }

    public void SetKinematic(bool kinematic)
    {
        if (Alive && _player.Body is { } body && body.IsKinematic != kinematic) body.IsKinematic = kinematic;
    }

    public void Place(Vector3 position)
    {
        if (!Alive) return;
        // Body and transform both get the position, so they agree at once; without a body the
        // transform alone moves.
        if (_player.Body is { } body) body.Position = position;
        _player.Transform.Position = position;
    }

    public void ResetLook() => (Alive ? _player.GetComponent<PlayerCamera>() : null)?.SetLook(0f, 0f);

    public bool TryStartPush() => Alive && _player.GetComponent<PlayerPush>() is { } push && push.TryStartPush(false);

    private PlayerCombat? Combat => Alive ? _player.GetComponent<PlayerCombat>() : null;

    /// <summary>
    /// Falls back to 0 once the avatar is gone, so a count of 3 can drop.
    /// </summary>
    public int ShoveVisualsPlayed => Combat?.ShoveVisualsPlayed ?? 0;

    public bool ShoveAnimationShowing
    {
        get
        {
            var animator = Combat?.Animator;
            if (animator == null) return false;
            int layer = animator.GetLayerIndex(CombatAnimatorParams.LayerName);
            // A missing layer has a negative index, which must be ruled out before its state is
            // asked for.
            return layer >= 0 && AnimatorHash.Of(animator.GetCurrentStateName(layer)) == CombatAnimatorParams.ShoveHash;
        }
    }

    /// <summary>
    /// -1 also covers a destroyed avatar and one without the ghost component.
    /// </summary>
    public int SpectatorTarget => (Alive ? _player.GetComponent<SpectatorGhost>() : null)?.LocalTarget ?? -1;

    public void ServerTeleport(Vector3 position, Quaternion rotation)
    {
        if (Alive) _player.ServerTeleport(position, rotation);
    }
}
