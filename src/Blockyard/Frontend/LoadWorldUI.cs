using Blockyard.Player.State;
using Blockyard.World.Store;

namespace Blockyard.Frontend;

/// <summary>One entry of the world list: a button that loads the world and one that asks to delete it.</summary>
public class LoadWorldUI : Component
{
    public Button LoadWorldButton = null!;
    public Button HostWorldButton = null!;
    public Button DeleteWorldButton = null!;
    public TextLabel WorldNameText = null!;
    /// <summary>The world's name; empty for the unnamed world of the store root.</summary>
    public string WorldName = "";
    public string SeedCaption = "";

    /// <summary>Asks the player before <see cref="DeleteWorld"/> goes ahead; the menu sets it when it makes the entry.</summary>
    public Action<LoadWorldUI>? ConfirmDelete;

    /// <summary>Enters the world and serves it to others; the menu sets it when it makes the entry.</summary>
    public Action<LoadWorldUI>? Host;

    protected override void OnCreate()
    {
        LoadWorldButton.AddListener(LoadWorld);
        HostWorldButton.AddListener(() => Host?.Invoke(this));
        DeleteWorldButton.AddListener(() => ConfirmDelete?.Invoke(this));
    }

    public bool IsUnnamedWorld => WorldName.Length == 0;

    public string Title => IsUnnamedWorld ? StoredWorld.UnnamedTitle : WorldName;

    public void UpdateNameText() => WorldNameText.Text = Title + "\n" + SeedCaption;

    /// <summary>Enters the world the way the command line does; a world that cannot be entered says why in its entry.</summary>
    public void LoadWorld()
    {
        var problem = Menu.EnterWorld(IsUnnamedWorld ? null : WorldName, null);
        if (problem != null) ShowProblem(problem);
    }

    /// <summary>
    /// Deletes the world: a named world's files, its directory and its ".meta" file; the unnamed world's
    /// chunk, seed and player files in the store root (never the root itself, which holds the other worlds).
    /// Then this entry goes.
    /// </summary>
    public void DeleteWorld()
    {
        try
        {
            if (IsUnnamedWorld) DeleteUnnamedWorld();
            else DeleteNamedWorld();
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            ShowProblem("Could not delete: " + e.Message);
            return;
        }
        SceneObject.Destroy();
    }

    private void DeleteNamedWorld()
    {
        if (!WorldStore.IsUsableWorldName(WorldName)) throw new InvalidWorldNameException(WorldName);
        var directory = WorldStore.WorldDirectory(WorldName);
        foreach (var file in Directory.GetFiles(directory)) File.Delete(file);
        Directory.Delete(directory);
        File.Delete(directory + ".meta");
    }

    private static void DeleteUnnamedWorld()
    {
        foreach (var file in Directory.GetFiles(WorldStore.StoreRoot))
        {
            var name = Path.GetFileName(file);
            if (StoredWorld.IsChunkFileName(name) || WorldNames.IsWaitingBlocksFileName(name) || name == PlayerStateFile.FileName || file == WorldStore.SeedFile(null)) File.Delete(file);
        }
    }

    /// <summary>Shows a few words under the name: why the world cannot be entered, or that it is in use.</summary>
    public void ShowProblem(string problem) => WorldNameText.Text = Title + "\n" + problem;
}
