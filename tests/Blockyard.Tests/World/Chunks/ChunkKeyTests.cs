/*
 * Pins down how world positions map to chunks: Chunk.Key floors each axis to a multiple of 16, and
 * GetChunk and IsChunkExists must agree with each other on that cell range.
 */
using System.Numerics;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.World.Chunks;

public class ChunkKeyTests
{
    /// <summary>
    /// Negative values show that it floors and does not truncate: -0.5 gives -16, not 0, and -16.01
    /// gives -32.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 0f, -16f, 0f, 0f)]
    [InlineData(15.99f, 31.99f, -16f, 0f, 16f, -16f)]
    [InlineData(16f, 0f, 0f, 16f, 0f, 0f)]
    [InlineData(-16f, -16.01f, -0.001f, -16f, -32f, -16f)]
    public void KeyFloorsEachAxisToAChunkCorner(float x, float y, float z, float kx, float ky, float kz) =>
        Assert.Equal(new Vector3(kx, ky, kz), Chunk.Key(new Vector3(x, y, z)));

    [Fact]
    public void LookupsAgreeAcrossTheWholeChunk()
    {
        TestGame.Start();
        var chunk = TestChunks.Create(new Vector3(-16, 0, 32), register: true);

        // The chunk covers -16 to 0, 0 to 16 and 32 to 48, with the lower bound included and the
        // upper one excluded. The second list steps just outside on one axis at a time.
        foreach (var p in new[] { new Vector3(-16, 0, 32), new Vector3(-0.01f, 15.99f, 47.99f), new Vector3(-8, 8, 40) })
        {
            Assert.Same(chunk, Chunk.GetChunk(p));
            Assert.True(Chunk.IsChunkExists(p));
        }
        foreach (var p in new[] { new Vector3(0, 0, 32), new Vector3(-16, 16, 32), new Vector3(-16, 0, 31.99f) })
        {
            Assert.Null(Chunk.GetChunk(p));
            Assert.False(Chunk.IsChunkExists(p));
        }
    }
}
