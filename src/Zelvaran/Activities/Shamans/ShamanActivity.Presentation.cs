using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Shamans;

/// <summary>The horror case as each client draws it: the spirit's ghost shown by glimpses, the warning's flicker and the
/// hunt, gliding after the synchronized spirit; the rite buttons hidden; the incense smoke and the cold breath; the cue
/// bursts. The accessors through which the other views read the horror state live here too. Nothing here changes
/// shared state; a dedicated server draws none of it.</summary>
public sealed partial class ShamanActivity
{
    private ShamanSpectralCatalog? _spectralCatalog;
    private Func<GameObject>? _horrorSpiritTemplate;
    private readonly HorrorSpiritView _spiritView = new();
    private readonly ShamanSpectralLoops _spectralLoops = new();
    private readonly List<ShamanRiteButton> _horrorButtons = new();
    private ShamanLocation? _horrorButtonsLocation;
    private bool _horrorButtonsBound;
    private float _horrorGlimpseUntil = float.NegativeInfinity;
    private readonly List<ParticleSystem> _spectralBursts = new();
    private bool _burstFloodLogged;

    /// <summary>Bursts standing at once on this client; the host's cues beyond them are not drawn, so a flood of cues
    /// cannot fill its memory.</summary>
    public const int MaxSpectralBursts = 24;

    /// <summary>The ghosts and effect materials of this client; none (a dedicated server) leaves the spirit, its
    /// loops and its bursts undrawn. The template draws the spirit when there is no catalog.</summary>
    public void ConfigureSpectral(ShamanSpectralCatalog? catalog, Func<GameObject>? spiritTemplate = null)
    {
        _spectralCatalog = catalog;
        _horrorSpiritTemplate = spiritTemplate;
    }

    /// <summary>A spectral cue was drawn on this peer: the cue and where.</summary>
    public event Action<byte, Vector3>? SpectralCueShown;

    public ShamanSpectralCatalog? SpectralCatalog => _spectralCatalog;
    public Vector3 SpectralPosition => _shared.HorrorPosition.Value;
    public Vector3 SpectralLair => _shared.HorrorLair.Value;
    public ShamanGhostKind GhostKind => (ShamanGhostKind)_shared.SpectralKind.Value;
    public FolkloreSpirit FolkloreKind => (FolkloreSpirit)_shared.SpectralKind.Value;

    /// <summary>The model maker of the case's ghost: the catalog's (possibly none) when there is a catalog.</summary>
    public Func<GameObject>? SpectralTemplate => _spectralCatalog != null ? _spectralCatalog.Ghost(_shared.SpectralKind.Value) : _horrorSpiritTemplate;

    /// <summary>The spirit's model as drawn here, or none.</summary>
    public GameObject? HorrorSpiritModel => _spiritView.Model;
    public ShamanGhostVisual? SpectralGhost => _spiritView.Ghost;
    public ShamanSpectralLoops SpectralLoops => _spectralLoops;
    public float HorrorGlimpseUntil => _horrorGlimpseUntil;

    /// <summary>Whether the spirit showed in this peer's last frame.</summary>
    public bool HorrorSpiritShown { get; private set; }

    /// <summary>Whether the local player stood in the horror case at its location in this peer's last frame.</summary>
    public bool HorrorPresentationQualifies { get; private set; }

    /// <summary>The local player holds the prop in a case he sees.</summary>
    public bool SpectralHeldLocally(ShamanProp? prop)
    {
        if (prop == null || !IsAlive(prop) || !SpectralVisible) return false;
        var avatar = NetworkManager?.Client.Connection?.FirstObject;
        if (avatar == null || !IsAlive(avatar)) return false;
        var grabber = avatar.GetComponentInChildren<PropGrabber>(includeInactive: true);
        return grabber?.Held is { } held && IsAlive(held) && held.GameObject == prop.GameObject;
    }

    public void StopSpectralLoops() => _spectralLoops.Stop();

    /// <summary>An evidence sign made with this client's catalog; its caller destroys it.</summary>
    public GameObject CreateSpectralEvidence(ShamanEvidence evidence, Vector3 position) =>
        ShamanSpectralEffects.Evidence(_spectralCatalog, evidence, position);

    /// <summary>Tells every peer to draw a spectral cue at a place: 0 a trace, 1 a reflection, 2 a repel or a missed
    /// beat, 3 the extraction, 4 a knock-down.</summary>
    public void ObserversSpectralCueRpc(byte cue, Vector3 position)
    {
        if (RequireServer()) _spectralCueRpc.Send(cue, position.X, position.Y, position.Z);
    }

    /// <summary>Tells every peer to show the spirit for a moment.</summary>
    public void ObserversHorrorGlimpseRpc()
    {
        if (RequireServer()) _horrorGlimpseRpc.Send();
    }

    void IShamanCaseWorld.ObserversSpectralCue(byte cue, Vector3 position) => ObserversSpectralCueRpc(cue, position);

    void IShamanCaseWorld.ObserversGlimpse() => ObserversHorrorGlimpseRpc();

    private void OnSpectralCue(byte cue, float x, float y, float z)
    {
        if (!IsClientInitialized || !SpectralVisible || _spectralCatalog == null) return;
        var at = new Vector3(x, y, z);
        if (!MathEx.IsFinite(at)) return;
        _spectralBursts.RemoveAll(b => !IsAlive(b));
        if (_spectralBursts.Count >= MaxSpectralBursts)
        {
            if (!_burstFloodLogged) Log.Warning(ActivityRunner.LogPrefix + "«Шаманы»: слишком много вспышек сразу, лишние не показаны.");
            _burstFloodLogged = true;
            return;
        }
        if (ShamanSpectralEffects.Burst(_spectralCatalog, at, cue) is { } burst) _spectralBursts.Add(burst);
        SpectralCueShown?.Invoke(cue, at);
    }

    private void OnHorrorGlimpse()
    {
        if (IsClientInitialized) _horrorGlimpseUntil = Time.TimeSeconds + HorrorPresentationRules.GlimpseSeconds;
    }

    /// <summary>This peer's frame of the horror presentation, after the hunt doors.</summary>
    public void UpdateHorrorVisual()
    {
        var runner = Runner;
        if (_spiritView.Revise(_shared.SpectralRevision.Value)) StopSpectralLoops();
        PresentRiteButtons();
        if (!IsClientInitialized) return;

        bool horror = _shared.HorrorActive.Value, ended = Ended;
        bool participant = runner != null && runner.IsLocalParticipant;
        var avatar = NetworkManager?.Client.Connection?.FirstObject;
        bool qualifying = horror && !ended && participant && avatar != null && IsAlive(avatar) && AtLocation(avatar.Transform.Position);
        HorrorPresentationQualifies = qualifying;
        PresentSpectralLoops(qualifying);

        float now = Time.TimeSeconds;
        var threat = HorrorThreatState;
        bool visible = HorrorPresentationRules.SpiritVisible(horror, ended, participant, now, _horrorGlimpseUntil, threat);
        HorrorSpiritShown = visible;
        _spiritView.Step(visible, SpectralTemplate, threat, _shared.HorrorPosition.Value, _shared.HorrorLair.Value, now, Time.DeltaTime);
    }

    // Every rite button but the drive shows only while the horror mode is off.
    private void PresentRiteButtons()
    {
        var location = BoundLocation;
        if (!_horrorButtonsBound || !ReferenceEquals(location, _horrorButtonsLocation))
        {
            _horrorButtonsBound = true;
            _horrorButtonsLocation = location;
            _horrorButtons.Clear();
            if (location != null) _horrorButtons.AddRange(location.GameObject.GetComponentsInChildren<ShamanRiteButton>(includeInactive: true));
        }
        bool on = !_shared.HorrorActive.Value;
        foreach (var button in _horrorButtons)
            if (IsAlive(button) && !button.IsDriveButton && button.GameObject.ActiveSelf != on) button.GameObject.SetActive(on);
    }

    private void PresentSpectralLoops(bool qualifying)
    {
        var catalog = _spectralCatalog;
        if (catalog == null) return;
        if (_spectralLoops.Bind(BoundLocation, Props))
            foreach (var mirror in _spectralLoops.Mirrors) ArmSpectralMirror(mirror);
        if (_shared.HorrorActive.Value)
            foreach (var marker in _markers.Markers)
                if (IsAlive(marker) && marker.ActiveSelf != qualifying) marker.SetActive(qualifying);
        if (!qualifying)
        {
            StopSpectralLoops();
            return;
        }
        bool heldWithKey = _spectralLoops.IncenseProp is { } incense && SpectralHeldLocally(incense) && InputSystem.GetKey(Key.F);
        Camera? camera = null;
        FindHorrorCamera(ref camera);
        camera ??= Camera.Main;
        _spectralLoops.Step(Transform, catalog, _shared.HorrorIncense.Value, _shared.HorrorLair.Value, heldWithKey, camera, Time.TimeSeconds);
        ApplySpectralHeadlamp();
    }

    // The breath shows before the camera the lighting's take-over remembered.
    private void FindHorrorCamera(ref Camera? camera) => camera = HorrorCamera;

    // While the presentation runs the headlamp burns at its spectral level and flickers in a warning.
    private void ApplySpectralHeadlamp() => ApplyHorrorHeadlamp(spectral: true);

    // A mirror prop of the bound location gets its reflection, with this investigation and the catalog's ghosts.
    private void ArmSpectralMirror(ShamanProp mirror)
    {
        if (!IsAlive(mirror)) return;
        var reflection = mirror.GetComponent<ShamanMirrorReflection>() ?? mirror.GameObject.AddComponent<ShamanMirrorReflection>();
        reflection.Configure(this, mirror, _spectralCatalog);
    }

    // The investigation goes: its loops and its spirit with it.
    private void DestroySpectral()
    {
        StopSpectralLoops();
        _spiritView.Clear();
    }
}
