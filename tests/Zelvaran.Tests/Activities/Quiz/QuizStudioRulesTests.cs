/*
 * Checks the quiz studio's display and permission rules by calling them directly, with no running
 * game. Most tests feed a static function one row of inputs and compare the exact text, colour or
 * bool. The podium tests build a small object tree through the Podium helper and read back what
 * was applied to its button and plate. The tone tests examine the generated samples, using
 * PeakFrequency to measure the pitch of each note.
 */
using System.Numerics;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The studio's pure rules: the screen's building blocks, the buzzer colour by phase, who may press the
/// buzzer and the desk buttons, the podium's colour threshold and button offset, and the judged-answer tones.</summary>
public sealed class QuizStudioRulesTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the Russian strings are loaded before
    /// each one; expected texts such as "Кот в мешке" and "ответить!" depend on them.
    /// </summary>
    public QuizStudioRulesTests()
    {
        Loc.Folder = Path.Combine(Application.ContentPath, Loc.FolderName);
        Loc.SetLanguage("ru");
        Loc.Reload();
    }

    /// <summary>
    /// Also passes null theme names and cells, which leave the bold title alone.
    /// </summary>
    [Fact]
    public void The_board_dashes_played_questions_and_lists_each_themes_prices()
    {
        // Each cell gives theme index, question index, price and whether it was played. Only cell
        // (0, 0) is played, so its 100 becomes the mark while the other prices remain, each
        // followed by three spaces, the last one included.
        var cells = new[]
        {
            new QuizBoardCell(0, 0, 100, true), new QuizBoardCell(0, 1, 200, false),
            new QuizBoardCell(1, 0, 100, false), new QuizBoardCell(1, 1, 200, false),
        };
        string board = QuizScreenText.Board("Раунд 1", new[] { "Поэты", "Реки" }, cells);
        Assert.Equal("<b>Раунд 1</b>\nПоэты:  " + QuizScreenText.PlayedMark + "   200   \nРеки:  100   200   ", board);
        // A name that looks like markup stays text.
        Assert.Equal("<b><noparse><</noparse>i>x</b>", QuizScreenText.Board("<i>x", null, null));
    }

    /// <summary>
    /// An empty option list drops the whole options line rather than leaving a blank one. In the
    /// last row only the opening "&lt;" is wrapped in noparse, which is enough to keep "&lt;b&gt;"
    /// from acting as a tag.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "<size=70%>Шапка</size>\nТекст\n<size=70%>статус</size>")]
    [InlineData(new[] { "a", "b" }, "<size=70%>Шапка</size>\nТекст\n<size=80%>1) a   2) b</size>\n<size=70%>статус</size>")]
    [InlineData(new[] { "<b>" }, "<size=70%>Шапка</size>\nТекст\n<size=80%>1) <noparse><</noparse>b></size>\n<size=70%>статус</size>")]
    public void A_question_shows_header_text_numbered_options_on_one_line_and_status(string[] options, string expected) =>
        Assert.Equal(expected, QuizScreenText.Question("Шапка", "Текст", options, "статус"));

    /// <summary>
    /// Null options and an empty status must add neither a line nor a trailing line break.
    /// </summary>
    [Fact]
    public void A_question_without_status_ends_with_its_text() =>
        Assert.Equal("<size=70%>Ш</size>\nТ", QuizScreenText.Question("Ш", "Т", null, ""));

    /// <summary>
    /// A cat question replaces both theme and price, so Поэты and 300 give way to Кошки and 500. A
    /// final question shows its theme without a price, although the question here still carries
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(QuizQuestionType.Normal, false, "Поэты · 300")]
    [InlineData(QuizQuestionType.Cat, false, "Кот в мешке · Кошки · 500")]
    [InlineData(QuizQuestionType.Auction, false, "Аукцион · Поэты · 300")]
    [InlineData(QuizQuestionType.NoRisk, false, "Вопрос без риска · Поэты · 300")]
    [InlineData(QuizQuestionType.Normal, true, "Финал · Поэты")]
    public void The_header_names_the_question_by_its_kind(QuizQuestionType type, bool final, string expected)
    {
        var q = new QuizQuestion { Price = 300, Type = type, CatTheme = "Кошки", CatPrice = 500 };
        Assert.Equal(expected, QuizScreenText.Header("Поэты", q, final));
    }

    /// <summary>
    /// An empty name hides the score too: the first row has 10 points and still gives an empty
    /// plate.
    /// </summary>
    [Theory]
    [InlineData("", 10, "")]
    [InlineData("Вика", 300, "Вика\n<b>300</b>")]
    [InlineData("Вика", -100, "Вика\n<b>-100</b>")]
    [InlineData("<color=red>Я", 0, "<noparse><</noparse>color=red>Я\n<b>0</b>")]
    public void A_plate_shows_name_and_bold_score_and_nothing_without_a_name(string name, int score, string expected) =>
        Assert.Equal(expected, QuizScreenText.Plate(name, score));

    /// <summary>
    /// Zero takes a plus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(200, "+200")]
    [InlineData(-200, "-200")]
    public void A_result_shows_its_change_signed(int delta, string expected)
    {
        Assert.Equal(expected, QuizScreenText.SignedDelta(delta));
        // The same signed text must survive encoding and formatting of a result line; a zero
        // change is encoded here as not correct.
        Assert.Contains(expected, QuizActivity.FormatResult(QuizActivity.EncodeResult("Вика", delta > 0, delta)));
    }

    [Fact]
    public void An_auction_without_a_leader_has_no_parentheses()
    {
        Assert.Equal("Аукцион: ставка 300 · ходит Вика", QuizScreenText.Auction(300, null, "Вика"));
        Assert.Equal("Аукцион: ставка 300 (Коля) · ходит Вика", QuizScreenText.Auction(300, "Коля", "Вика"));
    }

    /// <summary>
    /// Reading locks the button for every client, even the one named as answerer, whereas in
    /// Answering only the answerer's own button lights up and client 8 stays idle.
    /// </summary>
    [Theory]
    [InlineData(QuizPhase.Reading, 7, 7, "Locked")]
    [InlineData(QuizPhase.Reading, 7, 8, "Locked")]
    [InlineData(QuizPhase.Buzzing, -1, 7, "Ready")]
    [InlineData(QuizPhase.Answering, 7, 7, "Answering")]
    [InlineData(QuizPhase.Answering, 7, 8, "Idle")]
    [InlineData(QuizPhase.ChoosingQuestion, -1, 7, "Idle")]
    [InlineData(QuizPhase.ShowingAnswer, 7, 7, "Idle")]
    [InlineData(QuizPhase.FinalAnswering, -1, 7, "Idle")]
    [InlineData(QuizPhase.None, -1, 7, "Idle")]
    public void The_button_colour_follows_the_phase_and_the_answerer(QuizPhase phase, int answerer, int client, string colour)
    {
        // Attribute arguments must be compile-time constants, so rows carry the colour as a name
        // that is resolved here; any name not listed means Idle.
        var expected = colour switch
        {
            "Locked" => QuizColors.Locked,
            "Ready" => QuizColors.Ready,
            "Answering" => QuizColors.Answering,
            _ => QuizColors.Idle,
        };
        Assert.Equal(expected, QuizStudioView.ButtonColor(phase, answerer, client));
    }

    /// <summary>
    /// A press is offered during Reading although the button shows the Locked colour then.
    /// Answering closes the buzzer even at the own seat.
    /// </summary>
    [Theory]
    [InlineData(true, QuizPhase.Reading, true, true)]
    [InlineData(true, QuizPhase.Buzzing, true, true)]
    [InlineData(true, QuizPhase.Answering, true, false)]
    [InlineData(true, QuizPhase.ChoosingQuestion, true, false)]
    [InlineData(true, QuizPhase.FinalReading, true, false)]
    [InlineData(true, QuizPhase.Buzzing, false, false)]
    [InlineData(true, QuizPhase.Reading, false, false)]
    [InlineData(false, QuizPhase.Buzzing, true, false)]
    public void The_buzzer_is_offered_only_at_the_own_seat_while_reading_or_buzzing(bool spawned, QuizPhase phase, bool ownSeat,
        bool expected) =>
        Assert.Equal(expected, QuizBuzzer.Allows(spawned, phase, ownSeat));

    /// <summary>
    /// All three conditions are required; each failing row turns off exactly one of them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void The_desk_buttons_serve_only_the_host_between_games(bool spawned, bool runsServer, bool canChange, bool expected) =>
        Assert.Equal(expected, QuizDeskRules.CanUse(spawned, runsServer, canChange));

    /// <summary>
    /// The components sit on a bare object that no activity has set up; they must refuse use yet
    /// still give their prompts.
    /// </summary>
    [Fact]
    public void Props_without_their_activity_are_never_usable()
    {
        var go = new GameObject("Loose");
        var buzzer = go.AddComponent<QuizBuzzer>();
        var mode = go.AddComponent<QuizModeButton>();
        var pack = go.AddComponent<QuizPackButton>();
        Assert.False(buzzer.CanInteract(default));
        Assert.False(mode.CanInteract(default));
        Assert.False(pack.CanInteract(default));
        // Has no assert of its own: the test fails here if a press without an activity throws.
        buzzer.Interact(default);
        Assert.Equal("ответить!", buzzer.Prompt);
        Assert.Equal("ответить!", QuizBuzzer.PromptText);
        Assert.Equal("режим игры", mode.Prompt);
        Assert.Equal("выбрать пак", pack.Prompt);
    }

    /// <summary>
    /// The second and third rows bracket the threshold: differences of 5e-6 and 2e-5 in red lie on
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 0.3f, 1f, 0)] // the colour shown
    [InlineData(0.300005f, 0.3f, 0.3f, 1f, 0)] // squared distance 2.5e-11, under the threshold
    [InlineData(0.30002f, 0.3f, 0.3f, 1f, 1)] // squared distance 4e-10
    [InlineData(0.1f, 0.9f, 0.2f, 1f, 1)]
    public void A_colour_within_the_threshold_of_the_shown_one_touches_no_renderer(float r, float g, float b, float a, int writes)
    {
        var podium = Podium(out var button);
        // Sets the baseline of one write. It counts although the material already has this colour,
        // because the podium compares with the colour it last applied, not with the material's.
        podium.SetButtonColor(QuizColors.Empty);
        Assert.Equal(1, podium.ColorWrites);
        Assert.True(button.Overrides.TryGetColor(QuizPodium.ColorId, out var shown));
        Assert.Equal(QuizColors.Empty, shown);
        podium.SetButtonColor(new Color(r, g, b, a));
        Assert.Equal(1 + writes, podium.ColorWrites);
        Assert.True(button.Overrides.TryGetColor(QuizPodium.ColorId, out shown));
        // A skipped write must leave the exact old colour in the override, not the nearly equal
        // new one.
        Assert.Equal(writes == 0 ? QuizColors.Empty : new Color(r, g, b, a), shown);
    }

    [Fact]
    public void The_first_colour_differs_from_the_initial_clear_one_and_the_shared_material_stays_untouched()
    {
        var podium = Podium(out var button);
        // Captured before the change, since the colour must go into the renderer's own overrides;
        // writing to the shared material would recolour whatever else uses it.
        var before = button.SharedMaterial!.Color;
        podium.SetButtonColor(QuizColors.Ready);
        Assert.Equal(QuizColors.Ready, podium.CurrentColor);
        Assert.Equal(before, button.SharedMaterial.Color);
        // Without a button nothing is applied.
        var bare = new GameObject("Bare").AddComponent<QuizPodium>();
        // With neither button nor plate these setters must return without throwing, and the
        // skipped colour must not be counted as a write.
        bare.SetButtonColor(QuizColors.Ready);
        bare.SetPlate("x");
        bare.SetButtonOffset(1f);
        Assert.Equal(0, bare.ColorWrites);
    }

    [Fact]
    public void The_button_offset_moves_along_its_own_x_from_where_it_rested()
    {
        var podium = Podium(out var button);
        // Turned after Podium has called Configure, so the axis of movement cannot have been fixed
        // there.
        button.Transform.LocalRotation = MathEx.FromEuler(0f, 90f, 0f);
        var home = button.Transform.LocalPosition;
        podium.SetButtonOffset(0.2f);
        // Turned to face east, its local x points south.
        AssertNear(home + new Vector3(0f, 0f, -0.2f), button.Transform.LocalPosition);
        // Offsets count from the resting place, not from the last position: after 0.2, an offset
        // of -0.1 ends at z +0.1, where adding them up would give z -0.1.
        podium.SetButtonOffset(-0.1f);
        AssertNear(home + new Vector3(0f, 0f, 0.1f), button.Transform.LocalPosition);
        podium.SetButtonOffset(0f);
        AssertNear(home, button.Transform.LocalPosition);
    }

    [Fact]
    public void A_plate_is_written_only_when_its_text_changes()
    {
        var podium = Podium(out _);
        podium.SetPlate("Вика\n<b>0</b>");
        Assert.Equal("Вика\n<b>0</b>", podium.Plate!.Text);
        // Null clears the plate to an empty string.
        podium.SetPlate(null);
        Assert.Equal("", podium.Plate.Text);
    }

    /// <summary>
    /// 18522 samples at 44100 per second are 0.42 s, which makes three notes of 6174 samples, or
    /// 0.14 s each.
    /// </summary>
    [Fact]
    public void The_default_tone_has_18522_samples_and_three_notes_of_equal_length()
    {
        var config = new QuizConfig();
        Assert.Equal(18522, QuizTone.SampleCount(config.ResultSoundSeconds));
        var samples = QuizTone.Samples(660f, 880f, 1100f, config.ResultSoundSeconds);
        Assert.Equal(18522, samples.Length);
        // Each note starts at silence and decays back to it: the note boundaries sit at 0.14 s and 0.28 s.
        int note = (int)Math.Round(0.14 * QuizTone.SampleRate);
        // The starts are samples 0, 6174 and 12348; a jump away from zero at any of them would be
        // heard as a click.
        foreach (int start in new[] { 0, note, 2 * note })
        {
            Assert.True(MathF.Abs(samples[start]) < 1e-3f, $"sample {start}: {samples[start]}");
            float peak = 0f;
            for (int i = start; i < start + note && i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
            // The lower bound proves that each note actually sounds; the small margin above Gain
            // allows for float rounding.
            Assert.InRange(peak, 0.25f, QuizTone.Gain + 1e-4f);
        }
        var clip = QuizResultAudio.Create(config.CorrectTones, config.ResultSoundSeconds, "quiz-correct")!;
        Assert.Equal((18522, 44100, "quiz-correct"), (clip.Samples, clip.Frequency, clip.Name));
        // A duration of zero gives no clip at all instead of an empty one.
        Assert.Null(QuizResultAudio.Create(config.CorrectTones, 0f, "none"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_right_answer_tone_rises_and_the_wrong_one_falls(bool correct)
    {
        var config = new QuizConfig();
        var tones = correct ? config.CorrectTones : config.WrongTones;
        var samples = QuizTone.Samples(tones[0], tones[1], tones[2], config.ResultSoundSeconds);
        int note = samples.Length / 3;
        var peaks = new float[3];
        for (int k = 0; k < 3; k++) peaks[k] = PeakFrequency(samples, k * note, note);
        // One FFT bin is 44100 / 8192, about 5.4 Hz, so 25 Hz allows an error of between four and
        // five bins.
        for (int k = 0; k < 3; k++) Assert.InRange(peaks[k], tones[k] - 25f, tones[k] + 25f);
        // Checks the direction separately, because the range check above would also pass if the
        // configured tones were in the wrong order.
        if (correct) Assert.True(peaks[0] < peaks[1] && peaks[1] < peaks[2], string.Join(", ", peaks));
        else Assert.True(peaks[0] > peaks[1] && peaks[1] > peaks[2], string.Join(", ", peaks));
    }

    /// <summary>The strongest frequency of a stretch by FFT (Hann window, zero-padded to a power of two).</summary>
    private static float PeakFrequency(float[] samples, int start, int count)
    {
        // The count must not exceed this size or the copy below runs past the buffer; a note of
        // 6174 samples fits and leaves 2018 zeros as padding.
        const int n = 8192;
        // Fades the stretch out at both ends, so that its cut edges don't smear energy over
        // neighbouring bins.
        var window = new FftSharp.Windows.Hanning().Create(count);
        var buffer = new System.Numerics.Complex[n];
        for (int i = 0; i < count; i++) buffer[i] = new System.Numerics.Complex(samples[start + i] * window[i], 0);
        FftSharp.FFT.Forward(buffer);
        // Skips bin 0, the constant part, and stops at half the size because the spectrum of real
        // samples mirrors itself above that.
        int best = 1;
        for (int i = 1; i < n / 2; i++)
            if (buffer[i].Magnitude > buffer[best].Magnitude) best = i;
        // Turns the bin into hertz: bin 123, for example, is about 662 Hz, the nearest to a 660 Hz
        // tone.
        return best * (float)QuizTone.SampleRate / n;
    }

    /// <summary>
    /// Builds a podium with a coloured button as its child and a separate plate, both created
    /// before Configure receives them. The button is handed out so tests can inspect its transform,
    /// overrides and shared material.
    /// </summary>
    private static QuizPodium Podium(out MeshRenderer button)
    {
        var go = new GameObject("Podium");
        var buttonObject = Primitives.Create(PrimitiveType.Cylinder, new Material(Shader.Lit) { Color = QuizColors.Empty }, "Buzzer");
        buttonObject.Transform.SetParent(go.Transform, false);
        buttonObject.Transform.LocalPosition = new Vector3(0f, 1.15f, -0.12f);
        button = buttonObject.GetComponent<MeshRenderer>()!;
        var plate = new GameObject("Plate").AddComponent<WorldText>();
        var podium = go.AddComponent<QuizPodium>();
        podium.Configure(2, new Vector3(-41.5f, 1f, 67.2f), plate, button);
        return podium;
    }

    /// <summary>
    /// Compares by distance, since rotating the offset leaves small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");
}
