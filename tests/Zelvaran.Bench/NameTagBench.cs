using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>Seven players' name tags in view of the camera, placed and faded every frame, against the same frame
/// with their tags switched off: the cost and the allocations the tags add to a frame.</summary>
[MemoryDiagnoser]
public class NameTagBench
{
    private const int Tags = 7;
    private readonly List<PlayerNameTag> _tags = new();

    [Params(true, false)]
    public bool TagsOn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.7f, 0f);
        for (int i = 0; i < Tags; i++)
        {
            var go = new GameObject("Player " + i);
            go.Transform.Position = new Vector3(-6f + 2f * i, 0f, 4f + 4f * i);
            var player = go.AddComponent<NetworkPlayer>();
            var tag = go.AddComponent<PlayerNameTag>();
            tag.Init(player);
            tag.NameOverride = "Игрок " + i;
            _tags.Add(tag);
        }
        for (int i = 0; i < 10; i++) EngineLoop.Step(1f / 60f);
        foreach (var t in _tags) t.Enabled = TagsOn;
        for (int i = 0; i < 10; i++) EngineLoop.Step(1f / 60f);
        int shown = _tags.Count(t => t.IsShown);
        if (TagsOn && shown != Tags) throw new InvalidOperationException($"only {shown} of {Tags} tags are shown");
    }

    [Benchmark(Description = "one frame with 7 players in view")]
    public void Frame() => EngineLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();
}
