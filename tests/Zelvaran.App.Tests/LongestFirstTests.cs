/*
 * Checks the two halves of running test collections longest first: the order LongestFirst gives
 * them, and the way InTurn.RunAsync starts them as slots free up. The first test compares display
 * names before and after ordering. The second uses no real collections, only numbered items whose
 * ends the test itself decides, so every start can be checked without timing.
 */
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zelvaran.App.Tests;

public sealed class LongestFirstTests
{
    private static readonly TestAssembly Assembly = new(Reflector.Wrap(typeof(LongestFirstTests).Assembly));

    [Fact]
    public void TheLongClassesStartFirstAndTheRestKeepTheRunnersOrder()
    {
        string[] names =
        {
            "Test collection for Zelvaran.App.Tests.ChatEndToEndTests",
            "Test collection for Zelvaran.App.Tests.QuizEndToEndTests",
            EngineInThisProcess.Name,
            "Test collection for Zelvaran.App.Tests.TouchEndToEndTests",
            "Test collection for Zelvaran.App.Tests.DriverPairOtherGamesTests",
        };
        var ordered = new LongestFirst().OrderTestCollections(names.Select(n => (ITestCollection)new TestCollection(Assembly, null, n))).Select(c => c.DisplayName).ToArray();
        // A named collection counts the hints of its classes (the world life's among them).
        Assert.Equal(new[] { names[4], names[1], names[2], names[0], names[3] }, ordered);
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(4, 3)]
    [InlineData(0, 4)]
    public async Task TheCollectionsStartInTheirOrderEachWhenASlotFrees(int slots, int count)
    {
        // Item i runs until the test completes ends[i], so starts depend on the slots alone. With
        // 2 slots and 5 items, 0 and 1 start at once, and ending 1 lets 2 start.
        var ends = Enumerable.Range(0, count).Select(_ => new TaskCompletionSource<RunSummary>()).ToArray();
        var started = new List<int>();
        int running = 0, most = 0;
        var all = InTurn.RunAsync(Enumerable.Range(0, count).ToList(), slots, i =>
        {
            started.Add(i);
            most = Math.Max(most, ++running);
            return ends[i].Task;
        }, slot => slot());

        // Zero slots means no limit: for (0, 4) all four start together.
        int atOnce = slots > 0 ? Math.Min(slots, count) : count;
        Assert.Equal(Enumerable.Range(0, atOnce), started);
        // The last started ends first: each end lets the next in the order start, whichever slot it frees.
        for (int ended = 1; ended <= count; ended++)
        {
            int last = started.Where(i => !ends[i].Task.IsCompleted).Max();
            // Lowered before SetResult, which can start the next item inside the call; otherwise
            // the peak would read one too high.
            running--;
            ends[last].SetResult(new RunSummary { Total = 1, Failed = last == 1 ? 1 : 0 });
            Assert.Equal(Enumerable.Range(0, Math.Min(count, atOnce + ended)), started);
        }
        var summary = await all;
        Assert.Equal((count, 1, atOnce), (summary.Total, summary.Failed, most));
    }
}
