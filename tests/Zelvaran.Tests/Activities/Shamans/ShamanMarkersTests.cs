/*
 * Feeds a growing list of found evidence to the markers and checks the shape, place, size and
 * material each entry gets. The markers remember how many entries they have handled, so a longer
 * list adds to what stands there, while the shorter list of a new case clears the old markers
 * first.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanMarkersTests : GameTest
{
    [Fact]
    public void Found_evidence_gets_its_shape_at_its_anchor_and_a_new_case_clears_them()
    {
        var anchors = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("A" + i);
            go.Transform.Position = new Vector3(10f * i, 0f, 0f);
            return (Transform?)go.Transform;
        }).ToList();
        // Indexed by evidence kind: entry 1 serves the footprints, and the kinds without a
        // material have null.
        var materials = new Material?[6];
        materials[1] = new Material(Shader.Unlit, "SP_Marker_footprints");
        // Each mark is a kind and an anchor index. Kind 5 has no shape, and anchor 9 does not
        // exist among three, so five marks give three markers, in list order.
        var found = new List<ShamanEvidenceMark>
        {
            new(1, 1), new(5, 0), new(4, 9), new(3, 2), new(0, 0),
        };
        var markers = new ShamanMarkers();
        markers.Update(found, anchors, materials);
        Assert.Equal(new[] { "Evidence_Footprints", "Evidence_Reflection", "Evidence_Cold" }, markers.Markers.Select(m => m.Name));
        Assert.Equal(new Vector3(10f, 0.02f, 0f), markers.Markers[0].Transform.Position);
        Assert.Equal(new Vector3(0.8f, 0.02f, 1.6f), markers.Markers[0].Transform.LocalScale);
        Assert.Same(materials[1], markers.Markers[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Vector3(20f, 1f, 0f), markers.Markers[1].Transform.Position);
        // Counts the marks handled, not the markers made, so the two without a marker are
        // included.
        Assert.Equal(5, markers.Shown);

        // Only the new mark adds a marker; the three already standing stay as they are.
        found.Add(new ShamanEvidenceMark(4, 1));
        markers.Update(found, anchors, materials);
        Assert.Equal(4, markers.Markers.Count);
        Assert.Equal(new Vector3(0.15f, 1.2f, 0.15f), markers.Markers[3].Transform.LocalScale);

        var first = markers.Markers[0];
        found.Clear();
        found.Add(new ShamanEvidenceMark(2, 0));
        markers.Update(found, anchors, materials);
        // The old marker counts as destroyed once the engine has stepped.
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal("Evidence_Chime", Assert.Single(markers.Markers).Name);
    }
}
