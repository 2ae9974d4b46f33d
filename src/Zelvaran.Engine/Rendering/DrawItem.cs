using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>One mesh draw that a renderer asks of a camera: the sub-mesh, its world matrix, its material
/// and the renderer's overrides.</summary>
public readonly record struct DrawItem(
    Mesh Mesh,
    int SubMesh,
    Matrix4x4 World,
    Material Material,
    MaterialOverrides? Overrides,
    bool ShadowsOnly = false);
