using System.Numerics;

namespace Blockyard.Engine.Tests;

public class StretchesInViewTests
{
    // Looking along +z from the origin: the slot's first and third stretches lie ahead, the second and fourth behind.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, MathF.PI / 2f, 1f, 100f);
    private static readonly Vector3[] Lows = [new(-1f, -1f, 5f), new(-1f, -1f, -6f), new(-1f, -1f, 7f), new(-1f, -1f, -8f)];
    private static readonly Vector3[] Highs = [new(1f, 1f, 6f), new(1f, 1f, -5f), new(1f, 1f, 8f), new(1f, 1f, -7f)];
    private const int SlotStart = 600;

    [Theory]
    [InlineData(0, 4)] // the whole slot
    [InlineData(0.5, 3.5)] // from the middle of the first stretch on
    [InlineData(0, 1.5)] // the first stretch and half the second
    [InlineData(1, 1)] // the second only
    [InlineData(2.25, 0.5)] // inside the third
    public void ExactlyThePartsOfTheRunInStretchesInViewAreKept(double fromStretch, double stretches)
    {
        var size = MeshRegion.BoxIndices;
        var first = SlotStart + (int)(fromStretch * size);
        var count = (int)(stretches * size);
        var runs = new IndexRuns();

        StretchesInView.Add(runs, first, count, SlotStart, Lows, Highs, View, null);

        var kept = Enumerable.Range(0, runs.Count).SelectMany(i => Enumerable.Range(runs[i].First, runs[i].Count)).ToList();
        var expected = Enumerable.Range(first, count).Where(index => (index - SlotStart) / size is 0 or 2).ToList();
        Assert.Equal(expected, kept);
    }
}
