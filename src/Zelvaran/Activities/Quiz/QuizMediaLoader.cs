using System.Globalization;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Quiz;

/// <summary>Where a question's picture or sound lies inside its pack, and whether the studio may load it.
/// Every refusal is one Russian text for the caller's warning.</summary>
public static class QuizMediaLoader
{
    public const long MaxImageBytes = 4194304;
    public const long MaxAudioBytes = 10485760;

    /// <summary>Longest side a picture's header may declare: four megabytes of PNG can declare a picture that
    /// decodes to gigabytes, so the side is read from the header before anything is decoded.</summary>
    public const int MaxImageSide = 4096;

    public const string NotAPicture = "не картинка (нужен PNG или JPG): ";

    /// <summary>The full path of <paramref name="relativePath"/> inside <paramref name="packFolder"/>, or null when
    /// either is blank or the path leaves the folder. The folder is compared with case: on a case-sensitive
    /// file system "../PACK/x" is a sibling of "pack", not inside it.</summary>
    public static string? Resolve(string? packFolder, string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(packFolder) || string.IsNullOrWhiteSpace(relativePath)) return null;
        return PackPaths.TryResolveInside(packFolder, relativePath, out string full) ? full : null;
    }

    /// <summary>The decoded picture, clamped at its edges and named after the file, or null with the reason.</summary>
    public static Texture2D? LoadTexture(string? path, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            error = "нет файла картинки " + path;
            return null;
        }
        if (new FileInfo(path).Length > MaxImageBytes)
        {
            error = string.Format(CultureInfo.InvariantCulture, "картинка больше {0} МБ: {1}", MaxImageBytes / 1048576, path);
            return null;
        }
        byte[]? data = CappedFile.TryReadBytes(path, MaxImageBytes, out string? refused);
        if (data == null)
        {
            error = refused ?? NotAPicture + path;
            return null;
        }
        if (!FitsSide(data))
        {
            error = NotAPicture + path;
            return null;
        }
        var texture = new Texture2D(2, 2, Path.GetFileName(path)) { WrapMode = TextureWrapMode.Clamp };
        if (!texture.LoadImage(data))
        {
            texture.Destroy();
            error = NotAPicture + path;
            return null;
        }
        return texture;
    }

    /// <summary>Whether the PNG or JPEG header declares a picture of positive sides of at most
    /// <see cref="MaxImageSide"/>; anything else is no picture the studio shows.</summary>
    public static bool FitsSide(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream(data, writable: false);
        try
        {
            return PictureHeader.TryRead(stream, out int width, out int height)
                   && width > 0 && height > 0 && width <= MaxImageSide && height <= MaxImageSide;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Whether the studio may load the sound: it exists, is OGG, WAV or MP3 by name, and is within
    /// ten megabytes.</summary>
    public static bool CanLoadAudio(string? path, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            error = "нет файла звука " + path;
            return false;
        }
        if (AudioTypeFor(path) == AudioFileType.Unknown)
        {
            error = "звук должен быть OGG, WAV или MP3: " + path;
            return false;
        }
        if (new FileInfo(path).Length > MaxAudioBytes)
        {
            error = string.Format(CultureInfo.InvariantCulture, "звук больше {0} МБ: {1}", MaxAudioBytes / 1048576, path);
            return false;
        }
        string? refused = CappedFile.Refusal(path, MaxAudioBytes);
        if (refused != null)
        {
            error = refused;
            return false;
        }
        return true;
    }

    public static AudioFileType AudioTypeFor(string? path) =>
        (string.IsNullOrEmpty(path) ? string.Empty : Path.GetExtension(path).ToLowerInvariant()) switch
        {
            ".ogg" => AudioFileType.OggVorbis,
            ".wav" => AudioFileType.Wav,
            ".mp3" => AudioFileType.Mpeg,
            _ => AudioFileType.Unknown,
        };
}
