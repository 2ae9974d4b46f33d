using System.Diagnostics;
using System.Text;

namespace Zelvaran.Cinema;

/// <summary>One run of an outside program: no shell, no window, its arguments as a list, its output read as UTF-8
/// line by line on the reader threads. Keeps only the newest non-blank error line.</summary>
internal sealed class ToolRun : IDisposable
{
    /// <summary>How long the readers may take to see the end of the output once the program has exited: a child
    /// it left running (or one a kill missed while it was being started) can hold the output open for ever.</summary>
    public const int ReaderGraceMilliseconds = 5000;

    private readonly Process _process;
    private readonly ManualResetEventSlim _outputEnded = new(false);
    private readonly ManualResetEventSlim _errorEnded = new(false);
    private volatile string _lastErrorLine = string.Empty;

    public ToolRun(string tool, IEnumerable<string> arguments, Action<string>? onOutput, Action<string>? onError, bool readOutput = true)
    {
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = readOutput,
            RedirectStandardError = true,
            StandardErrorEncoding = Encoding.UTF8,
        };
        if (readOutput) psi.StandardOutputEncoding = Encoding.UTF8;
        foreach (string a in arguments) psi.ArgumentList.Add(a);
        _process = new Process { StartInfo = psi };
        if (readOutput)
        {
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) onOutput?.Invoke(e.Data);
                else _outputEnded.Set();
            };
        }
        else _outputEnded.Set();
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) _errorEnded.Set();
            if (e.Data == null || string.IsNullOrWhiteSpace(e.Data)) return;
            _lastErrorLine = e.Data.Trim();
            onError?.Invoke(e.Data);
        };
    }

    public Process Process => _process;

    /// <summary>Read only after <see cref="WaitAll"/>, once both readers have delivered their last lines.</summary>
    public string LastErrorLine => _lastErrorLine;

    public void Start()
    {
        _process.Start();
        if (_process.StartInfo.RedirectStandardOutput) _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>False when the program is still running after the limit.</summary>
    public bool WaitFor(int milliseconds) => _process.WaitForExit(milliseconds);

    /// <summary>Waits for the exit, then for both readers to finish, for at most <see cref="ReaderGraceMilliseconds"/>.</summary>
    public void WaitAll()
    {
        // The timed wait returns at the exit itself; the untimed one would also wait for the end of the output.
        while (!_process.WaitForExit(1000))
        {
        }
        _errorEnded.Wait(ReaderGraceMilliseconds);
        _outputEnded.Wait(ReaderGraceMilliseconds);
    }

    public int ExitCode => _process.ExitCode;

    public bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>Kills the program with what it started (a downloader runs ffmpeg); errors are ignored.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        _process.Dispose();
        _outputEnded.Dispose();
        _errorEnded.Dispose();
    }

    /// <summary>A Windows program name as the search looks for it here: without ".exe" off Windows.</summary>
    public static string LocalName(string exe) =>
        !OperatingSystem.IsWindows() && exe.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) ? exe[..^4] : exe;
}
