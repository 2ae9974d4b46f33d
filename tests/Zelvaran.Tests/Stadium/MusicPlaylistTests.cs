/*
 * Checks which names the music folder accepts, how names turn into files and tracks, and how a
 * file's size and extension decide its playback. The name tests only pass strings to the
 * validator, while the folder and size tests work on real files under the test's data directory.
 * The folder is a static setting, so a test that lists or resolves must point it somewhere first.
 */
using Zelvaran.Stadium;

namespace Zelvaran.Tests.Stadium;

/// <summary>The stadium's music folder and the names its calls accept.</summary>
public class MusicPlaylistTests : GameTest
{
    [Theory]
    [InlineData("Гимн стадиона.ogg", true)]
    [InlineData("track.MP3", true)]
    [InlineData("a.wav", true)]
    [InlineData("a.flac", false)]
    [InlineData("a", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("../a.wav", false)]
    [InlineData("..a.wav", false)]
    [InlineData("dir/a.wav", false)]
    [InlineData("dir\\a.wav", false)]
    [InlineData("C:a.wav", false)]
    [InlineData("http://x.org/a.wav", false)]
    [InlineData("HTTPS://x.org/a.mp3", false)]
    public void Names_are_plain_sound_files_of_the_folder(string? name, bool valid) => Assert.Equal(valid, MusicPlaylist.IsValidName(name));

    [Fact]
    public void Names_of_up_to_two_hundred_characters_pass()
    {
        // The limit counts the extension: 196 letters plus ".mp3" make 200 and pass, 197 make 201
        // and fail.
        Assert.True(MusicPlaylist.IsValidName(new string('a', 196) + ".mp3"));
        Assert.False(MusicPlaylist.IsValidName(new string('a', 197) + ".mp3"));
    }

    [Fact]
    public void A_missing_folder_lists_nothing_and_files_resolve_only_when_they_exist()
    {
        MusicPlaylist.Folder = Path.Combine(DataDir, "absent");
        Assert.Empty(MusicPlaylist.Load());
        Assert.Null(MusicPlaylist.Resolve("a.wav"));
        Directory.CreateDirectory(MusicPlaylist.Folder);
        // A directory with a sound file's name must not be listed as a track; the list below holds
        // a.wav alone.
        Directory.CreateDirectory(Path.Combine(MusicPlaylist.Folder, "sub.wav"));
        TestTracks.Wav(Path.Combine(MusicPlaylist.Folder, "a.wav"), 0.1f);
        Assert.Equal(Path.Combine(MusicPlaylist.Folder, "a.wav"), MusicPlaylist.Resolve("a.wav"));
        Assert.Equal(new[] { new MusicTrack("a", "a.wav") }, MusicPlaylist.Load());
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(10, false)]
    [InlineData(15, false)]
    public void Files_above_fifteen_megabytes_are_streamed(int megabytes, bool streamed)
    {
        string path = Path.Combine(DataDir, "big.mp3");
        Directory.CreateDirectory(DataDir);
        // Setting the length gives the file its size without writing audio. Exactly 15 × 1048576
        // bytes is still not streamed, so the limit itself belongs to the loaded side.
        using (var f = File.Create(path)) f.SetLength(megabytes * 1048576L);
        Assert.Equal(streamed, StadiumPlayback.ShouldStream(path, 15f));
    }

    [Theory]
    [InlineData("a.mp3", Zelvaran.Engine.Audio.AudioFileType.Mpeg)]
    [InlineData("a.OGG", Zelvaran.Engine.Audio.AudioFileType.OggVorbis)]
    [InlineData("a.wav", Zelvaran.Engine.Audio.AudioFileType.Wav)]
    public void The_extension_names_the_decoder(string file, Zelvaran.Engine.Audio.AudioFileType type) =>
        Assert.Equal(type, StadiumPlayback.TypeOf(file));
}
