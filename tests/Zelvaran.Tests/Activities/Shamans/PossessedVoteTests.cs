/*
 * Checks the vote that follows a round in which one player was secretly possessed, and the false
 * evidence that player can plant. PossessedVote holds the pure rules for the majority and the
 * bonuses, which are tested on plain values. The other tests play a round through
 * ShamanCaseFixture: Voting starts it with a fixed seed and, if asked, ends it by time-out, which
 * opens the vote. Votes or ticks then close the vote, and the result, scores and stop reason are
 * read back.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class PossessedVoteTests : GameTest
{
    /// <summary>
    /// Votes are written voter&gt;target. The possessed player's own vote is left out, and the rest
    /// need more than half: 2 of 3 is enough, 1 of 2 is not. With "1&gt;2,2&gt;1" one vote remains
    /// and it is right; with "1&gt;2" none remains, so nobody is unmasked.
    /// </summary>
    [Theory]
    [InlineData("2>1,3>1", 1, true)]
    [InlineData("2>1,3>2", 1, false)]
    [InlineData("2>1,3>1,4>2", 1, true)]
    [InlineData("2>1,3>4,4>2", 1, false)]
    [InlineData("", 1, false)]
    [InlineData("1>2,2>1", 1, true)]
    [InlineData("1>2", 1, false)]
    public void A_strict_majority_of_the_others_unmasks_the_possessed(string votes, int possessed, bool guessed)
    {
        // Splitting an empty string still yields one empty part, which int.Parse would reject, so
        // no votes is handled apart.
        var map = votes.Length == 0 ? new Dictionary<int, int>() :
            votes.Split(',').Select(v => v.Split('>')).ToDictionary(v => int.Parse(v[0]), v => int.Parse(v[1]));
        Assert.Equal(guessed, PossessedVote.Guessed(map, possessed));
    }

    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(1, false, 100)]
    [InlineData(2, true, 50)]
    [InlineData(2, false, 0)]
    public void Bonuses_go_to_the_team_when_guessed_and_to_the_possessed_when_not(int client, bool guessed, int bonus) =>
        Assert.Equal(bonus, PossessedVote.BonusFor(client, 1, guessed));

    private static ShamanPack Pack()
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "a", Evidence = new() { "cold", "smoke", "chime" } });
        // No anger growth and a limit of 0.1 minutes, or 6 seconds. The single spirit's evidence
        // is cold, smoke and chime, which decides what may be faked later.
        pack.Cases.Add(new ShamanCase { Id = "k", Title = "Т", Location = "aal", Spirits = new() { "a" }, AngerPerMinute = 0f, TimeLimitMinutes = 0.1f, Possessed = true });
        return pack;
    }

    /// <summary>
    /// Players get the ids 1 to players. Pass end as false to keep the round running, as planting
    /// evidence needs.
    /// </summary>
    private static (ShamanCaseFixture F, int Possessed, int[] Others) Voting(int players, bool end = true)
    {
        var f = new ShamanCaseFixture(Pack());
        ShamanCaseFixture.BuildLocation("aal");
        for (int i = 0; i < players; i++) f.Add(i + 1, Vector3.Zero);
        f.Flow.ServerStarted();
        // Seeded before Start, which picks the possessed player, so that each run picks the same
        // one.
        f.Flow.SeedRandom(3);
        f.Flow.Start(f.Context());
        int possessed = f.Flow.PossessedId;
        if (end) f.Flow.End(ShamanActivity.OutcomeTimeout, ActivityStopReason.TimeUp);
        return (f, possessed, f.Participants.Where(p => p != possessed).ToArray());
    }

    [Fact]
    public void A_guessed_vote_after_a_time_out_gives_the_others_fifty_and_ends_once_all_voted()
    {
        var (f, possessed, others) = Voting(3);
        Assert.True(f.State.Voting.Value);
        // A vote for oneself and one for an unknown id must not stick. With two others a strict
        // majority needs both, so the result below holds just if this player's third vote is the
        // one that counts.
        f.Flow.Vote(others[0], others[0]);
        f.Flow.Vote(others[0], 99);
        f.Flow.Vote(others[0], possessed);
        Assert.True(f.State.Voting.Value);
        f.Flow.Vote(others[1], possessed);
        // The vote closes once both others have voted, without waiting for the possessed player.
        // The time-up reason given at the end of the round is then passed on.
        Assert.False(f.State.Voting.Value);
        Assert.Equal(new[] { ActivityStopReason.TimeUp }, f.Finishes);
        Assert.Equal((1, possessed), (f.State.VoteResult.Value, f.State.PossessedReveal.Value));
        Assert.Equal((50f, 50f, 0f), (f.Scores.Get(others[0]), f.Scores.Get(others[1]), f.Scores.Get(possessed)));
        Assert.True(WasLogged("[Activity] shamans: одержимым был #" + possessed + ", угадали.", LogKind.Log));
    }

    [Fact]
    public void Nobody_voting_ends_after_twenty_seconds_and_the_possessed_earns_his_bonus()
    {
        var (f, possessed, _) = Voting(3);
        // 199 ticks make 19.9 seconds, just short of the limit. The next tick of 0.11 brings
        // 20.01, past it despite float rounding.
        for (int i = 0; i < 199; i++) f.Flow.Tick(0.1f);
        Assert.True(f.State.Voting.Value);
        f.Flow.Tick(0.11f);
        Assert.False(f.State.Voting.Value);
        Assert.Equal(2, f.State.VoteResult.Value);
        Assert.Equal(100f, f.Scores.Get(possessed));
        // A vote after the end changes nothing.
        f.Flow.Vote(possessed, 1);
        Assert.Single(f.Finishes);
    }

    [Fact]
    public void The_fake_evidence_is_never_the_spirits_own_nor_found_and_is_planted_once()
    {
        var seen = new HashSet<byte>();
        for (int seed = 0; seed < 30; seed++)
        {
            var (f, possessed, others) = Voting(3, end: false);
            // Reseeded after the start, so the choice of fake evidence varies between passes while
            // the possessed player stays the same.
            f.Flow.SeedRandom(seed);
            f.State.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Footprints, 0));
            f.Flow.PlantFake(others[0]);
            // A player who is not possessed cannot plant anything.
            Assert.Equal(ShamanActivity.NoEvidence, f.State.FakeEvidence.Value);
            f.Flow.PlantFake(possessed);
            byte fake = f.State.FakeEvidence.Value;
            // Cold, smoke and chime belong to the spirit and footprints are already found, which
            // leaves these two.
            Assert.Contains(fake, new byte[] { (byte)ShamanEvidence.Reflection, (byte)ShamanEvidence.Mess });
            seen.Add(fake);
            f.Flow.PlantFake(possessed);
            // The footprints and one fake: the second planting added nothing.
            Assert.Equal(2, f.State.Found.Count);
            Assert.Contains("toast shaman.toast.evidence_" + ShamanIds.NameOf((ShamanEvidence)fake), f.Transcript);
            // The next pass builds the same location again, so the old one is destroyed and the
            // engine stepped first.
            EngineObject.Destroy(f.Flow.Location!.GameObject);
            EngineLoop.Step(0.02f);
        }
        Assert.Equal(2, seen.Count);
    }
}
