using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zelvaran.App.Tests;

/// <summary>The game started as a separate process, with its output collected line by line.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly bool _ownsDataFolder;

    public AppProcess(params string[] args) : this("Zelvaran.App.dll", args)
    {
    }

    /// <summary>Starts a program of the test output (the game, or the test peer) with the arguments, in a fresh
    /// data folder of its own or in <paramref name="dataFolder"/>, which stays the caller's. A fresh folder is
    /// handed to <paramref name="prepareData"/> before the program starts, so that a test can give the process
    /// files it must find at start-up (its own packs, settings).</summary>
    public AppProcess(string program, string[] args, bool dataOption = true, string? dataFolder = null,
        Action<string>? prepareData = null)
    {
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zvr-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareData?.Invoke(DataFolder);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramPath(program));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dataOption ? "-zvr-data" : "--data");
        psi.ArgumentList.Add(DataFolder);
        psi.RedirectStandardInput = true;
        _process = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataFolder { get; }

    /// <summary>Names the folder of a ReadyToRun build of the game and the test peer (test.sh publishes one): they
    /// start there in about half the time. Without it, or without the program in it, the test output's own copy
    /// starts.</summary>
    public const string ProgramsVariable = "ZVR_TEST_PROGRAMS";

    /// <summary>Where the program starts from.</summary>
    public static string ProgramPath(string program)
    {
        string? folder = Environment.GetEnvironmentVariable(ProgramsVariable);
        if (!string.IsNullOrEmpty(folder) && File.Exists(Path.Combine(folder, program))) return Path.Combine(folder, program);
        return Path.Combine(AppContext.BaseDirectory, program);
    }

    /// <summary>A test peer driven through its standard input.</summary>
    public static AppProcess Peer(params string[] args) => new("Zelvaran.TestPeer.dll", args, dataOption: false);

    /// <summary>A test peer whose fresh data folder <paramref name="prepareData"/> fills before the peer starts.</summary>
    public static AppProcess PeerWith(Action<string>? prepareData, params string[] args) =>
        new("Zelvaran.TestPeer.dll", args, dataOption: false, prepareData: prepareData);

    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    /// <summary>The last line containing the text, or null.</summary>
    public string? LastLine(string text) => _lines.LastOrDefault(l => l.Contains(text, StringComparison.Ordinal));

    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
    }
    public bool HasExited => _process.HasExited;

    /// <summary>The process id, to signal this process alone.</summary>
    public int Id => _process.Id;

    /// <summary>The exit code once the process has ended (its output read to the end), else null.</summary>
    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    /// <summary>Waits for the process to end and its output to be read; false when the time runs out first.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }
    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Waits until a line containing the text appears, after the first <paramref name="after"/> lines (those
    /// of an earlier case of a process shared by a class); false when the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout, int after = 0)
    {
        var sw = Stopwatch.StartNew();
        bool Seen() => _lines.Skip(after).Any(l => l.Contains(text, StringComparison.Ordinal));
        while (sw.Elapsed < timeout)
        {
            if (Seen()) return true;
            if (_process.HasExited) return Seen();
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        if (!_ownsDataFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
