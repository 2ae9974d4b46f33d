/*
 * Runs the test peer under the dotnet host and turns its console into something a test can drive
 * and query. Start launches the process, Send writes one command line, and the output handlers
 * append what comes back to a shared list. Those handlers run on other threads, so the list is
 * read and written under its own lock. Dispose asks the peer to quit and falls back to Kill.
 */
using System.Diagnostics;
using System.Text;

namespace Zelvaran.Net.Tests;

/// <summary>A test peer program running as a separate process: commands go to its standard input and every line it
/// reports is kept for the test to look for.</summary>
public sealed class PeerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private PeerProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (e.Data == null) return;
            lock (_lines) _lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines) _lines.Add("stderr " + e.Data);
        };
        // Reading begins only after both handlers are attached, so no early line such as "ready"
        // is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts a peer whose transport gives up on a silent link after <paramref name="timeoutSeconds"/>.</summary>
    public static PeerProcess Start(float timeoutSeconds = 3f)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Zelvaran.Net.TestPeer.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = new UTF8Encoding(false),
            StandardInputEncoding = new UTF8Encoding(false),
        };
        info.ArgumentList.Add(dll);
        // The invariant culture keeps the decimal point: 1.5 must not become "1,5" on a machine
        // with other regional settings.
        info.ArgumentList.Add(timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add(NetTest.RunKey);
        info.Environment["DOTNET_TieredPGO"] = "0";
        var p = Process.Start(info) ?? throw new InvalidOperationException("Test peer did not start.");
        return new PeerProcess(p);
    }

    public bool HasExited => _process.HasExited;

    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    public bool Has(string line)
    {
        // Matches a whole line exactly; use HasStarting when the tail of the line varies.
        lock (_lines) return _lines.Contains(line);
    }

    public bool HasStarting(string prefix)
    {
        lock (_lines) return _lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    public string[] Starting(string prefix)
    {
        // ToArray runs the query inside the lock and returns a snapshot, so callers can index it
        // while new lines arrive.
        lock (_lines) return _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
    }

    public int Count(string line)
    {
        lock (_lines) return _lines.Count(l => l == line);
    }

    public string Transcript
    {
        get
        {
            lock (_lines) return string.Join("\n", _lines);
        }
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                Send("quit");
                // A peer that ignores "quit" for three seconds is killed together with its child
                // processes.
                if (!_process.WaitForExit(3000)) Kill();
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            // The peer may exit between the check and the write, which breaks the pipe and makes
            // Send throw.
            Kill();
        }
        _process.Dispose();
    }
}
