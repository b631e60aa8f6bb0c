/*
 * Checks FacingPlanes on small meshes of unit quads that all face one way along the x axis.
 * QuadsOn builds the mesh, FacingPlanes.Order tells whether its planes are sorted, and
 * FacingPlanes.Facing turns that answer and the eye's position into one stretch of indices. The
 * tests compare the stretch with a sign check made face by face, and pin the result for unsorted
 * planes.
 */
using System.Numerics;

namespace Blockyard.Engine.Tests;

public class FacingPlanesTests
{
    // One facing group of unit quads across the x axis, on the planes given in that order.
    private static Mesh QuadsOn(float facingX, params float[] planes)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var x in planes)
        {
            // Triangle indices count over the whole mesh, so each quad starts from the vertices
            // already added: the second one at 4.
            var at = vertices.Count;
            vertices.AddRange([new(x, 0f, 0f), new(x, 1f, 0f), new(x, 1f, 1f), new(x, 0f, 1f)]);
            triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetFacingGroups([new FacingGroup(new Vector3(facingX, 0f, 0f), triangles.Count)]);
        return mesh;
    }

    [Theory]
    [InlineData(1f, new[] { 0f, 1f, 2f, 3f }, 1.5f)]
    [InlineData(1f, new[] { 3f, 2f, 1f, 0f }, 1.5f)]
    [InlineData(-1f, new[] { 0f, 1f, 2f, 3f }, 1.5f)]
    [InlineData(-1f, new[] { 3f, 2f, 1f, 0f }, 2.5f)]
    [InlineData(1f, new[] { 0f, 0f, 1f, 2f, 2f }, 2f)] // the eye on a plane: those faces are edge on, either way will do
    [InlineData(-1f, new[] { 1f, 2f, 3f }, 0.5f)] // in front of them all
    [InlineData(1f, new[] { 1f, 2f, 3f }, 0.5f)] // behind them all
    public void TheStretchKeptHoldsEveryFaceThatFacesTheEyeAndNoneThatFacesAway(float facingX, float[] planes, float eyeX)
    {
        var mesh = QuadsOn(facingX, planes);
        var slot = facingX > 0 ? 0 : 3;
        var order = FacingPlanes.Order(mesh, slot);
        Assert.NotEqual(0, order);

        var (skip, count) = FacingPlanes.Facing(mesh, slot, order, new Vector3(eyeX, 0.5f, 0.5f), mesh.Triangles.Length);

        for (var face = 0; face < planes.Length; face++)
        {
            // A quad owns six indices and counts as kept only when all six lie in the stretch.
            var kept = face * 6 >= skip && face * 6 + 6 <= skip + count;
            // Negative when the face looks towards the eye: plane 1 facing +x with the eye at 1.5
            // gives -0.5. Zero is edge on and asserted neither way.
            var towards = (planes[face] - eyeX) * facingX;
            if (towards < 0f) Assert.True(kept, $"the face on {planes[face]} faces the eye");
            if (towards > 0f) Assert.False(kept, $"the face on {planes[face]} faces away");
        }
    }

    [Fact]
    public void FacesOutOfOrderAreNotSearched()
    {
        var mesh = QuadsOn(1f, 0f, 2f, 1f);

        Assert.Equal(0, FacingPlanes.Order(mesh, 0));
        // With order 0 the whole range comes back: three quads of six indices make 18.
        Assert.Equal((0, 18), FacingPlanes.Facing(mesh, 0, 0, new Vector3(1.5f, 0.5f, 0.5f), 18));
    }
}
