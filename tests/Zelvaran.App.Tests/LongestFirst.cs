using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Zelvaran.App.Tests.LongestFirst", "Zelvaran.App.Tests")]
[assembly: TestFramework("Zelvaran.App.Tests.InTurnFramework", "Zelvaran.App.Tests")]

namespace Zelvaran.App.Tests;

/// <summary>About how long a class takes on its own, in seconds, for the classes that take 40 seconds or more: they
/// start first, so that the run does not end waiting on one long class begun last.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TakesAboutAttribute(int seconds) : Attribute
{
    public int Seconds { get; } = seconds;
}

/// <summary>Orders the test collections longest first (by <see cref="TakesAboutAttribute"/>; a collection named by
/// several classes counts them all), the rest after in the runner's own order.</summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var list = testCollections.ToList();
        var seconds = SecondsByCollection(typeof(LongestFirst).Assembly);
        // A stable sort: collections without a hint keep the runner's order among themselves.
        return list.Select((c, i) => (c, i, s: Seconds(c, seconds))).OrderByDescending(t => t.s).ThenBy(t => t.i).Select(t => t.c).ToList();
    }

    private static int Seconds(ITestCollection collection, Dictionary<string, int> byName)
    {
        string name = collection.DisplayName;
        if (name.StartsWith(PerClassPrefix, StringComparison.Ordinal)) name = name[PerClassPrefix.Length..];
        return byName.TryGetValue(name, out int s) ? s : 0;
    }

    /// <summary>Seconds by collection name: a class of its own under its full name, a named collection under its name.</summary>
    internal static Dictionary<string, int> SecondsByCollection(Assembly assembly)
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var hint = type.GetCustomAttribute<TakesAboutAttribute>();
            if (hint == null) continue;
            string name = CollectionName(type) ?? type.FullName!;
            byName[name] = byName.GetValueOrDefault(name) + hint.Seconds;
        }
        return byName;
    }

    private static string? CollectionName(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;
}

/// <summary>xunit's own framework, but the test collections start strictly in <see cref="LongestFirst"/>'s order. xunit
/// starts every collection at once on the thread pool and lets them take its slots in the order they reach them; on a
/// loaded machine a collection whose thread was late (one of the longest, say) fell to the back of the queue and began
/// minutes after it should have, and the run waited on it at the end.</summary>
public sealed class InTurnFramework(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellation)
        {
            if (ExecutionOptions.DisableParallelizationOrDefault()) return await base.RunTestCollectionsAsync(messageBus, cancellation);
            var ordered = OrderTestCollections();
            // A collection that asks to run alone runs after the rest, as xunit runs it.
            var alone = ordered.Where(c => RunsAlone(c.Item1)).ToList();
            var summary = await InTurn.RunAsync(ordered.Except(alone).ToList(), ExecutionOptions.MaxParallelThreadsOrDefault(),
                c => RunTestCollectionAsync(messageBus, c.Item1, c.Item2, cancellation), slot => Task.Run(slot));
            foreach (var c in alone) summary.Aggregate(await RunTestCollectionAsync(messageBus, c.Item1, c.Item2, cancellation));
            return summary;
        }

        private static bool RunsAlone(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).SingleOrDefault()
                ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;
    }
}

/// <summary>Runs work in the order given, a number of slots at once: each slot takes the next item as soon as its
/// last one has ended, on the thread that ended it.</summary>
internal static class InTurn
{
    /// <param name="slots">At most this many at once; 0 or less for no limit.</param>
    /// <param name="startSlot">Starts a slot's loop (on the thread pool, so that a slot whose work blocks its thread
    /// does not hold back the others).</param>
    public static async Task<RunSummary> RunAsync<T>(IReadOnlyList<T> items, int slots, Func<T, Task<RunSummary>> run,
        Func<Func<Task<RunSummary>>, Task<RunSummary>> startSlot)
    {
        int next = -1;
        async Task<RunSummary> Slot()
        {
            var summary = new RunSummary();
            for (int i; (i = Interlocked.Increment(ref next)) < items.Count;) summary.Aggregate(await run(items[i]));
            return summary;
        }
        int count = slots > 0 ? Math.Min(slots, items.Count) : items.Count;
        var total = new RunSummary();
        foreach (var s in await Task.WhenAll(Enumerable.Range(0, count).Select(_ => startSlot(Slot)))) total.Aggregate(s);
        return total;
    }
}
