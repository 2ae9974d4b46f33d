namespace Zelvaran.Cinema;

/// <summary>Turns a library film of a convertible container into a playable MP4 beside it; for now only the name
/// that copy gets, which the library needs to tell which files still wait.</summary>
public static class FilmConverter
{
    public const string FallbackName = "film";
    public const string TargetExtension = ".mp4";

    public static string TargetName(string sourceName)
    {
        string safe = YouTubeFetcher.SafeFileName(Path.GetFileNameWithoutExtension(sourceName ?? string.Empty));
        return (safe.Length == 0 ? FallbackName : safe) + TargetExtension;
    }
}
