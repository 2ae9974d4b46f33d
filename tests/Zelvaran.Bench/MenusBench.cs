using BenchmarkDotNet.Attributes;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.Bench;

/// <summary>What the in-game menus cost per frame in the town while every one of them is closed: one headless
/// frame of the town with the local avatar (its interaction prompt included) and the persistent UI object, with
/// the six menu components running (Menus = true) against the same frame with them switched off. A player
/// who has been through the first steps is assumed, so no hint line changes. The allocation column is expected
/// to read the same for both.</summary>
[MemoryDiagnoser]
public class MenusBench
{
    private readonly List<Component> _menus = new();

    [Params(false, true)]
    public bool Menus;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        var settings = SettingsService.GetOrCreate();
        var done = settings.Current.Clone();
        done.OnboardingDone = true;
        settings.Apply(done);
        // As the start-up hook does; the hub map runs in both arms, only the six menus are switched.
        Zelvaran.World.Town.HubMapBuilder.Register();
        UiRuntime.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        using (AwakeBatch.Begin())
        {
            var avatar = NetworkPrefabs.BuildAvatar(NetworkPrefabs.AvatarParts);
            avatar.GetComponent<NetworkObject>()!.IsNetworked = false;
            avatar.Transform.Position = new System.Numerics.Vector3(0f, 1f, -30f);
        }
        var ui = GameObject.Find(UiRuntime.ObjectName)!;
        _menus.Add(ui.GetComponent<SettingsWindow>()!);
        _menus.Add(ui.GetComponent<PauseMenu>()!);
        _menus.Add(ui.GetComponent<ControlsHelp>()!);
        _menus.Add(ui.GetComponent<MobilePhone>()!);
        _menus.Add(ui.GetComponent<OnboardingHints>()!);
        _menus.Add(GameObject.FindFirst<InteractionPromptView>()!);
        // Past the controls help's first half minute, so its hint has come and gone; both runs then hold the same
        // objects, and only whether the six components run differs.
        EngineLoop.Run(40 * 60, 1f / 60f);
        foreach (var c in _menus) c.Enabled = Menus;
        EngineLoop.Run(60, 1f / 60f);
        if (!ServiceLocator.TryGet<PlayerInputReader>(out _)) throw new InvalidOperationException("no local avatar");
        Console.WriteLine("// menus on: " + Menus + ", open: " + _menus.OfType<PauseMenu>().Single().IsOpen);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void TownFrame() => EngineLoop.Step(1f / 60f);
}
