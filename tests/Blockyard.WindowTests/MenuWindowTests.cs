/*
 * Loads the menu scene in a window of the test process and judges screenshots by their pixels.
 * StartMenu brings the scene up, the widgets' own screen rectangles say where to look, and InkIn
 * counts the pixels there that stand out from the widget's plain colour. A caption that is missing
 * therefore shows as a low count, whatever its wording.
 */
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Scenes;

namespace Blockyard.WindowTests;

[Collection(WindowInThisProcess.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private readonly WindowedEngine game = new();

    public void Dispose() => game.Dispose();

    private Menu StartMenu()
    {
        game.Engine.LoadScene(SceneList.MenuIndex);
        game.Steps(3);
        return game.Engine.FindComponents<Menu>().Single();
    }

    private static Rect RectOf(Component c) => c.SceneObject.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>Pixels in the rectangle that differ from the colour at its left edge: text drawn on the widget.</summary>
    private static int InkIn(Screenshot shot, Rect r)
    {
        // This sample has to fall on bare background: were a letter to reach it, the background
        // would be counted as ink instead.
        var plain = shot.PixelAt((int)r.X + 4, (int)(r.Y + r.Height / 2));
        var ink = 0;
        // The margin of 4 keeps the widget's edges out of the count; a widget 8 pixels high or
        // less gives 0.
        for (var y = (int)r.Y + 4; y < (int)(r.Y + r.Height) - 4; y++)
        {
            for (var x = (int)r.X + 4; x < (int)(r.X + r.Width) - 4; x++)
            {
                var p = shot.PixelAt(x, y);
                // The differences of the three channels are added up: 0.05 in each makes 0.15 and
                // is ignored, 0.15 in each makes 0.45 and counts.
                if (Math.Abs(p.R - plain.R) + Math.Abs(p.G - plain.G) + Math.Abs(p.B - plain.B) > 0.3f) ink++;
            }
        }
        return ink;
    }

    [Fact]
    public void TheMainMenuShowsItsFourCaptionedButtonsOnAPanel()
    {
        var menu = StartMenu();
        var shot = game.Shoot("menu.png");

        var backdrop = shot.PixelAt(10, 10);
        var panel = RectOf(menu.MainMenuPanel.GetComponent<UiRect>()!);
        var inside = shot.PixelAt((int)panel.X + 6, (int)panel.Y + 6);
        Assert.NotEqual(backdrop, inside);
        foreach (var button in new[] { menu.CreateWorldButtonMenu, menu.LoadWorldButtonMenu, menu.SettingsButtonMenu, menu.ExitButtonMenu })
        {
            Assert.True(InkIn(shot, RectOf(button)) > 100, $"{button.SceneObject.Name} shows no caption");
        }
    }

    [Fact]
    public void TheWorldListShowsOneEntryPerStoredWorld()
    {
        foreach (var name in new[] { "Alpha", "Beta" })
        {
            var dir = Path.Combine(game.DataDir, "Worlds", name);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "seed"), "7");
        }
        var menu = StartMenu();

        menu.GoToLoadWorld();
        game.Steps(2);
        var shot = game.Shoot("worlds.png");

        var entries = menu.Content.Children.Select(c => c.GetComponent<LoadWorldUI>()!).ToList();
        Assert.Equal(2, entries.Count);
        foreach (var entry in entries)
        {
            Assert.True(InkIn(shot, RectOf(entry.LoadWorldButton)) > 150, $"the entry of {entry.WorldName} shows no name");
            Assert.True(InkIn(shot, RectOf(entry.DeleteWorldButton)) > 50, $"the entry of {entry.WorldName} has no delete caption");
        }
        // Y grows downwards, so the second entry has to start at or below the first one's bottom
        // edge.
        Assert.True(RectOf(entries[1]).Y >= RectOf(entries[0]).Y + RectOf(entries[0]).Height);
    }
}
