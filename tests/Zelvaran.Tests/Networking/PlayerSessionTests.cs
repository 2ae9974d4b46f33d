/*
 * Checks the player list of a PlayerSession through its entries and through how often Changed is
 * raised. The constructor hooks a counter to the event, and the tests then edit the session and
 * compare. xUnit builds a new instance for each test, so a test starts with an empty session and a
 * count of zero, and an asserted count is the total since that start.
 */
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class PlayerSessionTests
{
    private readonly PlayerSession _session = new();
    private int _changes;

    public PlayerSessionTests() => _session.Changed += () => _changes++;

    [Fact]
    public void SetAddsOnceRenamesInPlaceAndIgnoresTheSameName()
    {
        _session.Set(1, "Игрок", isLocal: true);
        // Only isLocal differs here, and that neither raises Changed nor alters the entry.
        _session.Set(1, "Игрок", isLocal: false);
        Assert.Equal(1, _changes);
        _session.Set(1, "Айдар", isLocal: false);
        Assert.Equal(2, _changes);
        var only = Assert.Single(_session.Players);
        Assert.Equal("Айдар", only.Name);
        Assert.True(only.IsLocal); // a rename keeps who the entry belongs to
    }

    [Fact]
    public void MostFallsTakesTheEarliestOfTheHighestAndNoneWhenNobodyFell()
    {
        _session.Set(1, "a", false);
        _session.Set(2, "b", false);
        _session.Set(3, "c", false);
        Assert.Null(_session.MostFalls());
        _session.SetFalls(1, 2);
        _session.SetFalls(2, 3);
        _session.SetFalls(3, 3);
        // Clients 2 and 3 tie at 3 falls, and the one added first wins.
        Assert.Equal(2, _session.MostFalls()!.ClientId);
    }

    [Fact]
    public void SetFallsForAnUnknownIdAddsNothingAndEqualValuesStayQuiet()
    {
        _session.SetFalls(9, 4);
        Assert.Empty(_session.Players);
        _session.Set(1, "a", false);
        // A new entry already has 0 falls, so the count stays at the 1 that Set raised.
        _session.SetFalls(1, 0);
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void PruneKeepsTheLocalPlayerWhateverTheTestSays()
    {
        _session.Set(0, "host", true);
        _session.Set(1, "gone", false);
        _session.Set(2, "here", false);
        // The predicate names who stays: 0 and 1 both fail it, but 0 is local and is kept.
        int removed = _session.Prune(id => id == 2);
        Assert.Equal(1, removed);
        Assert.Equal(new[] { 0, 2 }, _session.Players.Select(p => p.ClientId));
        Assert.Equal(1, _session.Prune(_ => false)); // only client 2 goes; the host stays
        Assert.Equal(new[] { 0 }, _session.Players.Select(p => p.ClientId));
    }

    [Fact]
    public void ClearAndRemoveRaiseChangedOnlyWhenSomethingWent()
    {
        _session.Clear();
        _session.Remove(5);
        Assert.Equal(0, _changes);
        _session.Set(5, "x", false);
        _session.Remove(5);
        Assert.Equal(2, _changes);
        Assert.False(_session.TryGet(5, out var e));
        Assert.Null(e);
    }
}
