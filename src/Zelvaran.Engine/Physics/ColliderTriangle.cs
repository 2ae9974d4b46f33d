using Jitter2.Collision.Shapes;

namespace Zelvaran.Engine;

/// <summary>One triangle of a mesh collider, baked into its body's frame.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
