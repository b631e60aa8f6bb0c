using System.Globalization;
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
    /// Enters the world with the seed from its seed file. The seed is read first: a world whose seed
    /// cannot be read changes no setting, says why in its entry and stays in the menu, so no later game
    /// generates its missing chunks from a wrong seed.
    /// </summary>
    public void LoadWorld()
    {
        var problem = ReadSeed(out var seed);
        if (problem != null)
        {
            ShowProblem(problem);
            return;
        }
        GameManager.WorldName = WorldName;
        GameManager.Seed = seed;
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

    private string? ReadSeed(out int seed)
    {
        seed = 0;
        if (!WorldStore.IsUsableWorldName(WorldName)) return "Not a world name";
        string text;
        try
        {
            text = File.ReadAllText(WorldStore.SeedFile(WorldName));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "Seed file missing";
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            return "Seed file unreadable";
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed) ? null : "Seed is not a number";
    }

    private void ShowProblem(string problem) => WorldNameText.Text = problem + "\n" + WorldName;
}
