using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Player;

/// <summary>The symbol of a touch button drawn from straight strokes, so that the buttons need no image files.</summary>
public sealed class MobileControlGraphic : Graphic
{
    public enum Symbol
    {
        Jump = 0,
        Interact = 1,
        Throw = 2,
        Use = 3,
        Crouch = 4,
        Sprint = 5,
        Ragdoll = 6,
        Emote = 7,
        Phone = 8,
        Pause = 9,
        Exit = 10,
        Brake = 11,
        Push = 12,
        View = 13,
        Punch = 14,
        Knife = 15,
        More = 16,
    }

    private Symbol _symbol;

    public Symbol CurrentSymbol => _symbol;

    public void SetSymbol(Symbol symbol)
    {
        _symbol = symbol;
        // A symbol is a picture, never a place to press: the button under it takes the pointer.
        RaycastTarget = false;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        // Whole canvas units keep the strokes' edges steady while the button scales.
        var min = new Vector2(MathF.Round(r.XMin), MathF.Round(r.YMin));
        var max = new Vector2(MathF.Round(r.XMax), MathF.Round(r.YMax));
        var centre = (min + max) * 0.5f;
        float unit = MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f;
        if (!(unit > 0f)) return;
        var colour = VertexColor;
        foreach (var s in MobileControlSymbols.Strokes(_symbol))
            MobileControlSymbols.AddLine(mesh, centre + s.From * unit, centre + s.To * unit, s.Width * unit, colour);
    }
}
