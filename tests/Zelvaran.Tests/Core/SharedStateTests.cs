/*
 * Tests small pieces of state shared across the game: the spectator cycle and feed, the place
 * registry, the music duck, the connection timer and the input focus. Several follow one ownership
 * pattern, in which a holder object acquires or publishes and only that same object can release or
 * clear. The tests therefore use plain objects as owners and try strangers, nulls and repeated
 * calls. UiInputFocus differs in that its blocking state lives in an instance kept by
 * ServiceLocator and is read through a static property.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class SharedStateTests : GameTest
{
    /// <summary>
    /// A fixed place whose three values come straight from the constructor, letting a test pair any
    /// detail text with either activity state.
    /// </summary>
    private sealed class Place(string name, bool active, string detail) : IPlaceStatus
    {
        public string PlaceName => name;
        public bool IsActive => active;
        public string Detail => detail;
    }

    /// <summary>
    /// Steps move through the positions of the list 4, 7, 9 modulo its length, negative ones
    /// included: from 4, step 5 lands on index 5 mod 3 = 2, which is 9, and from 9, step -4 gives
    /// index -2, which wraps to 1, so 7. An id missing from the list, such as 5, enters at the
    /// front for step 1 or 0 and at the back for step -1.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 9)]
    [InlineData(9, 1, 4)]
    [InlineData(4, -1, 9)]
    [InlineData(7, 0, 7)]
    [InlineData(5, -1, 9)]
    [InlineData(5, 1, 4)]
    [InlineData(5, 0, 4)]
    [InlineData(4, 5, 9)]
    [InlineData(4, -7, 9)]
    [InlineData(9, -4, 7)]
    public void SpectatorCycleWrapsAroundTheList(int current, int step, int expected)
    {
        Assert.Equal(expected, SpectatorCycle.Next(new[] { 4, 7, 9 }, current, step));
    }

    [Fact]
    public void SpectatorCycleOverNothingHasNoTarget()
    {
        Assert.Equal(SpectatorCycle.NoTarget, SpectatorCycle.Next(Array.Empty<int>(), 3, 1));
        Assert.Equal(SpectatorCycle.NoTarget, SpectatorCycle.Next(null, 3, 1));
    }

    [Fact]
    public void OnlyThePublisherClearsTheSpectateFeed()
    {
        var runner = new object();
        var ids = new List<int> { 3, 1 };
        SpectateFeed.Set(runner, ids);
        ids.Add(9); // the feed keeps its own copy
        // A different object may not clear the feed, so a late Clear from an old publisher cannot
        // wipe the targets of the current one.
        SpectateFeed.Clear(new object());
        Assert.Equal(new[] { 3, 1 }, SpectateFeed.Targets);
        SpectateFeed.Clear(runner);
        Assert.Empty(SpectateFeed.Targets);
        SpectateFeed.Set(runner, new[] { 2 });
        SpectateFeed.ResetStatics();
        Assert.Empty(SpectateFeed.Targets);
        SpectateFeed.Clear(runner); // forgotten owner: nothing to clear, nothing breaks
    }

    [Fact]
    public void PlacesAreListedOnceInOrderAndDescribed()
    {
        string folder = Path.Combine(DataDir, "Localization");
        Directory.CreateDirectory(folder);
        // Describe fills these patterns, with {0} as the place name and {1} as the detail. The
        // idle pattern has no {1}, so an idle place shows no detail.
        File.WriteAllText(Path.Combine(folder, "ru.lang"), "place.active = {0} — {1}\nplace.idle = {0} — тихо");
        Loc.Folder = folder;
        var cinema = new Place("Кино", true, "фильм");
        var stadium = new Place("Стадион", false, "");
        PlaceStatusRegistry.Register(cinema);
        PlaceStatusRegistry.Register(stadium);
        // Registering again neither duplicates the place nor moves it behind the stadium, and null
        // is ignored.
        PlaceStatusRegistry.Register(cinema);
        PlaceStatusRegistry.Register(null);
        Assert.Equal(new IPlaceStatus[] { cinema, stadium }, PlaceStatusRegistry.All);
        Assert.Equal("Кино — фильм", PlaceStatusRegistry.Describe(cinema));
        Assert.Equal("Стадион — тихо", PlaceStatusRegistry.Describe(stadium));
        // A title that a client chose is shown as written on the rich-text boards, its line breaks as blanks.
        var chosen = new Place("Кино", true, "<size=400>x</size>\nВсем");
        Assert.Equal("Кино — " + RichText.Escape("<size=400>x</size> Всем"), PlaceStatusRegistry.Describe(chosen));
        Assert.DoesNotContain("<size=400>", PlaceStatusRegistry.Describe(chosen), StringComparison.Ordinal);
        PlaceStatusRegistry.Unregister(cinema);
        // A second Unregister finds nothing and must leave the remaining entry alone.
        PlaceStatusRegistry.Unregister(cinema);
        Assert.Equal(new IPlaceStatus[] { stadium }, PlaceStatusRegistry.All);
    }

    [Fact]
    public void MusicDuckIsHeldWhileAnyHolderHoldsIt()
    {
        var a = new object();
        var b = new object();
        MusicDuck.Acquire(a);
        // Holders form a set, not a counter: after this second Acquire a single Release(a) is
        // enough. If it were counted, the duck would still be active after b lets go below.
        MusicDuck.Acquire(a);
        MusicDuck.Acquire(b);
        MusicDuck.Release(new object());
        MusicDuck.Release(null);
        Assert.True(MusicDuck.IsActive);
        MusicDuck.Release(a);
        Assert.True(MusicDuck.IsActive);
        MusicDuck.Release(b);
        Assert.False(MusicDuck.IsActive);
        MusicDuck.Acquire(a);
        // Clear drops holders without their Release, so the duck ends even though a never let go.
        MusicDuck.Clear();
        Assert.False(MusicDuck.IsActive);
    }

    /// <summary>
    /// A limit that is zero, negative or NaN means the watch does not expire, even at 100 s. With a
    /// real limit the boundary is inclusive: 14.99 is too early for 15, and 15 itself counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false)]
    [InlineData(float.NaN, 100f, false)]
    [InlineData(-1f, 100f, false)]
    [InlineData(15f, 14.99f, false)]
    [InlineData(15f, 15f, true)]
    [InlineData(15f, 16f, true)]
    public void ConnectWatchExpiresAtItsLimit(float limit, float now, bool expected)
    {
        var w = new ConnectWatch();
        // The clock may already be past the limit here, but a watch that was not started has
        // nothing to expire. Start(0f) then makes now equal to the elapsed time.
        Assert.False(w.HasExpired(now, limit));
        w.Start(0f);
        Assert.True(w.IsRunning);
        Assert.Equal(expected, w.HasExpired(now, limit));
        w.Stop();
        Assert.False(w.IsRunning);
        Assert.False(w.HasExpired(now, limit));
    }
}

public class UiInputFocusTests : GameTest
{
    [Fact]
    public void SameOwnerTwiceCountsOnceAndChangedFiresOnTheEdges()
    {
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(ServiceLocator.TryGet<UiInputFocus>(out _)); // asking never creates the service
        var focus = UiInputFocus.GetOrCreate();
        Assert.Same(focus, UiInputFocus.GetOrCreate());
        int changes = 0;
        // Counts the moves between free and blocked. The second Acquire by the same window is no
        // such move, so the total is 1 after both and 2 after the release.
        focus.Changed += () => changes++;
        var window = new object();
        focus.Acquire(window);
        focus.Acquire(window);
        Assert.True(UiInputFocus.IsBlocking);
        Assert.Equal(1, changes);
        focus.Release(window);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// None of these three calls changes the set of holders, so Changed must stay silent; raising
    /// it anyway would have listeners react to a state that is the same as before.
    /// </summary>
    [Fact]
    public void ReleasingAStrangerOrNullChangesNothing()
    {
        var focus = UiInputFocus.GetOrCreate();
        int changes = 0;
        focus.Changed += () => changes++;
        focus.Release(new object());
        focus.Release(null);
        focus.Acquire(null);
        Assert.Equal(0, changes);
        Assert.False(focus.IsActive);
    }

    /// <summary>
    /// Windows may close in any order, so a release must remove its own holder and not simply
    /// switch blocking off.
    /// </summary>
    [Fact]
    public void FocusStaysHeldUntilTheLastWindowCloses()
    {
        var focus = UiInputFocus.GetOrCreate();
        var a = new object();
        var b = new object();
        focus.Acquire(a);
        focus.Acquire(b);
        focus.Release(a);
        Assert.True(UiInputFocus.IsBlocking);
        focus.Release(b);
        Assert.False(UiInputFocus.IsBlocking);
    }

    /// <summary>
    /// The window's hold disappears with the instance that recorded it. IsBlocking looks the
    /// service up again, and GetOrCreate builds a new one with no holders.
    /// </summary>
    [Fact]
    public void ClearedRegistryForgetsTheOldOwners()
    {
        UiInputFocus.GetOrCreate().Acquire(new object());
        ServiceLocator.Clear();
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(UiInputFocus.GetOrCreate().IsActive);
    }

    [Fact]
    public void EscapeAndTypingHoldersAreSeparateSets()
    {
        var menu = new object();
        var chat = new object();
        UiInputFocus.HoldEscape(menu);
        // Holding twice still needs one release, as the check after ReleaseEscape(menu) shows; the
        // null hold below adds no entry that would keep Escape held.
        UiInputFocus.HoldEscape(menu);
        UiInputFocus.HoldTyping(chat);
        UiInputFocus.HoldEscape(null);
        Assert.True(UiInputFocus.IsEscapeHeld);
        Assert.True(UiInputFocus.IsTyping);
        // The chat holds typing but not Escape, so releasing it from the Escape set changes
        // neither set.
        UiInputFocus.ReleaseEscape(chat);
        Assert.True(UiInputFocus.IsEscapeHeld);
        UiInputFocus.ReleaseEscape(menu);
        Assert.False(UiInputFocus.IsEscapeHeld);
        Assert.True(UiInputFocus.IsTyping);
        UiInputFocus.ReleaseTyping(chat);
        Assert.False(UiInputFocus.IsTyping);
    }
}
