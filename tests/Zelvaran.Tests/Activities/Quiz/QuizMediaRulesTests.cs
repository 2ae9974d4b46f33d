/*
 * Exercises the quiz media rules directly, without a host or a scene. QuizMediaTransfer cuts files
 * and joins chunks, QuizMediaLoader checks paths and files, QuizMediaServing decides which client
 * is sent what, and QuizMediaInbox judges arriving chunks and writes finished files. The tests put
 * their files under one folder, _root, and probe many limits both at the limit and one past it.
 * Error and log texts are compared word for word, so rewording a message breaks a test.
 */
using Zelvaran.Activities.Quiz;
using Zelvaran.ContentGen;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The studio media's rules: where a question file lies, which pictures and sounds load, how a file is cut
/// into chunks and put together, what a client takes from a host and what the server sends whom.</summary>
public sealed class QuizMediaRulesTests : GameTest
{
    /// <summary>
    /// Paths that climb out of a pack or cache folder would land here, which lets the tests look
    /// for escaped files.
    /// </summary>
    private readonly string _root;

    public QuizMediaRulesTests()
    {
        _root = Path.Combine(DataDir, "media-rules");
        Directory.CreateDirectory(_root);
    }

    private string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Png(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        // The cast keeps the low byte, so the pixels vary: i = 37 gives 259, stored as 3.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7);
        return PngWriter.Encode(width, height, rgb);
    }

    /// <summary>A small PNG whose header claims other sides: it would decode to gigabytes.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = Png(2, 2);
        // A PNG has an 8-byte signature, then a 4-byte length and a 4-byte type, so the width lies
        // at byte 16 and the height at 20, both big-endian. The checksum is not renewed, so the
        // file is also damaged for a decoder that verifies it.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    private int Warnings => Logged.Count(l => l.Kind == LogKind.Warning);

    /// <summary>
    /// The count is the length divided by 16384, rounded up and at least one: 0 gives 1, 16385
    /// gives 2 and 2097153 gives 129. An empty size list means that the sizes are not compared.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 0 })]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(16384, 1, new[] { 16384 })]
    [InlineData(16385, 2, new[] { 16384, 1 })]
    [InlineData(2097152, 128, new int[0])]
    [InlineData(2097153, 129, new int[0])]
    public void A_file_is_cut_into_chunks_of_16_KiB_and_comes_back_whole(int length, int count, int[] sizes)
    {
        var file = new byte[length];
        // Seeding with the length gives the same bytes on each run.
        new Random(length).NextBytes(file);
        Assert.Equal(count, QuizMediaTransfer.ChunkCount(length));
        var chunks = Enumerable.Range(0, count).Select(i => QuizMediaTransfer.Chunk(file, i)).ToList();
        if (sizes.Length > 0) Assert.Equal(sizes, chunks.Select(c => c.Length));
        // An index outside the file yields an empty chunk instead of an exception.
        Assert.Empty(QuizMediaTransfer.Chunk(file, count));
        Assert.Empty(QuizMediaTransfer.Chunk(file, -1));

        var transfer = new QuizMediaTransfer(count);
        // Chunks go in from last to first, so the result must depend on their index and not on
        // arrival order. Assemble returns null until the last slot is filled, and a second copy of
        // a chunk is refused.
        for (int i = count - 1; i >= 0; i--)
        {
            Assert.Null(transfer.Assemble());
            Assert.True(transfer.Add(i, chunks[i]));
            Assert.False(transfer.Add(i, chunks[i]));
        }
        Assert.Equal(file, transfer.Assemble());
    }

    [Fact]
    public void A_transfer_refuses_chunks_outside_its_slots_and_missing_chunks()
    {
        // A count of zero is raised to one slot.
        var transfer = new QuizMediaTransfer(0);
        Assert.Equal((1, false), (transfer.Slots, transfer.IsComplete));
        // Refused are a negative index, an index past the end and a null chunk; an empty chunk, by
        // contrast, fills its slot.
        Assert.Equal(new[] { false, false, false }, new[] { transfer.Add(-1, new byte[1]), transfer.Add(1, new byte[1]), transfer.Add(0, null) });
        Assert.True(transfer.Add(0, Array.Empty<byte>()));
        Assert.Empty(transfer.Assemble()!);
        Assert.Equal(128, QuizMediaTransfer.MaxChunks);
    }

    /// <summary>
    /// "../pack-x/a.png" would pass a bare prefix test against "pack", and "../PACK/a.png" one that
    /// ignores case. The accepted rows name files that do not exist, so resolving works on the path
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("pack", "img/a.png", "pack/img/a.png")]
    [InlineData("pack", "a.png", "pack/a.png")]
    [InlineData("pack", "../pack-x/a.png", null)]
    [InlineData("pack", "../PACK/a.png", null)]
    [InlineData("pack", "img/../../a.png", null)]
    [InlineData("pack", "/etc/passwd", null)]
    [InlineData("pack", "", null)]
    [InlineData("pack", "  ", null)]
    [InlineData("", "a.png", null)]
    [InlineData("pack", "..", null)]
    public void A_path_resolves_only_strictly_inside_its_pack_folder_compared_with_case(string folder, string relative, string? expected)
    {
        // The folder exists, so refusing "../PACK/a.png" cannot rest on its absence.
        Directory.CreateDirectory(Path.Combine(_root, "PACK"));
        // An empty folder is passed on as it is, because combining it with _root would give _root
        // itself, a usable folder.
        string? full = QuizMediaLoader.Resolve(folder.Length == 0 ? "" : Path.Combine(_root, folder), relative);
        Assert.Equal(expected == null ? null : Path.Combine(_root, expected), full);
    }

    /// <summary>
    /// The id becomes a folder name, so separators, a colon, a double dot anywhere and a blank are
    /// refused, while the single dot in "studio.pack" is allowed.
    /// </summary>
    [Theory]
    [InlineData("studio.pack", "a.png", true)]
    [InlineData("studio.pack", "../other/a.png", false)]
    [InlineData("..", "a.png", false)]
    [InlineData("a..b", "a.png", false)]
    [InlineData("a/b", "a.png", false)]
    [InlineData("a\\b", "a.png", false)]
    [InlineData("a:b", "a.png", false)]
    [InlineData("", "a.png", false)]
    [InlineData(" ", "a.png", false)]
    public void A_cache_path_needs_a_plain_pack_id_and_stays_in_its_folder(string packId, string relative, bool has)
    {
        string? path = QuizMediaTransfer.CachePath(_root, packId, relative);
        Assert.Equal(has ? Path.Combine(_root, packId, relative) : null, path);
    }

    [Fact]
    public void Pictures_load_at_their_size_within_4_MiB_and_4096_pixels_a_side()
    {
        string good = Write("good.png", Png(12, 7));
        var texture = QuizMediaLoader.LoadTexture(good, out string? error);
        Assert.Null(error);
        Assert.Equal((12, 7, "good.png", TextureWrapModeClamp), (texture!.Width, texture.Height, texture.Name, texture.WrapMode.ToString()));

        string huge = Write("huge.png", PngClaiming(5000, 5000));
        // Each side is limited on its own: 4097 by 2 is a tiny area and still refused.
        string wide = Write("wide.png", PngClaiming(4097, 2));
        string tall = Write("tall.png", PngClaiming(2, 4097));
        string edge = Write("edge.png", PngClaiming(4096, 1));
        // One byte over 4 MiB and not a picture either; the size message it gets shows that size
        // is judged before content.
        string big = Write("big.png", new byte[4194305]);
        string text = Write("text.png", "not a picture"u8.ToArray());
        var cases = new (string? Path, string Error)[]
        {
            (huge, "не картинка (нужен PNG или JPG): " + huge),
            (wide, "не картинка (нужен PNG или JPG): " + wide),
            (tall, "не картинка (нужен PNG или JPG): " + tall),
            (text, "не картинка (нужен PNG или JPG): " + text),
            (big, "картинка больше 4 МБ: " + big),
            (Path.Combine(_root, "none.png"), "нет файла картинки " + Path.Combine(_root, "none.png")),
            (null, "нет файла картинки "),
        };
        foreach (var (path, expected) in cases)
        {
            Assert.Null(QuizMediaLoader.LoadTexture(path, out error));
            Assert.Equal(expected, error);
        }
        // 4096 a side passes the header check; this one then fails as a damaged file, not as too large.
        Assert.True(QuizMediaLoader.FitsSide(File.ReadAllBytes(edge)));
    }

    private const string TextureWrapModeClamp = "Clamp";

    [Fact]
    public void Sounds_are_checked_for_file_type_and_size_in_that_order()
    {
        // Ten zero bytes are no real sound, yet they pass: this check goes by extension and size
        // and leaves the content alone.
        string ogg = Write("s.ogg", new byte[10]);
        string wav = Write("s.WAV", new byte[10]);
        // Exactly 10 MiB is still accepted.
        string mp3 = Write("s.mp3", new byte[10485760]);
        // Wrong in both type and size, so its message proves that the type is checked first.
        string flac = Write("s.flac", new byte[10485761]);
        string big = Write("big.ogg", new byte[10485761]);
        var cases = new (string? Path, string? Error)[]
        {
            (ogg, null), (wav, null), (mp3, null),
            (flac, "звук должен быть OGG, WAV или MP3: " + flac),
            (big, "звук больше 10 МБ: " + big),
            (Path.Combine(_root, "none.ogg"), "нет файла звука " + Path.Combine(_root, "none.ogg")),
            ("", "нет файла звука "),
        };
        foreach (var (path, expected) in cases)
        {
            Assert.Equal(expected == null, QuizMediaLoader.CanLoadAudio(path, out string? error));
            Assert.Equal(expected, error);
        }
        // The type comes from the extension, whatever its case; a name without a known one gives
        // Unknown.
        Assert.Equal(new[] { AudioFileType.OggVorbis, AudioFileType.Wav, AudioFileType.Mpeg, AudioFileType.Unknown, AudioFileType.Unknown },
            new[] { "a.OGG", "b.wav", "c.Mp3", "d.flac", "" }.Select(QuizMediaLoader.AudioTypeFor));
    }

    [Fact]
    public void The_server_reads_a_served_file_up_to_2_MiB_from_inside_the_pack()
    {
        Write("pack/two.bin", new byte[2097152]);
        Write("pack/more.bin", new byte[2097153]);
        // The file exists, so the null for "../secret.bin" comes from the path rule and not from a
        // missing file.
        Write("secret.bin", new byte[3]);
        string pack = Path.Combine(_root, "pack");
        Assert.Equal(2097152, QuizMedia.ReadServed(pack, "two.bin")!.Length);
        Assert.Null(QuizMedia.ReadServed(pack, "more.bin"));
        Assert.Null(QuizMedia.ReadServed(pack, "../secret.bin"));
        Assert.Null(QuizMedia.ReadServed(pack, "none.bin"));
        Assert.Null(QuizMedia.ReadServed(null, "two.bin"));
    }

    [Fact]
    public void The_server_sends_only_the_media_on_show_and_each_file_to_each_client_once_per_question()
    {
        var serving = new QuizMediaServing();
        serving.Follow("a.png", "b.ogg");
        // The rows run in order against one record, so the second request by client 1 for "a.png"
        // fails while client 2 still gets it. "B.ogg" fails because names are compared with case.
        var asked = new (int Client, string? Path, bool Sent)[]
        {
            (1, "a.png", true), (1, "a.png", false), (1, "b.ogg", true), (2, "a.png", true),
            (1, "c.png", false), (1, "", false), (1, null, false), (2, "b.ogg", true), (2, "B.ogg", false),
        };
        foreach (var (client, path, sent) in asked) Assert.Equal(sent, serving.Admit(client, path));
        // Following the same pair again keeps the record, so a repeated update does not allow a
        // second send.
        serving.Follow("a.png", "b.ogg");
        Assert.False(serving.Admit(1, "a.png"));
        // Forgetting a client clears its record, and it may be sent the file again.
        serving.Forget(1);
        Assert.True(serving.Admit(1, "a.png"));
        // A different pair starts a new record: "a.png" is no longer on show, and "c.png" goes out
        // once.
        serving.Follow("c.png", "");
        Assert.Equal((false, true, false), (serving.Admit(1, "a.png"), serving.Admit(1, "c.png"), serving.Admit(1, "c.png")));
        // Returning to an earlier pair also counts as a change, so client 1 gets "a.png" once
        // more.
        serving.Follow("a.png", "b.ogg");
        Assert.True(serving.Admit(1, "a.png"));
    }

    [Fact]
    public void A_client_writes_what_it_asked_for_once_whole_and_ignores_duplicates()
    {
        var inbox = new QuizMediaInbox();
        string cache = Path.Combine(_root, "cache");
        // One full chunk and one byte, so the transfer needs two chunks.
        var file = new byte[16385];
        new Random(3).NextBytes(file);
        // The request key is the pack id, a slash and the relative path; Receive gets the two
        // parts separately.
        Assert.True(inbox.MarkRequested("p/img/a.png"));
        Assert.False(inbox.MarkRequested("p/img/a.png"));
        // The second chunk arrives first and waits, its repeat is ignored, and the first chunk
        // completes and writes the file.
        Assert.Equal(QuizMediaInbox.Outcome.Waiting, inbox.Receive(cache, "p", "img/a.png", 1, 2, QuizMediaTransfer.Chunk(file, 1)));
        Assert.Equal(QuizMediaInbox.Outcome.Ignored, inbox.Receive(cache, "p", "img/a.png", 1, 2, QuizMediaTransfer.Chunk(file, 1)));
        Assert.Equal(QuizMediaInbox.Outcome.Written, inbox.Receive(cache, "p", "img/a.png", 0, 2, QuizMediaTransfer.Chunk(file, 0)));
        Assert.Equal(file, File.ReadAllBytes(Path.Combine(cache, "p", "img", "a.png")));
        Assert.True(WasLogged("[Activity] quiz: получен файл «img/a.png» от хоста.", LogKind.Log));
        Assert.Equal((0, 0), (inbox.Incoming, Warnings));

        // A file of 0 bytes is one empty chunk and arrives as an empty file, over an older one.
        File.WriteAllBytes(Path.Combine(cache, "p", "e.wav"), new byte[5]);
        inbox.MarkRequested("p/e.wav");
        Assert.Equal(QuizMediaInbox.Outcome.Written, inbox.Receive(cache, "p", "e.wav", 0, 1, Array.Empty<byte>()));
        Assert.Empty(File.ReadAllBytes(Path.Combine(cache, "p", "e.wav")));
    }

    [Fact]
    public void A_client_refuses_what_it_did_not_ask_for_huge_counts_oversized_chunks_and_unsafe_names_writing_nothing()
    {
        var inbox = new QuizMediaInbox();
        string cache = Path.Combine(_root, "cache");
        // The unsafe keys are marked as requested too, so that their rejection below rests on the
        // path and not on a missing request.
        foreach (string key in new[] { "p/count.png", "p/chunk.png", "p/max.png", "../x/a.png", "p/../../a.png" }) inbox.MarkRequested(key);
        // Warns is the running total. A first offence is Refused with one warning; later chunks
        // for that key are Ignored silently, even a valid one of 16384 bytes. Unsafe paths are
        // ignored without a warning. A count of 129 is one over the limit.
        var refused = new (string Pack, string Path, int Index, int Count, int Length, QuizMediaInbox.Outcome Outcome, int Warns)[]
        {
            ("p", "unasked.png", 0, 1, 4, QuizMediaInbox.Outcome.Refused, 1),
            ("p", "unasked.png", 0, 1, 4, QuizMediaInbox.Outcome.Ignored, 1),
            ("p", "count.png", 0, int.MaxValue, 4, QuizMediaInbox.Outcome.Refused, 2),
            ("p", "count.png", 1, 1, 4, QuizMediaInbox.Outcome.Ignored, 2),
            ("p", "max.png", 0, 129, 4, QuizMediaInbox.Outcome.Refused, 3),
            ("p", "chunk.png", 0, 2, 20480, QuizMediaInbox.Outcome.Refused, 4),
            ("p", "chunk.png", 0, 2, 16384, QuizMediaInbox.Outcome.Ignored, 4),
            ("..", "x/a.png", 0, 1, 4, QuizMediaInbox.Outcome.Ignored, 4),
            ("p", "../../a.png", 0, 1, 4, QuizMediaInbox.Outcome.Ignored, 4),
        };
        foreach (var (pack, path, index, count, length, outcome, warns) in refused)
        {
            Assert.Equal(outcome, inbox.Receive(cache, pack, path, index, count, new byte[length]));
            Assert.Equal(warns, Warnings);
        }
        Assert.Equal(0, inbox.Incoming);
        // Passes when the cache folder was never created or holds nothing.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFileSystemEntries(cache, "*", SearchOption.AllDirectories).Any());
        // From cache/p, "../../a.png" would land exactly here.
        Assert.False(File.Exists(Path.Combine(_root, "a.png")));
        Assert.Contains(Logged, l => l.Text == "[Activity] quiz: «count.png»: кусков 2147483647 — больше, чем у файла до 2 МБ; передача отброшена.");
        Assert.Contains(Logged, l => l.Text == "[Activity] quiz: «chunk.png»: кусок 20480 байт — больше 16384; передача отброшена.");
        Assert.Contains(Logged, l => l.Text == "[Activity] quiz: файл «unasked.png» пришёл без запроса — отброшен.");
    }

    [Fact]
    public void A_host_streaming_new_keys_gets_a_bounded_number_of_warnings()
    {
        var inbox = new QuizMediaInbox();
        // Each name is new and unrequested, so one warning per key would make 200; the total must
        // stop at MaxRefusalWarnings.
        for (int i = 0; i < 200; i++) inbox.Receive(_root, "p", "f" + i + ".png", 0, 1, new byte[1]);
        Assert.Equal(QuizMediaInbox.MaxRefusalWarnings, Warnings);
    }
}
