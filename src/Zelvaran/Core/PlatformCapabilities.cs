using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>What the device can do: phones have no desktop platform and no video tools.</summary>
public static class PlatformCapabilities
{
    public static readonly Func<bool> DefaultDetector = static () => Application.IsMobilePlatform;

    private static Func<bool> _mobileDetector = DefaultDetector;
    private static bool? _isMobile;

    /// <summary>Asked once, then cached for the process.</summary>
    public static bool IsMobile => _isMobile ??= _mobileDetector();

    public static bool HasSteam => !IsMobile;

    public static bool HasVideoTools => !IsMobile;

    internal static void SetMobileDetectorForTests(Func<bool>? detector)
    {
        _mobileDetector = detector ?? DefaultDetector;
        _isMobile = null;
    }
}
