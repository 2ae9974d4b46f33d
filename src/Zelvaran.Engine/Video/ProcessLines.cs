using System.Diagnostics;

namespace Zelvaran.Engine.Video;

/// <summary>Drains a child's error stream on its own thread, keeping only a count and the last line: a broken or
/// partial film makes ffmpeg write hundreds of lines, and the player reports one.</summary>
internal sealed class ProcessLines
{
    private readonly object _gate = new();
    private string _last = string.Empty;
    private int _count;

    public ProcessLines(Process process)
    {
        var reader = process.StandardError;
        var thread = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = reader.ReadLine()) != null)
                {
                    line = line.Trim();
                    if (line.Length == 0) continue;
                    lock (_gate)
                    {
                        _last = line;
                        _count++;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The child was killed; its last words do not matter.
            }
        }) { IsBackground = true, Name = "ffmpeg stderr" };
        thread.Start();
    }

    public string Last
    {
        get { lock (_gate) return _last; }
    }

    public int Count
    {
        get { lock (_gate) return _count; }
    }
}
