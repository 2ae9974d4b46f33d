/*
 * Creates a child object with a global post-processing volume and writes new effect values into
 * its profile. Create builds the object, profile and volume together, DayNightCycle hands the
 * current state to Apply, and Update keeps the main camera's post-processing switched on. This
 * component and the volume are given the same profile, which Apply changes in place.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.DayNight;

/// <summary>The hub's global post-processing volume: ACES tone mapping with bloom, vignette and colour
/// adjustments that follow the clock.</summary>
public sealed class HubPostFx : Component
{
    public const string ObjectName = "HubPostFx";
    public const float VolumePriority = 10f;
    private const float CameraCheckSeconds = 1f;

    private PostProcessProfile? _profile;
    private PostProcessVolume? _volume;
    private float _timer;

    /// <summary>
    /// Reads 0 when there is no profile, as on a component made without Create or after
    /// destruction.
    /// </summary>
    public float BloomIntensity => _profile?.BloomIntensity ?? 0f;
    public float VignetteIntensity => _profile?.VignetteIntensity ?? 0f;
    public float Saturation => _profile?.Saturation ?? 0f;
    public bool IsAcesTonemapped => _profile?.ToneMapping == ToneMapping.Aces;
    public PostProcessProfile? Profile => _profile;

    public static HubPostFx Create(Transform parent)
    {
        var go = new GameObject(ObjectName);
        go.Transform.SetParent(parent, false);
        var fx = go.AddComponent<HubPostFx>();
        fx._profile = new PostProcessProfile
        {
            ToneMapping = ToneMapping.Aces, BloomEnabled = true, VignetteSmoothness = 0.6f, VignetteRounded = false,
        };
        fx._volume = go.AddComponent<PostProcessVolume>();
        fx._volume.IsGlobal = true;
        fx._volume.Priority = VolumePriority;
        fx._volume.Profile = fx._profile;
        return fx;
    }

    public void Apply(PostFxState s)
    {
        // OnDestroy clears the profile, so a late call does nothing.
        if (_profile == null) return;
        _profile.BloomThreshold = s.BloomThreshold;
        _profile.BloomIntensity = s.BloomIntensity;
        _profile.BloomScatter = s.BloomScatter;
        _profile.VignetteIntensity = s.Vignette;
        _profile.Saturation = s.Saturation;
        _profile.ColorFilter = s.ColorFilter;
        _profile.PostExposure = s.Exposure;
    }

    protected override void Update()
    {
        // Scenes may leave a camera's own post switch off; the hub's look needs it.
        _timer -= Time.UnscaledDeltaTime;
        // The timer starts at 0, so the first update checks at once and later ones about once a
        // second, which also catches a new main camera. Unscaled time keeps this going while the
        // time scale is 0.
        if (_timer > 0f) return;
        _timer = CameraCheckSeconds;
        var cam = Camera.Main;
        if (cam != null) cam.PostProcessing = true;
    }

    protected override void OnDestroy() => _profile = null;
}
