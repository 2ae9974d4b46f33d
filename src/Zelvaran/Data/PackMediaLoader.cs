using System.Collections;
using System.Globalization;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Data;

/// <summary>Checks a pack's picture and sound files against the accepted formats and sizes and loads them off
/// the main thread into an engine texture and clip. Every refusal is one Russian reason for the caller.</summary>
public static class PackMediaLoader
{
    public const long MaxImageBytes = 4194304;
    public const long MaxAudioBytes = 10485760;

    /// <summary>Longest side a picture's header may declare: the file limit alone does not bound what it
    /// decodes to (a tiny PNG can declare 30000 × 30000).</summary>
    public const int MaxImageSide = 4096;

    /// <summary>Longest sound a pack may carry, in seconds.</summary>
    public const float MaxAudioSeconds = 600f;

    /// <summary>Sounds longer than this are streamed from the file rather than decoded into memory.</summary>
    public const float StreamAudioAboveSeconds = 30f;

    public static readonly IReadOnlyList<string> ImageExtensions = Array.AsReadOnly(new[] { ".png", ".jpg", ".jpeg" });
    public static readonly IReadOnlyList<string> AudioExtensions = Array.AsReadOnly(new[] { ".ogg", ".wav", ".mp3" });

    /// <summary>The full path of a file of the pack, or null when the folder is empty or the path leaves the pack
    /// (by the manifest rule, or once combined with the folder).</summary>
    public static string? Resolve(string? packFolder, string? relativePath)
    {
        if (string.IsNullOrEmpty(packFolder) || !PackManifest.IsInsidePack(relativePath)) return null;
        return PackPaths.TryResolveInside(packFolder, relativePath, out string full) ? full : null;
    }

    /// <summary>The sound format by extension (ignoring case), or null.</summary>
    public static AudioFileType? AudioTypeOf(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".ogg" => AudioFileType.OggVorbis,
            ".wav" => AudioFileType.Wav,
            ".mp3" => AudioFileType.Mpeg,
            _ => null,
        };
    }

    /// <summary>Null when the picture may be loaded, else the reason. Reads only the picture's header.</summary>
    public static string? CheckImage(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return "нет файла картинки " + PackText.Line(path);
        string name = PackText.Line(Path.GetFileName(path));
        if (!ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant()))
            return "картинка должна быть PNG или JPG: " + name;
        if (new FileInfo(path).Length > MaxImageBytes)
            return string.Format(CultureInfo.InvariantCulture, "картинка больше {0} МБ: {1}", MaxImageBytes / 1048576, name);
        string? refused = CappedFile.Refusal(path, MaxImageBytes);
        if (refused != null) return "картинка " + name + " пропущена: " + refused;
        int width, height;
        try
        {
            if (!PictureHeader.TryRead(path, out width, out height))
                return "картинка не читается — это не PNG и не JPG: " + name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "картинка не читается (" + PackText.Line(ex.Message) + "): " + name;
        }
        if (width <= 0 || height <= 0 || width > MaxImageSide || height > MaxImageSide)
            return string.Format(CultureInfo.InvariantCulture, "картинка больше {0} точек по стороне ({1} × {2}): {3}",
                MaxImageSide, (uint)width, (uint)height, name);
        return null;
    }

    /// <summary>Null when the sound may be loaded, else the reason. Its length is checked while loading.</summary>
    public static string? CheckAudio(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return "нет файла звука " + PackText.Line(path);
        string name = PackText.Line(Path.GetFileName(path));
        if (AudioTypeOf(path) == null) return "звук должен быть OGG, WAV или MP3: " + name;
        if (new FileInfo(path).Length > MaxAudioBytes)
            return string.Format(CultureInfo.InvariantCulture, "звук больше {0} МБ: {1}", MaxAudioBytes / 1048576, name);
        string? refused = CappedFile.Refusal(path, MaxAudioBytes);
        if (refused != null) return "звук " + name + " пропущен: " + refused;
        return null;
    }

    /// <summary>Checks and decodes the picture in the background; <paramref name="completion"/> is called once with
    /// the texture (clamped at its edges, named after the file) or the reason. The caller owns the texture.</summary>
    public static IEnumerator LoadImage(string? path, Action<Texture2D?, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        string? reason = CheckImage(path);
        if (reason != null)
        {
            completion(null, reason);
            yield break;
        }
        string name = Path.GetFileName(path!);
        var request = Texture2D.LoadAsync(new Uri(Path.GetFullPath(path!)).AbsoluteUri);
        while (!request.IsDone) yield return null;
        var texture = request.Texture;
        if (texture == null)
        {
            completion(null, "картинка не загрузилась (" + PackText.Line(request.Error) + "): " + PackText.Line(name));
            yield break;
        }
        texture.Name = name;
        texture.WrapMode = TextureWrapMode.Clamp;
        completion(texture, null);
    }

    /// <summary>Checks the sound, learns its length without decoding it, refuses one over ten minutes, and hands
    /// back a streamed clip for a long sound or a decoded one for a short sound; <paramref name="completion"/> is
    /// called once. The caller owns the clip.</summary>
    public static IEnumerator LoadAudio(string? path, Action<AudioClip?, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        string? reason = CheckAudio(path);
        if (reason != null)
        {
            completion(null, reason);
            yield break;
        }
        string name = Path.GetFileName(path!);
        string shown = PackText.Line(name);
        string uri = new Uri(Path.GetFullPath(path!)).AbsoluteUri;
        var type = AudioTypeOf(path)!.Value;

        var probe = AudioClip.LoadAsync(uri, type, stream: true);
        while (!probe.IsDone) yield return null;
        var streamed = probe.Clip;
        if (streamed == null)
        {
            completion(null, "звук не загрузился (" + PackText.Line(probe.Error) + "): " + shown);
            yield break;
        }
        float seconds = streamed.Length;
        if (seconds > MaxAudioSeconds)
        {
            streamed.Destroy();
            completion(null, string.Format(CultureInfo.InvariantCulture, "звук длиннее {0} минут: {1}",
                (int)(MaxAudioSeconds / 60f), shown));
            yield break;
        }
        if (seconds > StreamAudioAboveSeconds)
        {
            streamed.Name = name;
            completion(streamed, null);
            yield break;
        }

        streamed.Destroy();
        var request = AudioClip.LoadAsync(uri, type, stream: false);
        while (!request.IsDone) yield return null;
        var clip = request.Clip;
        if (clip == null)
        {
            completion(null, "звук не загрузился (" + PackText.Line(request.Error) + "): " + shown);
            yield break;
        }
        clip.Name = name;
        completion(clip, null);
    }
}
