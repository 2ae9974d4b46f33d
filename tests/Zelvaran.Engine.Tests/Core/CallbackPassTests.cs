/*
 * Records which component callbacks run, and in what order, as strings such as "a:update" in one
 * static list. Make creates a component that logs its calls, Frame runs one engine step and one
 * GUI pass and returns what was logged, and Passes builds the list expected when nothing changes
 * midway. Tests alter components between frames or from inside an update and compare the lists,
 * some also checking World.CallbackCounts for how many components each pass holds.
 */
namespace Zelvaran.Engine.Tests.Core;

/// <summary>Each frame pass walks only the enabled components that override its callback, in creation order,
/// whatever was enabled, disabled, destroyed or added on the way.</summary>
public class CallbackPassTests : EngineTest
{
    /// <summary>
    /// Static so that the nested components can reach it. The constructor and Frame both clear it,
    /// so a result holds the calls of a single frame.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Ticker : Component
    {
        public string Id = "";
        /// <summary>
        /// Runs inside this component's Update, after its call is logged, which lets a test change
        /// the world in the middle of a pass.
        /// </summary>
        public Action<Ticker>? OnTick;
        protected override void FixedUpdate() => Calls.Add(Id + ":fixed");
        protected override void Update()
        {
            Calls.Add(Id + ":update");
            OnTick?.Invoke(this);
        }
        protected override void LateUpdate() => Calls.Add(Id + ":late");
        protected override void OnGui() => Calls.Add(Id + ":gui");
    }

    /// <summary>
    /// Has the same callbacks as Ticker, so a difference between the two in a frame comes from the
    /// attribute.
    /// </summary>
    [OnlyForTheEye]
    private sealed class Picture : Component
    {
        public string Id = "";
        protected override void FixedUpdate() => Calls.Add(Id + ":fixed");
        protected override void Update() => Calls.Add(Id + ":update");
        protected override void LateUpdate() => Calls.Add(Id + ":late");
        protected override void OnGui() => Calls.Add(Id + ":gui");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InBatchModeWhatOnlyServesTheEyeIsLeftOutOfTheUpdateAndLateUpdatePassesAndOnlyThat(bool batch)
    {
        Application.SetBatchModeForTests(batch);
        try
        {
            // The counts are compared with this baseline: in batch mode just the ticker adds to
            // Update and LateUpdate (+1), otherwise both components do (+2).
            var before = World.CallbackCounts;
            var picture = new GameObject("p").AddComponent<Picture>();
            picture.Id = "p";
            var ticker = Make("t");
            var frame = Frame();
            var expected = batch ? new[] { "p:fixed", "t:fixed", "t:update", "t:late", "p:gui", "t:gui" }
                : new[] { "p:fixed", "t:fixed", "p:update", "t:update", "p:late", "t:late", "p:gui", "t:gui" };
            Assert.Equal(expected, frame);
            var counts = World.CallbackCounts;
            Assert.Equal(before.Update + (batch ? 1 : 2), counts.Update);
            Assert.Equal(before.Late + (batch ? 1 : 2), counts.Late);
            // Switched off and on again, and destroyed, it leaves its passes as the others do.
            picture.Enabled = false;
            picture.Enabled = true;
            Assert.Equal(expected, Frame());
            EngineObject.Destroy(picture);
            // Destruction takes effect at the end of a frame, so one must pass before the counts
            // can return to the baseline.
            Frame();
            ticker.Enabled = false;
            Assert.Equal(before, World.CallbackCounts);
        }
        finally
        {
            Application.SetBatchModeForTests(false);
        }
    }

    private sealed class Still : Component
    {
        protected override void Start() => Calls.Add("still:start");
    }

    public CallbackPassTests() => Calls.Clear();

    private static Ticker Make(string id)
    {
        var t = new GameObject(id).AddComponent<Ticker>();
        t.Id = id;
        return t;
    }

    private static string[] Frame()
    {
        // Step covers the fixed, update and late passes, and the GUI pass is a call of its own, so
        // whatever happens at the end of Step is already in force when the GUI pass runs. A step
        // of 0.02 s gives one fixed update.
        Calls.Clear();
        EngineLoop.Step(0.02f);
        EngineLoop.RunGuiPass();
        return Calls.ToArray();
    }

    private static string[] Passes(params string[] ids)
    {
        var list = new List<string>();
        // The pass is the outer loop: Passes("a", "b") starts a:fixed, b:fixed, a:update,
        // b:update, because a pass visits its components before the next pass begins.
        foreach (var pass in new[] { "fixed", "update", "late", "gui" })
            foreach (var id in ids) list.Add(id + ":" + pass);
        return list.ToArray();
    }

    public enum Change
    {
        DisableComponent,
        DeactivateObject,
        DeactivateParent,
    }

    [Theory]
    [InlineData(Change.DisableComponent)]
    [InlineData(Change.DeactivateObject)]
    [InlineData(Change.DeactivateParent)]
    public void ASwitchedOffComponentLeavesEveryPassAndComesBackInCreationOrder(Change change)
    {
        var parent = new GameObject("parent");
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // The middle component is the one switched, since a pass that put it back at the end would
        // then give a, c, b.
        b.Transform.SetParent(parent.Transform);
        Assert.Equal(Passes("a", "b", "c"), Frame());

        void Set(bool on)
        {
            switch (change)
            {
                case Change.DisableComponent: b.Enabled = on; break;
                case Change.DeactivateObject: b.GameObject.SetActive(on); break;
                default: parent.SetActive(on); break;
            }
        }

        Set(false);
        Assert.Equal(Passes("a", "c"), Frame());
        // The counts drop as well, so the component has left the passes and is not merely skipped
        // while they run.
        Assert.Equal((2, 2, 2, 2), World.CallbackCounts);
        Set(true);
        Assert.Equal(Passes("a", "b", "c"), Frame());
        Assert.Equal((3, 3, 3, 3), World.CallbackCounts);
        Assert.NotNull(a);
        Assert.NotNull(c);
    }

    [Fact]
    public void AComponentMovedUnderAnInactiveParentIsSkippedUntilItIsMovedOutOrTheParentIsOn()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var a = Make("a");
        var b = Make("b");
        Assert.Equal(Passes("a", "b"), Frame());
        // b itself stays active throughout; only its place in the hierarchy changes, and
        // ActiveInHierarchy must follow at once, before the next frame.
        b.Transform.SetParent(off.Transform);
        Assert.False(b.GameObject.ActiveInHierarchy);
        Assert.Equal(Passes("a"), Frame());
        b.Transform.SetParent(null);
        Assert.True(b.GameObject.ActiveInHierarchy);
        Assert.Equal(Passes("a", "b"), Frame());
        b.Transform.SetParent(off.Transform);
        Assert.Equal(Passes("a"), Frame());
        off.SetActive(true);
        Assert.True(b.GameObject.ActiveInHierarchy);
        Assert.Equal(Passes("a", "b"), Frame());
        Assert.NotNull(a);
    }

    [Fact]
    public void DestroyedComponentsAndObjectsLeaveThePassesAtTheEndOfTheFrame()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        Frame();
        // One component is destroyed alone and the other along with its object, to cover both ways
        // out.
        b.Destroy();
        c.GameObject.Destroy();
        // Destruction waits for the end of the frame: this frame still runs them.
        Assert.Equal(new[] { "a:fixed", "b:fixed", "c:fixed", "a:update", "b:update", "c:update",
            "a:late", "b:late", "c:late", "a:gui" }, Frame());
        Assert.Equal(Passes("a"), Frame());
        Assert.Equal((1, 1, 1, 1), World.CallbackCounts);
        Assert.Single(GameObject.FindAll<Ticker>());
        Assert.Null(GameObject.Find("c"));
        Assert.NotNull(a);
    }

    [Fact]
    public void ComponentsAddedDuringAPassRunFromTheNextFrameAfterTheirStart()
    {
        var a = Make("a");
        Make("b");
        Frame();
        Ticker? added = null;
        a.OnTick = _ =>
        {
            // a updates in every frame, so without this guard the second frame would create
            // another component.
            if (added != null) return;
            added = Make("n");
        };
        // Made in a's update: the frame passes that need a start wait for its start at the next frame; the GUI
        // pass, which needs none, draws it at once.
        var first = Frame();
        Assert.Equal(new[] { "a:fixed", "b:fixed", "a:update", "b:update", "a:late", "b:late",
            "a:gui", "b:gui", "n:gui" }, first);
        Assert.Equal(Passes("a", "b", "n"), Frame());
    }

    [Fact]
    public void AComponentDisabledByAnEarlierOneInThePassIsSkippedInThatPass()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        Frame();
        // b has already had its fixed update when a switches it off, so b:fixed is logged and
        // nothing of b after it. c must still run, which shows that dropping b midway does not
        // make the pass skip its neighbour.
        a.OnTick = _ => b.Enabled = false;
        var frame = Frame();
        Assert.Equal(new[] { "a:fixed", "b:fixed", "c:fixed", "a:update", "c:update", "a:late", "c:late",
            "a:gui", "c:gui" }, frame);
        Assert.NotNull(c);
    }

    [Fact]
    public void ComponentsWithoutPerFrameCallbacksJoinNoPass()
    {
        for (int i = 0; i < 50; i++) new GameObject("prop" + i).AddComponent<Still>();
        Make("a");
        // The batch covers only this loop and is closed before the frame runs, so components made
        // in a batch are checked along with those made singly.
        using (AwakeBatch.Begin())
            for (int i = 0; i < 50; i++) new GameObject("built" + i).AddComponent<Still>();
        Frame();
        Assert.Equal((1, 1, 1, 1), World.CallbackCounts);
        // Frame clears the list before stepping, so the 100 starts counted here all happened
        // within that step: having no per-frame callback does not cost a component its Start.
        Assert.Equal(100, Calls.Count(x => x == "still:start"));
    }
}
