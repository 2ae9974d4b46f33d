using System.Diagnostics;
using System.Runtime.InteropServices;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.App;

/// <summary>Picks the windowed or the headless host from the command line and runs the frame loop.</summary>
public static class GameHost
{
    /// <summary>The headless loop's rate: the network's tick rate, which is also the fixed step's, so that each
    /// frame of a server runs one physics step and sends what one tick changed (a server nobody is connected to
    /// frames less often, <see cref="HeadlessPace"/>).</summary>
    public const int HeadlessFramesPerSecond = HeadlessPace.FramesPerSecond;

    public static int Run(string[] args)
    {
        Application.SetCommandLine(args);
        Log.OpenPlayerLog(Application.DataPath, AutoTestArgs.LogFileName(Application.CommandLine, Application.IsBatchMode, Environment.ProcessId));
        IEngineBackend backend;
        try
        {
            backend = Application.IsBatchMode ? new HeadlessBackend() : GameWindow.Open();
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException)
        {
            Log.Error("Окно не открылось (" + ex.Message + "). Запустите с -batchmode для сервера без окна.");
            return 2;
        }
        EngineLoop.Initialize(backend);
        // Signals arrive on another thread; the loop answers them on the main thread, where a running play
        // driver can still count the stop as a failure and write its summary.
        int stopAsked = 0;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            Interlocked.Exchange(ref stopAsked, 1);
        });
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            Interlocked.Exchange(ref stopAsked, 1);
        };

        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool playDriver = AutoTestArgs.Parse(Application.CommandLine).Role != AutoTestRole.None;
        while (!Application.QuitRequested)
        {
            if (Interlocked.Exchange(ref stopAsked, 0) == 1 && !AutoTestDriver.InterruptRun()) Application.Quit(0);
            double now = clock.Elapsed.TotalSeconds;
            EngineLoop.Step((float)(now - last));
            last = now;
            if (backend.IsHeadless)
            {
                double frameLength = HeadlessPace.FrameLength(HeadlessPace.Unwatched(Zelvaran.Net.NetworkManager.Instance, playDriver));
                double spare = frameLength - (clock.Elapsed.TotalSeconds - now);
                if (spare > 0) Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
        }
        int code = Application.ExitCode;
        EngineLoop.Shutdown();
        Log.ClosePlayerLog();
        return code;
    }
}
