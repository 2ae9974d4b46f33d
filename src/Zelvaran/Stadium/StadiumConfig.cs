/*
 * Carries the music's tuning, fixed at construction and stored as given. The constants serve
 * twice: as the constructor's defaults and as what StadiumMusic and StadiumButton fall back on
 * when they have no config.
 */
namespace Zelvaran.Stadium;

/// <summary>The stadium music's tuning.</summary>
public sealed class StadiumConfig
{
    /// <summary>
    /// Goes to StadiumPlayback.Drive together with the expected position.
    /// </summary>
    public const float DefaultDriftLimit = 0.6f;
    public const float DefaultRefreshSeconds = 2f;
    /// <summary>
    /// Heard while the synced volume is still negative, which is its starting value of -1.
    /// </summary>
    public const float DefaultDefaultVolume = 0.7f;
    /// <summary>
    /// One press of a volume button moves 0.7 to 0.8 or 0.6; StadiumMusic clamps the result to
    /// 0..1.
    /// </summary>
    public const float DefaultVolumeStep = 0.1f;
    /// <summary>
    /// Becomes the audio source's MaxDistance when StadiumMusic starts.
    /// </summary>
    public const float DefaultHearDistance = 60f;
    public const float DefaultStreamAboveMegabytes = 15f;

    private readonly float _driftLimit;
    private readonly float _refreshSeconds;
    private readonly float _defaultVolume;
    private readonly float _volumeStep;
    private readonly float _hearDistance;
    private readonly float _streamAboveMegabytes;

    public StadiumConfig(float driftLimit = DefaultDriftLimit, float refreshSeconds = DefaultRefreshSeconds,
        float defaultVolume = DefaultDefaultVolume, float volumeStep = DefaultVolumeStep, float hearDistance = DefaultHearDistance,
        float streamAboveMegabytes = DefaultStreamAboveMegabytes)
    {
        _driftLimit = driftLimit;
        _refreshSeconds = refreshSeconds;
        _defaultVolume = defaultVolume;
        _volumeStep = volumeStep;
        _hearDistance = hearDistance;
        _streamAboveMegabytes = streamAboveMegabytes;
    }

    public float DriftLimit => _driftLimit;
    public float RefreshSeconds => _refreshSeconds;
    public float DefaultVolume => _defaultVolume;
    public float VolumeStep => _volumeStep;
    public float HearDistance => _hearDistance;
    public float StreamAboveMegabytes => _streamAboveMegabytes;
}
