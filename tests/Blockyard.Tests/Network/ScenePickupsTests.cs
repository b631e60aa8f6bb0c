/*
 * Drives a client's scene pickups directly, with a started game engine but no server. Show and
 * Hide are called as the server's messages would have it, the engine is stepped, and the cubes
 * found in the scene and the sounds asked for are checked.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Network.Client;
using Blockyard.Network.Protocol;
using Blockyard.Player;
using Blockyard.World;

namespace Blockyard.Tests.Network;

/// <summary>The server's pickups in a client's scene: single player's small cube, where the server says, gone when it says.</summary>
public sealed class ScenePickupsTests : IDisposable
{
    private readonly GameEngine engine = TestGame.Start().Engine;

    public void Dispose() => engine.Shutdown();

    [Fact]
    public void APickupIsTheSmallCubeOnItsCellWithoutFallOrPickupAndOnlyItsTakerHearsItGo()
    {
        var pickups = new ScenePickups(GameWorld.Current);
        var stone = BlockList.GetBlock("Stone")!;
        var sounds = new List<string>();
        engine.Sounds.Requested += sounds.Add;

        pickups.Show(1, stone, new CellPosition(12, 0, 8));
        // Ten steps give a cube that fell or was picked up by itself time to show it.
        for (var i = 0; i < 10; i++) engine.Step();
        var cube = engine.FindComponents<PickupCube>().Single();
        Assert.NotNull(cube.CubeMesh);
        Assert.Same(stone, cube.CarriedBlock);
        Assert.Null(cube.GetComponent<Rigidbody>());
        Assert.Null(cube.GetComponent<BoxCollider>());
        // Its 0.3 wide cube drawn towards -x and +z from its place, centred on the drawn cell (11 … 12, 8 … 9).
        AssertNear(new Vector3(11.65f, 0, 8.35f), cube.SceneObject.Position);

        // Showing an id that is already there moves its cube instead of making a second one.
        pickups.Show(1, stone, new CellPosition(12, -1, 8));
        // The drawn cell's centre is (11.5, 8.5); half the cube's width gives 11.5 + 0.15 and 8.5
        // - 0.15, and y alone has changed.
        AssertNear(new Vector3(11.65f, -1, 8.35f), cube.SceneObject.Position);
        Assert.Single(engine.FindComponents<PickupCube>());

        pickups.Show(2, stone, new CellPosition(3, 0, 3));
        pickups.Hide(1, takenHere: false);
        // Pickup 1 went to someone else, so it leaves in silence.
        Assert.Empty(sounds);
        pickups.Hide(2, takenHere: true);
        engine.Step();
        Assert.Equal(["Pickup"], sounds);
        Assert.Empty(engine.FindComponents<PickupCube>());
        Assert.Equal(0, pickups.Count);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
}
