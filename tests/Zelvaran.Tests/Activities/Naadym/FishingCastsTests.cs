/*
 * Tests the server-side rules of fishing in FishingCasts without a network. World stands behind it
 * as IFishingWorld, so the clock, the player positions, the season and the random rolls are
 * whatever the test sets. A typical test places a player, casts, moves Time to the cast's BiteAt,
 * then hooks and lands, and reads the result from the returned bool, the table of live casts and
 * the messages, chat and log lines kept. Some tests instead check FishingConfig and ReelModel on
 * their own, by worked numbers.
 */
using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class FishingCastsTests : GameTest
{
    /// <summary>The casts over plain values: spots 0 (summer) and 1 (winter) ten metres apart, players the test
    /// places, a clock and rolls the test sets, and every state message and chat line kept.</summary>
    private sealed class World : IFishingWorld
    {
        public readonly FishingCasts Casts;
        public readonly Dictionary<int, Vector3> Players = new();
        public readonly HashSet<int> Gone = new();
        public readonly List<(int Client, byte State, int Spot, float Difficulty, string Message)> Sent = new();
        public readonly List<(string Name, string Fish, string Weight)> Chat = new();
        /// <summary>
        /// Used in the order queued: CastLine draws one roll for the bite time, then Hook draws
        /// two, the fish first and the weight second. A roll left over would go to the next draw,
        /// whatever that is for.
        /// </summary>
        public readonly Queue<double> Rolls = new();
        /// <summary>
        /// While null, TryGetWinter returns false, and the casts then treat summer spot 0 as open
        /// and winter spot 1 as closed.
        /// </summary>
        public bool? Winter;
        public float Time = 50f;

        public World(FishingConfig? config = null)
        {
            Casts = new FishingCasts(this);
            Casts.Configure(config ?? new FishingConfig(), new[] { new Vector3(0f, -1.25f, -151f), new Vector3(10f, -1.55f, -140f) },
                new[] { false, true });
        }

        /// <summary>
        /// Half a metre from the spot, well within reach; a player 3.1 m away is refused.
        /// </summary>
        public void At(int client, int spot) => Players[client] = Casts.Spots[spot] + new Vector3(0.5f, 0f, 0f);

        public IEnumerable<string> Messages(int client) => Sent.Where(s => s.Client == client && s.Message.Length > 0).Select(s => s.Message);

        /// <summary>
        /// The clock moves before Frame is called, so a frame already sees the new time. Run(0.04f)
        /// makes two frames of 0.02 s.
        /// </summary>
        public void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.02f)
            {
                Time += 0.02f;
                Casts.Frame(0.02f);
            }
        }

        float IFishingWorld.GameTime => Time;
        bool IFishingWorld.IsConnected(int clientId) => !Gone.Contains(clientId);
        bool IFishingWorld.TryGetPosition(int clientId, out Vector3 position) => Players.TryGetValue(clientId, out position);

        bool IFishingWorld.TryGetWinter(out bool winter)
        {
            winter = Winter == true;
            return Winter.HasValue;
        }

        /// <summary>
        /// With the queue empty the roll is 0.5, so a test queues just the rolls whose values
        /// matter to it.
        /// </summary>
        double IFishingWorld.NextRoll() => Rolls.Count > 0 ? Rolls.Dequeue() : 0.5;
        void IFishingWorld.SendState(int clientId, byte state, int spot, float difficulty, string message) => Sent.Add((clientId, state, spot, difficulty, message));
        void IFishingWorld.ChatCaught(string name, string fishKey, string weight) => Chat.Add((name, fishKey, weight));
        string IFishingWorld.NameOf(int clientId) => "P" + clientId;
    }

    /// <summary>A cast at spot 0 whose bite has come.</summary>
    private static World Biting(int client = 1)
    {
        var w = new World();
        w.At(client, 0);
        w.Rolls.Enqueue(0.0);
        Assert.True(w.Casts.CastLine(client, 0));
        // The clock jumps to the bite without a Frame, so the bite is due but its notice has not
        // been sent. A test that needs StateBite among the messages must run a frame first.
        w.Time = w.Casts.Casts[client].BiteAt;
        return w;
    }

    [Fact]
    public void ACastWaitsBetweenTheShortestAndLongestBiteAndTheSecondCastAtTheSpotGetsNoAnswer()
    {
        var w = new World();
        w.At(1, 0);
        w.At(2, 0);
        // A roll of 1.0 gives the longest wait, 10 s in the default config.
        w.Rolls.Enqueue(1.0);
        Assert.True(w.Casts.CastLine(1, 0));
        Assert.Equal(w.Time + 10f, w.Casts.Casts[1].BiteAt);
        Assert.False(w.Casts.CastLine(2, 0));
        Assert.False(w.Casts.CastLine(1, 0));
        // The single entry shows that both refused casts, by another player and by the fisher
        // himself, sent nothing.
        Assert.Equal(new[] { (1, FishingCasts.StateWaiting, 0, 0f, "") }, w.Sent);
        Assert.True(w.Casts.IsSpotBusy(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(1)]
    public void ACastAtNoSpotOrOneOutOfSeasonIsIgnored(int spot)
    {
        var w = new World();
        // The player stands by a real spot even for -1 and 2 (clamped to 0 and 1), so distance
        // cannot be what refuses the cast.
        w.At(1, Math.Clamp(spot, 0, 1));
        Assert.False(w.Casts.CastLine(1, spot));
        Assert.Empty(w.Sent);
    }

    [Fact]
    public void APlayerTooFarOrWithoutAnAvatarCannotCast()
    {
        var w = new World();
        w.Players[1] = w.Casts.Spots[0] + new Vector3(3.1f, 0f, 0f);
        Assert.False(w.Casts.CastLine(1, 0));
        // Player 2 was given no position, so TryGetPosition returns false for him.
        Assert.False(w.Casts.CastLine(2, 0));
    }

    /// <summary>
    /// The window and the allowance make 1.2 s together, counted from BiteAt with the bound
    /// included: 1.2 still hooks, 1.21 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)]
    [InlineData(1.21f, false)]
    public void AHookFromTheBiteUntilTheWindowAndAllowancePassSucceeds(float after, bool hooked)
    {
        var w = Biting();
        w.Time += after;
        Assert.Equal(hooked, w.Casts.Hook(1));
        if (hooked) Assert.Equal(FishingCasts.StateReeling, w.Sent[^1].State);
    }

    [Fact]
    public void AHookBeforeTheBiteEndsTheCastTooEarlyAndABiteMissedEndsItInAFrame()
    {
        var w = new World();
        w.At(1, 0);
        Assert.True(w.Casts.CastLine(1, 0));
        // The clock has not moved since the cast, so BiteAt is still ahead and the hook removes
        // the cast.
        Assert.False(w.Casts.Hook(1));
        Assert.Equal(new[] { FishingCasts.TooEarly }, w.Messages(1));
        Assert.Empty(w.Casts.Casts);

        var m = Biting(2);
        m.Run(0.04f);
        Assert.Equal(FishingCasts.StateBite, m.Sent[^1].State);
        // Together with the 0.04 s already run this is past the 1.2 s limit, so Frame itself ends
        // the cast with no call from the player. The bite notice had an empty text, which is why
        // Missed is the sole message.
        m.Run(1.2f);
        Assert.Equal(new[] { FishingCasts.Missed }, m.Messages(2));
        Assert.Empty(m.Casts.Casts);
    }

    [Fact]
    public void AHookAfterTheBiteTimeButBeforeItsNoticeSucceeds()
    {
        var w = Biting();
        Assert.False(w.Casts.Casts[1].Notified);
        Assert.True(w.Casts.Hook(1));
    }

    [Theory]
    // fish roll, weight roll, fish, kg text
    [InlineData(0.0, 0.05, "grayling", "0.2")]
    [InlineData(1.0, 0.0, "boot", "0.8")]
    [InlineData(0.5, 0.5, "lenok", "1.8")]
    public void TheHookDrawsTheFishAndItsWeightByTheRolls(double fishRoll, double weightRoll, string fish, string kg)
    {
        var w = new World();
        w.At(1, 0);
        w.Rolls.Enqueue(0.0);
        Assert.True(w.Casts.CastLine(1, 0));
        w.Time = w.Casts.Casts[1].BiteAt;
        // Queued after CastLine has taken its roll, so these two go to the fish and its weight.
        w.Rolls.Enqueue(fishRoll);
        w.Rolls.Enqueue(weightRoll);
        Assert.True(w.Casts.Hook(1));
        var cast = w.Casts.Casts[1];
        Assert.Equal(fish, w.Casts.Config.Catch[cast.Fish].Id);
        Assert.Equal(kg, FishingCasts.WeightText(cast.Weight));
    }

    /// <summary>
    /// Tenths are rounded half to even: 2.5 tenths become 2, 7.5 become 8 and 123.5 become 124. A
    /// whole number keeps its decimal, as in "1.0".
    /// </summary>
    [Theory]
    [InlineData(0.25f, "0.2")]
    [InlineData(0.75f, "0.8")]
    [InlineData(12.35f, "12.4")]
    [InlineData(1f, "1.0")]
    public void AWeightIsKeptToATenthHalvesToTheEvenAndWrittenWithAPoint(float kg, string text) =>
        Assert.Equal(text, FishingCasts.WeightText(FishingCasts.WeightOf(kg)));

    [Fact]
    public void ALandedFishIsAnnouncedAfterAnHonestReelAndAForgedInstantLandSnapsAndIsLoggedOncePerBurst()
    {
        var w = Biting();
        w.Rolls.Enqueue(0.0);
        w.Rolls.Enqueue(0.5);
        Assert.True(w.Casts.Hook(1));
        // A grayling (0.25) needs 1 / (0.875 × 0.28) ≈ 4.08 s of reeling at least.
        w.Time += 4.1f;
        Assert.True(w.Casts.Land(1, true));
        Assert.Equal(new[] { ("P1", "@fish.grayling", "0.7") }, w.Chat);
        Assert.Equal(FishingCasts.CaughtSelf, w.Sent[^1].Message);
        Assert.True(WasLogged("[Fishing] #1 поймал grayling 0.7 кг.", LogKind.Log));

        for (int i = 0; i < 3; i++)
        {
            // This roll goes to the bite; the fish and weight rolls in Hook fall back to 0.5,
            // which lands on the lenok row.
            w.Rolls.Enqueue(0.0);
            Assert.True(w.Casts.CastLine(1, 0));
            w.Time = w.Casts.Casts[1].BiteAt;
            Assert.True(w.Casts.Hook(1));
            // Half a second is far below the fastest possible reel of a fish, so the claimed
            // landing is turned into a snapped line.
            w.Time += 0.5f;
            Assert.False(w.Casts.Land(1, true));
            Assert.Equal(FishingCasts.Snapped, w.Sent[^1].Message);
        }
        Assert.Single(w.Chat);
        // Three snapped lines in a row leave one warning, because the log is held back during a
        // burst, while the player is told each time.
        Assert.Equal(1, Logged.Count(l => l.Kind == LogKind.Warning && l.Text.Contains("леска оборвана")));
    }

    [Theory]
    [InlineData(0.25f, 4.08f)]
    [InlineData(0.9f, 6.49f)]
    public void TheFastestReelOfAFishIsWhatTheReelModelTakesReelingNonStop(float difficulty, float seconds)
    {
        // Progress per second is 0.28 × (1 − difficulty / 2): at 0.9 that is 0.28 × 0.55 = 0.154,
        // so a full reel takes 6.49 s. The server's limit and the reel model must agree, or honest
        // landings would be snapped.
        Assert.Equal(seconds, new FishingConfig().FastestReel(difficulty), 2);
        // Reeling without a pause gains this share a second (a taimen's line snaps long before, unless rested).
        var reel = new FishingConfig().CreateReel(difficulty);
        reel.Step(1f, true, 0f);
        Assert.Equal(1f / seconds, reel.Progress, 3);
    }

    [Fact]
    public void LandAndHookWithoutAFittingCastAreIgnoredAndStopAnswersOnlyAPlayerWhoFishes()
    {
        var w = Biting();
        // Player 1 has a bite but has not hooked it, so there is nothing to land; player 2 has no
        // cast at all.
        Assert.False(w.Casts.Land(1, true));
        Assert.False(w.Casts.Land(2, true));
        Assert.False(w.Casts.Hook(2));
        Assert.False(w.Casts.Stop(2));
        int sent = w.Sent.Count;
        Assert.True(w.Casts.Stop(1));
        // Stopping clears the fisher's state with spot -1 and an empty text, so he gets no message
        // for his own choice.
        Assert.Equal((1, FishingCasts.StateNone, -1, 0f, ""), w.Sent[^1]);
        Assert.Equal(sent + 1, w.Sent.Count);
    }

    [Fact]
    public void TheHalfSecondCheckEndsACastOfAPlayerWhoWalkedAwayOrWhoseSeasonEndedAndDropsALeaverSilently()
    {
        var w = new World();
        w.At(1, 0);
        w.At(2, 0);
        Assert.True(w.Casts.CastLine(1, 0));
        // Now 3.5 m from the spot. The 0.6 s run that follows is longer than the half-second
        // interval, so at least one check falls within it.
        w.Players[1] += new Vector3(3f, 0f, 0f);
        w.Run(0.6f);
        Assert.Equal(new[] { FishingCasts.WalkedAway }, w.Messages(1));

        w.At(1, 0);
        Assert.True(w.Casts.CastLine(1, 0));
        // The cast at the summer spot is already under way when the season turns, so it is the
        // check in Frame that must end it.
        w.Winter = true;
        w.Run(0.6f);
        Assert.Equal(FishingCasts.SeasonWinter, w.Messages(1).Last());
        // The winter hole takes casts now.
        w.At(2, 1);
        Assert.True(w.Casts.CastLine(2, 1));
        w.Gone.Add(2);
        int sent = w.Sent.Count;
        // A leaver's cast is gone within a tenth of a second, and the unchanged count shows that
        // nothing was sent to him.
        w.Run(0.1f);
        Assert.Empty(w.Casts.Casts);
        Assert.Equal(sent, w.Sent.Count);
    }

    [Fact]
    public void AnEmptyCatchTableIsReportedOnceAndRefusesEveryCast()
    {
        var w = new World(new FishingConfig(fish: Array.Empty<FishingConfig.Fish>()));
        w.At(1, 0);
        Assert.False(w.Casts.Usable);
        Assert.False(w.Casts.CastLine(1, 0));
        Assert.Empty(w.Sent);
        Assert.Single(Logged, l => l.Kind == LogKind.Error && l.Text.Contains("таблице улова"));
        // With no rows there is no index to return, so Pick gives -1 and a caller must check for
        // it before indexing.
        Assert.Equal(-1, FishingConfig.Pick(Array.Empty<FishingConfig.Fish>(), 0.5));
    }

    /// <summary>
    /// The roll is scaled by the table's total weight of 13.5 and the first row weighs 4, so 4 /
    /// 13.5 still falls in row 0 and 4.01 / 13.5 in row 1. Rolls of 1 and above stay on the last
    /// row, 5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(4.0 / 13.5, 0)]
    [InlineData(4.01 / 13.5, 1)]
    [InlineData(1.0, 5)]
    [InlineData(2.0, 5)]
    public void PickWalksTheTableByWeight(double roll, int row) => Assert.Equal(row, FishingConfig.Pick(FishingConfig.DefaultCatch(), roll));

    [Fact]
    public void TheReelHoldsStillWhenDoneAndRestingLetsTensionFallAndTheFishPullBack()
    {
        var reel = new ReelModel(0.5f);
        reel.Step(1f, true, 0f);
        // 0.28 × (1 − 0.5 / 2) = 0.21 in one second of reeling.
        Assert.Equal(0.21f, reel.Progress, 4);
        Assert.Equal(0.2f + 1.1f * 0.18f, reel.Tension, 4);
        reel.Step(0.25f, false, 0f);
        // Resting gives back 0.08 a second, so a quarter second costs 0.02 and leaves 0.19.
        Assert.Equal(0.21f - 0.25f * 0.08f, reel.Progress, 4);
        // The third argument is the strength of the fish's jerk; two seconds of reeling against a
        // full jerk snap the line.
        reel.Step(1f, true, 1f);
        reel.Step(1f, true, 1f);
        Assert.True(reel.Snapped);
        float p = reel.Progress;
        reel.Step(1f, true, 0f);
        // Compared without tolerance, since a finished reel must ignore the step entirely.
        Assert.Equal(p, reel.Progress);
    }

    [Fact]
    public void EightPlayersAtEightSpotsAllFishAtOnce()
    {
        var w = new World();
        var spots = Enumerable.Range(0, 8).Select(i => new Vector3(i * 10f, 0f, 0f)).ToArray();
        // Configure replaces World's two spots, and null season flags leave all eight open. The
        // 1000 s bite time keeps a bite from ending a cast during the run, which is long enough to
        // include the half-second check.
        w.Casts.Configure(new FishingConfig(minBite: 1000f, maxBite: 1000f), spots, null);
        for (int i = 0; i < 8; i++)
        {
            w.Players[i + 1] = spots[i];
            Assert.True(w.Casts.CastLine(i + 1, i));
        }
        w.Run(1f);
        Assert.Equal(8, w.Casts.Casts.Count);
    }
}
