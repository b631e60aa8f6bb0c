using System.Numerics;

namespace Blockyard.Engine;

/// <summary>A run of a mesh's triangle indices whose triangles all face along one axis direction (a unit vector).</summary>
public readonly record struct FacingGroup(Vector3 Facing, int IndexCount);
