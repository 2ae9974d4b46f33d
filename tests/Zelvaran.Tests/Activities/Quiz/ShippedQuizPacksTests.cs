/*
 * Checks the quiz packs that come with the game, using the real loader, library, answer matchers
 * and media generator. The Shipped table feeds both the library listings and the answer theory, so
 * a pack added to the content needs a row there, while the facts about single packs check their
 * shape. The media fact can also write the generated files into the repository when an environment
 * variable asks for it, and fails in that mode. The last fact loads the example from the modding
 * guide, so the guide and the loader have to change together.
 */
using System.Collections;
using StbImageSharp;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Quiz;

public class ShippedQuizPacksTests : GameTest
{
    /// <summary>The most the studio sends a client of one media file.</summary>
    private const long MaxMediaBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Each row is a pack's id, its title and its number of questions over all rounds, the final
    /// included. The short pack, for example, has a board of 3 * 3 = 9 and one more in the final,
    /// which makes 10.
    /// </summary>
    public static readonly TheoryData<string, string, int> Shipped = new()
    {
        { "varnok.test-pack", "Зельваран: большая проверка", 65 },
        { "varnok.short-pack", "Зельваран: короткая игра", 10 },
        { "varnok.media-pack", "Зельваран: смотри и слушай", 7 },
    };

    private static string ShippedFolder(string id) => Path.Combine(Application.ContentPath, "Content", "quiz", id);

    /// <summary>
    /// Loads a pack from the build's content folder. The error list is checked before the result is
    /// used, so a broken pack fails with the loader's messages and not with a null reference.
    /// </summary>
    private static QuizPack LoadShipped(string id)
    {
        var errors = new List<string>();
        var pack = QuizPackLoader.Load(ShippedFolder(id), errors);
        Assert.Empty(errors);
        return pack!;
    }

    private void AssertListsEveryShippedPack(QuizPackLibrary library)
    {
        Assert.Empty(library.Errors);
        Assert.Empty(library.Warnings);
        // Both sides are sorted by id, so the order in which the library finds the packs does not
        // matter. The lists must be equal, so an extra pack fails as much as a missing one.
        var expected = Shipped.Select(row => ((string)row[0], (string)row[1], (int)row[2], QuizPackSource.BuiltIn)).OrderBy(r => r.Item1);
        Assert.Equal(expected, library.Packs.Select(p => (p.Id, p.Title, p.QuestionCount, p.Source)).OrderBy(r => r.Id));
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith("[Activity] паки: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_library_lists_every_shipped_pack_from_the_build_without_a_message()
    {
        AssertListsEveryShippedPack(QuizPackLibrary.GetOrCreate());
    }

    [Fact]
    public void The_library_lists_every_shipped_pack_from_the_content_mirror_without_a_message()
    {
        // Prepare does its work in steps as it is enumerated, so the test drives it to the end by
        // hand; the guard turns an endless pass into a failure. The library is created afterwards,
        // when the effective root already points to the mirror.
        IEnumerator pass = ContentMirror.Prepare();
        for (int guard = 0; pass.MoveNext(); guard++) Assert.True(guard < 100000);
        Assert.Equal(ContentMirror.MirrorRoot, PackagedContent.EffectiveRoot);
        var library = QuizPackLibrary.GetOrCreate();
        Assert.StartsWith(ContentMirror.MirrorRoot, library.BuiltInFolder);
        AssertListsEveryShippedPack(library);
        Assert.All(library.Packs, p => Assert.StartsWith(ContentMirror.MirrorRoot, p.Folder));
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_answer_and_alternative_typed_as_written_is_right(string id, string title, int count)
    {
        var pack = LoadShipped(id);
        Assert.Equal(title, pack.Manifest!.Title);
        Assert.Equal("ru", pack.Manifest.Language);
        Assert.Equal("questions.json", pack.Manifest.Files[0]);
        // The full matcher, with default rules, must take the main answer and each alternative.
        // The simple matcher is held to the main answer alone. The text tried is the assertion's
        // message, so a failure names it.
        var matcher = new AnswerMatcher(new QuizRules());
        var questions = pack.Rounds!.SelectMany(r => r.Themes!).SelectMany(t => t.Questions!).ToList();
        Assert.Equal(count, questions.Count);
        foreach (var q in questions)
        {
            Assert.True(matcher.IsCorrect(q, q.Answer), q.Answer);
            foreach (string alternative in q.Accept!) Assert.True(matcher.IsCorrect(q, alternative), alternative);
            Assert.True(new SimpleAnswerMatcher().IsCorrect(q, q.Answer), q.Answer);
        }
    }

    [Fact]
    public void The_default_pack_has_two_full_boards_with_every_kind_of_question_and_a_final_of_five()
    {
        var pack = LoadShipped("varnok.test-pack");
        Assert.Equal(3, pack.Rounds!.Count);
        // One price row per board, indexed by round. Two boards of 6 themes with 5 prices make 60
        // questions, and the final brings the pack to the 65 in the table.
        int[][] prices = { new[] { 100, 200, 300, 400, 500 }, new[] { 200, 400, 600, 800, 1000 } };
        for (int r = 0; r < 2; r++)
        {
            var round = pack.Rounds[r];
            Assert.False(round.IsFinal);
            Assert.Equal(6, round.Themes!.Count);
            Assert.All(round.Themes, t => Assert.Equal(prices[r], t.Questions!.Select(q => q.Price)));
            var all = round.Themes.SelectMany(t => t.Questions!).ToList();
            Assert.Contains(all, q => q.Type == QuizQuestionType.Cat && q.CatPrice > 0 && !string.IsNullOrWhiteSpace(q.CatTheme));
            Assert.Contains(all, q => q.Type == QuizQuestionType.Auction);
            Assert.Contains(all, q => q.Type == QuizQuestionType.NoRisk);
            Assert.True(all.Count(q => q.HasOptions) >= 2);
        }
        // Final must be the third round object itself and not an equal copy.
        Assert.Same(pack.Rounds[2], pack.Final);
        Assert.Equal(5, pack.Final!.Themes!.Count);
    }

    [Fact]
    public void The_short_pack_is_one_board_of_three_by_three_and_a_one_theme_final()
    {
        var pack = LoadShipped("varnok.short-pack");
        Assert.Equal(2, pack.Rounds!.Count);
        Assert.Equal(3, pack.Rounds[0].Themes!.Count);
        Assert.All(pack.Rounds[0].Themes!, t => Assert.Equal(3, t.Questions!.Count));
        Assert.Single(pack.Final!.Themes!);
    }

    [Fact]
    public void The_media_pack_ships_what_its_generator_makes_each_file_small_enough_to_send()
    {
        string folder = ShippedFolder("varnok.media-pack");
        // With the variable set to 1, source is the pack's media folder in the repository and both
        // loops write the generated files there, skipping the comparisons. Otherwise it is null
        // and the shipped files are compared.
        string? source = Environment.GetEnvironmentVariable("ZVR_WRITE_QUIZ_MEDIA") == "1"
            ? Path.Combine(RepositoryContent(), "Content", "quiz", "varnok.media-pack", "media")
            : null;
        foreach (string name in QuizMediaGenerator.ImageNames)
        {
            byte[] pixels = QuizMediaGenerator.DrawConstellation(name);
            if (source != null)
            {
                Directory.CreateDirectory(source);
                File.WriteAllBytes(Path.Combine(source, name + ".png"),
                    QuizMediaGenerator.EncodePng(pixels, QuizMediaGenerator.ImageSize, QuizMediaGenerator.ImageSize));
                continue;
            }
            string path = Path.Combine(folder, "media", name + ".png");
            Assert.InRange(new FileInfo(path).Length, 1, MaxMediaBytes);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            Assert.Equal((QuizMediaGenerator.ImageSize, QuizMediaGenerator.ImageSize), (image.Width, image.Height));
            // Compares decoded pixels and not the PNG bytes, so a file compressed differently
            // still passes. The sounds below are compared byte for byte.
            Assert.Equal(pixels, image.Data);
        }
        foreach (var (name, word) in QuizMediaGenerator.Words)
        {
            byte[] wav = QuizMediaGenerator.TapMorse(word);
            if (source != null)
            {
                File.WriteAllBytes(Path.Combine(source, name + ".wav"), wav);
                continue;
            }
            string path = Path.Combine(folder, "media", name + ".wav");
            Assert.InRange(new FileInfo(path).Length, 1, MaxMediaBytes);
            Assert.Equal(wav, File.ReadAllBytes(path));
        }
        // Fails after a writing run, in which nothing was compared, so such a run cannot pass for
        // a successful check.
        Assert.Null(source);
    }

    [Fact]
    public void The_small_example_of_the_modding_guide_is_a_valid_pack()
    {
        string guide = File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepositoryContent())!, "docs", "modding", "quiz-packs.md"));
        // Takes the guide from the example's heading to its end; if the heading is missing,
        // IndexOf gives -1 and the slice throws.
        string example = guide[guide.IndexOf("## Маленький пример", StringComparison.Ordinal)..];
        // Splitting at the opening fences leaves the prose before the first one as piece 0, which
        // is skipped, and each other piece is cut at its closing fence. The order in the guide
        // matters: the first block is used as the manifest and the second as the questions.
        var blocks = example.Split("```json").Skip(1).Select(b => b[..b.IndexOf("```", StringComparison.Ordinal)]).ToList();
        string folder = Path.Combine(DataDir, "example");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), blocks[0]);
        File.WriteAllText(Path.Combine(folder, "questions.json"), blocks[1]);
        var errors = new List<string>();
        var pack = QuizPackLoader.Load(folder, errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { QuizQuestionType.Normal, QuizQuestionType.NoRisk, QuizQuestionType.Cat },
            pack!.Rounds![0].Themes![0].Questions!.Select(q => q.Type));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds content/Content.targets,
    /// and returns that content folder. Past the root dir becomes null, the loop ends and the
    /// method throws.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Content.targets");
            if (File.Exists(candidate)) return Path.GetDirectoryName(candidate)!;
        }
        throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
    }
}
