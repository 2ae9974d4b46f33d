using System.Reflection;
using ArchUnitNET.Domain;
using ArchUnitNET.Domain.Dependencies;
using ArchUnitNET.Loader;
using Type = System.Type;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Scenes;

namespace Zelvaran.App.Tests;

/// <summary>The classes of this project run side by side, so a class that uses the engine in this test process
/// must sit in the one collection that runs them one at a time: two such classes at once would boot two engines
/// into the same statics.</summary>
public class TestProcessStateTests
{
    /// <summary>The process-wide state a test class reaches when it runs the game here.</summary>
    private static readonly Type[] ProcessWide =
    {
        typeof(EngineLoop), typeof(GameStatics), typeof(ServiceLocator), typeof(SceneManager), typeof(InputSystem),
        typeof(Application), typeof(Log),
    };

    private static readonly Lazy<Architecture> Loaded =
        new(() => new ArchLoader().LoadAssemblies(typeof(TestProcessStateTests).Assembly).Build());

    private static bool IsTestClass(Type t) =>
        t is { IsClass: true, IsAbstract: false } &&
        t.GetMethods().Any(m => m.GetCustomAttributes<FactAttribute>(inherit: true).Any());

    private static bool InEngineCollection(Type t) =>
        CustomAttributeData.GetCustomAttributes(t).Any(a =>
            a.AttributeType == typeof(CollectionAttribute) &&
            a.ConstructorArguments.Count == 1 && (string?)a.ConstructorArguments[0].Value == EngineInThisProcess.Name);

    /// <summary>The types outside this assembly whose members a class calls or reads: its own, its bases', its
    /// nested (compiler-made) types' and those of this assembly's helpers it uses.</summary>
    private static HashSet<string> Reached(Type start, Dictionary<string, IType> own)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>();
        for (var t = start; t != null && t.Assembly == start.Assembly; t = t.BaseType) todo.Push(t.FullName!);
        var outside = new HashSet<string>(StringComparer.Ordinal);
        while (todo.Count > 0)
        {
            string name = todo.Pop();
            if (!seen.Add(name)) continue;
            foreach (var (fullName, type) in own)
            {
                if (fullName != name && !fullName.StartsWith(name + "+", StringComparison.Ordinal)) continue;
                foreach (var d in type.Dependencies)
                {
                    // A call or a field read reaches the state; a type named alone (typeof) does not.
                    if (d is not (MethodCallDependency or AccessFieldDependency)) continue;
                    string target = d.Target.FullName;
                    if (own.ContainsKey(target)) todo.Push(target);
                    else outside.Add(target);
                }
            }
        }
        return outside;
    }

    /// <summary>This assembly's types by full name.</summary>
    private static readonly Lazy<Dictionary<string, IType>> Own = new(() => Loaded.Value.Types
        .Where(t => t.Assembly?.Name.Split(',')[0] == typeof(TestProcessStateTests).Assembly.GetName().Name)
        .GroupBy(t => t.FullName, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal));

    [Fact]
    public void EveryClassThatRunsTheEngineHereIsInTheEngineCollection()
    {
        var own = Own.Value;
        var wide = ProcessWide.Select(t => t.FullName!).ToHashSet(StringComparer.Ordinal);
        var classes = typeof(TestProcessStateTests).Assembly.GetTypes().Where(IsTestClass).ToList();
        var users = classes.Where(c => Reached(c, own).Overlaps(wide)).ToList();
        var missing = users.Where(c => !InEngineCollection(c)).Select(c => c.Name + "[" + string.Join(",", Reached(c, own).Intersect(wide)) + "]").Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "Runs the engine in this test process outside its collection: " + string.Join(", ", missing));
        // The check sees the classes it guards: the window and hosting bases reach the engine.
        Assert.Contains(typeof(PackEndToEndTests), users);
        Assert.Contains(typeof(AutoTestWindowTests), users);
        Assert.DoesNotContain(typeof(ChatEndToEndTests), users);
    }

    [Fact]
    public void EveryClassThatOpensAWindowHereCarriesTheWindowTrait()
    {
        var missing = typeof(TestProcessStateTests).Assembly.GetTypes().Where(IsTestClass)
            .Where(c => InEngineCollection(c) && OpensWindow(c) && !HasWindowTrait(c))
            .Select(c => c.Name).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "Opens a window without the window trait: " + string.Join(", ", missing));
        var marked = typeof(TestProcessStateTests).Assembly.GetTypes().Where(IsTestClass).Where(HasWindowTrait).ToList();
        Assert.All(marked, c => Assert.True(InEngineCollection(c), c.Name + " opens a window outside the engine collection"));
    }

    private static bool HasWindowTrait(Type t) =>
        CustomAttributeData.GetCustomAttributes(t).Any(a =>
            a.AttributeType == typeof(TraitAttribute) && a.ConstructorArguments.Count == 2 &&
            (string?)a.ConstructorArguments[0].Value == Runs.Trait && (string?)a.ConstructorArguments[1].Value == Runs.Window);

    private static bool OpensWindow(Type t) =>
        Reached(t, Own.Value).Contains(typeof(Zelvaran.Engine.Rendering.RaylibBackend).FullName!);
}
