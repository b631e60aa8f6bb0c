using System.Numerics;

namespace Blockyard.Engine.Tests;

public class ViewFrustumTests
{
    // Looking along +z from the origin, 90 degrees each way, out to 100 units.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, MathF.PI / 2f, 1f, 100f);

    [Theory]
    [InlineData(-1f, -1f, 10f, 1f, 1f, 12f, true, true)] // ahead
    [InlineData(-20f, -1f, 10f, 1f, 1f, 12f, false, true)] // across the left plane
    [InlineData(-1f, -1f, 90f, 1f, 1f, 110f, false, true)] // across the far distance
    [InlineData(-1f, -1f, -12f, 1f, 1f, -10f, false, false)] // behind
    [InlineData(-1f, -1f, -1f, 1f, 1f, 1f, false, true)] // round the eye
    public void ABoxIsWhollyInsideOnlyWhereItMayAlsoBeSeen(float x0, float y0, float z0, float x1, float y1, float z1, bool contained, bool maySee)
    {
        var (min, max) = (new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

        Assert.Equal(contained, View.Contains(min, max));
        Assert.Equal(maySee, View.MayContain(min, max));
    }
}
