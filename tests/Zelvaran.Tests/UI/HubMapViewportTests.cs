/*
 * Tests the map view's geometry and pointer handling, and the shapes that HubMapOverlay writes
 * into a mesh. View builds a new full or mini view per call, so the tests share no zoom, centre or
 * drag state. Project turns a map point in metres into view units measured from the view's middle,
 * and Unproject reverses it. Clicks, drags and pinches go in as view units; picks come out through
 * Selected, or through OpenRequested on the mini-map.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

public class HubMapViewportTests : GameTest
{
    /// <summary>An 800 × 720 m map with one place at (100, 50), shown in an 800 × 720 view: 1 unit a metre at zoom 1.</summary>
    private static HubMapViewport View(bool mini)
    {
        var data = new HubMapData();
        // The map runs from -400 to 400 on x and -320 to 400 on y, so its centre is (0, 40), not
        // the origin. The 200 by 180 cells of 4 m fill it exactly, and the zeroed list means no
        // roads, which these tests do not need.
        data.Define(new Texture2D(8, 8), new Rect(-400f, -320f, 800f, 720f), 4f, 200, 180, new byte[200 * 180],
            new[] { new HubMapData.Place("place.square", new Vector2(100f, 50f)) });
        var rect = RectTransform.Create(mini ? "MiniView" : "FullView", UiCanvas.GetOrCreate().Layer(UiLayer.Windows));
        // With both anchors at one point, SizeDelta is the view's full size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(800f, 720f);
        var view = rect.GameObject.AddComponent<HubMapViewport>();
        view.Build(data, mini);
        return view;
    }

    /// <summary>
    /// Zoom multiplies the current level: 4.5 * 1.3 = 5.85 stops at 5, and 1.2 / 1.3 = 0.92 stops
    /// at 1. A factor of NaN or 0 is ignored and leaves 2, rather than being clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 1.3f, 5f)]
    [InlineData(1.2f, 1f / 1.3f, 1f)]
    [InlineData(2f, 1.3f, 2.6f)]
    [InlineData(2f, float.NaN, 2f)]
    [InlineData(2f, 0f, 2f)]
    public void Zoom_stays_between_1_and_5(float from, float by, float expected)
    {
        var view = View(mini: false);
        view.Zoom(from);
        view.Zoom(by);
        Assert.Equal(expected, view.ZoomLevel, 4);
    }

    [Fact]
    public void The_mini_map_ignores_zoom_and_always_spans_its_range_across_its_width()
    {
        var view = View(mini: true);
        view.Refresh(new Vector2(10f, 20f), 0f, Array.Empty<Vector2>(), null, null, Array.Empty<Vector2>());
        view.Zoom(3f);
        // The mini-map spans 160 m over 800 units, so a metre is 5 units. The player's position is
        // the middle, and a point 80 m east of it lands at 400, the right edge.
        Assert.Equal(800f / 160f, view.ZoomLevel, 4);
        Assert.Equal(800f / 160f, view.Scale, 4);
        Assert.Equal(Vector2.Zero, view.Project(new Vector2(10f, 20f)));
        Assert.Equal(new Vector2(400f, 0f), view.Project(new Vector2(90f, 20f)));
    }

    [Fact]
    public void Project_and_unproject_are_inverse_at_any_rotation_and_the_full_view_fits_the_map()
    {
        var view = View(mini: false);
        Assert.Equal(1f, view.Scale, 4);
        // Relative to the centre (0, 40), the point (400, -280) lies at (400, -320).
        Assert.Equal(new Vector2(400f, -320f), view.Project(new Vector2(400f, -280f)));
        foreach (float r in new[] { 0f, 37f, 90f, 200f })
        {
            view.Rotation = r;
            var p = new Vector2(123f, -45f);
            var back = view.Unproject(view.Project(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"rotation {r}: {back}");
        }
        // Positive angles turn counter-clockwise: east becomes north.
        Assert.True(Vector2.Distance(new Vector2(0f, 1f), HubMapViewport.Rotate(new Vector2(1f, 0f), 90f)) < 1e-5f);
    }

    [Fact]
    public void A_drag_never_takes_the_centre_off_the_map()
    {
        var view = View(mini: false);
        view.Zoom(5f);
        // The drags add up on one view. The last one goes left and up, so the centre ends in the
        // opposite corner, right and bottom.
        foreach (var d in new[] { new Vector2(1e6f, 0f), new Vector2(0f, -1e6f), new Vector2(-1e6f, 1e6f) })
        {
            view.Pan(d);
            Assert.InRange(view.Center.X, -400f, 400f);
            Assert.InRange(view.Center.Y, -320f, 400f);
        }
        // The map follows the pointer, so the centre moves against the drag.
        Assert.Equal(new Vector2(400f, -320f), view.Center);
    }

    /// <summary>
    /// The pause after a pinch is longer than after a drag: 0.2 s is enough for the one and too
    /// short for the other.
    /// </summary>
    public static TheoryData<string, float, bool, bool> Clicks => new()
    {
        // what, seconds after the end of a drag / pinch, pinch rather than drag, selects
        { "right after a drag", 0.1f, false, false },
        { "0.2 s after a drag", 0.2f, false, true },
        { "0.2 s after a pinch", 0.2f, true, false },
        { "0.35 s after a pinch", 0.35f, true, true },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_just_after_a_drag_or_a_pinch_selects_nothing(string what, float after, bool pinch, bool selects)
    {
        var view = View(mini: false);
        int picked = 0;
        view.Selected += _ => picked++;
        if (pinch) view.Pinch(100f);
        else
        {
            // A click during the drag is ignored too, whatever time has passed. The handlers are
            // called without event data and must do without it.
            view.OnBeginDrag(null!);
            view.Click(Vector2.Zero);
            Assert.Equal(0, picked);
            view.OnEndDrag(null!);
        }
        EngineLoop.Step(after);
        // This point is on the map and far from the place, so the time since the gesture is what
        // decides.
        view.Click(new Vector2(-300f, -300f));
        Assert.True(selects == (picked == 1), what);
    }

    [Theory]
    [InlineData(24f, true)]
    [InlineData(25f, false)]
    public void A_click_within_25_units_of_a_place_picks_the_place_itself(float away, bool snaps)
    {
        var view = View(mini: false);
        Vector2? picked = null;
        view.Selected += p => picked = p;
        var place = view.Project(new Vector2(100f, 50f));
        // At zoom 1 a unit is a metre. 24 units away still gives (100, 50), while exactly 25 is
        // outside the radius and gives the clicked point (100, 75).
        view.Click(place + new Vector2(0f, away));
        Assert.Equal(snaps ? new Vector2(100f, 50f) : new Vector2(100f, 50f + away), picked);
    }

    /// <summary>
    /// The map's right and top edges, both at 400, already count as outside.
    /// </summary>
    [Theory]
    [InlineData(-405f, 0f)]
    [InlineData(0f, 400f)]
    [InlineData(400f, 0f)]
    public void A_click_off_the_map_selects_nothing(float x, float y)
    {
        var view = View(mini: false);
        int picked = 0;
        view.Selected += _ => picked++;
        view.Click(view.Project(new Vector2(x, y)));
        Assert.Equal(0, picked);
    }

    [Fact]
    public void The_mini_map_asks_to_open_on_a_tap_and_places_get_labels_only_on_the_full_view()
    {
        var mini = View(mini: true);
        int open = 0;
        mini.OpenRequested += () => open++;
        mini.Click(Vector2.Zero);
        Assert.Equal(1, open);
        Assert.Empty(mini.Labels);
        var full = View(mini: false);
        Assert.Single(full.Labels);
        // The label hangs 23 units below its place. The north mark stands at 340, 20 units inside
        // the top edge of the view, which is half of 720 = 360 above the middle.
        Assert.Equal(full.Project(new Vector2(100f, 50f)) + new Vector2(0f, -23f), full.Labels[0].AnchoredPosition);
        Assert.Equal(new Vector2(0f, 340f), full.North!.AnchoredPosition);
    }

    [Fact]
    public void A_zero_length_segment_draws_nothing_and_a_dot_is_twelve_triangles()
    {
        var mesh = new UiMesh();
        // A piece 0.05 long has no usable direction to give it width, so it is dropped. The next
        // line is 4 wide and gets corners 2 to each side, listed round the rectangle from its
        // start.
        HubMapOverlay.Line(mesh, new Vector2(5f, 5f), new Vector2(5.05f, 5f), 7f, HubMapOverlay.RouteColor);
        Assert.Empty(mesh.Vertices);
        HubMapOverlay.Line(mesh, Vector2.Zero, new Vector2(10f, 0f), 4f, HubMapOverlay.RouteColor);
        Assert.Equal(new[] { new Vector2(0f, -2f), new Vector2(10f, -2f), new Vector2(10f, 2f), new Vector2(0f, 2f) },
            mesh.Vertices.Select(v => v.Position));
        mesh.Clear();
        HubMapOverlay.Dot(mesh, Vector2.Zero, 9f, HubMapOverlay.PlaceRim);
        // One centre and 13 rim points make 14 vertices. The last rim point repeats the first to
        // close the circle, leaving 12 triangles.
        Assert.Equal((14, 12), (mesh.Vertices.Count, mesh.TriangleCount));
        Assert.True(Vector2.Distance(mesh.Vertices[1].Position, mesh.Vertices[13].Position) < 1e-4f);
    }

    public static TheoryData<float, Vector2, Vector2, Vector2, Vector2> Arrows => new()
    {
        // heading 0 with north up: the tip up, the rear corners 8 behind and 8 to each side
        { 0f, new(0f, 12f), new(8f, -8f), new(0f, -4f), new(-8f, -8f) },
        // heading 90 (east): a = -90, the tip points right
        { 90f, new(12f, 0f), new(-8f, -8f), new(-4f, 0f), new(-8f, 8f) },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrow_points_along_the_heading(float heading, Vector2 tip, Vector2 right, Vector2 notch, Vector2 left)
    {
        // A heading grows clockwise from north while the rotation runs counter-clockwise, hence
        // the minus: heading 90 turns the tip (0, 12) by -90 degrees to (12, 0).
        var (t, r, n, l) = HubMapOverlay.Arrow(Vector2.Zero, 0f - heading);
        foreach (var (got, want) in new[] { (t, tip), (r, right), (n, notch), (l, left) })
            Assert.True(Vector2.Distance(got, want) < 1e-4f, $"{got} against {want}");
    }
}
