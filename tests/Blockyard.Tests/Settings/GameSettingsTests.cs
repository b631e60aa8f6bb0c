using Blockyard.Settings;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Settings;

public sealed class GameSettingsTests
{
    // The settings count the view distance in chunks without reaching into the world; the reach in units must
    // still be whole chunks of the world's own width.
    [Theory]
    [InlineData(GameSettings.NearestViewDistance)]
    [InlineData(GameSettings.NormalViewDistance)]
    [InlineData(GameSettings.FarthestViewDistance)]
    public void TheViewRangeIsTheViewDistanceInChunksOfTheWorld(int chunks) =>
        Assert.Equal(chunks * Chunk.Width, new GameSettings { ViewDistance = chunks }.ViewRange);
}
