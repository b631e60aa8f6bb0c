using Blockyard.Player.State;
using Blockyard.World.Chunks;

namespace Blockyard.Player;

/// <summary>
/// Holds the player still until the chunk under them and its 26 neighbours are meshed with colliders, the
/// world unseen behind the loading indication meanwhile (drawing half-built ground would only slow the
/// frames that build it);
/// then moves them off a tree or out of the ground if need be (not a player put back where they left the
/// world), and lets play start.
/// </summary>
public sealed class SpawnGate : Component
{
    private FirstPersonController? body;
    private Camera? view;
    private bool placed;

    /// <summary>Whether the player still waits for the ground.</summary>
    public bool Waiting { get; private set; } = true;

    protected override void OnFirstEnabled()
    {
        body = GetComponent<FirstPersonController>();
        if (body != null) body.HoldStill = true;
        view = SceneObject.Children.Select(c => c.GetComponent<Camera>()).FirstOrDefault(c => c != null);
        if (view != null) view.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!Waiting || ChunkCensus.ReadyAround(SceneObject.Position) < ChunkCensus.Surroundings) return;
        if (!placed)
        {
            placed = true;
            // The new place may lie in other chunks: wait for its surroundings in turn.
            if (GetComponent<PlayerStateKeeper>() is not { Restored: true } && MovedToStartColumn()) return;
        }
        Waiting = false;
        if (body != null) body.HoldStill = false;
        if (view != null) view.Enabled = true;
    }

    private bool MovedToStartColumn()
    {
        var feet = SceneObject.Position - PlayerBody.FeetToOrigin;
        var start = StartColumn.Find(feet);
        if (start == feet) return false;
        SceneObject.Position = start + PlayerBody.FeetToOrigin;
        return true;
    }
}
