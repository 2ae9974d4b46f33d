/*
 * Holds the symbols as straight strokes in a unit frame and turns single strokes into mesh
 * triangles. The table is filled once, when the type is initialised, through the chaining
 * collector S; after that Strokes only looks up. Scaling is the caller's part:
 * MobileControlGraphic multiplies positions and widths by half its smaller side and passes each
 * stroke to AddLine, while MetalIcons rasterises the strokes of two symbols into pixels.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Player;

/// <summary>The strokes of each touch-button symbol in a unit frame: (−1, −1) .. (1, 1) is the square the
/// symbol fills, x to the right, y up.</summary>
public static class MobileControlSymbols
{
    /// <summary>
    /// Widths use the same unit as the coordinates: in a 100 by 100 graphic the unit is 50, so a
    /// line is 5 wide and a circle's outline 3.5. This one must stay a constant because it is a
    /// default argument of S.Line.
    /// </summary>
    public const float LineWidth = 0.1f;
    public const float CircleWidth = 0.07f;
    public const int CircleSegments = 24;

    /// <summary>One straight stroke of a symbol.</summary>
    public readonly record struct Stroke(Vector2 From, Vector2 To, float Width);

    /// <summary>
    /// Static fields initialise in textual order, so Build may use the constants above, but a
    /// static readonly field declared below this one would still be unset when it runs.
    /// </summary>
    private static readonly Dictionary<MobileControlGraphic.Symbol, Stroke[]> Table = Build();

    /// <summary>The symbol's strokes; none for a symbol that has no drawing.</summary>
    public static IReadOnlyList<Stroke> Strokes(MobileControlGraphic.Symbol symbol) =>
        Table.TryGetValue(symbol, out var s) ? s : Array.Empty<Stroke>();

    /// <summary>A stroke as a quad: corners A − n·w/2, A + n·w/2, B + n·w/2, B − n·w/2 with n the unit normal of
    /// B − A, triangles 0-1-2 and 0-2-3. A stroke of no length draws nothing.</summary>
    public static void AddLine(UiMesh mesh, Vector2 a, Vector2 b, float width, Color colour)
    {
        var d = b - a;
        float length = d.Length();
        // The comparisons are negated so that a NaN length or width returns too; a zero length
        // would otherwise divide by zero below.
        if (!(length > 0f) || !(width > 0f)) return;
        // The direction turned a quarter left and scaled to half the width: from (0, 0) to (10, 0)
        // with width 2 it is (0, 1), giving corners (0, −1), (0, 1), (10, 1) and (10, −1).
        var n = new Vector2(-d.Y, d.X) / length * (width * 0.5f);
        // Only the first index is kept; the triangles rely on the next three vertices being
        // numbered consecutively after it.
        int i = mesh.AddVertex(a - n, colour);
        mesh.AddVertex(a + n, colour);
        mesh.AddVertex(b + n, colour);
        mesh.AddVertex(b - n, colour);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    private static Dictionary<MobileControlGraphic.Symbol, Stroke[]> Build()
    {
        // An open outline of eight points, shared by Interact and Push; Chain does not join the
        // last point to the first, so both add the bottom line themselves.
        var hand = new[]
        {
            P(-0.45f, -0.65f), P(-0.65f, -0.1f), P(-0.3f, -0.2f), P(-0.3f, 0.65f), P(-0.05f, 0.65f), P(-0.05f, 0.05f),
            P(0.6f, 0.05f), P(0.45f, -0.65f),
        };
        var t = new Dictionary<MobileControlGraphic.Symbol, Stroke[]>();
        t[MobileControlGraphic.Symbol.Jump] = new S()
            .Line(P(-0.65f, -0.65f), P(0.65f, -0.65f))
            .Line(P(0, -0.35f), P(0, 0.7f))
            .Line(P(0, 0.7f), P(-0.4f, 0.25f)).Line(P(0, 0.7f), P(0.4f, 0.25f)).Done();
        t[MobileControlGraphic.Symbol.Interact] = new S().Chain(hand).Line(P(-0.45f, -0.65f), P(0.45f, -0.65f)).Done();
        t[MobileControlGraphic.Symbol.Push] = new S().Chain(hand).Line(P(-0.45f, -0.65f), P(0.45f, -0.65f))
            .Chain(P(0.1f, 0.55f), P(0.65f, 0.55f), P(0.4f, 0.8f)).Done();
        // MetalIcons engraves these strokes and those of Exit as well, so a change to either shows
        // in its images too.
        t[MobileControlGraphic.Symbol.Throw] = new S()
            .Circle(P(-0.42f, -0.42f), 0.19f)
            .Line(P(-0.2f, -0.2f), P(0.65f, 0.65f))
            .Line(P(0.65f, 0.65f), P(0.1f, 0.65f)).Line(P(0.65f, 0.65f), P(0.65f, 0.1f)).Done();
        t[MobileControlGraphic.Symbol.Use] = new S()
            .Line(P(-0.2f, 0.7f), P(0.2f, 0.7f)).Line(P(-0.2f, 0.7f), P(-0.2f, 0.25f)).Line(P(0.2f, 0.7f), P(0.2f, 0.25f))
            .Line(P(-0.2f, 0.25f), P(-0.4f, 0.05f)).Line(P(0.2f, 0.25f), P(0.4f, 0.05f))
            .Line(P(-0.4f, 0.05f), P(-0.4f, -0.7f)).Line(P(0.4f, 0.05f), P(0.4f, -0.7f))
            .Line(P(-0.4f, -0.7f), P(0.4f, -0.7f))
            .Line(P(-0.35f, -0.25f), P(0.35f, -0.25f)).Done();
        t[MobileControlGraphic.Symbol.Crouch] = Figure(0.3f, 0.05f).Done();
        t[MobileControlGraphic.Symbol.Sprint] = Figure(0.65f, 0.38f).Done();
        t[MobileControlGraphic.Symbol.Ragdoll] = Figure(0.65f, 0.38f)
            .Line(P(-0.75f, 0.65f), P(-0.5f, 0.45f)).Line(P(0.6f, -0.05f), P(0.8f, -0.25f)).Done();
        t[MobileControlGraphic.Symbol.Emote] = new S()
            .Circle(P(0, 0), 0.7f).Circle(P(-0.25f, 0.2f), 0.06f).Circle(P(0.25f, 0.2f), 0.06f)
            .Chain(P(-0.35f, -0.15f), P(-0.15f, -0.35f), P(0.15f, -0.35f), P(0.35f, -0.15f)).Done();
        t[MobileControlGraphic.Symbol.Phone] = new S()
            .Line(P(-0.4f, -0.75f), P(-0.4f, 0.75f)).Line(P(0.4f, -0.75f), P(0.4f, 0.75f))
            .Line(P(-0.4f, 0.75f), P(0.4f, 0.75f)).Line(P(-0.4f, -0.75f), P(0.4f, -0.75f))
            .Line(P(-0.1f, -0.5f), P(0.1f, -0.5f)).Done();
        t[MobileControlGraphic.Symbol.Pause] = new S()
            .Line(P(-0.25f, -0.65f), P(-0.25f, 0.65f), 0.2f).Line(P(0.25f, -0.65f), P(0.25f, 0.65f), 0.2f).Done();
        t[MobileControlGraphic.Symbol.Exit] = new S()
            .Chain(P(-0.15f, 0.65f), P(-0.65f, 0.65f), P(-0.65f, -0.65f), P(-0.15f, -0.65f))
            .Line(P(-0.1f, 0), P(0.7f, 0))
            .Line(P(0.7f, 0), P(0.35f, 0.35f)).Line(P(0.7f, 0), P(0.35f, -0.35f)).Done();
        // The small circle ends up as a solid dot: its radius of 0.035 equals half of CircleWidth,
        // so the outline reaches the centre. The eyes of Emote, at 0.06, keep a small hole.
        t[MobileControlGraphic.Symbol.Brake] = new S()
            .Circle(P(0, 0), 0.5f)
            .Chain(P(-0.72f, -0.5f), P(-0.85f, 0), P(-0.72f, 0.5f))
            .Chain(P(0.72f, -0.5f), P(0.85f, 0), P(0.72f, 0.5f))
            .Line(P(0, -0.05f), P(0, 0.3f)).Circle(P(0, -0.25f), 0.035f).Done();
        t[MobileControlGraphic.Symbol.View] = new S()
            .Chain(P(-0.8f, 0), P(-0.4f, 0.4f), P(0.4f, 0.4f), P(0.8f, 0), P(0.4f, -0.4f), P(-0.4f, -0.4f), P(-0.8f, 0))
            .Circle(P(0, 0), 0.22f).Done();
        // Punch, Knife and More have no drawing of their own: their buttons show generated images.
        return t;
    }

    /// <summary>
    /// Only the head's height and the trunk's upper end vary; legs and arm stay put. Crouch gives a
    /// trunk 0.05 + 0.15 = 0.2 high, Sprint one of 0.38 + 0.15 = 0.53. The collector is returned
    /// unfinished so that Ragdoll can add strokes before Done.
    /// </summary>
    private static S Figure(float head, float body) => new S()
        .Circle(P(0.15f, head), 0.14f)
        .Line(P(0.05f, body), P(-0.25f, -0.15f))
        .Chain(P(-0.25f, -0.15f), P(0.25f, -0.35f), P(0.5f, -0.7f))
        .Chain(P(-0.25f, -0.15f), P(-0.45f, -0.6f), P(-0.7f, -0.6f))
        .Chain(P(-0.05f, 0.15f), P(0.35f, 0.05f), P(0.55f, 0.3f));

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Collects strokes: lines, chains and circles.</summary>
    private sealed class S
    {
        private readonly List<Stroke> _strokes = new();

        public S Line(Vector2 a, Vector2 b, float width = LineWidth)
        {
            _strokes.Add(new Stroke(a, b, width));
            return this;
        }

        /// <summary>
        /// Joins neighbouring points, so n points give n − 1 strokes and fewer than two give none.
        /// To close a shape, repeat its first point at the end, as View does.
        /// </summary>
        public S Chain(params Vector2[] points)
        {
            for (int i = 1; i < points.Length; i++) Line(points[i - 1], points[i]);
            return this;
        }

        public S Circle(Vector2 centre, float radius)
        {
            for (int k = 0; k < CircleSegments; k++)
            {
                // Each stroke spans 360 / 24 = 15 degrees; the last one ends at a full turn, which
                // closes the ring on its starting point.
                float a0 = 2f * MathF.PI * k / CircleSegments, a1 = 2f * MathF.PI * (k + 1) / CircleSegments;
                Line(centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)),
                    centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), CircleWidth);
            }
            return this;
        }

        /// <summary>
        /// Copies the list, so strokes added to the collector later do not reach the returned
        /// array.
        /// </summary>
        public Stroke[] Done() => _strokes.ToArray();
    }
}
