/*
 * Checks the geometry of cube and box faces: where the corners lie, which vertices the indices
 * name and which way the triangles turn. Both tests append to lists that already hold filler
 * vertices, then compare each triangle's cross product with the face's outward direction.
 */
using System.Numerics;
using Blockyard.World.Meshing;

namespace Blockyard.Tests.World.Meshing;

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
        // Two fillers make the base index 2, so the indices must fall in 2 to 5; code that ignored
        // the base would give 0 to 3.
        var vertices = new List<Vector3> { Vector3.Zero, Vector3.Zero };
        var triangles = new List<int>();
        // The indices go first because the base is the vertex count before this face's corners are
        // added.
        CubeFaces.AppendIndices(face, vertices.Count, triangles);
        CubeFaces.AppendVertices(face, 4, 2, 6, vertices);

        // The cube of cell (4, 2, 6) spans 3..4, 2..3, 6..7.
        var outward = new Vector3(nx, ny, nz);
        var centre = new Vector3(3.5f, 2.5f, 6.5f);
        // Each corner lies half a unit out from the centre: for Right, x is 4 and 4 - 3.5 = 0.5.
        Assert.All(vertices.Skip(2), v => Assert.Equal(0.5f, Vector3.Dot(v - centre, outward)));
        Assert.Equal(6, triangles.Count);
        for (var t = 0; t < 6; t += 3)
        {
            var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            // The edges span a unit square, so the cross product has length 1 and equals the
            // normal itself; a reversed triangle would give its negative.
            Assert.Equal(outward, Vector3.Cross(b - a, c - a));
        }
        // Six indices name four corners, as the two triangles share a diagonal.
        Assert.Equal(4, triangles.Distinct().Count());
        Assert.All(triangles, i => Assert.InRange(i, 2, 5));
        Assert.Equal(outward, CubeFaces.Normal(face));
    }

    [Fact]
    public void ABoxHasEachFaceOnItsOwnSideFacingOut()
    {
        // The sides are 2, 0.5 and 4, all different, so mixed-up axes show. The values are exact
        // in binary, which lets the checks below compare without a tolerance.
        var min = new Vector3(-1.5f, 2f, 0.25f);
        var max = new Vector3(0.5f, 2.5f, 4.25f);
        var vertices = new List<Vector3> { Vector3.Zero };
        var triangles = new List<int>();
        CubeFaces.AppendBox(min, max, vertices, triangles);

        Assert.Equal(1 + 6 * CubeFaces.VertexCount, vertices.Count);
        Assert.Equal(6 * CubeFaces.IndexCount, triangles.Count);
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        for (var f = 0; f < 6; f++)
        {
            var outward = CubeFaces.Normal(CubeFaces.All[f]);
            var corners = vertices.Skip(1 + f * CubeFaces.VertexCount).Take(CubeFaces.VertexCount).ToList();
            // The dot product with the absolute normal picks the half size along the face's axis:
            // 1 for x, 0.25 for y, 2 for z.
            Assert.All(corners, v => Assert.Equal(Vector3.Dot(half, Vector3.Abs(outward)), Vector3.Dot(v - centre, outward)));
            Assert.Equal(CubeFaces.VertexCount, corners.Distinct().Count());
            // Clamping leaves a point unchanged only if it is within the box.
            Assert.All(corners, v => Assert.Equal(v, Vector3.Clamp(v, min, max)));
            for (var t = f * CubeFaces.IndexCount; t < (f + 1) * CubeFaces.IndexCount; t += 3)
            {
                var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
                // The cross product's length is the face's area here, 2 x 4 = 8 for the top, so
                // only its sign is checked.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0, $"{CubeFaces.All[f]} triangle {t / 3} turns inward");
            }
        }
    }
}
