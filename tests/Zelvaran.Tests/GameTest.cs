using Zelvaran.Engine;
using Zelvaran.Scenes;

namespace Zelvaran.Tests;

/// <summary>A fresh headless engine and empty game statics for each test; log lines are collected.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly List<(string Text, LogKind Kind)> Logged = new();
    private readonly Action<string, string, LogKind> _listener;
    private readonly string? _previousDataVariable;

    /// <summary>This test's own writable data folder (removed afterwards); command-line changes keep it.</summary>
    protected readonly string DataDir;

    /// <summary>The engine's audio when the test asked to hear it through the loopback device, else none.</summary>
    protected readonly Zelvaran.Engine.Audio.AudioModule? LoopbackAudio;

    protected GameTest() : this(false)
    {
    }

    /// <param name="loopbackAudio">The engine's sound goes to the loopback device, where the test renders it.</param>
    protected GameTest(bool loopbackAudio)
    {
        Log.WriteToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "zvr-test-" + Guid.NewGuid().ToString("N"));
        _previousDataVariable = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, DataDir);
        Application.SetDataPath(null);
        EngineLoop.Shutdown();
        GameStatics.ResetAll();
        EngineLoop.Initialize(new HeadlessBackend());
        if (loopbackAudio)
        {
            // A fresh loop whose audio goes to the loopback device instead of the silent output.
            EngineLoop.Shutdown();
            EngineLoop.Initialize(new HeadlessBackend());
            LoopbackAudio = new Zelvaran.Engine.Audio.AudioModule(Zelvaran.Engine.Audio.AudioOutputMode.Loopback);
            EngineLoop.AddModule(LoopbackAudio);
        }
        _listener = (text, _, kind) => Logged.Add((text, kind));
        Log.MessageReceived += _listener;
    }

    protected bool WasLogged(string text, LogKind kind) => Logged.Contains((text, kind));

    public virtual void Dispose()
    {
        Log.MessageReceived -= _listener;
        EngineLoop.Shutdown();
        GameStatics.ResetAll();
        Application.SetCommandLine(Environment.GetCommandLineArgs());
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _previousDataVariable);
        Application.SetDataPath(null);
        try
        {
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
