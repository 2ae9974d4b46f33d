/*
 * Exercises the shared collections that per-frame walks read: live renderers, active canvases and
 * overlay drawers. Each test builds objects or callbacks, changes them through enabling,
 * deactivating, destroying or removing, then reads the collection again and compares names in
 * order. The collections are static, so a test that compares the whole renderer or canvas list
 * needs to start with none left over from another test. Destruction is followed by one
 * `EngineLoop.Step` before the list is read.
 */
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.Rendering;

/// <summary>The live renderers, canvases and overlay drawers the frame walks follow enable, disable and destroy,
/// keep their order, hold each member once, and change only the next pass when a pass changes them.</summary>
public class LiveListTests : EngineTest
{
    /// <summary>
    /// The renderer joins the live list when `AddComponent` runs on the active object, so the order
    /// of these calls is the order the tests expect.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name) => new GameObject(name).AddComponent<MeshRenderer>();

    /// <summary>
    /// Filters the live list rather than `mine`, so the names come out in list order and a wrong
    /// order shows up in the string.
    /// </summary>
    private static string LiveNames(IEnumerable<Renderer> mine) =>
        string.Join(",", Renderer.LiveRenderers.Where(mine.Contains).Select(r => r.GameObject.Name));

    [Fact]
    public void Renderers_follow_enable_disable_and_destroy_in_the_order_they_joined()
    {
        var r = new[] { MakeRenderer("a"), MakeRenderer("b"), MakeRenderer("c"), MakeRenderer("d") };
        Assert.Equal("a,b,c,d", LiveNames(r));

        r[1].Enabled = false;
        // Leaves by the other route: the object goes inactive while the renderer's own `Enabled`
        // is not touched.
        r[2].GameObject.SetActive(false);
        Assert.Equal("a,d", LiveNames(r));

        // Enabling twice, or the component and then its object, still lists it once, now at the end.
        r[1].Enabled = true;
        r[1].Enabled = true;
        r[2].GameObject.SetActive(true);
        Assert.Equal("a,d,b,c", LiveNames(r));
        Assert.Equal(Renderer.LiveRenderers.Length, Renderer.LiveRenderers.Distinct().Count());

        Engine.EngineObject.Destroy(r[0].GameObject);
        EngineLoop.Step(0.02f);
        Assert.Equal("d,b,c", LiveNames(r));
    }

    [Fact]
    public void A_pass_walks_the_renderers_as_they_were_when_it_began()
    {
        var r = new[] { MakeRenderer("a"), MakeRenderer("b") };
        // Read once and held for the whole loop. Disabling "b" and adding "c" during the first
        // round must neither skip "b" nor visit "c".
        var pass = Renderer.LiveRenderers;
        var walked = new List<string>();
        foreach (var x in pass)
        {
            walked.Add(x.GameObject.Name);
            if (x == r[0])
            {
                r[1].Enabled = false;
                MakeRenderer("c");
            }
        }
        Assert.Equal(new[] { "a", "b" }, walked);
        Assert.Equal("a,c", string.Join(",", Renderer.LiveRenderers.Select(x => x.GameObject.Name)));
    }

    [Fact]
    public void Thousands_of_renderers_leave_the_live_list_when_their_scene_goes()
    {
        var root = new GameObject("town");
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("r" + i);
            go.Transform.SetParent(root.Transform);
            all.Add(go.AddComponent<MeshRenderer>());
        }
        var keep = MakeRenderer("keep");
        // Compares the whole list, 5000 children and then `keep`, in the order they joined.
        Assert.Equal(all.Append(keep), Renderer.LiveRenderers);

        // Every other one hides; the rest keep their order.
        for (int i = 0; i < all.Count; i += 2) all[i].Enabled = false;
        Assert.Equal(all.Where((_, i) => i % 2 == 1).Append(keep), Renderer.LiveRenderers);

        Engine.EngineObject.Destroy(root);
        EngineLoop.Step(0.02f);
        Assert.Equal(new Renderer[] { keep }, Renderer.LiveRenderers);
    }

    [Fact]
    public void Canvases_are_listed_by_sorting_order_then_by_when_they_were_enabled()
    {
        // The object stays inactive until `SortingOrder` is set, so the canvas is first listed
        // with its final order.
        Canvas Make(string name, int order)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            var c = go.AddComponent<Canvas>();
            c.SortingOrder = order;
            go.SetActive(true);
            return c;
        }
        var a = Make("a", 5);
        var b = Make("b", 0);
        var c = Make("c", 5);
        var d = Make("d", -1);
        string Names() => string.Join(",", Canvas.AllActive.Select(x => x.GameObject.Name));
        // Orders −1, 0, 5, 5 give d, b, then a before c, because a was enabled first.
        Assert.Equal("d,b,a,c", Names());

        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal("d,b,c,a", Names());

        d.SortingOrder = 9;
        b.GameObject.SetActive(false);
        // Order 9 moves d from the front to the end without re-enabling it, and b drops out with
        // its object.
        Assert.Equal("c,a,d", Names());
        _ = c;
    }

    [Fact]
    public void Overlay_drawers_added_or_removed_while_drawing_change_the_next_frame()
    {
        var ran = new List<string>();
        // Declared before `first`, whose lambda captures the variable and reads it only when run;
        // by then it has been assigned.
        Action? second = null;
        Action late = () => ran.Add("late");
        Action first = () =>
        {
            ran.Add("first");
            OverlayPass.Remove(second!);
            OverlayPass.Add(late, order: 5);
        };
        second = () => ran.Add("second");
        try
        {
            OverlayPass.Add(first, order: 0);
            OverlayPass.Add(second, order: 1);
            OverlayPass.Run();
            Assert.Equal(new[] { "first", "second" }, ran);

            ran.Clear();
            OverlayPass.Run();
            // `first` runs again here, so removing the absent `second` must do no harm, and the
            // `late` it adds now must not show within this run.
            Assert.Equal(new[] { "first", "late" }, ran);
        }
        finally
        {
            // The drawers are static, so they are cleared even when an assertion throws.
            OverlayPass.Clear();
        }
    }
}
