/*
 * Builds a place marker from an arrow mesh and a text label, then drives it by calling Follow with
 * a viewer position instead of running the engine loop. The marker tests read back scale,
 * visibility and rotation after each call. The last test writes two small language files and
 * switches between them, to see which texts change with the language and which stay.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.World.Markers;

namespace Zelvaran.Tests.World.Life;

public class MarkerAndTextTests : GameTest
{
    private static PlaceMarker Marker(Vector3 at)
    {
        // The batch stays open until the method returns, so the children are parented and
        // Configure has run before it closes.
        using var batch = AwakeBatch.Begin();
        var go = new GameObject("Marker");
        go.Transform.Position = at;
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(go.Transform, false);
        var mesh = arrow.AddComponent<MeshRenderer>();
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var text = label.AddComponent<WorldText>();
        var marker = go.AddComponent<PlaceMarker>();
        marker.Configure(mesh, text);
        return marker;
    }

    [Theory]
    [InlineData(12f, 0.5f)]
    [InlineData(16f, 1f)]
    [InlineData(40f, 2f)]
    [InlineData(100f, 4f)]
    public void The_marker_grows_with_the_viewer_s_distance(float distance, float scale)
    {
        var marker = Marker(new Vector3(0, 10, 0));
        // The viewer shares the marker's height of 10, so the distance is just the X offset; 40
        // gives 40 / 20 = 2.
        marker.Follow(new Vector3(distance, 10, 0), 0f, 0.02f);
        Assert.Equal(scale, marker.CurrentScale, 3);
        Assert.Equal(scale, marker.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Up_close_it_vanishes_and_its_children_keep_finite_transforms()
    {
        var marker = Marker(new Vector3(0, 10, 0));
        // At 2 units the scale is 0. Working back a rotation or scale through a zero-scaled parent
        // can divide by zero, hence the finite checks on the children below.
        marker.Follow(new Vector3(2, 10, 0), 0f, 0.02f);
        Assert.Equal(0f, marker.CurrentScale);
        Assert.False(marker.Arrow!.IsVisible);
        Assert.False(marker.Label!.IsVisible);
        var label = marker.Label.Transform;
        Assert.True(MathEx.IsFinite(label.Position));
        Assert.True(MathEx.IsFinite(label.Rotation));
        Assert.True(MathEx.IsFinite(marker.Arrow.Transform.Rotation));
        Assert.True(MathEx.IsFinite(label.LossyScale));
        // Hiding has to be undone by distance alone: at 30 the next Follow shows the arrow again.
        marker.Follow(new Vector3(30, 10, 0), 0f, 0.02f);
        Assert.True(marker.Arrow.IsVisible);
    }

    [Fact]
    public void The_label_turns_to_the_viewer_but_not_from_straight_above()
    {
        var marker = Marker(new Vector3(0, 10, 0));
        marker.Follow(new Vector3(0, 10, -30), 0f, 0.02f);
        var forward = Vector3.Transform(Vector3.UnitZ, marker.Label!.Transform.Rotation);
        // The viewer stands on the -Z side and the label's forward is +Z, so the label points away
        // from the viewer, not at it.
        Assert.Equal(1f, forward.Z, 3);
        var before = marker.Label.Transform.Rotation;
        // Straight above, the horizontal offset to the viewer is zero and gives no heading, so the
        // last rotation must be kept.
        marker.Follow(new Vector3(0, 40, 0), 0f, 0.02f);
        Assert.Equal(before, marker.Label.Transform.Rotation);
    }

    [Fact]
    public void The_arrow_is_an_upside_down_pyramid_shared_by_every_marker()
    {
        var mesh = PlaceMarker.Pyramid();
        Assert.Equal("PlaceMarkerArrow", mesh.Name);
        // 18 vertices fit six triangles with unshared corners: four sides and two for a square
        // base. Vertex 0 at the origin is the tip, and the base lies at Y = 1.
        Assert.Equal(18, mesh.VertexCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(1f, mesh.Bounds.Max.Y, 4);
        Assert.Same(mesh, Marker(Vector3.Zero).Arrow!.Mesh);
    }

    [Fact]
    public void Texts_follow_the_language_and_leave_empty_keys_alone()
    {
        var folder = Path.Combine(DataDir, "Localization");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ru.lang"), "sign.grocery = Продукты\n");
        File.WriteAllText(Path.Combine(folder, "en.lang"), "sign.grocery = Grocery\n");
        Loc.Folder = folder;
        Loc.SetLanguage("ru");
        var go = new GameObject("Sign");
        var text = go.AddComponent<WorldText>();
        var loc = go.AddComponent<LocalizedText>();
        loc.SetKey("sign.grocery");
        Assert.Equal("Продукты", text.Text);
        Loc.SetLanguage("en");
        Assert.Equal("Grocery", text.Text);
        // No key is set here, so a language change must not overwrite the text with a failed
        // lookup.
        var blank = new GameObject("Blank").AddComponent<WorldText>();
        blank.Text = "keep";
        blank.GameObject.AddComponent<LocalizedText>();
        Loc.SetLanguage("ru");
        Assert.Equal("keep", blank.Text);
        // A disabled component stops following the language, so the Russian text from the previous
        // switch remains.
        loc.Enabled = false;
        Loc.SetLanguage("en");
        Assert.Equal("Продукты", text.Text);
    }
}
