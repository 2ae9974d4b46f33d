using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>Draws the graphic four more times behind itself, offset diagonally, as an outline.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled) return;
        var d = EffectDistance;
        var original = mesh.Clone();
        mesh.Clear();
        foreach (var o in new[] { d, new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), -d })
            mesh.Append(original, o, EffectColor, UseGraphicAlpha);
        mesh.Append(original);
    }
}
