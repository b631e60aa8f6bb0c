using Blockyard.Engine;

namespace Blockyard;

/// <summary>One entry of the world list: a button that loads the world and one that deletes it.</summary>
public class LoadWorldUI : Component
{
    public Button LoadWorldButton = null!;
    public Button DeleteWorldButton = null!;
    public TextLabel WorldNameText = null!;
    public string WorldName = "";

    protected override void OnCreate()
    {
        LoadWorldButton.AddListener(LoadWorld);
        DeleteWorldButton.AddListener(DeleteWorld);
    }

    public void UpdateNameText() => WorldNameText.Text = "Load\n" + WorldName;

    /// <summary>
    /// Enters the world with the seed from its seed file. A world that cannot be entered (its seed unknown,
    /// played by another process, the store not writable) changes no setting, says why in its entry and the
    /// log, and stays in the menu, so no later game generates its missing chunks from a wrong seed.
    /// </summary>
    public void LoadWorld()
    {
        var refusal = WorldEntry.Enter(WorldName, null);
        if (refusal != null)
        {
            Log.Error(refusal.Message + ".");
            ShowProblem(refusal.Short);
            return;
        }
        GameEngine.Current.LoadScene(SceneList.GameIndex);
    }

    /// <summary>Deletes the world's files, its directory and its ".meta" file, then this entry.</summary>
    public void DeleteWorld()
    {
        // The unnamed world lives in the store root itself, which an entry must never empty.
        if (WorldName.Length == 0 || !WorldStore.IsUsableWorldName(WorldName))
        {
            ShowProblem("Not a world name");
            return;
        }
        var directory = WorldStore.WorldDirectory(WorldName);
        try
        {
            foreach (var file in Directory.GetFiles(directory)) File.Delete(file);
            Directory.Delete(directory);
            File.Delete(directory + ".meta");
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            ShowProblem("Could not delete");
            return;
        }
        SceneObject.Destroy();
    }

    /// <summary>Shows a few words in place of "Load" above the name: why the world cannot be entered.</summary>
    public void ShowProblem(string problem) => WorldNameText.Text = problem + "\n" + WorldName;
}
