using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.UiKit;

namespace Zelvaran.Tests;

/// <summary>A fresh headless engine and empty game statics for each test; log lines are collected.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly List<(string Text, LogKind Kind)> Logged = new();
    private readonly Action<string, string, LogKind> _listener;
    private readonly string? _previousDataVariable;

    /// <summary>This test's own writable data folder (removed afterwards); command-line changes keep it.</summary>
    protected readonly string DataDir;

    protected GameTest()
    {
        Log.WriteToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "zvr-test-" + Guid.NewGuid().ToString("N"));
        _previousDataVariable = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, DataDir);
        Application.SetDataPath(null);
        ResetGameStatics();
        EngineLoop.Shutdown();
        ServiceLocator.Clear();
        DedicatedServer.ResetForTests();
        PlatformCapabilities.SetMobileDetectorForTests(null);
        Bootstrap.ResetForTests();
        EngineLoop.Initialize(new HeadlessBackend());
        _listener = (text, _, kind) => Logged.Add((text, kind));
        Log.MessageReceived += _listener;
    }

    protected bool WasLogged(string text, LogKind kind) => Logged.Contains((text, kind));

    public virtual void Dispose()
    {
        Log.MessageReceived -= _listener;
        EngineLoop.Shutdown();
        ServiceLocator.Clear();
        DedicatedServer.ResetForTests();
        PlatformCapabilities.SetMobileDetectorForTests(null);
        Bootstrap.ResetForTests();
        ResetGameStatics();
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

    /// <summary>Statics of the game that a fresh process would start without.</summary>
    private static void ResetGameStatics()
    {
        Application.SetContentPath(null);
        Loc.ResetForTests();
        ContentMirror.ResetForTests();
        LastSessionStore.PathOverride = null;
        LastSessionStore.Reset();
        PlayerProfileStore.PathOverride = null;
        PlayerProfileStore.Reset();
        PlayerIdentity.ResetForTests();
        PlayerNameStore.ResetForTests();
        PlaceStatusRegistry.ResetForTests();
        IndoorLighting.Multiplier = 1f;
        MusicDuck.Clear();
        SpectateFeed.ResetStatics();
        UiInputFocus.ResetForTests();
        RuntimeFileLogger.ResetForTests();
        DebugPanels.ResetForTests();
        Sfx.ResetStatics();
        SurfaceProbe.ResetStatics();
        Zelvaran.Player.NetworkPlayer.ResetStatics();
        Zelvaran.Interaction.NpcRegistry.Clear();
        AudioListener.Volume = 1f;
        UiFonts.ResetForTests();
    }
}
