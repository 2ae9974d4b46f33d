/*
 * Holds the cinema's settings as a read-only object: the constructor copies its arguments into
 * fields, and the properties hand them out. Most values pass through unchanged. The service
 * address and token are resolved against fallbacks when read, and the transfer rate and cache
 * limit are converted from megabytes to bytes. CinemaDownloads takes its service address and token
 * from here, and CinemaAutoNext its switch and delay.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Cinema;

/// <summary>The cinema's tuning: screen, hall lights, playback, film transfer, film cache and download service.</summary>
public sealed class CinemaConfig
{
    /// <summary>Where a dedicated server finds the download service unless the scene names another; a deployment
    /// setting, so it points at the local machine until one is configured.</summary>
    public const string DefaultServerUrl = "http://127.0.0.1:8787";

    /// <summary>
    /// CinemaDownloads reads the same variable itself when its host has no config.
    /// </summary>
    public const string TokenVariable = "ZVR_CINEMA_TOKEN";

    private readonly int _maxVideoTextureSize;
    private readonly float _screenBottomExtension;
    private readonly Mesh? _extendedScreenFrame;
    private readonly float _darkHallAmbient;
    private readonly float _seatFillIntensity;
    private readonly float _seatFillRange;
    /// <summary>
    /// Never null: the constructor has already put the default colour in place of a missing one.
    /// </summary>
    private readonly Color _aisleLightColor;
    private readonly float _aisleLightEmission;
    private readonly float _sideLightIntensity;
    private readonly float _sideLightRange;
    private readonly Color _sideLightColor;
    private readonly float _sideLightEmission;
    private readonly float _driftLimit;
    private readonly float _refreshSeconds;
    private readonly float _seekStep;
    private readonly float _volume;
    private readonly float _hearDistance;
    private readonly int _maxLinkLength;
    /// <summary>
    /// Kept as given, possibly null or blank; CinemaServerUrl cleans it up on each read.
    /// </summary>
    private readonly string? _cinemaServerUrl;
    private readonly string? _cinemaServerToken;
    /// <summary>
    /// In megabytes; callers see only the byte value from TransferBytesPerSecond.
    /// </summary>
    private readonly float _transferMegabytesPerSecond;
    private readonly int _transferWindow;
    private readonly int _cacheLimitMegabytes;
    private readonly bool _autoPlayNext;
    private readonly float _autoNextDelay;

    /// <summary>
    /// Every parameter is optional, so a scene can name just the settings it changes, and no
    /// arguments at all give a complete default set. Inserting or reordering parameters would shift
    /// the meaning of positional arguments, many of which are neighbouring floats the compiler
    /// can't tell apart.
    /// </summary>
    public CinemaConfig(
        int maxVideoTextureSize = 3840,
        float screenBottomExtension = 1.5f,
        Mesh? extendedScreenFrame = null,
        float darkHallAmbient = 0.12f,
        float seatFillIntensity = 40f,
        float seatFillRange = 28f,
        Color? aisleLightColor = null,
        float aisleLightEmission = 1.2f,
        float sideLightIntensity = 1.8f,
        float sideLightRange = 18f,
        Color? sideLightColor = null,
        float sideLightEmission = 1.5f,
        float driftLimit = 0.6f,
        float refreshSeconds = 2f,
        float seekStep = 30f,
        float volume = 0.8f,
        float hearDistance = 25f,
        int maxLinkLength = 1000,
        string? cinemaServerUrl = DefaultServerUrl,
        string? cinemaServerToken = "",
        float transferMegabytesPerSecond = 0f,
        int transferWindow = 16,
        int cacheLimitMegabytes = 20000,
        bool autoPlayNext = true,
        float autoNextDelay = 4f)
    {
        _maxVideoTextureSize = maxVideoTextureSize;
        _screenBottomExtension = screenBottomExtension;
        _extendedScreenFrame = extendedScreenFrame;
        _darkHallAmbient = darkHallAmbient;
        _seatFillIntensity = seatFillIntensity;
        _seatFillRange = seatFillRange;
        // A colour can't be a constant default for a parameter, so null stands for "not given" and
        // is replaced here. An explicitly passed colour is kept, even black or transparent.
        _aisleLightColor = aisleLightColor ?? new Color(0.35f, 0.65f, 0.8f, 1f);
        _aisleLightEmission = aisleLightEmission;
        _sideLightIntensity = sideLightIntensity;
        _sideLightRange = sideLightRange;
        _sideLightColor = sideLightColor ?? new Color(1f, 0.63f, 0.28f, 1f);
        _sideLightEmission = sideLightEmission;
        _driftLimit = driftLimit;
        _refreshSeconds = refreshSeconds;
        _seekStep = seekStep;
        _volume = volume;
        _hearDistance = hearDistance;
        _maxLinkLength = maxLinkLength;
        _cinemaServerUrl = cinemaServerUrl;
        _cinemaServerToken = cinemaServerToken;
        _transferMegabytesPerSecond = transferMegabytesPerSecond;
        _transferWindow = transferWindow;
        _cacheLimitMegabytes = cacheLimitMegabytes;
        _autoPlayNext = autoPlayNext;
        _autoNextDelay = autoNextDelay;
    }

    public int MaxVideoTextureSize => _maxVideoTextureSize;
    public float ScreenBottomExtension => _screenBottomExtension;
    /// <summary>
    /// Null unless one was supplied, so callers must handle its absence.
    /// </summary>
    public Mesh? ExtendedScreenFrame => _extendedScreenFrame;
    public float DarkHallAmbient => _darkHallAmbient;
    public float SeatFillIntensity => _seatFillIntensity;
    public float SeatFillRange => _seatFillRange;
    public Color AisleLightColor => _aisleLightColor;
    public float AisleLightEmission => _aisleLightEmission;
    public float SideLightIntensity => _sideLightIntensity;
    public float SideLightRange => _sideLightRange;
    public Color SideLightColor => _sideLightColor;
    public float SideLightEmission => _sideLightEmission;
    public float DriftLimit => _driftLimit;
    /// <summary>
    /// The default of 2 s matches the refresh rate CinemaAnchorEstimate's window is reckoned with:
    /// 16 refreshes cover about 32 s. A longer interval would stretch that span.
    /// </summary>
    public float RefreshSeconds => _refreshSeconds;
    public float SeekStep => _seekStep;
    public float Volume => _volume;
    public float HearDistance => _hearDistance;
    public int MaxLinkLength => _maxLinkLength;
    public int TransferWindow => _transferWindow;
    /// <summary>
    /// CinemaAutoNext stops only on an explicit false; with no config at all it still plays the
    /// next film.
    /// </summary>
    public bool AutoPlayNext => _autoPlayNext;
    /// <summary>
    /// Seconds a film stands at its end before the next one. The default equals
    /// CinemaAutoNext.DefaultDelay, which applies when there is no config, so change the two
    /// together.
    /// </summary>
    public float AutoNextDelay => _autoNextDelay;

    /// <summary>Trimmed and without trailing slashes, the same way the download service client normalises it.</summary>
    public string CinemaServerUrl =>
        string.IsNullOrWhiteSpace(_cinemaServerUrl) ? DefaultServerUrl : _cinemaServerUrl.Trim().TrimEnd('/');

    /// <summary>The environment wins over the scene, so a deployment never has to ship its token in content.</summary>
    public string CinemaServerToken
    {
        // Looked up on each read, so a variable set later in the process takes effect on the next
        // one. An empty variable counts as unset, and a missing scene token becomes an empty
        // string. The result is never null, so a null-coalescing chain in a caller stops here.
        get
        {
            string? env = Environment.GetEnvironmentVariable(TokenVariable);
            return !string.IsNullOrEmpty(env) ? env : _cinemaServerToken ?? string.Empty;
        }
    }

    /// <summary>
    /// Binary megabytes: 2.5 gives 2,621,440 bytes per second, and the default 0 stays 0.
    /// </summary>
    public float TransferBytesPerSecond => _transferMegabytesPerSecond * 1024f * 1024f;

    /// <summary>
    /// The cast to long must come before the shift, which multiplies by 1,048,576. The default
    /// 20000 gives 20,971,520,000 bytes, far beyond an int, which would already overflow at 2048
    /// megabytes.
    /// </summary>
    public long CacheLimitBytes => (long)_cacheLimitMegabytes << 20;
}
