/*
 * Runs SiqConverter on small archives written by SiqArchives and compares what it leaves on disk.
 * Convert is the path for success: it converts into Out, requires an empty error list and reads
 * questions.json back as a QuizPack, while Fails requires exactly one error. Both append to the
 * warning and error lists of the test instance, which xUnit creates anew for each test. The last
 * test goes through QuizPackLibrary instead, so it also covers finding, listing and loading the
 * converted pack.
 */
using System.Text.Json;
using Zelvaran.Activities.Quiz;
using static Zelvaran.Tests.Activities.Quiz.SiqArchives;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The SIGame import on archives the tests build: both forms of question, media found by folder and
/// escaped name within their limits, rounds split and finals moved, every error and warning text, the pack id,
/// the safety of reading an archive from the user's folder, and the written pack loading through the library.</summary>
public sealed class SiqConverterTests : GameTest
{
    /// <summary>
    /// Archives are written here and the converted pack goes to a subfolder, so the sources never
    /// mix with the output.
    /// </summary>
    private readonly string _root;
    private readonly List<string> _warnings = new();
    private readonly List<string> _errors = new();

    public SiqConverterTests()
    {
        _root = Path.Combine(DataDir, "siq");
        Directory.CreateDirectory(_root);
    }

    private string Out => Path.Combine(_root, "out");

    /// <summary>
    /// Reads the written file rather than a result in memory, so the JSON form is tested together
    /// with the conversion. The joined errors become the assertion message when the conversion is
    /// refused.
    /// </summary>
    private QuizPack Convert(string archive)
    {
        Assert.True(SiqConverter.Convert(archive, Out, _warnings, _errors), string.Join("\n", _errors));
        Assert.Empty(_errors);
        return JsonSerializer.Deserialize<QuizPack>(File.ReadAllText(Path.Combine(Out, "questions.json")), QuizPackParser.Settings)!;
    }

    /// <summary>
    /// Assert.Single needs the list to be empty beforehand, so a test that calls this repeatedly
    /// must clear _errors between calls.
    /// </summary>
    private string Fails(string archive)
    {
        Assert.False(SiqConverter.Convert(archive, Out, _warnings, _errors));
        return Assert.Single(_errors);
    }

    /// <summary>
    /// The default fill is not zero, so a file of the right length with nothing copied into it
    /// would not compare equal.
    /// </summary>
    private static byte[] Bytes(int length, byte fill = 7)
    {
        var b = new byte[length];
        Array.Fill(b, fill);
        return b;
    }

    [Fact]
    public void Version_4_questions_keep_text_up_to_the_marker_a_picture_and_a_sound_with_their_types()
    {
        // Each question holds one rule of the older form: text after the marker is dropped,
        // leading @ signs are not part of a media name, a cost of 0 falls back to the question's
        // own price, and a question without atoms gets a substitute text.
        string xml = Package(Round("Первый", Theme(" Поэты ",
                V4(100, Text("Кто?") + "<atom type=\"image\">@pic.JPG</atom><atom type=\"marker\"/>" + Text("после маркера"),
                    "<answer> Пушкин </answer><answer></answer><answer>А. С. Пушкин</answer>"),
                V4(200, "<atom type=\"voice\">@@звук.mp3</atom><atom type=\"video\">v.mp4</atom>", type: "<type name=\"auction\"/>"),
                V4(300, Text("Кот"), type: "<type name=\"cat\"><param name=\"cost\">0</param></type>"),
                V4(400, Text("Кот с темой"), type: "<type name=\"bagcat\"><param name=\"theme\">Звери</param><param name=\"cost\">700</param></type>"),
                V4(500, Text("Риск"), type: "<type name=\"sponsored\"/>"),
                V4(600, ""))),
            info: "<info><authors><author> Иван </author><author>Мария</author></authors></info>");
        string archive = Write(Path.Combine(_root, "v4.siq"), xml, ("Images/pic.JPG", Bytes(10)), ("Audio/звук.mp3", Bytes(20)));
        var pack = Convert(archive);
        var q = pack.Rounds![0].Themes![0].Questions!;
        Assert.Equal("Поэты", pack.Rounds[0].Themes![0].Name);
        // The first non-empty answer, trimmed, becomes the main one and the rest go to Accept; the
        // empty answer between them disappears. The media file is renumbered and its extension
        // lowered, so pic.JPG becomes 0001.jpg.
        Assert.Equal(("Кто?", "Пушкин", "media/0001.jpg", QuizQuestionType.Normal), (q[0].Text, q[0].Answer, q[0].Image, q[0].Type));
        Assert.Equal(new[] { "А. С. Пушкин" }, q[0].Accept);
        // The number runs through the whole pack and both kinds of media: the picture took 0001,
        // so the sound of the second question is 0002. The video leaves only a line of text.
        Assert.Equal((SiqConverter.VideoSkipped, "media/0002.mp3", QuizQuestionType.Auction), (q[1].Text, q[1].Audio, q[1].Type));
        // A cost of 0 gives the question's price, 300, and a missing theme gives the default name;
        // the next question states both, so 700 and its own theme win.
        Assert.Equal((QuizQuestionType.Cat, "Кот в мешке", 300), (q[2].Type, q[2].CatTheme, q[2].CatPrice));
        Assert.Equal((QuizQuestionType.Cat, "Звери", 700), (q[3].Type, q[3].CatTheme, q[3].CatPrice));
        Assert.Equal(QuizQuestionType.NoRisk, q[4].Type);
        Assert.Equal(SiqConverter.NoText, q[5].Text);
        Assert.Equal(Bytes(10), File.ReadAllBytes(Path.Combine(Out, "media", "0001.jpg")));
        Assert.Equal(Bytes(20), File.ReadAllBytes(Path.Combine(Out, "media", "0002.mp3")));
        // A skipped video is told to the player in the question text only, so it must add no
        // warning.
        Assert.Empty(_warnings);

        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "manifest.json")));
        var m = manifest.RootElement;
        Assert.Equal((SiqConverter.PackIdFor(archive), "quiz", "Пак", "ru", "Иван, Мария", "questions.json"),
            (m.GetProperty("id").GetString(), m.GetProperty("type").GetString(), m.GetProperty("title").GetString(),
                m.GetProperty("language").GetString(), m.GetProperty("author").GetString(), m.GetProperty("files")[0].GetString()));
        // The id is the prefix "sigame." and twelve lowercase hex digits.
        Assert.Matches("^sigame\\.[0-9a-f]{12}$", m.GetProperty("id").GetString());
    }

    [Fact]
    public void Version_5_questions_read_their_items_a_referenced_picture_by_escaped_name_and_cat_params()
    {
        // The empty attributes leave the package without a title and a language, which the
        // manifest check at the end relies on. The isRef values differ in case on purpose: both
        // "True" and "true" must count as a reference.
        string xml = Package(Round("Р", Theme("Т",
            V5(100, "<item>Что это?</item><item type=\"image\" isRef=\"True\">кот 1.png</item>"),
            V5(200, "<item type=\"image\">inline</item><item type=\"html\">page</item><item type=\"video\" isRef=\"true\">v.mp4</item>"),
            V5(300, "<item>Кот</item>", type: "secretNoQuestion",
                parameters: "<param name=\"theme\">Сказки</param><param name=\"price\"><numberSet minimum=\"250\" maximum=\"500\"/></param>"),
            V5(400, "<item>Ставка</item>", type: "stake"),
            V5(500, "<item type=\"audio\" isRef=\"true\">a.ogg</item>"))), attributes: "");
        // The picture's entry name is the percent-encoded form of "кот 1.png", so it is found only
        // if escaped names are matched. The sound lies at the root of the zip, not in Audio.
        string archive = Write(Path.Combine(_root, "pack.siq"), xml, ("Images/%D0%BA%D0%BE%D1%82%201.png", Bytes(5)), ("a.ogg", Bytes(6)));
        var pack = Convert(archive);
        var q = pack.Rounds![0].Themes![0].Questions!;
        Assert.Equal(("Что это?", "media/0001.png"), (q[0].Text, q[0].Image));
        // An image without isRef is not looked up as a file, and an html item cannot be shown, so
        // each leaves a placeholder line. The lines keep the order of the items and are joined by
        // a line feed.
        Assert.Equal("(здесь в паке файл inline — игра его не показывает)\n(здесь в паке файл page — игра его не показывает)\n"
            + SiqConverter.VideoSkipped, q[1].Text);
        // The price is given as a range from 250 to 500, and its minimum is taken over the
        // question's own 300.
        Assert.Equal((QuizQuestionType.Cat, "Сказки", 250), (q[2].Type, q[2].CatTheme, q[2].CatPrice));
        Assert.Equal(QuizQuestionType.Auction, q[3].Type);
        // A sound found outside its folder; with no text but a sound the text is empty.
        Assert.Equal(("", "media/0002.ogg"), (q[4].Text, q[4].Audio));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "manifest.json")));
        // With no name attribute the title comes from the file name without its extension, and the
        // language falls back to "ru".
        Assert.Equal(("pack", "ru"), (manifest.RootElement.GetProperty("title").GetString(), manifest.RootElement.GetProperty("language").GetString()));
    }

    [Fact]
    public void Rounds_are_split_into_parts_of_six_themes_finals_go_last_and_dropped_questions_still_count()
    {
        // Thirteen is the smallest count that needs three parts of at most six themes: 6, 6 and 1.
        string themes13 = string.Concat(Enumerable.Range(1, 13).Select(i => Theme("Т" + i, V4(100, Text("в" + i)))));
        // The final stands first in the source to show that it is moved to the end. In the theme
        // «Шесть» the prices 0 and −1 and the question with no price are dropped without a
        // warning, while the one with a blank answer is reported.
        string xml = Package(
            Round("Финал", Theme("Ф", V4(0, Text("ф1"), type: "<type name=\"cat\"/>"), V4(-1, Text("ф2")), V4(5, Text("ф3")))
                           + Theme("Пустая", V4(100, Text("x"), "<answer> </answer>")), final: true)
            + Round("Большой", themes13)
            + Round("", Theme("Шесть", V4(100, Text("a")), V4(0, Text("без цены")), V4(-1, Text("минус")),
                V4(200, Text("без ответа"), "<answer>  </answer>"), V4(300, Text("третий")), "<question><right><answer>x</answer></right></question>"))
            + Round("Финал 2", Theme("Ф", V4(0, Text("второй"))), final: true)
            + Round("Пустой", Theme("Т", V4(0, Text("ноль")))));
        var rounds = Convert(Write(Path.Combine(_root, "big.siq"), xml)).Rounds!;
        // The unnamed round is third in the source but is called "Раунд 4", because the number is
        // its place in the result, after the three parts of the split round.
        Assert.Equal(new[] { "Большой", "Большой (2)", "Большой (3)", "Раунд 4", "Финал" }, rounds.Select(r => r.Name));
        Assert.Equal(new[] { 6, 6, 1, 1, 1 }, rounds.Select(r => r.Themes!.Count));
        Assert.Equal(QuizRoundType.Final, rounds[4].Type);
        var final = Assert.Single(rounds[4].Themes![0].Questions!);
        // A final keeps one question per theme and allows price 0, which drops a question in an
        // ordinary round. The cat type is reset to Normal.
        Assert.Equal(("ф1", 0, QuizQuestionType.Normal), (final.Text, final.Price, final.Type));
        Assert.Equal(new[] { "a", "третий" }, rounds[3].Themes![0].Questions!.Select(q => q.Text));
        // Warnings come in source order. Question numbers count dropped questions too, so the
        // blank answer in «Шесть» is number 4 although only one question before it was kept. The
        // theme «Пустая» loses its only question and is missing from the final.
        Assert.Equal(new[]
        {
            "big.siq: Финал → Ф: вопросов 3, оставлено 1",
            "big.siq: Финал → Пустая → вопрос 1: нет ответа — пропущен",
            "big.siq: в раунде «Большой» 13 тем — разбит на части по 6",
            "big.siq: Раунд 4 → Шесть → вопрос 4: нет ответа — пропущен",
            "big.siq: второй финал «Финал 2» пропущен",
            "big.siq: раунд «Пустой» пуст — пропущен",
        }, _warnings);
    }

    [Fact]
    public void Media_are_taken_within_their_limits_one_of_each_kind_per_question()
    {
        // The four questions cover a picture of exactly the limit, one a byte over it, a second
        // picture in the same question, and a missing file beside a sound of an unsupported
        // format.
        string xml = Package(Round("Р", Theme("Т",
            V4(100, "<atom type=\"image\">four.png</atom>"),
            V4(200, Text("Больше") + "<atom type=\"image\">over.png</atom>"),
            V4(300, "<atom type=\"image\">a.png</atom><atom type=\"image\">b.png</atom>"),
            V4(400, "<atom type=\"image\">none.png</atom><atom type=\"voice\">s.flac</atom>"))));
        // The limit is 4 MiB, or 4 × 1024 × 1024 = 4194304 bytes, and a file of just that size
        // still fits.
        var pack = Convert(Write(Path.Combine(_root, "m.siq"), xml, ("Images/four.png", Bytes(4194304)), ("Images/over.png", Bytes(4194305)),
            ("Images/a.png", Bytes(1)), ("Images/b.png", Bytes(1)), ("Audio/s.flac", Bytes(1))));
        var q = pack.Rounds![0].Themes![0].Questions!;
        Assert.Equal(4194304, new FileInfo(Path.Combine(Out, "media", "0001.png")).Length);
        Assert.Equal(("Больше\n(здесь в паке файл over.png — игра его не показывает)", null), (q[1].Text, q[1].Image));
        // A refused file uses up no number: over.png was turned down, so a.png is 0002. The first
        // picture of a question wins, and the second is reported with the same text as a missing
        // file.
        Assert.Equal(("media/0002.png", "(здесь в паке файл b.png — игра его не показывает)"), (q[2].Image, q[2].Text));
        Assert.Equal(new[]
        {
            "m.siq: Р → Т → вопрос 2: файл «over.png» пропущен (нет в паке, формат или размер)",
            "m.siq: Р → Т → вопрос 3: файл «b.png» пропущен (нет в паке, формат или размер)",
            "m.siq: Р → Т → вопрос 4: файл «none.png» пропущен (нет в паке, формат или размер)",
            "m.siq: Р → Т → вопрос 4: файл «s.flac» пропущен (нет в паке, формат или размер)",
        }, _warnings);
        // The names are sorted first, because GetFiles promises no order.
        Assert.Equal(new[] { "0001.png", "0002.png" }, Directory.GetFiles(Path.Combine(Out, "media")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_entry_whose_header_understates_its_size_never_writes_more_than_its_limit()
    {
        string xml = Package(Round("Р", Theme("Т", V4(100, Text("Ложь") + "<atom type=\"image\">lie.png</atom>"), V4(200, Text("ok")))));
        // Six MiB of zeros pack into very little, so neither the archive's size nor the header,
        // once patched to 1000, shows how much data will come out.
        string archive = Write(Path.Combine(_root, "lie.siq"), xml, ("Images/lie.png", new byte[6 << 20]));
        LieAboutSize(archive, "Images/lie.png", 1000);
        Convert(archive);
        var written = Directory.GetFiles(Path.Combine(Out, "media"));
        // Whether the picture is kept at all is left open; what counts is that no written file
        // exceeds the limit. The media folder itself must exist, or GetFiles would throw.
        Assert.All(written, f => Assert.True(new FileInfo(f).Length <= SiqConverter.MaxImageBytes));

        // The copy counts what really comes: a source longer than the limit stops there and is refused.
        foreach (var (length, whole) in new[] { (4194304, true), (4194305, false), (6 << 20, false), (0, true) })
        {
            using var source = new MemoryStream(new byte[length]);
            using var target = new MemoryStream();
            Assert.Equal(whole, SiqConverter.CopyWithin(source, target, SiqConverter.MaxImageBytes));
            Assert.True(target.Length <= SiqConverter.MaxImageBytes);
        }
    }

    [Fact]
    public void Every_error_has_its_text_and_a_failed_conversion_leaves_the_earlier_folder_as_it_was()
    {
        // The output folder is filled before the first failure, so a converter that cleared it
        // before checking the archive would lose the file.
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "earlier.txt"), "kept");
        var round = Round("Р", Theme("Т", V4(100, Text("x"))));
        // Texts ending in an open bracket go on with details that vary, hence StartsWith below. A
        // content.xml inside a folder does not count, a document type with entities is refused as
        // broken XML, and a final alone does not make a pack.
        var cases = new (string Name, Func<string, string> Make, string Error)[]
        {
            ("nozip.siq", p => { File.WriteAllText(p, "not a zip at all"); return p; }, "nozip.siq: не zip-архив ("),
            ("nocontent.siq", p => Write(p, null, ("Images/a.png", Bytes(1))), "nocontent.siq: нет content.xml — это не пак SIGame"),
            ("deep.siq", p => Write(p, null, ("pack/content.xml", Bytes(1))), "deep.siq: нет content.xml — это не пак SIGame"),
            ("broken.siq", p => Write(p, "<package><rounds>"), "broken.siq: битый content.xml ("),
            ("dtd.siq", p => Write(p, "<?xml version=\"1.0\"?><!DOCTYPE package [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><package>&b;</package>"),
                "dtd.siq: битый content.xml ("),
            ("root.siq", p => Write(p, "<pack><rounds>" + round + "</rounds></pack>"), "root.siq: в content.xml нет <package>"),
            ("final.siq", p => Write(p, Package(Round("Ф", Theme("Т", V4(0, Text("x"))), final: true))),
                "final.siq: нет ни одного обычного раунда с вопросами"),
            ("empty.siq", p => Write(p, Package("")), "empty.siq: нет ни одного обычного раунда с вопросами"),
        };
        foreach (var (name, make, error) in cases)
        {
            _errors.Clear();
            Assert.StartsWith(error, Fails(make(Path.Combine(_root, name))));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(Out, "earlier.txt")));
        }
        // A refused archive reports through the error only, even when its rounds were read, as
        // with the lone final.
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The second archive is a copy under another name and folder, not a second Write, because zip
    /// entries record their time and two writes could differ in bytes.
    /// </summary>
    [Fact]
    public void Equal_bytes_give_equal_ids_wherever_they_lie_and_changed_bytes_another()
    {
        string xml = Package(Round("Р", Theme("Т", V4(100, Text("x")))));
        string a = Write(Path.Combine(_root, "a", "one.siq"), xml);
        string b = Path.Combine(_root, "b", "two.siq");
        Directory.CreateDirectory(Path.GetDirectoryName(b)!);
        File.Copy(a, b);
        // This changes every x, those in the markup included. Only the id is asked for here, so
        // the archive does not have to convert.
        string c = Write(Path.Combine(_root, "c.siq"), xml.Replace("x", "y"));
        Assert.Equal(SiqConverter.PackIdFor(a), SiqConverter.PackIdFor(b));
        Assert.NotEqual(SiqConverter.PackIdFor(a), SiqConverter.PackIdFor(c));
        Assert.Equal(19, SiqConverter.PackIdFor(a).Length);
    }

    [Fact]
    public void An_archive_in_the_mods_folder_becomes_a_pack_of_the_library_with_its_media()
    {
        var tree = new PackTree();
        try
        {
            string mods = tree.At("mods");
            string xml = Package(Round("Р", Theme("Звёзды", V4(100, Text("Что?") + "<atom type=\"image\">o.png</atom>", "<answer>Орион</answer>"),
                V4(200, Text("Ещё?"), "<answer>да</answer>"))), attributes: "name=\"Архив\"");
            var png = QuizMediaGenerator.EncodePng(QuizMediaGenerator.DrawConstellation("orion"), 256, 256);
            string archive = Write(Path.Combine(mods, "archive.siq"), xml, ("Images/o.png", png));
            // The converter is set before Rescan, because it is the scan that turns the archive
            // into a pack.
            var library = new QuizPackLibrary(tree.At("builtin"), mods, tree.At("cache")) { ArchiveConverter = SiqImport.Instance };
            library.Rescan();
            string id = SiqConverter.PackIdFor(archive);
            Assert.True(library.TryGet(id, out var info), string.Join("\n", library.Errors.Concat(library.Warnings)));
            Assert.Equal(("Архив", QuizPackSource.SiGame, 2), (info!.Title, info.Source, info.QuestionCount));
            var errors = new List<string>();
            var pack = library.Load(id, errors);
            Assert.NotNull(pack);
            Assert.Empty(errors);
            string? picture = QuizMediaLoader.Resolve(info.Folder, pack!.Rounds![0].Themes![0].Questions![0].Image);
            // Comparing with the encoded source shows that the picture reaches the library's
            // folder byte for byte.
            Assert.Equal(png, File.ReadAllBytes(picture!));
            Assert.Contains(Logged, l => l.Text == "[Activity] паки: «archive.siq» сконвертирован из SIGame.");
        }
        finally
        {
            tree.Dispose();
        }
    }
}
