/*
 * Checks how ShamanPackParser turns the texts of spirits.json and cases.json into a ShamanPack,
 * and how it reports what it can't read. The tests of content call Parse with strings in memory;
 * the tests of disk access build a pack folder with Folder and call Load. Faults come back as
 * messages in the caller's list together with a null pack, not as exceptions. Whether ids, names
 * and numbers make sense is not judged here, so a pack may parse and still hold nulls or repeated
 * ids.
 */
using Zelvaran.Activities.Shamans;
using Zelvaran.Data;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanPackParserTests : IDisposable
{
    private const string OneSpirit = "{\"spirits\":[{\"id\":\"a\"}]}";
    private const string OneCase = "{\"cases\":[{\"id\":\"c\"}]}";
    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix gives each its own folder and
    /// parallel runs don't collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zvr-shaman-pack-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests that parse from strings never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static (ShamanPack? Pack, List<string> Errors) Parse(string? spirits, string? cases)
    {
        var errors = new List<string>();
        return (ShamanPackParser.Parse("p", "П", spirits, cases, errors), errors);
    }

    /// <summary>
    /// Writes just the texts that are not null and leaves files from an earlier call in place, so a
    /// test can call it again to replace one file or none.
    /// </summary>
    private ContentPack Folder(string? spirits, string? cases)
    {
        Directory.CreateDirectory(_root);
        if (spirits != null) File.WriteAllText(Path.Combine(_root, ShamanPack.SpiritsFile), spirits);
        if (cases != null) File.WriteAllText(Path.Combine(_root, ShamanPack.CasesFile), cases);
        // The manifest is known to be valid, so its messages go to a throwaway list and can't mix
        // with those under test.
        var manifest = PackManifest.Parse(
            "{\"id\":\"my.pack\",\"type\":\"shamans\",\"title\":\"Мой пак\",\"files\":[\"spirits.json\",\"cases.json\"]}",
            new List<string>())!;
        return new ContentPack(manifest, _root, new ContentSource("test", _root));
    }

    /// <summary>
    /// Expected messages are joined by a bar. An absent text, blank text and a JSON null all count
    /// as an empty file, and both files are checked, so two empty ones give two messages. A version
    /// above 1 gives one message without a file name, even when both files are too new, as with 3
    /// and 2 in the last row.
    /// </summary>
    [Theory]
    [InlineData("", "", "spirits.json: пустой файл|cases.json: пустой файл")]
    [InlineData(" \n\t", OneCase, "spirits.json: пустой файл")]
    [InlineData(null, OneCase, "spirits.json: пустой файл")]
    [InlineData("null", OneCase, "spirits.json: пустой файл")]
    [InlineData(OneSpirit, "null", "cases.json: пустой файл")]
    [InlineData("{\"formatVersion\":2}", OneCase, "формат пака новее, чем понимает игра (1) — обновите игру")]
    [InlineData(OneSpirit, "{\"formatVersion\":2}", "формат пака новее, чем понимает игра (1) — обновите игру")]
    [InlineData("{\"formatVersion\":3}", "{\"formatVersion\":2}", "формат пака новее, чем понимает игра (1) — обновите игру")]
    public void Each_file_fault_gives_its_message_and_no_pack(string? spirits, string? cases, string expected)
    {
        var (pack, errors) = Parse(spirits, cases);
        Assert.Null(pack);
        Assert.Equal(expected.Split('|'), errors);
    }

    /// <summary>
    /// Each row fails in its own way: cut-off text, an array at the root, an object or a string
    /// where a list belongs, a fraction for a whole number, and an array where the horror object
    /// belongs. A wrong type deep inside a spirit thus rejects the file, not just that spirit.
    /// </summary>
    [Theory]
    [InlineData("{\"spirits\":[", "spirits.json")]
    [InlineData("[1,2]", "spirits.json")]
    [InlineData("{\"spirits\":{\"id\":\"a\"}}", "spirits.json")]
    [InlineData("{\"spirits\":[{\"evidence\":\"cold\"}]}", "spirits.json")]
    [InlineData("{\"spirits\":[{\"rite\":[{\"count\":1.5}]}]}", "spirits.json")]
    [InlineData("{\"spirits\":[{\"Id\":\"a\",\"horror\":[]}]}", "spirits.json")]
    public void Text_that_is_no_json_of_the_right_shape_names_the_file(string spirits, string file)
    {
        // The cases text is always broken too, so the second message proves that a failure in the
        // first file doesn't stop the second from being read.
        var (pack, errors) = Parse(spirits, "{\"cases\":5}");
        Assert.Null(pack);
        Assert.Equal(2, errors.Count);
        // Only the frame of the message is compared, because the part in brackets may vary.
        Assert.StartsWith(file + ": не JSON (", errors[0]);
        Assert.EndsWith(")", errors[0]);
        Assert.StartsWith("cases.json: не JSON (", errors[1]);
    }

    [Fact]
    public void Absent_keys_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        // A leading byte-order mark is skipped and version 0 is accepted. Keys are matched by
        // exact case: "ID" doesn't overwrite the id "a", and "Location" is an unknown key, so the
        // first case keeps its default location.
        var (pack, errors) = Parse(
            "\uFEFF{\"extra\":1,\"spirits\":[{\"id\":\"a\",\"ID\":\"b\",\"rite\":[{\"step\":\"sound\",\"colour\":\"red\"},{\"step\":\"silence\"}]}]}",
            "{\"formatVersion\":0,\"cases\":[{\"id\":\"c\",\"Location\":\"x\"},{\"id\":\"d\",\"location\":\"\"},{\"id\":\"e\",\"location\":null}]}");
        Assert.Empty(errors);
        Assert.NotNull(pack);
        Assert.Equal("p", pack.Id);
        Assert.Equal("П", pack.Title);
        var spirit = Assert.Single(pack.Spirits);
        Assert.Equal("a", spirit.Id);
        Assert.Empty(spirit.Evidence!);
        Assert.Empty(spirit.FavoriteActions!);
        Assert.False(spirit.NoiseSensitive);
        Assert.Null(spirit.Horror!.Trait);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f },
            new[] { spirit.Horror.ChaseSpeedScale, spirit.Horror.NoiseScale, spirit.Horror.PressureScale, spirit.Horror.HuntScale });
        Assert.Equal(1, spirit.Rite![0]!.Count);
        // The second step gives no seconds and gets 5, as the first gives no count and gets 1.
        Assert.Equal(5f, spirit.Rite[1]!.Seconds);
        var c = pack.Cases[0];
        Assert.Equal(("aal", 5f, 20f, 6, 2, false), (c.Location, c.AngerPerMinute, c.TimeLimitMinutes, c.MessCount, c.Dread, c.Possessed));
        Assert.Empty(c.Spirits!);
        // A key that is present wins over the default: an empty string stays empty and null stays
        // null, so users of a case must cope with both.
        Assert.Equal("", pack.Cases[1].Location);
        Assert.Null(pack.Cases[2].Location);
    }

    [Fact]
    public void Nulls_store_null_and_null_elements_of_the_two_lists_are_left_out()
    {
        // Nulls among the spirits and cases are dropped, but a null inside a rite is kept, so the
        // later steps keep their positions and the validator can name the right step number.
        var (pack, errors) = Parse(
            "{\"spirits\":[null,{\"id\":\"a\",\"horror\":null,\"evidence\":null,\"rite\":[null]},null]}",
            "{\"cases\":[null,{\"id\":\"c\",\"spirits\":null}]}");
        Assert.Empty(errors);
        var spirit = Assert.Single(pack!.Spirits);
        Assert.Null(spirit.Horror);
        Assert.Null(spirit.Evidence);
        Assert.Null(Assert.Single(spirit.Rite!));
        Assert.Null(Assert.Single(pack.Cases).Spirits);

        (pack, errors) = Parse("{\"spirits\":null}", "{\"cases\":null}");
        Assert.Empty(errors);
        // A null in place of a whole list gives an empty list and no error; it is the validator
        // that complains about a pack without spirits or cases.
        Assert.Empty(pack!.Spirits);
        Assert.Empty(pack.Cases);
    }

    [Fact]
    public void Every_key_reads_into_its_member()
    {
        // The numbers and flags here differ from the defaults, for example dread 3 against 2 and
        // messCount 4 against 6, so a key that isn't read can't pass unnoticed. The whole number 2
        // for huntScale must also be accepted as a float.
        var (pack, errors) = Parse(
            "{\"formatVersion\":1,\"spirits\":[{\"id\":\"s\",\"name\":\"Н\",\"description\":\"О\",\"evidence\":[\"cold\",\"mess\",\"smoke\"]," +
            "\"dislikes\":\"bell\",\"offering\":\"milk\",\"messCategory\":\"dishes\",\"favoriteActions\":[\"creak\"],\"neverActions\":[\"hide\"]," +
            "\"noiseSensitive\":true,\"horror\":{\"trait\":\"Т\",\"chaseSpeedScale\":1.1,\"noiseScale\":0.6,\"pressureScale\":1.7,\"huntScale\":2}," +
            "\"rite\":[{\"step\":\"offering\",\"item\":\"bread\"},{\"step\":\"sound\",\"tool\":\"drum\",\"count\":3},{\"step\":\"silence\",\"seconds\":7.5}]}]}",
            "{\"cases\":[{\"id\":\"k\",\"title\":\"З\",\"intro\":\"В\",\"location\":\"por-bazhyn\",\"spirits\":[\"s\",\"t\"],\"angerPerMinute\":7.5," +
            "\"timeLimitMinutes\":15,\"messCount\":4,\"dread\":3,\"possessed\":true}]}");
        Assert.Empty(errors);
        var s = pack!.FindSpirit("s")!;
        Assert.Equal(("Н", "О", "bell", "milk", "dishes", true), (s.Name, s.Description, s.Dislikes, s.Offering, s.MessCategory, s.NoiseSensitive));
        Assert.Equal(new[] { "cold", "mess", "smoke" }, s.Evidence);
        Assert.Equal(new[] { "creak" }, s.FavoriteActions);
        Assert.Equal(new[] { "hide" }, s.NeverActions);
        Assert.Equal(("Т", 1.1f, 0.6f, 1.7f, 2f), (s.Horror!.Trait, s.Horror.ChaseSpeedScale, s.Horror.NoiseScale, s.Horror.PressureScale, s.Horror.HuntScale));
        Assert.Equal(("offering", "bread"), (s.Rite![0]!.Step, s.Rite[0]!.Item));
        Assert.Equal(("sound", "drum", 3), (s.Rite[1]!.Step, s.Rite[1]!.Tool, s.Rite[1]!.Count));
        Assert.Equal(7.5f, s.Rite[2]!.Seconds);
        var c = pack.FindCase("k")!;
        Assert.Equal(("З", "В", "por-bazhyn", 7.5f, 15f, 4, 3, true),
            (c.Title, c.Intro, c.Location, c.AngerPerMinute, c.TimeLimitMinutes, c.MessCount, c.Dread, c.Possessed));
        Assert.Equal(new[] { "s", "t" }, c.Spirits);
        // Lookup is by exact case, so "K" doesn't find the case "k".
        Assert.Null(pack.FindCase("K"));
    }

    [Fact]
    public void Find_takes_the_first_of_a_shared_id()
    {
        // Repeated ids are no parse error: both entries stay in the pack, and the first in file
        // order is the one found.
        var (pack, _) = Parse("{\"spirits\":[{\"id\":\"a\",\"name\":\"1\"},{\"id\":\"a\",\"name\":\"2\"}]}",
            "{\"cases\":[{\"id\":\"c\",\"title\":\"1\"},{\"id\":\"c\",\"title\":\"2\"}]}");
        Assert.Equal("1", pack!.FindSpirit("a")!.Name);
        Assert.Equal("1", pack.FindCase("c")!.Title);
        Assert.Null(pack.FindSpirit(null));
    }

    [Fact]
    public void A_folder_needs_both_files_and_reads_them_with_the_manifests_id_and_title()
    {
        var errors = new List<string>();
        // A missing file is reported once under the pack's id, naming both files, rather than as
        // an empty cases.json.
        Assert.Null(ShamanPackParser.Load(Folder(OneSpirit, null), errors));
        Assert.Equal(new[] { "my.pack: нужны spirits.json и cases.json" }, errors);

        errors.Clear();
        var pack = ShamanPackParser.Load(Folder(OneSpirit, OneCase), errors);
        Assert.Empty(errors);
        Assert.Equal(("my.pack", "Мой пак", "a", "c"), (pack!.Id, pack.Title, pack.Spirits[0].Id, pack.Cases[0].Id));

        // A file with a byte-order mark, as some editors save it.
        File.WriteAllBytes(Path.Combine(_root, ShamanPack.CasesFile), new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(OneCase)).ToArray());
        // Passing two nulls writes nothing, so the spirits file from before and the marked cases
        // file are what gets loaded.
        Assert.NotNull(ShamanPackParser.Load(Folder(null, null), errors));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_file_that_cannot_be_read_or_is_too_large_is_a_message_not_a_throw()
    {
        // The content object is made once and the files are changed beneath it, so each Load has
        // to look at the disk again.
        var content = Folder(OneSpirit, OneCase);
        var errors = new List<string>();
        // Each space is one byte in UTF-8, which puts the file one byte over the cap. Had it been
        // read, the blank text would have given the empty-file message instead.
        File.WriteAllText(Path.Combine(_root, ShamanPack.SpiritsFile), new string(' ', (int)ShamanPackParser.FileCap + 1));
        Assert.Null(ShamanPackParser.Load(content, errors));
        Assert.StartsWith("spirits.json: не читается (", Assert.Single(errors));

        // A folder where the file should be exists but reads as nothing.
        errors.Clear();
        File.Delete(Path.Combine(_root, ShamanPack.SpiritsFile));
        // The file has to go first, since a directory can't be created under a name that a file
        // holds.
        File.Delete(Path.Combine(_root, ShamanPack.CasesFile));
        File.WriteAllText(Path.Combine(_root, ShamanPack.SpiritsFile), OneSpirit);
        Directory.CreateDirectory(Path.Combine(_root, ShamanPack.CasesFile));
        Assert.Null(ShamanPackParser.Load(content, errors));
        Assert.Equal(new[] { "my.pack: нужны spirits.json и cases.json" }, errors);

        // Unix file modes can't be set on Windows, and root may read a file whatever its mode, so
        // the last check would prove nothing there.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        errors.Clear();
        Directory.Delete(Path.Combine(_root, ShamanPack.CasesFile));
        string cases = Path.Combine(_root, ShamanPack.CasesFile);
        File.WriteAllText(cases, OneCase);
        // With no permissions left the file still exists but can't be opened, so the fault is a
        // read error and not a missing file. Dispose can still delete it, as that depends on the
        // rights of the folder.
        File.SetUnixFileMode(cases, UnixFileMode.None);
        Assert.Null(ShamanPackParser.Load(content, errors));
        Assert.StartsWith("cases.json: не читается (", Assert.Single(errors));
    }
}
