/*
 * Feeds small JSON packs through QuizPackParser and compares the problem list QuizPackValidator
 * returns with the exact expected one, so wording, labels and order are pinned together. Parse
 * fails a test as soon as the parser itself reports an error, which keeps parser complaints apart
 * from validator problems. OneTheme wraps questions in the smallest pack that has a normal round,
 * and Good fills the places a test does not care about. Validate's second argument answers whether
 * a media path exists in the pack; tests pass one that agrees, one that refuses, one that records
 * what it was asked, or null.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizPackValidatorTests
{
    /// <summary>
    /// Yields no problem in a normal round, since it has a price above 0, a text and an answer. A
    /// problem in a test using it must therefore come from what surrounds it.
    /// </summary>
    private const string Good = "{\"price\":100,\"text\":\"в\",\"answer\":\"о\"}";
    /// <summary>
    /// Valid as a final: one theme, exactly one question and no price, which a final does not
    /// require. On its own it still makes an invalid pack, because a normal round is needed as
    /// well.
    /// </summary>
    private const string FinalRound = "{\"name\":\"Ф\",\"type\":\"final\",\"themes\":[{\"name\":\"ФТ\",\"questions\":[{\"text\":\"в\",\"answer\":\"о\"}]}]}";

    /// <summary>
    /// The pack is forced to non-null only after the error list is seen to be empty, so a malformed
    /// test string fails here and not later inside the validator.
    /// </summary>
    private static QuizPack Parse(string json)
    {
        var errors = new List<string>();
        var pack = QuizPackParser.Parse(json, "q.json", errors);
        Assert.Empty(errors);
        return pack!;
    }

    /// <summary>One normal round named Р holding one theme Т with the given questions.</summary>
    private static string OneTheme(string questions, string extraRounds = "") =>
        "{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[" + questions + "]}]}" + extraRounds + "]}";

    [Fact]
    public void A_missing_pack_and_a_pack_without_rounds_stop_at_once()
    {
        // Neither a null pack nor one without rounds is walked any further: the single message is
        // the whole list.
        Assert.Equal(new[] { "пак не загружен" }, QuizPackValidator.Validate(null, null));
        Assert.Equal(new[] { "в паке нет раундов" }, QuizPackValidator.Validate(Parse("{}"), null));
        // An explicit null for the rounds must read the same as the property being absent.
        Assert.Equal(new[] { "в паке нет раундов" }, QuizPackValidator.Validate(Parse("{\"rounds\":null}"), null));
        Assert.Empty(QuizPackValidator.Validate(Parse(OneTheme(Good)), _ => true));
    }

    /// <summary>
    /// Expected problems are joined with '|', and an empty string means none. A label uses the
    /// name, or a number counted from 1 when there is none: a round named " " becomes «Раунд 1». A
    /// blank round name is only replaced, while a blank theme name is also a problem. A final
    /// counts as misplaced when it is not the very last round, so final, final, normal gives two
    /// problems and normal, final, final gives one.
    /// </summary>
    [Theory]
    [InlineData("{\"rounds\":[null," + "{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[" + Good + "]}]}]}",
        "Раунд 1: пустой раунд")]
    [InlineData("{\"rounds\":[null]}", "Раунд 1: пустой раунд|нужен хотя бы один обычный раунд")]
    [InlineData("{\"rounds\":[" + FinalRound + "]}", "нужен хотя бы один обычный раунд")]
    [InlineData("{\"rounds\":[" + FinalRound + "," + FinalRound + ",{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[" + Good + "]}]}]}",
        "Ф: финал должен быть последним раундом|Ф: финал должен быть последним раундом")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[" + Good + "]}]}," + FinalRound + "," + FinalRound + "]}",
        "Ф: финал должен быть последним раундом")]
    [InlineData("{\"rounds\":[{\"name\":\" \",\"themes\":[]}]}", "Раунд 1: тем должно быть от 1 до 6, сейчас 0")]
    [InlineData("{\"rounds\":[{\"themes\":null}]}", "Раунд 1: тем должно быть от 1 до 6, сейчас 0")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[null,{\"name\":\"\",\"questions\":[" + Good + "]}]}]}",
        "Р → тема 1: пустая тема|Р → тема 2: нет названия темы")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[]},{\"name\":\"У\",\"questions\":null}]}]}",
        "Р → Т: вопросов должно быть от 1 до 6, сейчас 0|Р → У: вопросов должно быть от 1 до 6, сейчас 0")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[null]}]}]}", "Р → Т → вопрос 1: пустой вопрос")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":1,\"text\":\" \",\"answer\":\"\"}]}]}]}",
        "Р → Т → вопрос 1: нет текста вопроса (или картинки/звука)|Р → Т → вопрос 1: нет ответа")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":1,\"image\":\"a.png\",\"answer\":\"о\"},{\"price\":1,\"audio\":\"a.ogg\",\"answer\":\"о\"}]}]}]}",
        "")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":0,\"text\":\"в\",\"answer\":\"о\"},{\"price\":-5,\"text\":\"в\",\"answer\":\"о\"}]}]}]}",
        "Р → Т → вопрос 1: цена должна быть больше 0|Р → Т → вопрос 2: цена должна быть больше 0")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":1,\"type\":\"cat\",\"text\":\"в\",\"answer\":\"о\"}]}]}]}",
        "Р → Т → вопрос 1: у кота в мешке нужна catPrice больше 0")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":1,\"text\":\"в\",\"answer\":\"a\",\"options\":[\"A\",\"B\"]}]}]}]}",
        "Р → Т → вопрос 1: ответ «a» не входит в варианты")]
    [InlineData("{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":1,\"text\":\"в\",\"answer\":\" \",\"options\":[\"A\"]}]}]}]}",
        "Р → Т → вопрос 1: нет ответа")]
    public void Each_check_reports_its_label_and_message_in_order(string json, string expected)
    {
        // The callback finds any file, so the rows with a.png and a.ogg show that media alone can
        // stand in for the question text.
        var problems = QuizPackValidator.Validate(Parse(json), _ => true);
        // Splitting an empty string gives one empty element, not an empty array, so the case
        // without problems is built separately.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), problems);
    }

    [Fact]
    public void A_round_with_seven_themes_reports_the_count_and_still_checks_every_theme()
    {
        // Themes 1 to 6 are valid and only the seventh has a price of 0. Its problem appearing
        // after the count shows that a wrong count does not end the walk and that themes past the
        // limit are still checked.
        string themes = string.Join(",", Enumerable.Range(1, 7).Select(i =>
            "{\"name\":\"Т" + i + "\",\"questions\":[" + (i == 7 ? "{\"price\":0,\"text\":\"в\",\"answer\":\"о\"}" : Good) + "]}"));
        var problems = QuizPackValidator.Validate(Parse("{\"rounds\":[{\"name\":\"Р\",\"themes\":[" + themes + "]}]}"), null);
        Assert.Equal(new[] { "Р: тем должно быть от 1 до 6, сейчас 7", "Р → Т7 → вопрос 1: цена должна быть больше 0" }, problems);
    }

    [Fact]
    public void A_theme_with_seven_questions_is_too_long()
    {
        // Seven valid questions leave the count, one over the limit of 6, as the only problem.
        string seven = string.Join(",", Enumerable.Repeat(Good, 7));
        Assert.Equal(new[] { "Р → Т: вопросов должно быть от 1 до 6, сейчас 7" }, QuizPackValidator.Validate(Parse(OneTheme(seven)), null));
    }

    [Fact]
    public void Final_themes_hold_one_plain_question_without_a_price()
    {
        // The text starts with a comma because OneTheme appends it right after its normal round.
        // None of these questions has a price, and no price problem is expected for them.
        string final = ",{\"name\":\"Ф\",\"type\":\"final\",\"themes\":[{\"name\":\"А\",\"questions\":[]},"
            + "{\"name\":\"Б\",\"questions\":[{\"text\":\"в\",\"answer\":\"о\"},{\"text\":\"в\",\"answer\":\"о\"}]},"
            + "{\"name\":\"В\",\"questions\":[{\"type\":\"auction\",\"text\":\"в\",\"answer\":\"о\"}]},"
            + "{\"name\":\"Г\",\"questions\":[{\"type\":\"cat\",\"text\":\"в\",\"answer\":\"о\"}]}]}";
        // А and Б break only the count of one. The cat in Г breaks two rules, and both are
        // reported: being special does not skip the catPrice check.
        Assert.Equal(new[]
        {
            "Ф → А: в теме финала ровно 1 вопрос, сейчас 0",
            "Ф → Б: в теме финала ровно 1 вопрос, сейчас 2",
            "Ф → В → вопрос 1: в финале особых вопросов не бывает",
            "Ф → Г → вопрос 1: в финале особых вопросов не бывает",
            "Ф → Г → вопрос 1: у кота в мешке нужна catPrice больше 0",
        }, QuizPackValidator.Validate(Parse(OneTheme(Good, final)), null));
    }

    /// <summary>
    /// Backslashes are escaped twice, for C# and for JSON, so four in the source are one in the
    /// path. A null in the last column means the path is refused before the callback is asked. The
    /// message quotes the path as written, while the lookup gets forward slashes: img\a.png is
    /// asked for as img/a.png. Two dots inside a name, as in a..b.png, are no step to a parent
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("../x.png", "картинка «../x.png» вне папки пака", null)]
    [InlineData("/x.png", "картинка «/x.png» вне папки пака", null)]
    [InlineData("C:/x.png", "картинка «C:/x.png» вне папки пака", null)]
    [InlineData("img\\\\..\\\\..\\\\x.png", "картинка «img\\..\\..\\x.png» вне папки пака", null)]
    [InlineData("\\\\x.png", "картинка «\\x.png» вне папки пака", null)]
    [InlineData("img\\\\a.png", "картинка «img\\a.png» не найден(а) в паке", "img/a.png")]
    [InlineData("img/b.png", "картинка «img/b.png» не найден(а) в паке", "img/b.png")]
    [InlineData("a..b.png", "картинка «a..b.png» не найден(а) в паке", "a..b.png")]
    public void Pictures_are_looked_for_inside_the_pack_with_slashes(string path, string message, string? asked)
    {
        var seen = new List<string>();
        // The callback records each path and denies it, so a path that passes the folder check
        // ends as «не найден(а)» and leaves its looked-up form in the list.
        var problems = QuizPackValidator.Validate(Parse(OneTheme("{\"price\":1,\"text\":\"в\",\"answer\":\"о\",\"image\":\"" + path + "\"}")),
            p => { seen.Add(p); return false; });
        Assert.Equal(new[] { "Р → Т → вопрос 1: " + message }, problems);
        Assert.Equal(asked == null ? Array.Empty<string>() : new[] { asked }, seen);
    }

    [Fact]
    public void Sounds_are_checked_after_pictures_and_blank_paths_not_at_all()
    {
        // The first question gets one problem from each check, picture first. The second has a
        // blank picture and an empty sound, and neither is looked up or reported, although the
        // callback denies everything.
        var problems = QuizPackValidator.Validate(
            Parse(OneTheme("{\"price\":1,\"text\":\"в\",\"answer\":\"о\",\"image\":\"i.png\",\"audio\":\"../s.ogg\"},"
                + "{\"price\":1,\"text\":\"в\",\"answer\":\"о\",\"image\":\" \",\"audio\":\"\"}")),
            _ => false);
        Assert.Equal(new[] { "Р → Т → вопрос 1: картинка «i.png» не найден(а) в паке", "Р → Т → вопрос 1: звук «../s.ogg» вне папки пака" },
            problems);
        // Without a callback existence cannot be tested, so a picture inside the pack passes.
        Assert.Empty(QuizPackValidator.Validate(Parse(OneTheme("{\"price\":1,\"text\":\"в\",\"answer\":\"о\",\"image\":\"i.png\"}")), null));
    }
}
