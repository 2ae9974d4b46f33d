using System.Text;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Tests.Networking;

/// <summary>Pins the wire layout of every networked behaviour: a synchronized value or a remote call travels by
/// its index, so a member moved, inserted or given another type breaks every peer of an older build without a
/// word. The recorded layout is "WireLayout.txt" beside this file; a deliberate change of the wire updates it (the
/// failure prints the new lines) together with the change.</summary>
public sealed class WireLayoutTests : GameTest
{
    private const string TableFile = "WireLayout.txt";

    /// <summary>Every concrete networked behaviour of the game and of the networking layer.</summary>
    private static IEnumerable<Type> Behaviours() =>
        new[] { typeof(GameStatics).Assembly, typeof(NetworkBehaviour).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(NetworkBehaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>One line per member: behaviour, "sync" or "call", index, and the member's kind with its types.</summary>
    internal static IReadOnlyList<string> Describe(NetworkBehaviour behaviour)
    {
        behaviour.EnsureRegistered();
        var lines = new List<string>();
        string name = behaviour.GetType().Name;
        foreach (var sync in behaviour.Syncs)
            lines.Add(name + " sync " + sync.Index + " " + TypeName(sync.GetType()));
        foreach (var rpc in behaviour.Rpcs)
            lines.Add(name + " call " + rpc.Index + " " + TypeName(rpc.GetType()));
        return lines;
    }

    private static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        string bare = type.Name[..type.Name.IndexOf('`')];
        return bare + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }

    private static IReadOnlyList<string> Current()
    {
        var lines = new List<string>();
        foreach (var type in Behaviours())
        {
            var go = new GameObject("Wire_" + type.Name);
            lines.AddRange(Describe((NetworkBehaviour)go.AddComponent(type)));
        }
        return lines;
    }

    private static string TablePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvaran.slnx")))
                return Path.Combine(dir.FullName, "tests", "Zelvaran.Tests", "Networking", TableFile);
        throw new InvalidOperationException("Zelvaran.slnx not found above " + AppContext.BaseDirectory);
    }

    private static IReadOnlyList<string> Recorded() =>
        File.ReadAllLines(TablePath()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();

    /// <summary>What differs between the recorded lines and the registered ones, member by member.</summary>
    internal static IReadOnlyList<string> Differences(IReadOnlyList<string> recorded, IReadOnlyList<string> current)
    {
        static string Key(string line)
        {
            var parts = line.Split(' ', 4);
            return parts[0] + " " + parts[1] + " " + parts[2];
        }

        static string Member(string line) => line.Split(' ', 4)[3];

        var was = recorded.ToDictionary(Key, Member, StringComparer.Ordinal);
        var now = current.ToDictionary(Key, Member, StringComparer.Ordinal);
        var found = new List<string>();
        foreach (var line in recorded)
        {
            string key = Key(line);
            if (!now.TryGetValue(key, out var member))
                found.Add(key + ": recorded " + Member(line) + ", no longer registered");
            else if (member != Member(line))
                found.Add(key + ": recorded " + Member(line) + ", registered " + member);
        }
        foreach (var line in current)
            if (!was.ContainsKey(Key(line)))
                found.Add(Key(line) + ": registered " + Member(line) + ", not in the recorded layout");
        return found;
    }

    [Fact]
    public void EveryNetworkedBehaviourRegistersTheRecordedMembersInTheRecordedOrder()
    {
        var current = Current();
        var differences = Differences(Recorded(), current);
        if (differences.Count == 0) return;
        var message = new StringBuilder("The wire layout changed (peers of another build would misread it):\n");
        foreach (var d in differences) message.Append("  ").Append(d).Append('\n');
        message.Append("If the change is meant, " + TableFile + " becomes:\n").Append(string.Join("\n", current));
        Assert.Fail(message.ToString());
    }

    public static TheoryData<string[], string[], string> Changes => new()
    {
        // A call moved ahead of another: both indices name the member that now sits there.
        {
            new[] { "Door call 0 ServerRpc", "Door call 1 ObserversRpc<Boolean>" },
            new[] { "Door call 0 ObserversRpc<Boolean>", "Door call 1 ServerRpc" },
            "Door call 0: recorded ServerRpc, registered ObserversRpc<Boolean>"
        },
        // A value inserted before the last one shifts it and adds an index.
        {
            new[] { "Door sync 0 SyncVar<Boolean>", "Door sync 1 SyncVar<Int32>" },
            new[] { "Door sync 0 SyncVar<Boolean>", "Door sync 1 SyncVar<Single>", "Door sync 2 SyncVar<Int32>" },
            "Door sync 2: registered SyncVar<Int32>, not in the recorded layout"
        },
        // A value given another type.
        {
            new[] { "Door sync 0 SyncVar<Int32>" },
            new[] { "Door sync 0 SyncVar<Int64>" },
            "Door sync 0: recorded SyncVar<Int32>, registered SyncVar<Int64>"
        },
        // A call removed from the end.
        {
            new[] { "Door call 0 ServerRpc", "Door call 1 TargetRpc<String>" },
            new[] { "Door call 0 ServerRpc" },
            "Door call 1: recorded TargetRpc<String>, no longer registered"
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedMemberIsNamedByItsBehaviourKindAndIndex(string[] recorded, string[] current, string expected)
    {
        Assert.Contains(expected, Differences(recorded, current));
    }

    [Fact]
    public void TheDescriptionNamesEachMembersKindAndTypesInRegistrationOrder()
    {
        var go = new GameObject("Wire_Probe");
        var lines = Describe(go.AddComponent<ProbeBehaviour>());
        Assert.Equal(new[]
        {
            "ProbeBehaviour sync 0 SyncVar<Int32>",
            "ProbeBehaviour sync 1 SyncList<String>",
            "ProbeBehaviour sync 2 SyncDictionary<Int32, Single>",
            "ProbeBehaviour call 0 ServerRpc<Vector3, CompressedQuaternion>",
            "ProbeBehaviour call 1 ObserversRpc",
            "ProbeBehaviour call 2 TargetRpc<Byte[]>",
        }, lines);
    }

    private sealed class ProbeBehaviour : NetworkBehaviour
    {
        protected override void OnRegisterNetwork()
        {
            Register(new SyncVar<int>());
            Register(new SyncList<string>());
            Register(new SyncDictionary<int, float>());
            AddServerRpc<System.Numerics.Vector3, CompressedQuaternion>((_, _, _) => { });
            AddObserversRpc(() => { });
            AddTargetRpc<byte[]>(_ => { });
        }
    }
}
