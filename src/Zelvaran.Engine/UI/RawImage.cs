using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.UI;

/// <summary>A texture (generated, decoded or rendered) drawn over the rect through a window of texture
/// coordinates; the rect's rotation turns it.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
    public Rect UvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => _texture;

    protected override void OnPopulateMesh(UiMesh mesh) => mesh.AddQuad(RectTransform.Rect, VertexColor, _uvRect);
}
