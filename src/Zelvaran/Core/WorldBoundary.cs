using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Marks the world's invisible boundary colliders, which the camera's obstruction and ground tests ignore.</summary>
public sealed class WorldBoundary : Component
{
}
