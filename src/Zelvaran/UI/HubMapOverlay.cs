/*
 * Draws the hub map's markers as one triangle mesh in the space of the view they belong to.
 * Refresh only stores the current state and marks the mesh dirty; OnPopulateMesh later turns that
 * state into shapes, passing each map point through the view's Project. Because projection happens
 * at that moment, the view can also mark the mesh dirty by itself after a pan or zoom, with no new
 * Refresh. The static helpers append vertices and triangles to the mesh they are given and keep no
 * state.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UI;

/// <summary>The markers over the map's picture, in one generated mesh: the route, the places, the other players,
/// the own car, the destination and the player's arrow, later shapes over earlier ones.</summary>
public sealed class HubMapOverlay : Graphic
{
    /// <summary>
    /// Drawn under the 3.5 wide line, the casing shows 1.75 units on either side. Widths and radii
    /// are in view units, so markers keep their size at any zoom.
    /// </summary>
    public const float RouteCasing = 7f;
    public const float RouteLine = 3.5f;
    public static readonly Color RouteCasingColor = new(0.12f, 0.16f, 0.19f, 1f);
    public static readonly Color RouteColor = new(1f, 0.68f, 0.25f, 1f);
    public static readonly Color PlaceRim = new(0.11f, 0.22f, 0.24f, 1f);
    public static readonly Color PlaceColor = new(1f, 0.82f, 0.48f, 1f);
    public static readonly Color FriendColor = new(0.38f, 0.92f, 0.9f, 1f);
    public static readonly Color CarColor = new(0.99f, 0.86f, 0.46f, 1f);
    public static readonly Vector2 CarSize = new(14f, 8f);
    public static readonly Color TargetRim = new(0.15f, 0.18f, 0.22f, 1f);
    public static readonly Color TargetColor = new(1f, 0.48f, 0.34f, 1f);
    public static readonly Color PlayerRim = new(0.08f, 0.16f, 0.19f, 1f);
    public static readonly Color ArrowColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Tied to the 30 degree step in Dot: 12 times 30 closes the circle, so change both together.
    /// </summary>
    public const int DotSegments = 12;

    /// <summary>
    /// Stands in for a null list, so drawing can loop without checks.
    /// </summary>
    private static readonly IReadOnlyList<Vector2> None = Array.Empty<Vector2>();

    private HubMapViewport? _view;
    private IReadOnlyList<Vector2> _route = None;
    private IReadOnlyList<Vector2> _friends = None;
    private Vector2 _player;
    private Vector2? _car;
    private Vector2? _target;
    private float _heading;

    /// <summary>Keeps what to draw (the lists are read, not copied) and rebuilds the mesh before the next draw.</summary>
    public void Refresh(HubMapViewport view, Vector2 player, float heading, IReadOnlyList<Vector2> friends, Vector2? car,
        Vector2? target, IReadOnlyList<Vector2> route)
    {
        _view = view;
        _player = player;
        _heading = heading;
        _friends = friends ?? None;
        _car = car;
        _target = target;
        _route = route ?? None;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        // Before the first Refresh, or once the view is destroyed, the mesh stays empty.
        if (_view == null || !IsAlive(_view)) return;
        // Project measures from the view's centre, but vertices are relative to this rectangle's
        // own origin; adding the rectangle's centre joins the two.
        var origin = RectTransform.Rect.Center;
        Vector2 At(Vector2 point) => origin + _view.Project(point);
        // All casings go in before any line, otherwise a segment's casing would cover the end of
        // the line before it at each bend. A route of fewer than two points draws nothing.
        for (int i = 0; i + 1 < _route.Count; i++) Line(mesh, At(_route[i]), At(_route[i + 1]), RouteCasing, RouteCasingColor);
        for (int i = 0; i + 1 < _route.Count; i++) Line(mesh, At(_route[i]), At(_route[i + 1]), RouteLine, RouteColor);
        if (_view.Data != null)
            foreach (var place in _view.Data.Places)
            {
                Dot(mesh, At(place.Position), 9f, PlaceRim);
                Dot(mesh, At(place.Position), 6f, PlaceColor);
            }
        foreach (var friend in _friends) Dot(mesh, At(friend), 5f, FriendColor);
        if (_car is { } car)
        {
            // Only the car's position is projected; its 14 by 8 box stays upright whatever the
            // view's rotation.
            var c = At(car);
            var h = CarSize / 2f;
            Quad(mesh, c + new Vector2(-h.X, -h.Y), c + new Vector2(-h.X, h.Y), c + new Vector2(h.X, h.Y), c + new Vector2(h.X, -h.Y), CarColor);
        }
        if (_target is { } target)
        {
            Dot(mesh, At(target), 10f, TargetRim);
            Dot(mesh, At(target), 6f, TargetColor);
        }
        var p = At(_player);
        Dot(mesh, p, 12f, PlayerRim);
        // Positive angles turn counter-clockwise, so the heading is subtracted: with rotation 0
        // and heading 90 the angle is -90 and the tip lies 12 units to the right of the player.
        var (tip, right, notch, left) = Arrow(p, _view.Rotation - _heading);
        // The outline is concave at the notch, so it is split from tip to notch; a split from
        // right to left corner would fill the notch in.
        Triangle(mesh, tip, right, notch, ArrowColor);
        Triangle(mesh, tip, notch, left, ArrowColor);
    }

    /// <summary>The player's arrow round view point p, turned by a degrees (the view's rotation less the heading):
    /// its tip, right corner, notch and left corner.</summary>
    public static (Vector2 Tip, Vector2 Right, Vector2 Notch, Vector2 Left) Arrow(Vector2 p, float degrees)
    {
        // The sums below are the offsets (0, 12), (8, -8), (0, -4) and (-8, -8) rotated by the
        // angle. The tip is 12 from the centre, just reaching the edge of the player's rim dot.
        float a = degrees * MathF.PI / 180f, s = MathF.Sin(a), c = MathF.Cos(a);
        return (p + new Vector2(-12f * s, 12f * c), p + new Vector2(8f * s + 8f * c, 8f * s - 8f * c),
            p + new Vector2(4f * s, -4f * c), p + new Vector2(8f * s - 8f * c, -8f * c - 8f * s));
    }

    public static void Dot(UiMesh mesh, Vector2 centre, float radius, Color color)
    {
        // A fan round the centre: 13 rim vertices for 12 triangles, the last one repeating the
        // first at 360 degrees so that the indices need no wrap-around.
        int c = mesh.AddVertex(centre, color);
        for (int k = 0; k <= DotSegments; k++)
        {
            float a = k * 30f * MathF.PI / 180f;
            mesh.AddVertex(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), color);
        }
        for (int k = 0; k < DotSegments; k++) mesh.AddTriangle(c, c + 1 + k, c + 2 + k);
    }

    /// <summary>A band of that width from a to b; nothing for a segment shorter than a tenth of a unit.</summary>
    public static void Line(UiMesh mesh, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        // The limit is squared, 0.1 times 0.1. It also keeps a zero vector out of Normalize, which
        // would give NaN corners.
        if (d.LengthSquared() < 0.01f) return;
        // The unit normal, scaled to half the width on each side: from (0, 0) to (10, 0) at width
        // 7 the band runs from Y -3.5 to 3.5.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var h = n * width / 2f;
        Quad(mesh, a - h, b - h, b + h, a + h, color);
    }

    /// <summary>
    /// Corners must come in order round the outline, as the split runs from a to c. The indices
    /// rely on the four vertices being added one after another.
    /// </summary>
    public static void Quad(UiMesh mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        int i = mesh.AddVertex(a, color);
        mesh.AddVertex(b, color);
        mesh.AddVertex(c, color);
        mesh.AddVertex(d, color);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    private static void Triangle(UiMesh mesh, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        int i = mesh.AddVertex(a, color);
        mesh.AddVertex(b, color);
        mesh.AddVertex(c, color);
        mesh.AddTriangle(i, i + 1, i + 2);
    }
}
