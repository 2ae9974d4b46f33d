namespace Zelvaran.Activities.Quiz;

/// <summary>The server's record of which connection had which file of the question on show: one file goes to
/// one connection once while its question shows, so a client repeating a request draws nothing more. The record
/// is emptied when the published picture or sound changes.</summary>
public sealed class QuizMediaServing
{
    private readonly HashSet<(int Client, string Path)> _sent = new();
    private string _image = string.Empty;
    private string _audio = string.Empty;

    public int Count => _sent.Count;

    /// <summary>Follows the published paths; a new question forgets what was sent for the last one.</summary>
    public void Follow(string? image, string? audio)
    {
        image ??= string.Empty;
        audio ??= string.Empty;
        if (image == _image && audio == _audio) return;
        _image = image;
        _audio = audio;
        _sent.Clear();
    }

    /// <summary>Whether <paramref name="path"/> is the picture or the sound on show (a client can only obtain
    /// those) and was not sent to this client yet; a true answer records it as sent.</summary>
    public bool Admit(int clientId, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (!string.Equals(path, _image, StringComparison.Ordinal) && !string.Equals(path, _audio, StringComparison.Ordinal)) return false;
        return _sent.Add((clientId, path));
    }

    /// <summary>A client that left may be another player under the same id later.</summary>
    public void Forget(int clientId) => _sent.RemoveWhere(s => s.Client == clientId);
}
