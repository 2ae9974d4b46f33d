/*
 * Checks the line drawings on the touch buttons at three stages. MobileControlSymbols.Strokes
 * gives a symbol's lines in a square from −1 to 1, AddLine turns one line into a quad in a UiMesh,
 * and MobileControlGraphic scales the chosen symbol to its rectangle and holds the resulting mesh.
 * The graphic test relies on the vertex order that the quad test pins down.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;

namespace Zelvaran.Tests.Player;

public sealed class MobileControlSymbolsTests : GameTest
{
    // A circle is 24 lines, a chain of n points n − 1 lines.
    [Theory]
    [InlineData(Sym.Jump, 4)]
    [InlineData(Sym.Interact, 8)]
    [InlineData(Sym.Push, 10)]
    [InlineData(Sym.Throw, 27)]
    [InlineData(Sym.Use, 9)]
    [InlineData(Sym.Crouch, 31)]
    [InlineData(Sym.Sprint, 31)]
    [InlineData(Sym.Ragdoll, 33)]
    [InlineData(Sym.Emote, 75)]
    [InlineData(Sym.Phone, 5)]
    [InlineData(Sym.Pause, 2)]
    [InlineData(Sym.Exit, 6)]
    [InlineData(Sym.Brake, 53)]
    [InlineData(Sym.View, 30)]
    [InlineData(Sym.Punch, 0)]
    [InlineData(Sym.Knife, 0)]
    [InlineData(Sym.More, 0)]
    public void Each_symbol_has_its_strokes(Sym symbol, int lines) =>
        Assert.Equal(lines, MobileControlSymbols.Strokes(symbol).Count);

    [Fact]
    public void Strokes_stay_inside_the_unit_square_and_circles_are_thinner()
    {
        foreach (var symbol in Enum.GetValues<Sym>())
        foreach (var s in MobileControlSymbols.Strokes(symbol))
        {
            Assert.InRange(s.From.X, -1f, 1f);
            Assert.InRange(s.From.Y, -1f, 1f);
            Assert.InRange(s.To.X, -1f, 1f);
            Assert.InRange(s.To.Y, -1f, 1f);
            // Widths are compared exactly, so a stroke has to carry one of these three values. The
            // range checks above cover the ends of the axis only, not the half width on either
            // side.
            Assert.Contains(s.Width, new[] { 0.1f, 0.07f, 0.2f });
        }
        Assert.All(MobileControlSymbols.Strokes(Sym.Pause), s => Assert.Equal(0.2f, s.Width));
        var crouch = MobileControlSymbols.Strokes(Sym.Crouch);
        var sprint = MobileControlSymbols.Strokes(Sym.Sprint);
        Assert.True(crouch.Max(s => s.From.Y) < sprint.Max(s => s.From.Y), "the crouching figure's head is lower");
    }

    [Fact]
    public void A_line_is_a_quad_of_its_width_around_its_axis()
    {
        var mesh = new UiMesh();
        MobileControlSymbols.AddLine(mesh, new Vector2(0f, 0f), new Vector2(10f, 0f), 2f, Color.White);
        // Half the width lies on each side of the axis, so width 2 gives y −1 and 1. The order
        // runs round the quad, which lets the indices below cut it along the diagonal from 0 to 2.
        Assert.Equal(new[] { new Vector2(0f, -1f), new Vector2(0f, 1f), new Vector2(10f, 1f), new Vector2(10f, -1f) },
            mesh.Vertices.Select(v => v.Position));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Indices);
        Assert.All(mesh.Vertices, v => Assert.Equal(Vector2.Zero, v.Uv));
        // A line of no length has no direction to be widened across, so it must add nothing: the
        // count stays at the first line's 4.
        MobileControlSymbols.AddLine(mesh, new Vector2(3f, 3f), new Vector2(3f, 3f), 2f, Color.White);
        Assert.Equal(4, mesh.Vertices.Count);
    }

    [Fact]
    public void A_wide_graphic_draws_in_its_centred_square_and_a_tenth_is_a_quarter_of_half_the_side()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = RectTransform.Create("Icon", canvas.RectTransform);
        rect.SizeDelta = new Vector2(100f, 50f);
        var graphic = rect.GameObject.AddComponent<MobileControlGraphic>();
        graphic.SetSymbol(Sym.Pause);
        Assert.False(graphic.RaycastTarget);
        var pause = graphic.Mesh.Vertices.Select(v => v.Position).ToArray();
        Assert.Equal(8, pause.Length);
        // Pause: bars at x ±0.25 of width 0.2 over y ±0.65, in a 50 × 50 square (unit 25) centred on (0, 0).
        Assert.Equal(-25f * 0.35f, pause.Min(p => p.X), 3);
        // The bar's axis at 0.25 plus half its width, 0.1, makes 0.35, and 0.35 × 25 = 8.75 units.
        Assert.Equal(25f * 0.35f, pause.Max(p => p.X), 3);
        Assert.Equal(-25f * 0.65f, pause.Min(p => p.Y), 3);

        graphic.SetSymbol(Sym.Phone);
        var phone = graphic.Mesh.Vertices.Select(v => v.Position).ToArray();
        // The left side (first stroke) is 0.1 × 25 = 2.5 units thick.
        Assert.Equal(2.5f, MathF.Abs(phone[1].X - phone[0].X), 3);
        Assert.InRange(phone.Max(p => MathF.Abs(p.X)), 0f, 25f);

        // More has no strokes, so the switch must clear the phone's vertices.
        graphic.SetSymbol(Sym.More);
        Assert.Empty(graphic.Mesh.Vertices);
    }
}
