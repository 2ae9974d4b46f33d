using System.Runtime.InteropServices;
using Silk.NET.OpenAL;

namespace Zelvaran.Engine.Audio;

/// <summary>The process's one copy of OpenAL Soft. Machines without a sound device get the library's null
/// driver, which only takes effect when chosen before the library initialises, so a failed first open
/// unloads the library, selects that driver and loads it again.</summary>
internal static unsafe class AudioNative
{
    private const string DriversVariable = "ALSOFT_DRIVERS";
    private static readonly object Gate = new();
    private static bool _loadFailed;
    private static bool _driverChosen;
    private static int _openDevices;

    public static ALContext? Alc { get; private set; }
    public static AL? Al { get; private set; }

    /// <summary>True once the process fell back to the null driver (no sound is heard, every call works).</summary>
    public static bool UsesNullDriver { get; private set; }

    /// <summary>Opens the default output device, or the null driver's device when there is no sound device.</summary>
    public static Device* OpenOutputDevice()
    {
        lock (Gate)
        {
            if (!EnsureLoaded()) return null;
            var device = Alc!.OpenDevice(string.Empty);
            if (device != null || _driverChosen) return device;
            if (_openDevices > 0)
            {
                // Reloading the library would pull it from under the devices that are open.
                Log.Warning("Звуковое устройство не открылось, а сменить драйвер OpenAL нельзя: открыты другие устройства.");
                return null;
            }
            Log.Warning("Звуковое устройство не открылось: звук идёт в пустой драйвер OpenAL.");
            if (!SwitchToNullDriver()) return null;
            return Alc!.OpenDevice(string.Empty);
        }
    }

    /// <summary>Opens a device that renders only when asked to, into a caller's buffer (tests).</summary>
    public static Device* OpenLoopbackDevice()
    {
        lock (Gate)
        {
            if (!EnsureLoaded()) return null;
            var open = (delegate* unmanaged[Cdecl]<byte*, Device*>)Alc!.GetProcAddress(null, "alcLoopbackOpenDeviceSOFT");
            return open == null ? null : open(null);
        }
    }

    /// <summary>Counts the outputs alive on the loaded library.</summary>
    public static void DeviceOpened()
    {
        lock (Gate) _openDevices++;
    }

    public static void DeviceClosed()
    {
        lock (Gate) _openDevices--;
    }

    /// <summary>Looked up once: the lookup marshals its name, and rendering must not allocate.</summary>
    private static delegate* unmanaged[Cdecl]<Device*, void*, int, void> _render;

    public static void RenderLoopback(Device* device, float* interleaved, int frames)
    {
        if (_render == null)
            _render = (delegate* unmanaged[Cdecl]<Device*, void*, int, void>)Alc!.GetProcAddress(null, "alcRenderSamplesSOFT");
        if (_render != null) _render(device, interleaved, frames);
    }

    private static bool EnsureLoaded()
    {
        if (Alc != null) return true;
        if (_loadFailed) return false;
        // A driver chosen by whoever started the process is left alone.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriversVariable))) _driverChosen = true;
        try
        {
            Alc = ALContext.GetApi(soft: true);
            Al = AL.GetApi(soft: true);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or FileNotFoundException or EntryPointNotFoundException
                                       or InvalidOperationException or BadImageFormatException)
        {
            _loadFailed = true;
            Log.Warning("OpenAL не загрузился, звука не будет: " + ex.Message);
            return false;
        }
    }

    private static bool SwitchToNullDriver()
    {
        Al?.Dispose();
        Alc?.Dispose();
        Al = null;
        Alc = null;
        _render = null;
        // The runtime keeps its own copy of the environment; the native library reads the C one.
        if (OperatingSystem.IsWindows()) Environment.SetEnvironmentVariable(DriversVariable, "null");
        else SetEnv(DriversVariable, "null", 1);
        Environment.SetEnvironmentVariable(DriversVariable, "null");
        UsesNullDriver = true;
        _driverChosen = true;
        return EnsureLoaded();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
