namespace Zelvaran.Core;

/// <summary>A read of one packaged file. On desktop the packaged folder is an ordinary folder, so the read is
/// done when the request is made; callers still wait on <see cref="IsDone"/>, as a phone's package read is not.</summary>
public sealed class PackagedFileRequest
{
    private PackagedFileRequest(string location)
    {
        Location = location;
    }

    public string Location { get; }
    public bool IsDone { get; private set; }
    public byte[]? Bytes { get; private set; }

    /// <summary>Null on success, otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    public static PackagedFileRequest Start(string location)
    {
        var r = new PackagedFileRequest(location);
        try
        {
            r.Bytes = File.ReadAllBytes(location);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or ArgumentException)
        {
            r.Error = ex.Message;
        }
        r.IsDone = true;
        return r;
    }
}
