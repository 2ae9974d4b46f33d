using System.Reflection;
using Xunit;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Zelvaran.App.Tests.LongestFirst", "Zelvaran.App.Tests")]

namespace Zelvaran.App.Tests;

/// <summary>About how long a class takes on its own, in seconds, for the classes that take a minute or more: they
/// start first, so that the run does not end waiting on one long class begun last.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TakesAboutAttribute(int seconds) : Attribute
{
    public int Seconds { get; } = seconds;
}

/// <summary>Starts the test collections longest first (by <see cref="TakesAboutAttribute"/>; a collection named by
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
