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
}
