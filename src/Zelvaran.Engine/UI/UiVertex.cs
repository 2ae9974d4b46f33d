using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>A corner of a UI triangle: position in the graphic's rect space, colour and texture coordinate
/// (0,0 is the texture's lower-left).</summary>
public record struct UiVertex(Vector2 Position, Color Color, Vector2 Uv);
