/*
 * Plays looping background sound whose mix follows the time of day. Awake fetches the volumes, the
 * clock and one clip per source and starts each loop silent; Update then turns the hour into
 * daylight and sets the layer volumes through NatureWeights. The layer index ties the sources,
 * NatureLoops.Resources and the weights together, so their order must agree. Configure has to run
 * before Awake, because a source given later gets no clip.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.World.DayNight;

namespace Zelvaran.World.Ambience;

/// <summary>The hub's five flat nature layers (wind, birds, river, night, town), faded by the world clock's hour.</summary>
public sealed class NatureAmbience : Component
{
    private const float NoonHour = 12f;
    private const float Audible = 0.001f;

    private readonly AudioSource?[] _sources = new AudioSource?[NatureWeights.Layers];
    /// <summary>
    /// True only once Awake has given the source at the same index a live clip; Update leaves the
    /// other sources alone.
    /// </summary>
    private readonly bool[] _hasClip = new bool[NatureWeights.Layers];
    private float _twilightDegrees = 8f;
    private NatureAmbienceConfig? _config;
    private IWorldClock? _clock;

    public IWorldClock? Clock => _clock;

    public int ActiveLayers
    {
        get
        {
            int n = 0;
            foreach (var s in _sources)
                if (s != null && s.IsPlaying) n++;
            return n;
        }
    }

    public AudioSource? Source(int layer) => layer >= 0 && layer < _sources.Length ? _sources[layer] : null;

    /// <summary>Sets the five sources in layer order; call before the component wakes.</summary>
    public void Configure(AudioSource? wind, AudioSource? birds, AudioSource? water, AudioSource? night, AudioSource? town,
        float twilightDegrees = 8f)
    {
        _sources[0] = wind;
        _sources[1] = birds;
        _sources[2] = water;
        _sources[3] = night;
        _sources[4] = town;
        _twilightDegrees = twilightDegrees;
    }

    protected override void Awake()
    {
        _config = Engine.Resources.Load<NatureAmbienceConfig>(NatureAmbienceConfig.ResourcePath);
        // Looked up once: the scene builds its clock first.
        _clock = ServiceLocator.TryGet<IWorldClock>(out var clock) ? clock : null;
        for (int i = 0; i < _sources.Length; i++)
        {
            var source = _sources[i];
            if (source == null) continue;
            var clip = Engine.Resources.Load<AudioClip>(NatureLoops.Resources[i]);
            if (clip == null || clip.IsDestroyed) continue;
            _hasClip[i] = true;
            source.Clip = clip;
            source.Loop = true;
            source.PlayOnAwake = false;
            source.SpatialBlend = 0f;
            // Silent until Update sets the first real volume, so nothing bursts out at full level.
            source.Volume = 0f;
            source.Play();
        }
    }

    protected override void Update()
    {
        // A batch-mode process plays no sound.
        if (Application.IsBatchMode) return;
        float a = SettingsService.CurrentOrNull?.AmbientVolume ?? 1f;
        // Without a live clock the mix stays at noon: birds at full weight, night insects at 0.
        // The destroyed check is separate because an interface reference can be non-null after its
        // object is destroyed.
        float hour = _clock != null && !EngineObject.IsDestroyedObject(_clock) ? _clock.Hour : NoonHour;
        float day = DayCycleMath.Daylight(hour, _twilightDegrees);
        for (int i = 0; i < _sources.Length; i++)
        {
            var source = _sources[i];
            if (source == null || !_hasClip[i]) continue;
            float v = NatureWeights.Volume(_config, i, day, a);
            source.Volume = v;
            // A faded-out layer is stopped rather than left running at zero, and started again
            // once audible; at midnight this stops the birds.
            if (v > Audible)
            {
                if (!source.IsPlaying) source.Play();
            }
            else if (source.IsPlaying) source.Stop();
        }
    }
}
