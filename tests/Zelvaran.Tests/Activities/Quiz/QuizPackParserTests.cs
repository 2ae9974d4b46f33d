/*
 * Pins down how question text in JSON becomes a pack, and when it becomes a single error message
 * instead. Nearly every test goes through one helper that returns the pack together with a fresh
 * error list, so a refusal shows as a null pack with one entry. The parser is strict about syntax,
 * value types and type spellings, but tolerant of missing, null and unknown keys; whether the pack
 * can be played isn't judged here. The last test goes the other way, writing a pack with the
 * parser's own settings and reading it back.
 */
using System.Text;
using System.Text.Json;
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizPackParserTests
{
    /// <summary>
    /// The smallest pack with one complete question; the byte order mark tests need real content to
    /// recognise after decoding.
    /// </summary>
    private const string OneQuestion =
        "{\"rounds\":[{\"name\":\"Р1\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":100,\"text\":\"?\",\"answer\":\"да\"}]}]}]}";

    private static (QuizPack? Pack, List<string> Errors) Parse(string? json)
    {
        var errors = new List<string>();
        // The name passed here is only the prefix of the messages; no such file is opened.
        return (QuizPackParser.Parse(json, "questions.json", errors), errors);
    }

    [Fact]
    public void An_empty_object_is_a_pack_of_format_one_with_no_rounds()
    {
        var (pack, errors) = Parse("{}");
        Assert.Empty(errors);
        Assert.NotNull(pack);
        Assert.Equal(1, pack.FormatVersion);
        // An absent key leaves an empty list, unlike an explicit null, which is stored as null.
        // The parser accepts a pack without rounds; refusing it is left to the pack loader.
        Assert.NotNull(pack.Rounds);
        Assert.Empty(pack.Rounds);
        Assert.Null(pack.Final);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \r\n\t ")]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData("\uFEFF")]
    [InlineData("\uFEFF  ")]
    public void Texts_without_an_object_are_an_empty_file(string? json)
    {
        // Nothing, blanks, a lone byte order mark and the literal null all end in the same
        // message, since none of them yields an object.
        var (pack, errors) = Parse(json);
        Assert.Null(pack);
        Assert.Equal(new[] { "questions.json: пустой файл" }, errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1)]
    public void Format_versions_up_to_one_are_accepted(int version)
    {
        // Only the upper limit is checked: zero and negative versions pass and are kept as
        // written, not raised to one.
        var (pack, errors) = Parse("{\"formatVersion\":" + version + "}");
        Assert.Empty(errors);
        Assert.Equal(version, pack!.FormatVersion);
    }

    [Fact]
    public void A_newer_format_version_is_refused_naming_both_versions()
    {
        var (pack, errors) = Parse("{\"formatVersion\":2}");
        Assert.Null(pack);
        Assert.Equal(new[] { "questions.json: формат вопросов версии 2 новее, чем понимает игра (1)" }, errors);
    }

    /// <summary>
    /// Several of these spellings would pass .NET's ordinary enum parsing, which takes numbers in
    /// quotes and comma-separated names, so types have to be matched against a fixed table. An
    /// explicit null type is refused too, although a missing one means normal.
    /// </summary>
    [Theory]
    // Syntax and wrong value types.
    [InlineData("{\"rounds\":[")]
    [InlineData("{\"rounds\":{}}")]
    [InlineData("[]")]
    [InlineData("{\"formatVersion\":\"1\"}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"price\":1.5}]}]}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"price\":\"100\"}]}]}]}")]
    // Numbers and every spelling but the table's own.
    [InlineData("{\"rounds\":[{\"type\":1}]}")]
    [InlineData("{\"rounds\":[{\"type\":\"1\"}]}")]
    [InlineData("{\"rounds\":[{\"type\":\"Final\"}]}")]
    [InlineData("{\"rounds\":[{\"type\":\" final\"}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":3}]}]}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":\"cat, auction\"}]}]}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":\"NoRisk\"}]}]}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":\"no-risk\"}]}]}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":\"\"}]}]}]}")]
    [InlineData("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":null}]}]}]}")]
    public void Bad_content_is_one_parse_error_with_the_readers_text(string json)
    {
        var (pack, errors) = Parse(json);
        Assert.Null(pack);
        string message = Assert.Single(errors);
        Assert.StartsWith("questions.json: ошибка разбора — ", message);
        // Something must follow the prefix, so the reader's explanation can't be lost.
        Assert.True(message.Length > "questions.json: ошибка разбора — ".Length);
    }

    [Theory]
    [InlineData("normal", QuizQuestionType.Normal)]
    [InlineData("cat", QuizQuestionType.Cat)]
    [InlineData("auction", QuizQuestionType.Auction)]
    [InlineData("norisk", QuizQuestionType.NoRisk)]
    public void Question_types_are_read_by_their_spellings(string spelling, QuizQuestionType expected)
    {
        var (pack, _) = Parse("{\"rounds\":[{\"themes\":[{\"questions\":[{\"type\":\"" + spelling + "\"}]}]}]}");
        Assert.Equal(expected, pack!.Rounds![0].Themes![0].Questions![0].Type);
    }

    [Fact]
    public void A_final_round_is_read_and_missing_types_are_normal()
    {
        // Two rounds are marked final, so that Final can be shown to return the first of them.
        var (pack, errors) = Parse(
            "{\"rounds\":[{\"name\":\"А\",\"themes\":[{\"questions\":[{}]}]},{\"name\":\"Ф\",\"type\":\"final\"},{\"name\":\"Ф2\",\"type\":\"final\"}]}");
        Assert.Empty(errors);
        Assert.Equal(QuizRoundType.Normal, pack!.Rounds![0].Type);
        Assert.False(pack.Rounds[0].IsFinal);
        Assert.Equal(QuizQuestionType.Normal, pack.Rounds[0].Themes![0].Questions![0].Type);
        Assert.True(pack.Rounds[1].IsFinal);
        Assert.Same(pack.Rounds[1], pack.Final);
    }

    [Fact]
    public void Every_key_is_read_and_unknown_keys_are_ignored_at_any_level()
    {
        // An unknown key sits in the pack, the round, the theme and the question. Their values
        // include an array and an object, so skipping one must pass over the whole nested value
        // and go on with the next key.
        const string json = "{\"formatVersion\":1,\"author\":\"x\",\"rounds\":[{\"name\":\"Р\",\"type\":\"normal\",\"extra\":[1,2],"
            + "\"themes\":[{\"name\":\"Т\",\"colour\":\"red\",\"questions\":[{\"price\":300,\"type\":\"cat\",\"text\":\"Вопрос\","
            + "\"answer\":\"Ответ\",\"accept\":[\"а\",\"б\"],\"options\":[\"Ответ\",\"Другое\"],\"image\":\"i.png\",\"audio\":\"a.ogg\","
            + "\"comment\":\"к\",\"catTheme\":\"Коты\",\"catPrice\":500,\"author\":{\"name\":\"y\"}}]}]}]}";
        var (pack, errors) = Parse(json);
        Assert.Empty(errors);
        var q = pack!.Rounds![0].Themes![0].Questions![0];
        Assert.Equal("Р", pack.Rounds[0].Name);
        Assert.Equal("Т", pack.Rounds[0].Themes![0].Name);
        Assert.Equal(300, q.Price);
        Assert.Equal(QuizQuestionType.Cat, q.Type);
        Assert.Equal("Вопрос", q.Text);
        Assert.Equal("Ответ", q.Answer);
        Assert.Equal(new[] { "а", "б" }, q.Accept);
        Assert.Equal(new[] { "Ответ", "Другое" }, q.Options);
        Assert.Equal("i.png", q.Image);
        Assert.Equal("a.ogg", q.Audio);
        Assert.Equal("к", q.Comment);
        Assert.Equal("Коты", q.CatTheme);
        Assert.Equal(500, q.CatPrice);
        Assert.True(q.HasOptions);
    }

    [Fact]
    public void Keys_are_matched_by_their_exact_case()
    {
        // With the wrong case both keys are unknown and ignored. Version 5 would otherwise be
        // refused, and the rounds list would hold one entry.
        var (pack, errors) = Parse("{\"Rounds\":[{}],\"FormatVersion\":5}");
        Assert.Empty(errors);
        Assert.Empty(pack!.Rounds!);
        Assert.Equal(1, pack.FormatVersion);
    }

    [Theory]
    [InlineData("{\"price\":1}")]
    [InlineData("{\"options\":[]}")]
    [InlineData("{\"options\":null}")]
    public void A_question_without_choices_has_no_options(string question)
    {
        // A missing, an empty and a null list must all answer false, so callers can ask HasOptions
        // without checking Options for null.
        var (pack, _) = Parse("{\"rounds\":[{\"themes\":[{\"questions\":[" + question + "]}]}]}");
        Assert.False(pack!.Rounds![0].Themes![0].Questions![0].HasOptions);
    }

    [Fact]
    public void Null_values_store_no_object()
    {
        // Nulls are kept at each level, both as whole lists and as entries within one, so code
        // that walks a parsed pack must check every step.
        var (pack, errors) = Parse("{\"rounds\":[{\"themes\":[{\"questions\":null},null]},{\"themes\":null}]}");
        Assert.Empty(errors);
        Assert.Null(pack!.Rounds![0].Themes![0].Questions);
        Assert.Null(pack.Rounds[0].Themes![1]);
        Assert.Null(pack.Rounds[1].Themes);
        var (nullRounds, _) = Parse("{\"rounds\":null}");
        Assert.Null(nullRounds!.Rounds);
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    [InlineData("utf-32")]
    public void A_file_with_a_byte_order_mark_reads_in_its_encoding(string encodingName)
    {
        var encoding = Encoding.GetEncoding(encodingName);
        // GetBytes writes no mark, so the preamble is put in front by hand. The little-endian
        // UTF-32 mark begins with the same two bytes as the UTF-16 one, so detection must test the
        // longer mark first.
        byte[] bytes = encoding.GetPreamble().Concat(encoding.GetBytes(OneQuestion)).ToArray();
        // A unique name keeps the four cases, and runs at the same time, from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "zvr-quiz-bom-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllBytes(path, bytes);
        try
        {
            var (pack, errors) = Parse(File.ReadAllText(path));
            Assert.Empty(errors);
            Assert.Equal("да", pack!.Rounds![0].Themes![0].Questions![0].Answer);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_mark_left_in_the_text_is_no_content()
    {
        // ReadAllText strips the mark, but text obtained in another way may still carry it, and
        // the parser must then skip it.
        var (pack, errors) = Parse("\uFEFF" + OneQuestion);
        Assert.Empty(errors);
        Assert.Single(pack!.Rounds!);
    }

    [Fact]
    public void Written_packs_read_back_with_their_spellings_and_key_order()
    {
        var pack = new QuizPack
        {
            Rounds = new List<QuizRound>
            {
                new() { Name = "Ф", Type = QuizRoundType.Final, Themes = new List<QuizTheme>
                {
                    new() { Name = "Т", Questions = new List<QuizQuestion> { new() { Type = QuizQuestionType.NoRisk, Price = 5 } } },
                } },
            },
        };
        // The same settings serve reading and writing, so a change to them affects both halves of
        // this test.
        string json = JsonSerializer.Serialize(pack, QuizPackParser.Settings);
        Assert.Contains("\"final\"", json);
        Assert.Contains("\"norisk\"", json);
        Assert.True(json.IndexOf("\"formatVersion\"", StringComparison.Ordinal) < json.IndexOf("\"rounds\"", StringComparison.Ordinal));
        // The searched text has a space after the colon, so it is found only in indented output.
        // Without it IndexOf gives -1 and the check fails.
        Assert.True(json.IndexOf("\"price\"", StringComparison.Ordinal) < json.IndexOf("\"type\": \"norisk\"", StringComparison.Ordinal));
        // Catches the enum member's name written as a value, and also a computed IsFinal key,
        // which ends in the same letters.
        Assert.DoesNotContain("Final\"", json);
        Assert.DoesNotContain("hasOptions", json, StringComparison.OrdinalIgnoreCase);
        var (back, errors) = Parse(json);
        Assert.Empty(errors);
        Assert.Equal(QuizQuestionType.NoRisk, back!.Final!.Themes![0].Questions![0].Type);
    }
}
