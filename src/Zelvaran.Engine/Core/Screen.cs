namespace Zelvaran.Engine;

/// <summary>The size of the drawing surface and what draws it; a headless host reports a nominal screen.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Backend?.ScreenWidth ?? 1920;
    public static int Height => EngineLoop.Backend?.ScreenHeight ?? 1080;

    public static GraphicsInfo Graphics => EngineLoop.Backend?.Graphics ?? GraphicsInfo.None;
}

/// <summary>The graphics device's name, memory and API as the backend knows them.</summary>
public sealed record GraphicsInfo(string DeviceName, int MemoryMb, string Api)
{
    public static readonly GraphicsInfo None = new("none", 0, "none");
}
