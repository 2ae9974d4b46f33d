/*
 * Checks how the library finds packs in the built-in and user folders, which it lists, what it
 * says about the ones it rejects, and how it loads a listed pack by id. Each test builds a
 * temporary folder tree, calls Rescan and compares the packs, warnings and errors of that scan.
 * One bad pack must cost only its own entry, so failing packs usually sit beside a good one that
 * has to survive. The last tests call the loader directly and look at the shared, registered
 * library.
 */
using System.Text;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizPackLibraryTests : GameTest
{
    private readonly PackTree _tree = new();

    public override void Dispose()
    {
        _tree.Dispose();
        base.Dispose();
    }

    private QuizPackLibrary Library() =>
        new(_tree.At("builtin"), _tree.At("mods"), _tree.At("cache"));

    [Fact]
    public void Packs_are_listed_built_in_first_sorted_ignoring_case_and_the_first_id_wins()
    {
        string b = _tree.Pack("builtin", "b-pack", PackTree.Manifest("b.pack", title: "Бэ"));
        string a = _tree.Pack("builtin", "A-pack", PackTree.Manifest("a.pack", title: "А"));
        // "0-copy" would sort ahead of the others, but the user folder is scanned after the
        // built-in one, so the built-in "b.pack" is already listed and the copy loses.
        string shadow = _tree.Pack("mods", "0-copy", PackTree.Manifest("b.pack", title: "Копия"));
        // A title of blanks counts as missing, and the id takes its place.
        string own = _tree.Pack("mods", "own", PackTree.Manifest("own.pack", title: "  "));
        var library = Library();
        library.Rescan();
        Assert.Equal(new[] { "a.pack", "b.pack", "own.pack" }, library.Packs.Select(p => p.Id));
        Assert.Equal(new[] { QuizPackSource.BuiltIn, QuizPackSource.BuiltIn, QuizPackSource.Mods }, library.Packs.Select(p => p.Source));
        Assert.Equal(new[] { a, b, own }, library.Packs.Select(p => p.Folder));
        Assert.Equal(new[] { "А", "Бэ", "own.pack" }, library.Packs.Select(p => p.Title));
        Assert.All(library.Packs, p => Assert.Equal(2, p.QuestionCount));
        // The message names the folder that was kept first, then the one that was skipped.
        Assert.Equal(new[] { "пак «b.pack» уже есть (" + b + ") — " + shadow + " пропущен" }, library.Warnings);
        Assert.Empty(library.Errors);
        Assert.True(library.TryGet("b.pack", out var info));
        Assert.Equal(b, info.Folder);
        // Folder names are sorted ignoring case, but ids are looked up by exact case.
        Assert.False(library.TryGet("B.pack", out _));
    }

    [Fact]
    public void A_scan_of_missing_folders_makes_the_user_folder_with_its_readme_and_says_nothing()
    {
        var library = Library();
        library.Rescan();
        Assert.Empty(library.Packs);
        Assert.Empty(library.Errors);
        Assert.Empty(library.Warnings);
        string readme = _tree.At("mods", QuizPackLibrary.ModsReadmeName);
        Assert.Equal(QuizPackLibrary.ModsReadme, File.ReadAllText(readme, Encoding.UTF8));
        // Pins the readme to four non-empty lines, so an edit to its text has to be made here as
        // well.
        Assert.Equal(4, QuizPackLibrary.ModsReadme.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.EndsWith("\n", QuizPackLibrary.ModsReadme);
        // The readme is written only when absent; a user's own text must outlive the next scan.
        File.WriteAllText(readme, "свой текст");
        library.Rescan();
        Assert.Equal("свой текст", File.ReadAllText(readme));
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith("[Activity] паки: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_user_folder_that_cannot_be_made_is_a_warning_and_the_scan_goes_on()
    {
        _tree.Pack("builtin", "a", PackTree.Manifest("a.pack"));
        // A file that already has the folder's name makes creating the folder fail.
        File.WriteAllText(_tree.At("mods"), "не папка");
        var library = Library();
        library.Rescan();
        Assert.Equal("a.pack", Assert.Single(library.Packs).Id);
        string warning = Assert.Single(library.Warnings);
        // Only the start is compared, because the system's own error text follows it.
        Assert.StartsWith("не удалось создать папку модов " + _tree.At("mods") + ": ", warning);
    }

    [Fact]
    public void Broken_packs_give_exactly_their_messages_in_scan_order()
    {
        // The numbers in the folder names fix the scan order, and with it the order of the
        // expected messages. A null manifest leaves the file out, while a blank one writes it
        // without content.
        _tree.Pack("builtin", "01-no-manifest", null);
        _tree.Pack("builtin", "02-empty-manifest", "  ");
        _tree.Pack("builtin", "03-shamans", PackTree.Manifest("spirits.one", type: "shamans"));
        _tree.Pack("builtin", "04-no-questions", PackTree.Manifest("no.questions", files: "[\"data/q.json\"]"));
        _tree.Pack("builtin", "05-empty-questions", PackTree.Manifest("empty.questions"), "");
        _tree.Pack("builtin", "06-newer", PackTree.Manifest("newer.pack"), "{\"formatVersion\":3}");
        _tree.Pack("builtin", "07-no-rounds", PackTree.Manifest("no.rounds"), "{\"rounds\":[]}");
        // The image path uses a backslash and its file is created below, so it must be found
        // whatever the platform's separator. Only the missing sound is reported.
        _tree.Pack("builtin", "08-media", PackTree.Manifest("media.pack"),
            "{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":100,\"text\":\"в\",\"answer\":\"о\",\"image\":\"img\\\\here.png\",\"audio\":\"gone.ogg\"}]}]}]}");
        Directory.CreateDirectory(_tree.At("builtin", "08-media", "img"));
        // One byte is no real picture, yet no message is expected for it: the scan asks whether
        // media exists, not whether it can be decoded.
        File.WriteAllBytes(_tree.At("builtin", "08-media", "img", "here.png"), new byte[] { 1 });
        _tree.Pack("builtin", "09-good", PackTree.Manifest("good.pack"));
        var library = Library();
        library.Rescan();
        Assert.Equal("good.pack", Assert.Single(library.Packs).Id);
        // The prefix shows how far each pack got: its folder path when the manifest is missing,
        // the file name when a file can't be parsed, and the pack id once the manifest has been
        // read.
        Assert.Equal(new[]
        {
            _tree.At("builtin", "01-no-manifest") + ": нет manifest.json",
            "manifest.json: пустой файл",
            "spirits.one: это пак типа «shamans», а не «quiz»",
            "no.questions: нет файла вопросов data/q.json",
            "questions.json: пустой файл",
            "questions.json: формат вопросов версии 3 новее, чем понимает игра (1)",
            "no.rounds: в паке нет раундов",
            "media.pack: Р → Т → вопрос 1: звук «gone.ogg» не найден(а) в паке",
        }, library.Errors);
        Assert.Empty(library.Warnings);
    }

    [Fact]
    public void Scan_messages_are_logged_warnings_first_then_errors()
    {
        _tree.Pack("builtin", "a", PackTree.Manifest("same.id"));
        _tree.Pack("builtin", "b", null);
        _tree.Pack("mods", "c", PackTree.Manifest("same.id"));
        var library = Library();
        library.Rescan();
        var lines = Logged.Where(l => l.Text.StartsWith("[Activity] паки: ", StringComparison.Ordinal)).ToList();
        // The duplicate id gives the one warning and the pack without a manifest the one error.
        // Both are logged at warning level, so the order of the lines is what separates them.
        Assert.Equal(library.Warnings.Concat(library.Errors).Select(m => "[Activity] паки: " + m), lines.Select(l => l.Text));
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogKind.Warning, l.Kind));
    }

    [Fact]
    public void An_unreadable_questions_file_is_a_message_and_the_scan_and_load_go_on()
    {
        string locked = _tree.Pack("builtin", "a-locked", PackTree.Manifest("locked.pack"));
        _tree.Pack("builtin", "b-fine", PackTree.Manifest("fine.pack"));
        var library = Library();
        library.Rescan();
        // Load accepts only ids from the last scan, so the pack must be listed before its file is
        // locked.
        Assert.Equal(2, library.Packs.Count);

        // The handle stays open across both Load and Rescan, so each has to turn the failed read
        // into a message instead of throwing.
        using (new FileStream(Path.Combine(locked, "questions.json"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var errors = new List<string>();
            Assert.Null(library.Load("locked.pack", errors));
            Assert.StartsWith(locked + ": не читается (", Assert.Single(errors));
            library.Rescan();
            // A pack that can't be read now leaves the list, although the earlier scan had
            // accepted it.
            Assert.Equal("fine.pack", Assert.Single(library.Packs).Id);
            Assert.StartsWith(locked + ": не читается (", Assert.Single(library.Errors));
        }
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("link to /dev/zero")]
    public void A_questions_file_past_its_cap_is_skipped_with_one_message_and_the_rest_loads(string kind)
    {
        string big = _tree.Pack("builtin", "a-big", PackTree.Manifest("big.pack"));
        _tree.Pack("builtin", "b-fine", PackTree.Manifest("fine.pack"));
        string questions = Path.Combine(big, "questions.json");
        // The good file goes first, since a link can't be created over an existing path.
        File.Delete(questions);
        // 5 << 20 is 5,242,880 characters, over the 4 MB limit (4,194,304 bytes). The device in
        // the other case reports no length and never ends, so the limit has to hold while reading;
        // a check of the file size alone would let it through.
        if (kind == "huge") File.WriteAllText(questions, "[\"" + new string('x', 5 << 20) + "\"]");
        else File.CreateSymbolicLink(questions, "/dev/zero");
        var library = Library();
        library.Rescan();
        Assert.Equal("fine.pack", Assert.Single(library.Packs).Id);
        var error = Assert.Single(library.Errors);
        Assert.Contains(questions + " пропущен: ", error);
        Assert.Contains("предела 4 МБ", error);
        Assert.NotNull(library.Load("fine.pack", new List<string>()));
    }

    [Fact]
    public void Loading_reads_the_listed_folder_again_and_an_unlisted_id_is_a_message()
    {
        string folder = _tree.Pack("mods", "p", PackTree.Manifest("p.pack", title: "П"));
        var library = Library();
        library.Rescan();
        var errors = new List<string>();
        var pack = library.Load("p.pack", errors);
        Assert.Empty(errors);
        Assert.Equal(folder, pack!.Folder);
        Assert.Equal("П", pack.Manifest!.Title);
        // Changed without a new scan: the next Load must see the file on disk, not content kept
        // from listing.
        File.WriteAllText(Path.Combine(folder, "questions.json"), "{\"rounds\":[]}");
        Assert.Null(library.Load("p.pack", errors));
        Assert.Equal(new[] { "p.pack: в паке нет раундов" }, errors);
        // Load appends to the caller's list, so the earlier message has to be cleared before the
        // next comparison.
        errors.Clear();
        Assert.Null(library.Load("nope", errors));
        Assert.Equal(new[] { "пака «nope» нет в списке" }, errors);
    }

    [Fact]
    public void The_loader_reads_the_questions_file_named_first_in_the_manifest()
    {
        // The JSON value is data\q.json, with a backslash, and there is no questions.json to fall
        // back on.
        string folder = _tree.Pack("x", "p", PackTree.Manifest("p.pack", files: "[\"data\\\\q.json\",\"other.txt\"]"), questions: null);
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        // The text is cut off on purpose: a parse error naming this file proves that it was found
        // and opened. The message keeps the manifest's spelling of the path.
        File.WriteAllText(Path.Combine(folder, "data", "q.json"), "{\"rounds\":[");
        var errors = new List<string>();
        Assert.Null(QuizPackLoader.Load(folder, errors));
        Assert.StartsWith("data\\q.json: ошибка разбора — ", Assert.Single(errors));
    }

    [Fact]
    public void The_registered_library_is_made_once_with_the_default_folders()
    {
        var library = QuizPackLibrary.GetOrCreate();
        Assert.Same(library, QuizPackLibrary.GetOrCreate());
        Assert.True(ServiceLocator.TryGet<QuizPackLibrary>(out var registered));
        Assert.Same(library, registered);
        Assert.Equal(Path.Combine(Application.DataPath, "Mods", "quiz"), library.ModsFolder);
        Assert.Equal(Path.Combine(Application.DataPath, "Cache", "quiz-siq"), library.CacheFolder);
        Assert.Equal(Path.Combine(PackagedContent.EffectiveRoot, "Content", "quiz"), library.BuiltInFolder);
        // No Rescan is called here, so making the library is itself expected to leave the user
        // folder prepared.
        Assert.True(File.Exists(Path.Combine(library.ModsFolder, QuizPackLibrary.ModsReadmeName)));
    }
}
