/*
 * Takes a one-time snapshot of the engine, system, processor, memory and screen from the runtime
 * and the engine's own state; only the processor model is read from a file.
 */
using System.Runtime.InteropServices;

namespace Zelvaran.Engine;

/// <summary>What a bug report says about the machine.</summary>
public sealed record DeviceInfo(
    string EngineName,
    string EngineVersion,
    string OperatingSystem,
    string ProcessorType,
    int ProcessorCount,
    long SystemMemoryMb,
    string GraphicsDeviceName,
    int GraphicsMemoryMb,
    string GraphicsApi,
    int ScreenWidth,
    int ScreenHeight)
{
    public static DeviceInfo Read()
    {
        // This is the memory the garbage collector may use, so a container limit can make it
        // smaller than the installed amount. The division drops any part of a megabyte.
        long memMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        var g = Screen.Graphics;
        return new DeviceInfo(
            Application.EngineName,
            Application.Version,
            RuntimeInformation.OSDescription,
            RuntimeInformation.ProcessArchitecture + " " + ReadCpuModel(),
            Environment.ProcessorCount,
            memMb,
            g.DeviceName,
            g.MemoryMb,
            g.Api,
            Screen.Width,
            Screen.Height);
    }

    private static string ReadCpuModel()
    {
        try
        {
            // Linux repeats the model line for each logical processor; the first is enough, and
            // the lazy read stops there.
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal))
                        return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException)
        {
        }
        // Without the file or a matching line, the report names just the architecture.
        return string.Empty;
    }
}
