using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Settings;
using Blockyard.Tests.Frontend;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>Which sounds the game asks for, heard through the engine's requests rather than a speaker.</summary>
public sealed class SoundTests
{
    [Theory]
    [InlineData("Dirt", BlockSounds.Kind.Earth)]
    [InlineData("Grass", BlockSounds.Kind.Earth)]
    [InlineData("Stone", BlockSounds.Kind.Stone)]
    [InlineData("Log", BlockSounds.Kind.Wood)]
    [InlineData("Leaves", BlockSounds.Kind.Plants)]
    [InlineData("TallGrass", BlockSounds.Kind.Plants)]
    [InlineData("Cactus", BlockSounds.Kind.Plants)]
    [InlineData("Sand", BlockSounds.Kind.Sand)]
    public void EveryBlockSoundsLikeItsKind(string block, BlockSounds.Kind kind)
    {
        TestGame.Start();
        var b = BlockList.GetBlock(block)!;

        Assert.Equal(kind, BlockSounds.KindOf(b));
        Assert.Equal(["Break" + kind, "Place" + kind, "Step" + kind], new[] { BlockSounds.Break(b), BlockSounds.Place(b), BlockSounds.Step(b) });
    }

    [Fact]
    public void EverySoundAskedForIsASmallWaveFileAmongTheAssets()
    {
        Assert.All(GameSounds.All, name =>
        {
            var path = Path.Combine(Resources.AssetDirectory, name + ".wav");
            Assert.True(File.Exists(path), $"no sound file {path}");
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
            Assert.InRange(bytes.Length, 1000, 32 * 1024);
        });
    }

    [Fact]
    public void StepsSoundTheBlockUnderfootAtThePaceOfWalkingAndQuickerRunningAndAFallLandsWithAThud()
    {
        using var world = new EditWorld();
        // Three chunks in a row along z high above the seed's ground, a layer of each (world y 126, under
        // the chunks' top layer of air, so its top faces are drawn) stone, then sand, then wood.
        var floors = new[] { EditWorld.Stone, BlockList.GetBlock("Sand")!, EditWorld.Log };
        var chunks = world.AddChunks(new Vector3(0, 112, 0), new Vector3(0, 112, 16), new Vector3(0, 112, 32));
        for (var i = 0; i < chunks.Length; i++)
        {
            for (var x = 0; x < Chunk.Width; x++)
            for (var z = 0; z < Chunk.Width; z++)
                chunks[i].map![x, 14, z] = floors[i];
        }
        world.Mesh(chunks);
        var body = world.Player.AddComponent<FirstPersonController>();
        world.Player.AddComponent<Footsteps>();
        // Dropped from six cells above the stone.
        world.Player.Position = new Vector3(7.5f, 134f + body.OriginAboveFeet, 1f);
        var sounds = new List<string>();
        world.Engine.Sounds.Requested += sounds.Add;
        for (var i = 0; i < 100 && !body.IsGrounded; i++) world.Step();
        world.Step();
        Assert.Equal([GameSounds.Land], sounds);

        // A jump on flat ground lands too softly for a thud.
        sounds.Clear();
        Hold(world, Key.Space, 10);
        for (var i = 0; i < 100 && !body.IsGrounded; i++) world.Step();
        Assert.Empty(sounds);

        // Three seconds of walking along +z on the stone, then three of running on into the sand and the wood.
        Hold(world, Key.W, 150);
        var walking = sounds.ToList();
        sounds.Clear();
        world.Engine.Input.KeyDown(Key.LeftShift);
        Hold(world, Key.W, 150);
        var running = sounds.ToList();

        Assert.All(walking, s => Assert.Equal("StepStone", s));
        Assert.InRange(walking.Count, 7, 8);
        Assert.InRange(running.Count, 12, 13);
        Assert.Contains("StepSand", running);
        Assert.Equal("StepWood", running[^1]);

        // Flying makes no steps.
        sounds.Clear();
        body.Flying = true;
        Hold(world, Key.S, 100);
        Assert.Empty(sounds);
    }

    [Fact]
    public void AButtonClicksSoftly()
    {
        using var rig = new MenuRig();
        var sounds = new List<string>();
        rig.Engine.Sounds.Requested += sounds.Add;

        rig.Click(rig.Menu.SettingsButtonMenu);

        Assert.Equal([GameSounds.Click], sounds);
    }

    [Fact]
    public void TheVolumeSettingSetsTheEnginesVolume()
    {
        using var rig = new MenuRig();
        rig.Click(rig.Menu.SettingsButtonMenu);

        rig.Click(rig.Menu.Settings.VolumeLess);

        Assert.Equal(0.7f, rig.Engine.Sounds.Volume, 3);
    }

    private static void Hold(EditWorld world, Key key, int frames)
    {
        world.Engine.Input.KeyDown(key);
        for (var i = 0; i < frames; i++) world.Step();
        world.Engine.Input.KeyUp(key);
    }
}
