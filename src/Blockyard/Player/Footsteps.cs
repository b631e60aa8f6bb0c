using Blockyard.Blocks;
using Blockyard.Settings;
using Blockyard.World.Chunks;

namespace Blockyard.Player;

/// <summary>
/// The sounds of the player's feet: a step of the block underfoot every stride walked on the ground, so
/// running steps come quicker than walking ones, and a thud on landing after a fall of more than about two
/// cells. Flying makes no steps.
/// </summary>
public class Footsteps : Component
{
    /// <summary>Units walked between two steps.</summary>
    public const float Stride = 1.7f;

    /// <summary>Falling faster than this lands with a thud: a fall of about two cells, or a jump down one.</summary>
    public const float LandingSpeed = 6.5f;

    // Quieter than breaking and placing, which the player does on purpose.
    private const float StepLoudness = 0.5f;

    // More than this in one frame is no walk but a move (the player put back where they left the world).
    private const float MostInOneFrame = 2f;

    private FirstPersonController? body;
    private Vector3 last;
    private float walked;
    private float fallSpeed;
    private bool wasGrounded = true;

    protected override void OnFirstEnabled()
    {
        body = GetComponent<FirstPersonController>();
        last = SceneObject.Position;
    }

    protected override void OnFrame()
    {
        if (body == null || Time.Paused) return;
        var now = SceneObject.Position;
        var moved = new Vector2(now.X - last.X, now.Z - last.Z).Length();
        last = now;
        if (body.Flying || body.IsWaitingForGround)
        {
            (walked, fallSpeed, wasGrounded) = (0f, 0f, true);
            return;
        }
        if (!body.IsGrounded)
        {
            fallSpeed = MathF.Max(fallSpeed, -body.Velocity.Y);
            wasGrounded = false;
            return;
        }
        if (!wasGrounded)
        {
            if (fallSpeed > LandingSpeed) Audio.Play(GameSounds.Land);
            (walked, fallSpeed, wasGrounded) = (0f, 0f, true);
        }
        if (moved > MostInOneFrame) return;
        walked += moved;
        if (walked < Stride) return;
        walked -= Stride;
        if (BlockUnder(body.FeetPosition) is { } ground) Audio.Play(BlockSounds.Step(ground), StepLoudness);
    }

    /// <summary>The block whose drawn cube holds the point just under the feet (its cell is one further along x).</summary>
    public static Block? BlockUnder(Vector3 feet)
    {
        var cell = new Vector3(MathF.Floor(feet.X) + 1, feet.Y - 0.05f, feet.Z);
        return Chunk.GetChunk(cell) is { generatedMap: true } chunk ? chunk.GetBlock(cell) : null;
    }
}
