/*
 * Checks the spiral of places that SpawnSpotSearch.Candidate offers around a spawn point: its
 * radius, its angle, its unchanged height and the spacing between candidates.
 */
using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class SpawnSpotSearchTests
{
    /// <summary>
    /// The radius is 1 + 0.2 × index and the angle 137.5° × index, less whole turns. Index 24 gives
    /// 5.8 and 3300 - 9 × 360 = 60.
    /// </summary>
    [Theory]
    [InlineData(1, 1.2f, 137.5f)]
    [InlineData(2, 1.4f, 275f)]
    [InlineData(3, 1.6f, 52.5f)]
    [InlineData(24, 5.8f, 60f)]
    public void Candidates_wind_outwards_by_the_golden_angle(int index, float radius, float degrees)
    {
        var origin = new Vector3(3f, 7f, -2f);
        var c = SpawnSpotSearch.Candidate(origin, index);
        float a = degrees * MathF.PI / 180f;
        Assert.Equal(origin.X + radius * MathF.Cos(a), c.X, 3);
        Assert.Equal(origin.Y, c.Y);
        Assert.Equal(origin.Z + radius * MathF.Sin(a), c.Z, 3);
    }

    [Fact]
    public void The_first_candidate_is_the_spawn_point_itself_and_no_two_coincide()
    {
        var origin = new Vector3(1f, 0f, 1f);
        Assert.Equal(origin, SpawnSpotSearch.Candidate(origin, 0));
        var all = Enumerable.Range(0, SpawnSpotSearch.CandidateCount).Select(i => SpawnSpotSearch.Candidate(origin, i)).ToList();
        // Starting j after i compares each pair once and no candidate with itself.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.True(Vector3.Distance(all[i], all[j]) > 0.3f, $"candidates {i} and {j} overlap");
    }
}
