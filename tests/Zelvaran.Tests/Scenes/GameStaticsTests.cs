/*
 * Checks that the session resets in GameStatics are what the start-up stage BeforeAnything runs,
 * and that building a test base object leaves the same state clean. DirtySessionState changes five
 * pieces of static state and AssertSessionStateClean reads the same five back, so a piece added to
 * one belongs in the other. MusicDuck is kept apart from them, because the start-up hooks leave it
 * held while the test base clears it.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Scenes;

public class GameStaticsTests : GameTest
{
    private sealed class FreshTest : GameTest
    {
    }

    private sealed class SessionService
    {
    }

    [Fact]
    public void StartUpRunsTheSessionListBeforeAnythingAndNothingElse()
    {
        var before = GameStartup.Hooks.Where(h => h.Stage == StartupStage.BeforeAnything).ToArray();
        // Compares in order, so the hooks must follow the list entry by entry.
        Assert.Equal(GameStatics.SessionState.Select(s => s.Name), before.Select(h => h.Name));
        // Delegates are equal when target and method match, so a hook wrapped in a new lambda
        // would fail here.
        Assert.Equal(GameStatics.SessionState.Select(s => s.Reset), before.Select(h => h.Run));
        Assert.Contains("ServiceLocator.ResetOnPlay", before.Select(h => h.Name));
        Assert.Contains("UiInputFocus.ResetStatics", before.Select(h => h.Name));
        var names = GameStatics.SessionState.Concat(GameStatics.ProcessState).Select(s => s.Name).ToArray();
        // A name listed twice, in one list or across both, makes the distinct count smaller.
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    private static void DirtySessionState(object holder)
    {
        ServiceLocator.Register(new SessionService());
        SpectateFeed.Set(holder, new[] { 3, 4 });
        UiInputFocus.HoldEscape(holder);
        UiInputFocus.HoldTyping(holder);
        Zelvaran.Activities.ActivityRunner.IgnoreComingSoon = true;
    }

    private static void AssertSessionStateClean()
    {
        Assert.False(ServiceLocator.TryGet<SessionService>(out _));
        Assert.Empty(SpectateFeed.Targets);
        Assert.False(UiInputFocus.IsEscapeHeld);
        Assert.False(UiInputFocus.IsTyping);
        Assert.False(Zelvaran.Activities.ActivityRunner.IgnoreComingSoon);
    }

    [Fact]
    public void StaticsLeftDirtyAreCleanAfterTheStartUpHooksRun()
    {
        var holder = new object();
        DirtySessionState(holder);
        MusicDuck.Acquire(holder);
        foreach (var hook in GameStartup.Hooks.Where(h => h.Stage == StartupStage.BeforeAnything)) hook.Run();
        AssertSessionStateClean();
        // What a process set up before its start-up stays: the start-up hooks run after it.
        Assert.True(MusicDuck.IsActive);
    }

    [Fact]
    public void TheTestBaseResetsTheSameSessionListAndTheProcessStateOnTop()
    {
        var holder = new object();
        DirtySessionState(holder);
        MusicDuck.Acquire(holder);
        IndoorLighting.Multiplier = 0.25f;
        // Building the object does the reset, and the asserts stay inside the block to read the
        // state before Dispose runs.
        using (new FreshTest())
        {
            AssertSessionStateClean();
            Assert.False(MusicDuck.IsActive);
            Assert.Equal(1f, IndoorLighting.Multiplier);
        }
    }
}
