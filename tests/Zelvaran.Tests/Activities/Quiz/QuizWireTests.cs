/*
 * Pins down the bytes that quiz values take on the network, and the text and number helpers that
 * work beside them. The constructor registers the serializers and loads the English texts, so the
 * cases call NetSerializer and the static helpers directly, without a server or a scene. Wire
 * checks compare the serializer's output with separately written primitives as well as reading
 * values back, so a change made alike in writer and reader still shows.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Quiz;

public sealed class QuizWireTests : GameTest
{
    public QuizWireTests()
    {
        // The test framework builds a new instance for each case, so registration runs many times
        // in one process and has to bear repetition. The language is chosen after the reload, as
        // the expected texts are looked up in English.
        QuizWire.Register();
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
    }

    /// <summary>
    /// Writes through the registered serializer of T, so Bytes(1) gives the form of a plain int and
    /// Bytes(QuizMode.Host) that of the enumeration.
    /// </summary>
    private static byte[] Bytes<T>(T value)
    {
        var w = new NetWriter();
        NetSerializer<T>.Write(w, value);
        return w.ToArray();
    }

    /// <summary>
    /// Writes the number with the plain integer call and not through an enumeration's serializer,
    /// so a reader can be given values that no member has.
    /// </summary>
    private static NetReader Int(int value)
    {
        var w = new NetWriter();
        w.WriteInt32(value);
        return new NetReader(w.ToArray());
    }

    [Theory]
    [InlineData(QuizPhase.None)]
    [InlineData(QuizPhase.Reading)]
    [InlineData(QuizPhase.Finished)]
    public void The_phase_travels_as_the_layers_32_bit_integer_not_its_one_byte_enumeration(QuizPhase phase)
    {
        Assert.Equal(Bytes((int)phase), Bytes(phase));
        Assert.Equal(phase, NetSerializer<QuizPhase>.Read(Int((int)phase)));
    }

    [Fact]
    public void The_mode_travels_as_a_32_bit_integer_and_a_value_outside_either_enumeration_is_a_broken_message()
    {
        Assert.Equal(Bytes(1), Bytes(QuizMode.Host));
        Assert.Equal(QuizMode.Host, NetSerializer<QuizMode>.Read(Int(1)));
        Assert.Throws<InvalidDataException>(() => NetSerializer<QuizMode>.Read(Int(2)));
        Assert.Throws<InvalidDataException>(() => NetSerializer<QuizPhase>.Read(Int(14)));
        Assert.Throws<InvalidDataException>(() => NetSerializer<QuizPhase>.Read(Int(-1)));
        // 260 has 4 as its low byte. A reader that narrowed the number to a byte before checking
        // its range would take it for 4, so the check has to be made on the full integer.
        Assert.Throws<InvalidDataException>(() => NetSerializer<QuizPhase>.Read(Int(256 + 4)));
    }

    [Theory]
    [InlineData(0, 0, 100, false)]
    [InlineData(255, 7, -2147483648, true)]
    public void A_board_cell_travels_field_by_field(byte theme, byte question, int price, bool played)
    {
        // The expected bytes fix the order theme, question, price, played. In the second row theme
        // and question differ (255 and 7), so swapping the two bytes would be noticed.
        var cell = new QuizBoardCell(theme, question, price, played);
        byte[] wire = Bytes(cell);
        var w = new NetWriter();
        w.WriteByte(theme);
        w.WriteByte(question);
        w.WriteInt32(price);
        w.WriteBool(played);
        Assert.Equal(w.ToArray(), wire);
        Assert.Equal(cell, NetSerializer<QuizBoardCell>.Read(new NetReader(wire)));
    }

    /// <summary>
    /// Keeps the index modulo 256: 260 is 256 + 4 and gives 4, 256 gives 0, and -1 has all its bits
    /// set and gives 255.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(260, 4)]
    [InlineData(255, 255)]
    [InlineData(256, 0)]
    [InlineData(-1, 255)]
    public void Only_the_low_eight_bits_of_an_index_travel(int index, byte sent) => Assert.Equal(sent, QuizActivity.LowByte(index));

    // ---------------------------------------------------------------- the result

    [Theory]
    [InlineData("Аня", true, 200, "Аня\u001F1\u001F200")]
    [InlineData("Боря", false, -300, "Боря\u001F0\u001F-300")]
    [InlineData("", true, 0, "\u001F1\u001F0")]
    public void A_result_encodes_name_verdict_and_change_and_decodes_back(string name, bool correct, int delta, string encoded)
    {
        // The three fields are joined by the control character U+001F, with 1 or 0 for the
        // verdict. An empty name still leaves its separator in front, so the text keeps three
        // fields and decodes.
        Assert.Equal(encoded, QuizActivity.EncodeResult(name, correct, delta));
        Assert.True(QuizActivity.TryDecodeResult(encoded, out string n, out bool c, out int d));
        Assert.Equal((name, correct, delta), (n, c, d));
    }

    /// <summary>
    /// Only the verdict 1 counts as correct, so x is shown as wrong, and a change of 0 gets a plus
    /// sign. A separator inside the name makes four fields, which is no result, so the text is
    /// returned unchanged. An opening angle bracket in a name is wrapped in noparse, so it is
    /// displayed and not read as a tag.
    /// </summary>
    [Theory]
    // encoded, the text's key (none: shown as it stands), the name and change it is given
    [InlineData("Аня\u001F1\u001F200", "quiz.screen.result_correct", "Аня", "+200")]
    [InlineData("Аня\u001F0\u001F-200", "quiz.screen.result_wrong", "Аня", "-200")]
    [InlineData("Аня\u001F1\u001F0", "quiz.screen.result_correct", "Аня", "+0")]
    [InlineData("Аня\u001Fx\u001F5", "quiz.screen.result_wrong", "Аня", "+5")]
    [InlineData("<b>Аня\u001F1\u001F5", "quiz.screen.result_correct", "<noparse><</noparse>b>Аня", "+5")]
    [InlineData("А\u001Fня\u001F1\u001F5", null, null, null)]
    [InlineData("Аня\u001F1\u001Fмного", null, null, null)]
    [InlineData("Аня\u001F1", null, null, null)]
    public void A_result_is_shown_with_its_signed_change_and_any_other_text_as_it_stands(string encoded, string? key,
        string? name, string? change) =>
        Assert.Equal(key == null ? encoded : Loc.T(key, name, change), QuizActivity.FormatResult(encoded));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_result_shows_nothing(string? encoded) => Assert.Equal("", QuizActivity.FormatResult(encoded));

    // ---------------------------------------------------------------- scores, names, time

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(99.6f, 100)]
    [InlineData(16777216f, 16777216)]
    [InlineData(16777218f, 16777218)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(-3e10f, int.MinValue)]
    public void A_ranking_score_rounds_to_the_nearest_with_halves_to_even_and_is_exact_only_up_to_2_to_the_24(float score, int shown) =>
        Assert.Equal(shown, QuizActivity.RoundScore(score));

    /// <summary>
    /// The constructor has set English, yet the expected name is the Russian one: this fallback
    /// name does not follow the language.
    /// </summary>
    [Fact]
    public void Without_a_runner_or_a_row_a_score_is_0_and_a_negative_id_has_the_dash_for_a_name()
    {
        Assert.Equal(0, QuizActivity.ScoreOf(null, 3));
        Assert.Equal("—", QuizActivity.NameOf(-1));
        Assert.Equal("Игрок #4", QuizActivity.NameOf(4));
        Assert.Equal(ActivityRunner.NameOf(4), QuizActivity.NameOf(4));
        // The ranking's 32-bit floats hold every whole score only up to 2^24: one more reads back one less.
        int score = 16777217;
        // The int is converted to float on the call. 16777217 lies halfway between two floats and
        // goes to the even one, 16777216.
        Assert.Equal(16777216, QuizActivity.RoundScore(score));
    }

    /// <summary>
    /// The rows rest on 50 ticks a second: from tick 100 to 150 one second passes and 10 becomes 9,
    /// and 600 ticks are 12 seconds, which stops at 0. A current tick before the start gives the
    /// full duration, where a plain unsigned subtraction would wrap to a huge number.
    /// </summary>
    [Theory]
    // duration, start tick, now, seconds left
    [InlineData(10f, 100u, 100u, 10f)]
    [InlineData(10f, 100u, 150u, 9f)]
    [InlineData(10f, 100u, 90u, 10f)]
    [InlineData(10f, 100u, 700u, 0f)]
    [InlineData(0f, 100u, 150u, 0f)]
    [InlineData(-5f, 100u, 100u, 0f)]
    [InlineData(float.NaN, 100u, 100u, 0f)]
    public void The_phase_time_left_counts_down_by_the_shared_tick_and_never_below_0(float duration, uint start, uint now, float left) =>
        Assert.Equal(left, QuizActivity.TimeLeft(duration, start, now), 3);

    // ---------------------------------------------------------------- answers

    [Theory]
    [InlineData("пушкин", "пушкин")]
    [InlineData("пуш\tкин\r\n", "пуш кин  ")]
    [InlineData("a\u001Fb", "a b")]
    [InlineData(null, "")]
    public void Control_characters_of_an_answer_become_blanks(string? given, string kept) => Assert.Equal(kept, QuizAnswerText.Clean(given));

    [Fact]
    public void A_long_answer_is_cut_to_120_characters_without_splitting_a_surrogate_pair()
    {
        string plain = new string('а', 121);
        Assert.Equal(new string('а', 120), QuizAnswerText.Clean(plain));
        // A pair straddling the cut goes whole, and a control character before the cut still becomes a blank.
        string pair = "\n" + new string('б', 118) + "😀" + "x";
        // The blank and 118 letters make 119 characters, so the pair would fill places 120 and
        // 121. Cutting at 120 would leave half of it, and the result is therefore 119 long.
        string cut = QuizAnswerText.Clean(pair);
        Assert.Equal(" " + new string('б', 118), cut);
        Assert.False(char.IsHighSurrogate(cut[^1]));
        // Here the pair fills places 119 and 120 exactly, so it stays and just the two letters
        // after it go.
        string fits = new string('в', 118) + "😀";
        Assert.Equal(fits, QuizAnswerText.Clean(fits + "zz"));
    }
}
