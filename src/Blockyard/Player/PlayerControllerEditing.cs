using Blockyard.Blocks;
using Blockyard.Player.Inventory;
using Blockyard.Player.State;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Player;

/// <summary>
/// Aiming at the world through the centre of the view, breaking with button 0, placing with button 1 and
/// picking the aimed block into the hand with the middle button.
/// </summary>
public partial class PlayerController
{
    public const float Reach = 7f;
    public static readonly Vector3 HiddenHighlight = new(0, -1000, 0);

    // The main camera, looked up again only when it has gone: the lookup walks every component.
    private Camera? view;

    /// <summary>
    /// The highlight goes onto the drawn cube under the aim; a press breaks it or places the selected hotbar
    /// block against the face hit. Nothing happens while a rebuild is under way, the inventory is open or the game is paused, and
    /// a click that only captures the freed pointer again edits nothing.
    /// </summary>
    public void BlockController()
    {
        if (Chunk.Blockworking || PlayerInventory.showInventory || Time.Paused || PlayerWorldState.Current.KeysTyped) return;
        if (view == null || !view.IsActiveAndEnabled || view.SceneObject.Tag != Camera.MainCameraTag) view = Camera.Main;
        if (view == null) return;
        if (!Physics.Raycast(view.Position, view.Forward, out var hit, Reach, lm))
        {
            if (BlockHighlight != null) BlockHighlight.Position = HiddenHighlight;
            return;
        }
        var h = hit.Point;
        var n = hit.Normal;
        var q = h - n / 2;
        if (BlockHighlight != null)
        {
            BlockOutline.Show(BlockHighlight, new Vector3(MathF.Floor(q.X) + 0.5f, MathF.Floor(q.Y) + 0.5f, MathF.Floor(q.Z) + 0.5f));
        }
        // A click that only captures the pointer again does not edit the world.
        if (!Input.PointerLockedAtFrameStart) return;
        if (Input.GetMouseButtonDown(2) && BlockAt(q) is { } aimed)
        {
            foreach (var inventory in GameEngine.Current.FindComponents<PlayerInventory>()) inventory.PickBlock(aimed);
        }
        if (Input.GetMouseButtonDown(0)) SetBlock(q, null);
        if (Input.GetMouseButtonDown(1))
        {
            var t = PlayerInventory.HotbarItems[PlayerInventory.SelectedSlot];
            // The item is used up only when it went into a cell.
            if (t != null && SetBlock(h + n / 2, t))
            {
                PlayerInventory.SetBlock();
                Audio.Play(BlockSounds.Place(t));
            }
        }
    }

    /// <summary>
    /// Edits the cell of the drawn cube that holds <paramref name="p"/>: its cell lies one unit further
    /// along x. The chunk holding p and the chunk five units beside it (toward +x in p's last column, else
    /// toward -x) are both asked, so whichever holds the cell does the edit. Answers whether a cell was set.
    /// </summary>
    public bool SetBlock(Vector3 p, Block? b)
    {
        var a = Chunk.GetChunk(Floor(p));
        if (a == null || a.SceneObject.IsDestroyed) return false;
        var e = (int)MathF.Floor((a.SceneObject.Position - p).X);
        var offset = e == -Chunk.Width ? 5f : -5f;
        var probe = Chunk.GetChunk(Floor(new Vector3(p.X + offset, p.Y, p.Z)));
        if (probe == null || probe.SceneObject.IsDestroyed) return false;
        var c = p + new Vector3(1, 0, 0);
        var set = probe.SetBlock(c, b);
        set |= a.SetBlock(c, b);
        // A client's edit is shown at once and goes to its server, which confirms or undoes it.
        if (set) GameWorld.Current.CellEdited?.Invoke(Floor(c), b, PlayerInventory.SelectedSlot);
        return set;
    }

    /// <summary>The block of the drawn cube that holds <paramref name="p"/> (its cell lies one unit further along x); none for air or ground not loaded.</summary>
    public static Block? BlockAt(Vector3 p)
    {
        var cell = Floor(p) + Vector3.UnitX;
        var chunk = Chunk.GetChunk(cell);
        return chunk?.map == null ? null : chunk.GetBlock(cell);
    }

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));
}
