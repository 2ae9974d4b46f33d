using System.Text;

namespace Zelvaran.Tests.Cinema;

/// <summary>A shell script standing in for the video downloader: it records its arguments, prints "[download]"
/// lines and an error line, lists ids, hangs when asked, fetches its film with ffmpeg into the "-o" template's
/// path, and exits with the chosen code.</summary>
internal sealed class StandInDownloader
{
    public string[] Progress { get; init; } = Array.Empty<string>();
    public string[] Ids { get; init; } = Array.Empty<string>();
    public string? ErrorLine { get; init; }
    public int ExitCode { get; init; }
    public bool Hang { get; init; }

    /// <summary>Seconds the script waits after its "[download]" lines, so that a test sees it running.</summary>
    public double DelaySeconds { get; init; }

    /// <summary>Seconds a listing (a call without an output template) takes before it ends, so that a test sees the
    /// list being read: without it the list may be read and done between two frames.</summary>
    public double ListDelaySeconds { get; init; }

    /// <summary>A link the script fetches with ffmpeg into the template's path; none writes nothing.</summary>
    public string? FilmUrl { get; init; }

    public string Title { get; init; } = "film";

    /// <summary>Writes the script as <paramref name="name"/> into the folder and returns its path.</summary>
    public string Write(string folder, string name = "yt-dlp")
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        var sb = new StringBuilder();
        sb.Append("#!/bin/bash\n");
        sb.Append("printf '%s\\n' \"$@\" > \"$0.args\"\n");
        sb.Append("out=''; url=''\n");
        sb.Append("while [ $# -gt 0 ]; do case \"$1\" in -o) out=\"$2\"; shift 2;; *) url=\"$1\"; shift;; esac; done\n");
        sb.Append("id=\"${url##*v=}\"; id=\"${id%%&*}\"\n");
        foreach (string p in Progress) sb.Append("echo '[download]   ").Append(p).Append("% of 1.00MiB at 1.00MiB/s ETA 00:01'\n");
        foreach (string id in Ids) sb.Append("echo '").Append(id).Append("'\n");
        if (DelaySeconds > 0) sb.Append("[ -n \"$out\" ] && sleep ").Append(DelaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        if (ListDelaySeconds > 0) sb.Append("[ -z \"$out\" ] && sleep ").Append(ListDelaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        if (Hang) sb.Append("sleep 600\n");
        if (FilmUrl != null)
        {
            sb.Append("if [ -n \"$out\" ]; then\n");
            sb.Append("path=\"${out//\"%(title).80B\"/").Append(Title.Replace("'", "", StringComparison.Ordinal)).Append("}\"\n");
            sb.Append("path=\"${path//\"%(id)s\"/$id}\"; path=\"${path//\"%(ext)s\"/mp4}\"\n");
            sb.Append("ffmpeg -nostdin -v error -y -i '").Append(FilmUrl).Append("' -c copy -f mp4 \"$path\" || exit 9\n");
            sb.Append("fi\n");
        }
        if (ErrorLine != null) sb.Append("echo '").Append(ErrorLine).Append("' >&2\necho '   ' >&2\n");
        sb.Append("exit ").Append(ExitCode).Append('\n');
        File.WriteAllText(path, sb.ToString());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>The arguments of the script's last run, one a line.</summary>
    public static string[] ArgumentsOf(string script) =>
        File.Exists(script + ".args") ? File.ReadAllLines(script + ".args") : Array.Empty<string>();
}
