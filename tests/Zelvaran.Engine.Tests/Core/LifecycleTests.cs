/*
 * Pins down when a component's callbacks run and when activation, destruction and lookups take
 * effect. Recorder appends its Id and the callback name to one static list, which the tests
 * compare with the expected sequence after acting on objects and advancing EngineLoop. Destruction
 * is deferred: Destroy only asks for it, and the next Step carries it out.
 */
namespace Zelvaran.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static because awake and enable run inside AddComponent, before a test holds the
        /// instance. The recorders of a test share it, so entries are told apart by Id.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ":awake");
        protected override void OnEnable() => Calls.Add(Id + ":enable");
        protected override void Start() => Calls.Add(Id + ":start");
        protected override void FixedUpdate() => Calls.Add(Id + ":fixed");
        protected override void Update() => Calls.Add(Id + ":update");
        protected override void LateUpdate() => Calls.Add(Id + ":late");
        protected override void OnDisable() => Calls.Add(Id + ":disable");
        protected override void OnDestroy() => Calls.Add(Id + ":destroy");
    }

    /// <summary>
    /// xUnit builds the class anew for each test case, so this empties what an earlier test left in
    /// the static list.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void CallbacksRunInEngineOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a";
        // Awake and enable run inside AddComponent, before the id was set.
        Assert.Equal(new[] { ":awake", ":enable" }, Recorder.Calls);
        Recorder.Calls.Clear();

        // A frame of 0.02 s is long enough for one fixed step, so every per-frame callback shows
        // up once.
        EngineLoop.Step(0.02f);
        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late" }, Recorder.Calls);
        Recorder.Calls.Clear();

        go.Destroy();
        Assert.True(EngineObject.IsAlive(go));
        // The doomed object still gets update and late in this frame, then disable and destroy. No
        // fixed entry appears, because 0.01 s does not fill a fixed step.
        EngineLoop.Step(0.01f);
        Assert.Equal(new[] { "a:update", "a:late", "a:disable", "a:destroy" }, Recorder.Calls);
        Assert.False(EngineObject.IsAlive(go));
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void AwakeBatchWakesAfterFieldsAreSet()
    {
        using (AwakeBatch.Begin())
        {
            // Awake is held back until the batch is disposed, so the Id is already set when the
            // callbacks record it.
            new GameObject("x").AddComponent<Recorder>().Id = "x";
            Assert.Empty(Recorder.Calls);
        }
        Assert.Equal(new[] { "x:awake", "x:enable" }, Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectWakesWhenActivatedAndDisablesWithParent()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The parent goes inactive before the component is added; otherwise AddComponent would
        // wake it at once.
        parent.SetActive(false);
        child.AddComponent<Recorder>().Id = "c";
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:awake", "c:enable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:disable" }, Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and survives the parent's switch; ActiveInHierarchy
        // takes the ancestors into account.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DestroyingParentDestroysChildrenAtEndOfFrame()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<Recorder>();
        rec.Id = "c";
        EngineLoop.Step(0.01f);
        parent.Destroy();
        Assert.False(rec.IsDestroyed);
        EngineLoop.Step(0.01f);
        Assert.True(rec.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(EngineObject.IsDestroyedObject(rec));
    }

    [Fact]
    public void LookupsFindComponentsOnChildrenAndParents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Null(root.GetComponent<Recorder>());
        var top = root.AddComponent<Recorder>();
        // Both root and leaf now carry a Recorder, and the search returns the object's own before
        // a descendant's.
        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        // Switching mid off hides leaf's recorder as well, which leaves only the one on root for
        // the default search.
        mid.SetActive(false);
        Assert.Single(GameObject.FindAll<Recorder>());
        Assert.Equal(2, GameObject.FindAll<Recorder>(includeInactive: true).Length);
        Assert.Same(r, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Recorder>());
    }
}
