/*
 * Runs whole games through QuizHarness over the shipped packs and judges them from the outside.
 * The rules within a game are asserted by the harness and its checks while it runs; the tests here
 * add what only shows across games: that phases, time-outs, kinds of answer and leaves were all
 * met, that a seed repeats its game, and that the transcript and the length are as expected.
 * Coverage rests on fixed seeds, so a change to the harness's chances or order of draws can make a
 * coverage test fail with the game unchanged.
 */
using System.Globalization;
using Xunit.Abstractions;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Scripted players play every shipped pack to its end, in both modes, alone and in company.</summary>
public class QuizHarnessTests : GameTest
{
    /// <summary>
    /// Folder names under Content/quiz; a newly shipped pack is tested only once it is added here.
    /// </summary>
    private static readonly string[] PackIds = { "varnok.test-pack", "varnok.short-pack", "varnok.media-pack" };
    private static readonly int[] PlayerCounts = { 1, 2, 3, 6 };
    private static readonly int[] Seeds = { 11, 12, 13 };

    private readonly ITestOutputHelper _output;

    public QuizHarnessTests(ITestOutputHelper output) => _output = output;

    private static QuizPack Shipped(string id)
    {
        var errors = new List<string>();
        var pack = QuizPackLoader.Load(Path.Combine(Application.ContentPath, "Content", "quiz", id), errors);
        // Any loader complaint fails the test, even if a pack was returned; after that the pack is
        // taken to be present.
        Assert.Empty(errors);
        return pack!;
    }

    /// <summary>
    /// One full game. Assertions inside the harness fail the calling test directly, so a returned
    /// harness stands for a game that kept the rules.
    /// </summary>
    private static QuizHarness Play(QuizPack pack, QuizMode mode, int players, int seed, QuizPhase? leaveIn = null)
    {
        var harness = new QuizHarness(pack, mode, players, seed, leaveIn);
        harness.Play();
        Assert.Equal(QuizPhase.Finished, harness.Game.Phase);
        return harness;
    }

    /// <summary>
    /// Plays 3 packs in 2 modes with 4 player counts and 3 seeds, 72 games, and adds up what they
    /// reached. No single game has to reach everything.
    /// </summary>
    [Fact]
    public void Every_shipped_pack_plays_to_the_end_reaching_every_phase_time_out_and_kind_of_answer()
    {
        var entered = new HashSet<QuizPhase>();
        var timedOut = new HashSet<QuizPhase>();
        var judged = new HashSet<(QuizQuestionType, bool, bool)>();
        var leftIn = new HashSet<QuizPhase>();
        foreach (string id in PackIds)
        {
            var pack = Shipped(id);
            foreach (var mode in new[] { QuizMode.Auto, QuizMode.Host })
            foreach (int players in PlayerCounts)
            foreach (int seed in Seeds)
            {
                // Gives each pair of seed and player count its own number: 11 with 3 players
                // becomes 1103. Packs and modes share these numbers.
                var harness = Play(pack, mode, players, seed * 100 + players);
                entered.UnionWith(harness.Entered);
                timedOut.UnionWith(harness.TimedOut);
                judged.UnionWith(harness.Judged);
                leftIn.UnionWith(harness.LeftIn);
            }
        }
        // Sorted, because a set has no promised order while the enum values come in ascending
        // order.
        Assert.Equal(Enum.GetValues<QuizPhase>().Where(p => p != QuizPhase.None), entered.OrderBy(p => p));
        // Here a time-out means that the phase was left during a tick, so each phase between start
        // and end must have run out at least once.
        Assert.Equal(Enum.GetValues<QuizPhase>().Where(p => p is not (QuizPhase.None or QuizPhase.Finished)), timedOut.OrderBy(p => p));
        foreach (var type in Enum.GetValues<QuizQuestionType>())
        foreach (bool correct in new[] { true, false })
            Assert.Contains((type, false, correct), judged);
        // Questions of the final are judged as Normal with the final flag set, so that type alone
        // is required there.
        Assert.Contains((QuizQuestionType.Normal, true, true), judged);
        Assert.Contains((QuizQuestionType.Normal, true, false), judged);
        // Leaves are rare in these games, so one is enough; the next test covers them phase by
        // phase.
        Assert.NotEmpty(leftIn);
    }

    /// <summary>
    /// Asks for a leave in each phase in turn, in 18 games per phase. A requested leave is lost if
    /// the phase ends before its moment or is never reached, so the phases where leaves really
    /// happened are collected and compared. Counts start at 2, so that a first leave does not empty
    /// the game.
    /// </summary>
    [Fact]
    public void Players_leave_in_every_phase_and_the_game_still_ends_soundly()
    {
        var pack = Shipped("varnok.test-pack");
        var leftIn = new HashSet<QuizPhase>();
        var phases = Enum.GetValues<QuizPhase>().Where(p => p is not (QuizPhase.None or QuizPhase.Finished)).ToList();
        foreach (var phase in phases)
        foreach (var mode in new[] { QuizMode.Auto, QuizMode.Host })
        foreach (int players in new[] { 2, 3, 6 })
        foreach (int seed in Seeds)
            leftIn.UnionWith(Play(pack, mode, players, seed * 1000 + players * 10 + (int)phase, phase).LeftIn);
        Assert.Equal(phases, leftIn.OrderBy(p => p));
    }

    /// <summary>
    /// Transcript lines carry clock times, names and scores, so comparing them reveals a difference
    /// in timing as well as in choices. A source of chance or time outside the seed would show up
    /// here.
    /// </summary>
    [Fact]
    public void The_same_seeds_give_the_same_transcript()
    {
        var pack = Shipped("varnok.test-pack");
        foreach (var mode in new[] { QuizMode.Auto, QuizMode.Host })
        {
            var first = Play(pack, mode, 3, 77).Transcript;
            var second = Play(pack, mode, 3, 77).Transcript;
            Assert.Equal(first, second);
            // Another seed must give another game; otherwise equal transcripts would prove
            // nothing.
            Assert.NotEqual(first, Play(pack, mode, 3, 78).Transcript);
        }
    }

    [Fact]
    public void The_default_pack_reads_as_a_russian_show_in_both_modes()
    {
        var pack = Shipped("varnok.test-pack");
        // When set, names an existing folder that receives the transcripts for reading, as
        // quiz-transcript-auto.txt and quiz-transcript-host.txt, replacing earlier ones. When
        // unset, only the assertions run.
        string? folder = Environment.GetEnvironmentVariable("ZVR_QUIZ_TRANSCRIPTS");
        foreach (var mode in new[] { QuizMode.Auto, QuizMode.Host })
        {
            var harness = Play(pack, mode, 3, 2026);
            var lines = harness.Transcript;
            Assert.Contains(lines, l => l.Contains("Раунд «Разминка».", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("Раунд «Основной раунд».", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("Правильный ответ: ", StringComparison.Ordinal));
            Assert.EndsWith(".", lines[^1]);
            // Searched for inside the line, because a time stamp stands before the text.
            Assert.Contains("Игра окончена.", lines[^1]);
            // The colon matters: the harness writes it this way only for a verdict on an ordinary
            // answer, while score corrections mention the presenter in both modes.
            if (mode == QuizMode.Host) Assert.Contains(lines, l => l.Contains("Ведущий: ", StringComparison.Ordinal));
            if (folder != null) File.WriteAllLines(Path.Combine(folder, "quiz-transcript-" + mode.ToString().ToLowerInvariant() + ".txt"), lines);
        }
    }

    /// <summary>
    /// Measures by the game clock, not by how long the test takes. Times for each pack go to the
    /// test output; only the default pack is held to a length.
    /// </summary>
    [Fact]
    public void Game_times_of_the_shipped_packs()
    {
        foreach (string id in PackIds)
        {
            var pack = Shipped(id);
            var times = Seeds.Select(seed => Play(pack, QuizMode.Auto, 3, seed).GameTime).ToList();
            Assert.All(times, t => Assert.True(t > 0f));
            _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0} min ({2})", id, times.Average() / 60f,
                string.Join(", ", times.Select(t => (t / 60f).ToString("0.0", CultureInfo.InvariantCulture)))));
            // The average of three games with 3 players in Auto must be 18 to 32 minutes, or 1,080
            // to 1,920 game seconds. Changes to phase limits, to the pack or to the harness's
            // delays all shift it.
            if (id == "varnok.test-pack") Assert.InRange(times.Average() / 60f, 18f, 32f);
        }
    }
}
