using Blockyard.World.Chunks;

namespace Blockyard.World;

/// <summary>
/// What the chunks of a world were when a pass that looks at all of them last looked: the same index at the
/// same count of changes (chunks joining or leaving it, new meshes shown) holds the same chunks, so what the
/// pass found then still holds.
/// </summary>
public readonly record struct ChunkSetVersion(Dictionary<Vector3, Chunk> Index, int Changes);
