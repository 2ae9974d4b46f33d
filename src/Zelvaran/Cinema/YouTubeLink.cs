using System.Text.RegularExpressions;

namespace Zelvaran.Cinema;

/// <summary>Recognises the video site's links that players type or paste into the cinema, takes the video id, the
/// playlist id and the playlist position out of them, and builds the canonical links from ids. Pure functions over
/// patterns built once; safe from any thread.</summary>
public static class YouTubeLink
{
    public const string MainDomain = "youtube.com";
    public const string ShortDomain = "youtu.be";

    /// <summary>A text longer than this (before trimming) is never a link.</summary>
    public const int MaxInputLength = 300;

    public const int VideoIdLength = 11;
    public const int MinPlaylistIdLength = 10;
    public const int MaxPlaylistIdLength = 64;

    private const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
    private const string Scheme = @"(?:https?://)?";
    private const string Id = @"([A-Za-z0-9_-]{11})";
    private const string ListId = @"([A-Za-z0-9_-]{10,64})";
    private static readonly string Main = Regex.Escape(MainDomain);
    private static readonly string Short = Regex.Escape(ShortDomain);

    private static readonly Regex Watch = new(
        "^" + Scheme + @"(?:(?:www|m|music)\.)?" + Main + @"/watch\?(?:[^#\s]*&)?v=" + Id + @"(?:[&#]\S*)?$", Options);

    private static readonly Regex ShortLink = new(
        "^" + Scheme + Short + "/" + Id + @"(?:[?&#/]\S*)?$", Options);

    private static readonly Regex Shorts = new(
        "^" + Scheme + @"(?:(?:www|m)\.)?" + Main + "/(?:shorts|live|embed)/" + Id + @"(?:[?&#/]\S*)?$", Options);

    private static readonly Regex PlaylistPage = new(
        "^" + Scheme + @"(?:(?:www|m|music)\.)?" + Main + @"/(?:playlist|watch)\?(?:[^#\s]*&)?list=" + ListId + @"(?:[&#]\S*)?$", Options);

    private static readonly Regex ListParam = new(@"[?&]list=" + ListId + "(?:[&#]|$)", Options);

    private static readonly Regex IndexParam = new(@"[?&]index=([0-9]{1,3})(?:[&#]|$)", Options);

    public static bool TryParse(string? text, out string? id)
    {
        id = null;
        if (!Fits(text)) return false;
        string trimmed = text!.Trim();
        foreach (var pattern in new[] { Watch, ShortLink, Shorts })
        {
            var match = pattern.Match(trimmed);
            if (!match.Success || !IsAsciiId(match.Groups[1].Value)) continue;
            id = match.Groups[1].Value;
            return true;
        }
        return false;
    }

    /// <summary>A playlist page; a video link, even one that names a list, is not one.</summary>
    public static bool TryParsePlaylist(string? text, out string? listId)
    {
        listId = null;
        if (!Fits(text) || TryParse(text, out _)) return false;
        var match = PlaylistPage.Match(text!.Trim());
        if (!match.Success || !IsAsciiId(match.Groups[1].Value)) return false;
        listId = match.Groups[1].Value;
        return true;
    }

    /// <summary>A video link that also names a playlist; <paramref name="id"/> stays set when only the list is
    /// missing.</summary>
    public static bool TryParseInPlaylist(string? text, out string? id, out string? listId, out int index)
    {
        listId = null;
        index = 0;
        if (!TryParse(text, out id)) return false;
        string trimmed = text!.Trim();
        var list = ListParam.Match(trimmed);
        if (!list.Success || !IsAsciiId(list.Groups[1].Value)) return false;
        listId = list.Groups[1].Value;
        var position = IndexParam.Match(trimmed);
        if (position.Success) index = int.Parse(position.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    public static string Normalize(string id) => "https://www." + MainDomain + "/watch?v=" + id;

    public static string NormalizePlaylist(string listId) => "https://www." + MainDomain + "/playlist?list=" + listId;

    private static bool Fits(string? text) => !string.IsNullOrWhiteSpace(text) && text.Length <= MaxInputLength;

    /// <summary>Case-blind matching also pairs a few non-ASCII letters with ASCII ones (the Kelvin sign with k):
    /// an id keeps to plain ASCII letters, digits, "_" and "-".</summary>
    private static bool IsAsciiId(string value)
    {
        foreach (char c in value)
        {
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-')) return false;
        }
        return true;
    }
}
