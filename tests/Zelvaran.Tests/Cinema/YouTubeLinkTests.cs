/*
 * Pins down which pasted texts YouTubeLink accepts as a video link, a playlist link or a video
 * inside a playlist, and which ids it takes from them. The theories pass one text per row with the
 * expected id, where null stands for refusal; the facts cover the length limit and the canonical
 * links. The calls are static, and the tests share nothing but the two sample ids.
 */
using Zelvaran.Cinema;

namespace Zelvaran.Tests.Cinema;

public class YouTubeLinkTests
{
    /// <summary>
    /// Eleven characters, the length a video id must have: one more, as in the row ending in X, is
    /// refused.
    /// </summary>
    private const string V = "dQw4w9WgXcQ";
    private const string L = "PLabcdefghij0123";

    [Theory]
    [InlineData("https://www.youtube.com/watch?v=" + V, V)]
    [InlineData("  youtube.com/watch?v=" + V + "  ", V)]
    [InlineData("http://m.youtube.com/watch?feature=share&v=" + V + "&t=5", V)]
    [InlineData("music.youtube.com/watch?v=" + V + "#x", V)]
    [InlineData("HTTPS://WWW.YOUTUBE.COM/WATCH?V=" + V, V)]
    [InlineData("https://youtu.be/" + V + "?t=30", V)]
    [InlineData("youtu.be/" + V + "/", V)]
    [InlineData("https://www.youtube.com/shorts/" + V, V)]
    [InlineData("https://m.youtube.com/live/" + V + "?si=1", V)]
    [InlineData("youtube.com/embed/" + V, V)]
    [InlineData("https://www.youtube.com/watch?v=" + V + "X", null)]
    [InlineData("https://music.youtube.com/shorts/" + V, null)]
    [InlineData("https://www.youtube.com/watch?v=" + V + " extra", null)]
    [InlineData("https://evil.example/youtube.com/watch?v=" + V, null)]
    [InlineData("ftp://youtu.be/" + V, null)]
    [InlineData("https://youtu.be/dQw4w9WgXc\u212A", null)]
    [InlineData("https://www.youtube.com/playlist?list=" + L, null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void VideoLinks(string? text, string? expected)
    {
        Assert.Equal(expected != null, YouTubeLink.TryParse(text, out string? id));
        Assert.Equal(expected, id);
    }

    [Fact]
    public void TheLengthLimitCountsTheUntrimmedText()
    {
        string link = "https://youtu.be/" + V;
        // The link has 28 characters, so this puts 122 spaces before it and 150 after. At 300 the
        // text passes; one more space fails it, although trimming would leave the same 28.
        string padded300 = link.PadLeft(150).PadRight(300);
        Assert.True(YouTubeLink.TryParse(padded300, out _));
        Assert.False(YouTubeLink.TryParse(padded300 + " ", out string? id));
        Assert.Null(id);
        string list = YouTubeLink.NormalizePlaylist(L);
        Assert.True(YouTubeLink.TryParsePlaylist(list.PadRight(300), out _));
        Assert.False(YouTubeLink.TryParsePlaylist(list.PadRight(301), out _));
    }

    /// <summary>
    /// A watch link carrying both v and list is refused here, because it names a video;
    /// TryParseInPlaylist takes it.
    /// </summary>
    [Theory]
    [InlineData("https://www.youtube.com/playlist?list=" + L, L)]
    [InlineData("youtube.com/watch?feature=x&list=" + L + "&index=2", L)]
    [InlineData("https://WWW.YOUTUBE.COM/PLAYLIST?LIST=" + L, L)]
    [InlineData("https://www.youtube.com/playlist?list=PLabcdefg", null)]
    [InlineData("https://www.youtube.com/watch?v=" + V + "&list=" + L, null)]
    [InlineData("https://youtu.be/" + L, null)]
    public void PlaylistLinks(string text, string? expected)
    {
        Assert.Equal(expected != null, YouTubeLink.TryParsePlaylist(text, out string? listId));
        Assert.Equal(expected, listId);
    }

    /// <summary>
    /// An index of four digits, or none, yields 0 without spoiling the match; the order of v and
    /// list does not matter.
    /// </summary>
    [Theory]
    [InlineData("https://www.youtube.com/watch?v=" + V + "&list=" + L + "&index=7", true, L, 7)]
    [InlineData("https://www.youtube.com/watch?v=" + V + "&list=" + L + "&index=1234", true, L, 0)]
    [InlineData("https://www.youtube.com/watch?list=" + L + "&v=" + V, true, L, 0)]
    [InlineData("https://youtu.be/" + V + "?list=" + L + "&INDEX=3", true, L, 3)]
    [InlineData("https://www.youtube.com/watch?v=" + V, false, null, 0)]
    public void VideosInsideAPlaylist(string text, bool expected, string? list, int index)
    {
        Assert.Equal(expected, YouTubeLink.TryParseInPlaylist(text, out string? id, out string? listId, out int at));
        // The video id is filled in even when the method returns false for want of a list, as in
        // the last row.
        Assert.Equal(V, id);
        Assert.Equal(list, listId);
        Assert.Equal(index, at);
        Assert.True(YouTubeLink.TryParse(text, out _));
    }

    [Fact]
    public void CanonicalLinksParseBackToTheirIds()
    {
        Assert.Equal("https://www.youtube.com/watch?v=" + V, YouTubeLink.Normalize(V));
        Assert.Equal("https://www.youtube.com/playlist?list=" + L, YouTubeLink.NormalizePlaylist(L));
        Assert.True(YouTubeLink.TryParse(YouTubeLink.Normalize(V), out string? id) && id == V);
        Assert.True(YouTubeLink.TryParsePlaylist(YouTubeLink.NormalizePlaylist(L), out string? list) && list == L);
    }
}
