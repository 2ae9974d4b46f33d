using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests;

/// <summary>A fresh headless engine and empty game statics for each test; log lines are collected.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly List<(string Text, LogKind Kind)> Logged = new();
    private readonly Action<string, string, LogKind> _listener;

    protected GameTest()
    {
        Log.WriteToConsole = false;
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
        Application.SetCommandLine(Environment.GetCommandLineArgs());
        GC.SuppressFinalize(this);
    }
}
