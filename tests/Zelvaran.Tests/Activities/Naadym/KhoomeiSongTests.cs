/*
 * Checks the throat-singing song by its chart, presses and finish, and its synthesised sounds by
 * their spectrum. The song tests go through Start, which begins a song with a fixed seed and hands
 * back the song, its score board and the list of finish reasons. They take lanes and times from
 * the song's own chart, so no chart values are written down here. The sound test needs no song: it
 * runs the samples through Spectrum and looks for the expected peaks.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class KhoomeiSongTests
{
    private const int Seed = 1;

    /// <summary>
    /// The finish callback stops the song from inside the call, so a test that reaches the end sees
    /// a stopped song afterwards. The avatar lookup and the elimination callback are null, as the
    /// song is tested without either.
    /// </summary>
    private static (KhoomeiSong Song, ScoreBoard Scores, List<ActivityStopReason> Finishes) Start(params int[] players)
    {
        var song = new KhoomeiSong();
        var scores = new ScoreBoard();
        scores.Reset(players);
        var finishes = new List<ActivityStopReason>();
        song.Start(new ActivityContext(players, new ActivityRules(1, 8, 0f, 0f, 0f), r =>
        {
            finishes.Add(r);
            song.Stop();
            return true;
        }, scores, null, null), Seed);
        return (song, scores, finishes);
    }

    [Fact]
    public void TwoPressesOnOneNoteScoreOnceAndTheSecondIsJudgedAgainstTheLanesNextNote()
    {
        var (song, scores, _) = Start(1);
        var first = song.Chart[0];
        Assert.Equal((3, 3), song.Press(1, first.Lane, first.Time));
        var next = song.Chart.Skip(1).First(n => n.Lane == first.Lane);
        // Same lane and same moment, but the first note is used up, so the distance is now
        // measured to the lane's next note. The expected points come from the judge itself, so the
        // test holds however close that note is.
        var again = song.Press(1, first.Lane, first.Time)!.Value;
        Assert.Equal(KhoomeiJudge.Points(next.Time, first.Time, KhoomeiActivity.LatencyAllowance), again.Points);
        Assert.Equal(3 + again.Points, scores.Get(1));
    }

    [Theory]
    // offset, points, still hittable
    [InlineData(0.3f, 1, false)]
    [InlineData(-0.24f, 3, false)]
    [InlineData(0.4f, 0, true)]
    public void APressOffTheNoteScoresByItsDistanceAndOnlyAScoringPressUsesTheNoteUp(float offset, int points, bool again)
    {
        var (song, _, _) = Start(1);
        var note = song.Chart[0];
        Assert.Equal(points, song.Press(1, note.Lane, note.Time + offset)!.Value.Points);
        // An exact press gives 3 only if the note is still there. After the 0.4 s miss it is;
        // after a press that earned 1 or 3 it is gone, and the lane's next note must not give 3
        // here.
        var later = song.Press(1, note.Lane, note.Time)!.Value.Points;
        Assert.Equal(again, later == 3);
    }

    [Fact]
    public void AWrongLaneOrAnEmptyStretchEarnsNothingButIsAnswered()
    {
        var (song, _, _) = Start(1);
        var note = song.Chart[0];
        // The modulo keeps the neighbouring lane within 0 to 2. The reply is a zero judgement and
        // not null, which is kept for those who do not take part.
        Assert.Equal((0, 0), song.Press(1, (note.Lane + 1) % 3, note.Time - 2.5f));
    }

    [Fact]
    public void AnOutsiderOrALeaverIsIgnoredAndTheLeaverKeepsHisPoints()
    {
        var (song, scores, _) = Start(1, 2);
        var note = song.Chart[0];
        Assert.Null(song.Press(9, note.Lane, note.Time));
        Assert.Equal(3, song.Press(2, note.Lane, note.Time)!.Value.Points);
        song.ParticipantLeft(2);
        Assert.Null(song.Press(2, song.Chart[1].Lane, song.Chart[1].Time));
        Assert.Equal(3, scores.Get(2));
        Assert.Equal(3, song.ScoreOf(2));
    }

    [Fact]
    public void TheRoundFinishesTwoSecondsAfterTheLastNote()
    {
        var (song, _, finishes) = Start(1);
        float last = song.Chart[^1].Time;
        Assert.InRange(last, 55f, 60f);
        // Tick takes the song's time, not a step. Exactly two seconds after the last note is still
        // too early; the round ends only once that moment is passed.
        song.Tick(last + 2f);
        Assert.Empty(finishes);
        song.Tick(last + 2.02f);
        Assert.Equal(new[] { ActivityStopReason.Finished }, finishes);
        // The finish callback has stopped the song, so even a participant's press goes unanswered.
        Assert.Null(song.Press(1, 0, 10f));
    }

    /// <summary>Magnitudes of the samples' spectrum, zero-padded to a power of two, by an iterative radix-2 transform.</summary>
    private static (double[] Magnitudes, double BinHz) Spectrum(float[] samples)
    {
        // The radix-2 transform needs a power of two: 2205 samples are padded to 4096 and 176400
        // to 262144.
        int n = 1;
        while (n < samples.Length) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < samples.Length; i++) re[i] = samples[i];
        // Puts the samples in bit-reversed order, which the in-place passes below need. The inner
        // loop adds one to j from the top bit down: for n = 8, j runs 4, 2, 6 while i runs 1, 2,
        // 3.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Each pair is swapped once only; without the test the second visit would undo the
            // first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Each pass joins neighbouring transforms of len / 2 into transforms of len, until one
        // covers the whole array.
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            for (int k = 0; k < len / 2; k++)
            {
                double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                int a = i + k, b = i + k + len / 2;
                double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                // The lower half is written first because it needs the old value at a, which the
                // next lines overwrite.
                re[b] = re[a] - xr;
                im[b] = im[a] - xi;
                re[a] += xr;
                im[a] += xi;
            }
        }
        // For real samples the upper half mirrors the lower one, so half the bins are enough.
        var mag = new double[n / 2];
        for (int i = 0; i < mag.Length; i++) mag[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]);
        return (mag, KhoomeiSynth.SampleRate / (double)n);
    }

    [Fact]
    public void TheHitPeaksAt1600HzAndTheDroneAt110And220Hz()
    {
        var hit = KhoomeiSynth.Hit();
        Assert.Equal(2205, hit.Length);
        var (h, hBin) = Spectrum(hit);
        int peak = Array.IndexOf(h, h.Max());
        Assert.InRange(peak * hBin, 1600 - hBin, 1600 + hBin);

        var drone = KhoomeiSynth.Drone(8f);
        Assert.Equal(176400, drone.Length);
        var (d, dBin) = Spectrum(drone);
        // The strongest line, then the strongest more than 20 Hz away from it.
        int first = Array.IndexOf(d, d.Max());
        // A tone spreads over the bins around its peak, so without the 20 Hz gap the runner-up
        // would be a neighbour of the first peak and not the second tone.
        int second = d.Select((m, i) => (m, i)).Where(x => Math.Abs(x.i - first) * dBin > 20).MaxBy(x => x.m).i;
        Assert.InRange(first * dBin, 110 - dBin, 110 + dBin);
        Assert.InRange(second * dBin, 220 - dBin, 220 + dBin);
        Assert.All(drone, s => Assert.InRange(s, -0.6f, 0.6f));
        Assert.Empty(KhoomeiSynth.Drone(float.NaN));
    }
}
