/*
 * Drives a wall display through one entry point, Show, which drops the previous pack, reads and
 * parses the new pack's main file, sets the caption, and starts separate picture and sound loads
 * that finish later in OnImage and OnAudio. Start makes the first choice from the local registry;
 * after that, Update lets a client switch to the pack its session offers, while a server announces
 * its own. A serial number raised by Show ties each load to the call that started it. Configure
 * has to run before Start for its pack id to affect that first choice.
 */
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Networking;

namespace Zelvaran.World.Packs;

/// <summary>The hub's wall that shows a props pack's picture and caption and plays its sound when the camera comes
/// near. On the host it announces the pack it shows, so that every client shows the same one once it is usable.</summary>
public sealed class PackWall : Component
{
    public const string NoPackText = "Нет пака «props» — положите его в Mods/props";
    public const string LogPrefix = "[Content] стена: ";
    public const float DefaultRadius = 4f;

    private string _packId = string.Empty;
    private MeshRenderer? _imageRenderer;
    private WorldText? _caption;
    private AudioSource? _audioSource;
    private float _radius = DefaultRadius;

    private ContentPack? _shownPack;
    /// <summary>
    /// Set even when the pack then fails to load, unlike ShownPackId, so SyncStep does not retry a
    /// broken pack on each frame.
    /// </summary>
    private string? _attemptedId;
    /// <summary>
    /// Holds the sync object itself rather than a flag, so a new session object gets its own
    /// announcement.
    /// </summary>
    private PackSessionSync? _announcedTo;
    private Texture2D? _texture;
    private bool _wasNear;
    private Routine? _imageLoad;
    private Routine? _audioLoad;
    /// <summary>
    /// Raised by each Show; a load callback carrying an older number belongs to a replaced pack and
    /// must only clean up.
    /// </summary>
    private int _showSerial;

    public string? ShownPackId { get; private set; }

    public string? Error { get; private set; }

    public ContentPack? ShownPack => _shownPack;

    public bool IsImageShown => _texture != null && _imageRenderer != null && _imageRenderer.Enabled;

    public bool HasSound => _audioSource != null && _audioSource.Clip != null;

    public float Radius => _radius;

    public string CaptionText => _caption?.Text ?? string.Empty;

    public void Configure(MeshRenderer? imageRenderer, WorldText? caption, AudioSource? audioSource,
        string? packId = null, float radius = DefaultRadius)
    {
        _imageRenderer = imageRenderer;
        _caption = caption;
        _audioSource = audioSource;
        _packId = packId ?? string.Empty;
        // NaN, infinity, zero and negative values all fall back to DefaultRadius, so SoundStep
        // compares against a finite positive distance.
        _radius = float.IsFinite(radius) && radius > 0f ? radius : DefaultRadius;
        // Pack texts are shown as they stand: a caption's tags must not style the wall.
        if (_caption != null) _caption.RichText = false;
    }

    protected override void Start() => Show(LocalChoice(ContentRegistry.GetOrCreate().GetByType(PackTypes.Props), _packId));

    /// <summary>With an id: the first pack of that id. Without: the last pack not received from a host, so the
    /// player's own pack in Mods wins over the built-in one.</summary>
    public static ContentPack? LocalChoice(IReadOnlyList<ContentPack> props, string? packId)
    {
        if (!string.IsNullOrEmpty(packId))
        {
            foreach (var p in props)
                if (string.Equals(p.Id, packId, StringComparison.Ordinal)) return p;
            return null;
        }
        // The loop keeps overwriting its choice, so later entries win: for built-in A, own B and
        // received C in that order, the result is B. It stays null when the list is empty or holds
        // only received packs.
        ContentPack? choice = null;
        foreach (var p in props)
            if (!PackSyncRules.IsReceived(p)) choice = p;
        return choice;
    }

    public void Show(ContentPack? pack)
    {
        // Old loads are stopped and the serial raised before anything else, so that even the early
        // failure exits below leave earlier callbacks outdated.
        StopLoads();
        _showSerial++;
        _attemptedId = pack?.Id;
        Error = null;
        ShownPackId = null;
        _shownPack = null;
        if (_imageRenderer != null) _imageRenderer.Enabled = false;
        if (pack == null)
        {
            Fail(NoPackText);
            return;
        }

        string? text = CappedFile.TryReadText(pack.MainFile, CappedFile.JsonCap, out string? refused);
        if (text == null)
        {
            Fail(PackText.Line(pack.Id) + ": " + PackText.Line(refused));
            return;
        }
        var errors = new List<string>();
        var data = PropsPackData.Parse(text, errors);
        if (data == null)
        {
            Fail(PackText.Line(pack.Id) + ": " + PackText.Line(string.Join("; ", errors), PackText.MaxReason));
            return;
        }

        // Assigned only once the data has parsed, which means SyncStep never announces a pack
        // whose main file was refused or malformed.
        _shownPack = pack;
        ShownPackId = pack.Id;
        SetCaption(PropsPackData.ShownCaption(data, pack.Manifest));
        // The callbacks need this local copy; reading the field inside them would compare the
        // current serial with itself and let outdated results through.
        int serial = _showSerial;
        if (!string.IsNullOrEmpty(data.Image))
            _imageLoad = StartRoutine(PackMediaLoader.LoadImage(PackMediaLoader.Resolve(pack.Folder, data.Image),
                (texture, reason) => OnImage(serial, texture, reason)));
        if (!string.IsNullOrEmpty(data.Sound) && _audioSource != null)
            _audioLoad = StartRoutine(PackMediaLoader.LoadAudio(PackMediaLoader.Resolve(pack.Folder, data.Sound),
                (clip, reason) => OnAudio(serial, clip, reason)));
    }

    private void StopLoads()
    {
        if (_imageLoad != null) StopRoutine(_imageLoad);
        if (_audioLoad != null) StopRoutine(_audioLoad);
        _imageLoad = _audioLoad = null;
    }

    private void SetCaption(string text)
    {
        if (_caption != null) _caption.Text = PackText.Cut(text, PackText.MaxShown);
    }

    /// <summary>
    /// Leaves ShownPack and ShownPackId alone: after a failed picture or sound load they still name
    /// the pack, while Error and the caption carry the reason.
    /// </summary>
    private void Fail(string text)
    {
        Error = text;
        SetCaption(text);
        Log.Warning(LogPrefix + text);
    }

    /// <summary>
    /// Takes ownership of the texture: it is either kept in _texture, which is released on
    /// replacement or in OnDestroy, or destroyed here when it arrives too late.
    /// </summary>
    private void OnImage(int serial, Texture2D? texture, string? reason)
    {
        if (serial != _showSerial || IsDestroyed)
        {
            if (texture != null) texture.Destroy();
            return;
        }
        if (texture == null)
        {
            Fail(reason ?? PackSyncRules.NoReason);
            return;
        }
        _texture?.Destroy();
        _texture = texture;
        if (_imageRenderer == null) return;
        // The texture goes in under both property names, so a shader that reads either one shows
        // it. The renderer, switched off in Show, comes back on only now that there is a picture.
        _imageRenderer.Overrides.SetTexture("_BaseMap", texture);
        _imageRenderer.Overrides.SetTexture("_MainTex", texture);
        _imageRenderer.Enabled = true;
    }

    private void OnAudio(int serial, AudioClip? clip, string? reason)
    {
        if (serial != _showSerial || IsDestroyed || _audioSource == null)
        {
            if (clip != null) Destroy(clip);
            return;
        }
        if (clip == null)
        {
            Fail(reason ?? PackSyncRules.NoReason);
            return;
        }
        // The new clip is assigned before the old one is destroyed, so the source is not left
        // pointing at a destroyed clip; the reference check spares a clip that is delivered twice.
        var old = _audioSource.Clip;
        _audioSource.Clip = clip;
        if (old != null && !ReferenceEquals(old, clip)) Destroy(old);
    }

    protected override void Update()
    {
        SyncStep();
        SoundStep();
    }

    private void SyncStep()
    {
        if (!ServiceLocator.TryGet<PackSessionSync>(out var sync) || !IsAlive(sync)) return;
        bool server = sync.IsServerInitialized && sync.NetworkManager?.Server.Started == true;
        if (server)
        {
            // Runs every frame but announces once per sync object, and waits while no pack has
            // loaded successfully.
            if (_shownPack != null && !ReferenceEquals(_announcedTo, sync))
            {
                _announcedTo = sync;
                sync.ServerAnnounce(_shownPack);
            }
            return;
        }
        // Comparing with the attempted id makes this a one-time switch: if the wall tried "a" and
        // the session offers "b", Show runs once and later frames find the ids equal.
        if (sync.TryGetUsablePack(PackTypes.Props, out var pack) &&
            !string.Equals(pack.Id, _attemptedId, StringComparison.Ordinal))
            Show(pack);
    }

    private void SoundStep()
    {
        // Returning before _wasNear is updated means that a first clip finishing its load while
        // the camera already stands inside the radius still plays on the next step.
        if (!HasSound) return;
        var camera = Camera.Main;
        if (camera == null) return;
        float distance = System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position);
        bool near = distance < _radius;
        // Plays on entry only. With a radius of 4, moving from 5 to 3.9 starts the sound, going on
        // to 3 does not restart it, and reaching 4 or more arms it again.
        if (near && !_wasNear)
        {
            _audioSource!.Volume = SettingsService.CurrentOrNull?.EffectsVolume ?? 1f;
            _audioSource.Play();
        }
        _wasNear = near;
    }

    protected override void OnDestroy()
    {
        _texture?.Destroy();
        _texture = null;
        if (_audioSource != null && _audioSource.Clip != null)
        {
            var clip = _audioSource.Clip;
            _audioSource.Clip = null;
            Destroy(clip);
        }
    }
}
