/*
 * Checks the geometry CubeFaces appends for each side of a cell's cube: where the four corners
 * lie, that both triangles wind outwards, and that the indices fit a vertex list which already has
 * entries.
 */
using System.Numerics;

namespace Blockyard.Tests.World;

public class CubeFacesTests
{
    public static TheoryData<CubeFace, float, float, float> Faces => new()
    {
        { CubeFace.Front, 0, 0, 1 },
        { CubeFace.Back, 0, 0, -1 },
        { CubeFace.Top, 0, 1, 0 },
        { CubeFace.Bottom, 0, -1, 0 },
        { CubeFace.Right, 1, 0, 0 },
        { CubeFace.Left, -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void EveryTriangleFacesOutOfTheCube(CubeFace face, float nx, float ny, float nz)
    {
        // Two filler vertices make the base index 2 instead of 0, so indices that ignored the base
        // would fail the range check. The indices are appended first because the base is the
        // vertex count before the new corners.
        var vertices = new List<Vector3> { Vector3.Zero, Vector3.Zero };
        var triangles = new List<int>();
        CubeFaces.AppendIndices(face, vertices.Count, triangles);
        CubeFaces.AppendVertices(face, 4, 2, 6, vertices);

        // The cube of cell (4, 2, 6) spans 3..4, 2..3, 6..7.
        var outward = new Vector3(nx, ny, nz);
        var centre = new Vector3(3.5f, 2.5f, 6.5f);
        Assert.All(vertices.Skip(2), v => Assert.Equal(0.5f, Vector3.Dot(v - centre, outward)));
        Assert.Equal(6, triangles.Count);
        for (var t = 0; t < 6; t += 3)
        {
            var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            // Half a unit square has two unit edges at a right angle, so their cross product has
            // length 1 and equals the normal exactly; reversed winding would flip its sign.
            Assert.Equal(outward, Vector3.Cross(b - a, c - a));
        }
        Assert.Equal(4, triangles.Distinct().Count());
        Assert.All(triangles, i => Assert.InRange(i, 2, 5));
    }
}
