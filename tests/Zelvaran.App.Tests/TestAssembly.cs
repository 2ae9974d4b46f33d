// The classes run side by side: an end-to-end class starts its own processes on free ports and data folders of its
// own. The classes that run the engine in this test process share its statics (time, scenes, services, the data
// folder variable, the log's listeners), so they form the one collection below and run one at a time; how many
// classes run at once is set in xunit.runner.json.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Zelvaran.App.Tests;

/// <summary>The test classes that boot the engine in this test process (a window, or the town hosted here): they
/// run one at a time, beside the classes that only drive other processes. A class that uses the engine here names
/// this collection; <see cref="TestProcessStateTests"/> checks that none is left out. A class that also opens a window
/// carries <c>[Trait(Runs.Trait, Runs.Window)]</c>, by which test.sh runs the window classes in a test process of
/// their own.</summary>
[CollectionDefinition(Name)]
public sealed class EngineInThisProcess
{
    public const string Name = "The engine in this test process";
}

/// <summary>The trait by which test.sh splits this project into test processes that run side by side.</summary>
public static class Runs
{
    public const string Trait = "Runs";

    /// <summary>Opens a real window in this test process.</summary>
    public const string Window = "Window";

    /// <summary>Measures this test process's own heap, so no other class may run beside it: test.sh runs such a
    /// class in the process of the window classes, which run one at a time.</summary>
    public const string Alone = "Alone";
}
