/*
 * Checks ImpactRouting.Decide, which picks the peer that applies an impact from four flags, and
 * pins the numeric values of ImpactRoute.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class ImpactRoutingTests
{
    /// <summary>
    /// Without a network the route is Local whatever the other flags say. With one, a peer that is
    /// not the server ignores the impact, even as owner. The server applies it if it owns the
    /// avatar, else sends it to a valid owner, else ignores it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, ImpactRoute.Local)]
    [InlineData(false, true, false, true, ImpactRoute.Local)]
    [InlineData(false, false, true, false, ImpactRoute.Local)]
    [InlineData(true, true, true, true, ImpactRoute.Local)]
    [InlineData(true, true, true, false, ImpactRoute.Local)]
    [InlineData(true, true, false, true, ImpactRoute.SendToOwner)]
    [InlineData(true, true, false, false, ImpactRoute.Ignore)]
    [InlineData(true, false, true, true, ImpactRoute.Ignore)]
    [InlineData(true, false, false, true, ImpactRoute.Ignore)]
    [InlineData(true, false, false, false, ImpactRoute.Ignore)]
    public void The_peer_that_simulates_the_avatar_applies_an_impact(bool networked, bool server, bool owner, bool ownerValid,
        ImpactRoute expected) =>
        Assert.Equal(expected, ImpactRouting.Decide(networked, server, owner, ownerValid));

    /// <summary>
    /// Reordering the enum members would compile but change these numbers, so the test fails on it.
    /// </summary>
    [Fact]
    public void The_routes_keep_their_numbers() =>
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)ImpactRoute.Local, (int)ImpactRoute.SendToOwner, (int)ImpactRoute.Ignore });
}
