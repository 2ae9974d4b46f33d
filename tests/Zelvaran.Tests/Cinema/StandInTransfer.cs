using Zelvaran.Cinema;

namespace Zelvaran.Tests.Cinema;

/// <summary>A film transfer as the cache writes it: the file preallocated at full size (zeros), then filled from
/// the front as the test hands over bytes.</summary>
internal sealed class StandInTransfer : IFilmTransfer
{
    private readonly byte[] _film;
    private readonly FileStream _file;

    public StandInTransfer(string name, string filmPath, string cacheFolder)
    {
        Name = name;
        _film = File.ReadAllBytes(filmPath);
        Directory.CreateDirectory(cacheFolder);
        PartialPath = Path.Combine(cacheFolder, name);
        ReadyPath = PartialPath;
        _file = new FileStream(PartialPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _file.SetLength(_film.Length);
        _file.Flush();
    }

    public FilmTransferState State { get; set; } = FilmTransferState.Idle;
    public string Name { get; }
    public long ReceivedBytes { get; private set; }
    public long TotalBytes => _film.Length;
    public float Progress => TotalBytes > 0 ? ReceivedBytes / (float)TotalBytes : 0f;
    public string Error { get; set; } = string.Empty;
    public string PartialPath { get; }
    public string ReadyPath { get; }
    public bool ForceDownload => true;
    public int Requests { get; private set; }

    public int LoadingViewers(string source) => 0;

    public void Request(string source)
    {
        Requests++;
        State = FilmTransferState.Downloading;
    }

    /// <summary>Writes the film up to <paramref name="bytes"/> (never beyond its size).</summary>
    public void ArriveTo(long bytes)
    {
        bytes = Math.Min(bytes, _film.Length);
        if (bytes <= ReceivedBytes) return;
        _file.Position = ReceivedBytes;
        _file.Write(_film, (int)ReceivedBytes, (int)(bytes - ReceivedBytes));
        _file.Flush();
        ReceivedBytes = bytes;
    }

    public void Complete()
    {
        ArriveTo(_film.Length);
        _file.Dispose();
        State = FilmTransferState.Ready;
    }
}
