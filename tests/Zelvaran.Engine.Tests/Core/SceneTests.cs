/*
 * Exercises scene loading through SceneManager and startup through EngineLoop.Boot. The
 * constructor registers builders that each put one named object in their scene, so finding that
 * object tells whether the scene is present, and it logs manager events to a list. LoadNow has
 * finished when it returns, whereas LoadScene and UnloadScene take effect in the next Step.
 */
namespace Zelvaran.Engine.Tests.Core;

public class SceneTests : EngineTest
{
    private readonly List<string> _events = new();

    public SceneTests()
    {
        SceneRegistry.Register("A", s => new GameObject("inA"));
        SceneRegistry.Register("B", s => new GameObject("inB"));
        SceneRegistry.Register("Extra", s => new GameObject("inExtra"));
        SceneManager.SceneLoaded += (s, m) => _events.Add("loaded:" + s.Name + ":" + m);
        SceneManager.SceneUnloaded += s => _events.Add("unloaded:" + s.Name);
        SceneManager.ActiveSceneChanged += (a, b) => _events.Add("active:" + b.Name);
    }

    [Fact]
    public void SingleLoadKeepsKeptObjectsAndDropsTheRest()
    {
        SceneManager.LoadNow("A", SceneLoadMode.Single);
        // Made while A is the active scene; KeepAcrossLoads is what spares it when A is unloaded.
        var kept = new GameObject("kept");
        kept.KeepAcrossLoads();
        var dropped = GameObject.Find("inA")!;

        var op = SceneManager.LoadScene("B");
        // The request is only queued so far, so A's object can still be found until the frame
        // runs.
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("inA"));
        EngineLoop.Step(0.01f);

        Assert.True(op.IsDone);
        Assert.True(dropped.IsDestroyed);
        Assert.True(EngineObject.IsAlive(kept));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "B" }, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Contains("unloaded:A", _events);
        // The loaded event comes last, after A's unloaded event, so its listeners see the old
        // scene already gone.
        Assert.Equal("loaded:B:Single", _events[^1]);
    }

    [Fact]
    public void AdditiveLoadAndUnloadLeaveTheActiveScene()
    {
        SceneManager.LoadNow("A", SceneLoadMode.Single);
        SceneManager.LoadScene("Extra", SceneLoadMode.Additive);
        EngineLoop.Step(0.01f);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        var extraObj = GameObject.Find("inExtra")!;
        // What a builder creates belongs to the scene being built, even though A stays the active
        // one.
        Assert.Equal("Extra", extraObj.Scene.Name);

        SceneManager.UnloadScene("Extra");
        EngineLoop.Step(0.01f);
        Assert.True(extraObj.IsDestroyed);
        Assert.NotNull(GameObject.Find("inA"));
        Assert.Equal(new[] { "A" }, SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void UnknownSceneFailsWithoutTouchingLoadedOnes()
    {
        SceneManager.LoadNow("A", SceneLoadMode.Single);
        var op = SceneManager.LoadScene("Nope");
        EngineLoop.Step(0.01f);
        Assert.True(op.IsDone);
        // A failed load also counts as done, so waiting on IsDone ends; Failed has to be read to
        // tell the two apart.
        Assert.True(op.Failed);
        Assert.NotNull(GameObject.Find("inA"));
    }

    [Fact]
    public void BootRunsStagesAroundTheFirstScene()
    {
        var order = new List<string>();
        SceneRegistry.Register("First", s => order.Add("build"));
        // The hooks are listed in reverse of their stages, so the expected order can only come
        // from the stage, not from the list position.
        EngineLoop.Boot(new[]
        {
            new StartupHook(StartupStage.AfterFirstScene, "three", () => order.Add("3")),
            new StartupHook(StartupStage.BeforeFirstScene, "two", () => order.Add("2")),
            new StartupHook(StartupStage.BeforeAnything, "one", () => order.Add("1")),
        }, "First");
        Assert.Equal(new[] { "1", "2", "build", "3" }, order);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
    }
}
