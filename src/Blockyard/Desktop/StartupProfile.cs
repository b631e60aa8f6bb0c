using System.Runtime;

namespace Blockyard.Desktop;

/// <summary>
/// The runtime's record of what it had to compile while the game started, kept in the settings directory:
/// each start replays the last one's on a spare core, so the code compiled ahead of time is not held up by
/// what was left to the JIT (collections of the game's own value types, mostly), and records anew.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string settingsDirectory)
    {
        try
        {
            Directory.CreateDirectory(settingsDirectory);
            ProfileOptimization.SetProfileRoot(settingsDirectory);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a profile the game starts as it did the first time; the settings say what is wrong.
        }
    }
}
