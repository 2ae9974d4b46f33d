using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Shamans;

/// <summary>The horror case's light and sound on this peer: while the local player takes part and stands at the
/// location, the scene goes dark but for a headlamp and the van's lamp, the horror mix plays, the hub music ducks and
/// the avatar sprints on stamina without jumping; all of it is given back when he leaves, the case ends or the
/// investigation goes. A dedicated server has no local player and takes nothing over.</summary>
public sealed partial class ShamanActivity : IShamanHorrorView
{
    private readonly HorrorLighting _horrorLighting = new();
    private readonly HorrorLocalAvatar _horrorAvatar = new();
    private readonly HorrorBreathingLoop _horrorBreathingLoop = new();
    private ShamanHorrorAudio? _horrorAudioMix;
    private AudioClip? _horrorBreathing;

    /// <summary>The scene's breathing clip for the spirit; none leaves the spirit silent.</summary>
    public void ConfigureHorrorBreathing(AudioClip? clip) => _horrorBreathing = clip;

    public bool HorrorLightingOwned => _horrorLighting.InForce;
    public HorrorLighting HorrorLightingState => _horrorLighting;
    public HorrorLocalAvatar HorrorLocalAvatar => _horrorAvatar;

    /// <summary>The main camera at the latest take-over, kept after the restore.</summary>
    public Camera? HorrorCamera => _horrorLighting.Camera;

    public ShamanHorrorAudio? HorrorAudioMix => IsAlive(_horrorAudioMix) ? _horrorAudioMix : null;
    public AudioSource? HorrorBreathingSource => _horrorBreathingLoop.Source;

    /// <summary>The local player is in the running horror case without outcome, and his avatar stands at the location.</summary>
    public bool HorrorLocalQualifies =>
        IsClientInitialized && HorrorActive && !Ended && Runner is { } r && r.IsLocalParticipant &&
        LocalAvatarObject() is { } avatar && AtLocation(avatar.Transform.Position);

    /// <summary>Takes the view over when the player qualifies and a main camera exists; gives it back when he stops.</summary>
    public void UpdateHorrorLighting(bool active)
    {
        if (active && !_horrorLighting.InForce)
        {
            var camera = Camera.Main;
            if (camera != null) TakeOverHorrorLighting(camera);
        }
        else if (!active && _horrorLighting.InForce) RestoreHorrorLighting();
    }

    private void TakeOverHorrorLighting(Camera camera)
    {
        var avatar = LocalAvatarObject();
        _horrorAvatar.TakeOverCombat(avatar);
        MusicDuck.Acquire(this);
        var mix = new GameObject(ShamanHorrorAudio.ObjectName);
        _horrorAudioMix = mix.AddComponent<ShamanHorrorAudio>();
        _horrorAudioMix.Bind(this, camera.Transform);
        _horrorAvatar.TakeOverMovement(avatar);
        var location = BoundLocation;
        _horrorLighting.TakeOver(camera, location?.Lights ?? Array.Empty<Light?>(), location?.Van, _flow.Config);
    }

    /// <summary>Gives back the attack hint, the hub music, the avatar's jumping, the scene's light and the camera; takes
    /// the mix and the lamps away. Nothing happens without a take-over.</summary>
    public void RestoreHorrorLighting()
    {
        if (!_horrorLighting.InForce) return;
        _horrorAvatar.RestoreCombat();
        MusicDuck.Release(this);
        if (IsAlive(_horrorAudioMix)) _horrorAudioMix.GameObject.Destroy();
        _horrorAudioMix = null;
        _horrorAvatar.RestoreMovement();
        _horrorLighting.Restore();
    }

    /// <summary>The breathing loop over the spirit, heard where the local player qualifies.</summary>
    public void UpdateHorrorBreathing(bool qualifying) =>
        _horrorBreathingLoop.Update(qualifying, _horrorBreathing, _shared.HorrorPosition.Value, HorrorThreatState);

    /// <summary>The headlamp's level for this frame; the spectral presentation sets it while it runs.</summary>
    public void ApplyHorrorHeadlamp(bool spectral) =>
        _horrorLighting.SetHeadlamp(HorrorLighting.HeadlampLevel(spectral, HorrorThreatState, _flow.Config.FlashlightIntensity, Time.TimeSeconds));

    // The frame's light and sound, after the view location was found.
    private void PresentHorrorLightAndSound()
    {
        bool qualifying = HorrorLocalQualifies;
        UpdateHorrorLighting(qualifying);
        UpdateHorrorBreathing(qualifying);
    }

    protected override void LateUpdate()
    {
        if (!_horrorLighting.InForce) return;
        // A despawned investigation runs no frame of its own any more: it lets go here.
        if (!IsNetworkSpawned)
        {
            RestoreHorrorLighting();
            return;
        }
        _horrorLighting.Apply(HorrorThreatState);
    }

    private void DestroyHorrorLightAndSound()
    {
        RestoreHorrorLighting();
        _horrorBreathingLoop.Destroy();
    }

    private GameObject? LocalAvatarObject()
    {
        var first = NetworkManager?.Client.Connection?.FirstObject;
        return first != null && IsAlive(first) ? first.GameObject : null;
    }

    bool IShamanHorrorView.HorrorViewAlive => IsAlive(this);
    Vector3 IShamanHorrorView.HorrorSpiritPosition => _shared.HorrorPosition.Value;
    Vector3 IShamanHorrorView.HorrorLairPosition => _shared.HorrorLair.Value;
    byte IShamanHorrorView.HorrorGhostKind => _shared.SpectralKind.Value;

    bool IShamanHorrorView.HorrorPropHeldLocally(ShamanProp? prop)
    {
        if (prop == null || !IsAlive(prop) || !SpectralVisible) return false;
        var grabber = LocalAvatarObject()?.GetComponentInChildren<PropGrabber>(includeInactive: true);
        return grabber?.Held is { } held && IsAlive(held) && held.GameObject == prop.GameObject;
    }
}
