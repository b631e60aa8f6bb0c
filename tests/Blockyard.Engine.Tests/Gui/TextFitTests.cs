/*
 * Checks that TextFit cuts and wraps text to a given width, and that TextLabel fits its lines the
 * same way. Results are measured again through Width, which calls TextFit at the one font size
 * used throughout, so expected and actual widths share a measure.
 */
using System.Numerics;

namespace Blockyard.Engine.Tests;

/// <summary>Text fitted to a width, measured as a display without a window measures it.</summary>
public sealed class TextFitTests : IDisposable
{
    private const float Size = 20f;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the rig exists before the test
    /// body runs and is disposed after it.
    /// </summary>
    private readonly EngineRig rig = new();

    public void Dispose() => rig.Dispose();

    private static float Width(string text) => TextFit.Width(text, Size);

    [Theory]
    [InlineData("Hills", 200f, "Hills")]
    [InlineData("A world of very many words", 200f, "A world of ve...")]
    [InlineData("Hills", 10f, "...")]
    public void EllipsisKeepsTextThatFitsAndCutsTheRest(string text, float width, string expected)
    {
        var cut = TextFit.Ellipsis(text, width, Size);

        Assert.Equal(expected, cut);
        // The bare mark is the least Ellipsis gives back, even for a width of 10, so it is exempt
        // from the width check.
        if (cut != TextFit.EllipsisMark) Assert.True(Width(cut) <= width);
    }

    [Fact]
    public void TheLongestNameIsCutToTheWidthItIsGiven()
    {
        var name = new string('W', 64);
        var cut = TextFit.Ellipsis(name, 300f, Size);

        Assert.EndsWith(TextFit.EllipsisMark, cut);
        Assert.True(Width(cut) <= 300f);
        // One more letter would not have fitted.
        Assert.True(Width(cut.Replace(TextFit.EllipsisMark, "W" + TextFit.EllipsisMark)) > 300f);
    }

    [Theory]
    [InlineData("World name x is not allowed: it names the seed files of the store", 300f)]
    [InlineData("Could not delete: /home/someone/.local/share/Blockyard/Worlds/AVeryLongNameWithoutSpacesAtAllThatRunsOn", 300f)]
    public void WrappedLinesEachFitAndKeepEveryCharacter(string text, float width)
    {
        var lines = TextFit.Wrap(text, width, Size).Split('\n');

        Assert.True(lines.Length > 1);
        Assert.All(lines, line => Assert.True(Width(line) <= width, line));
        // A break may take the place of a space, so spaces are dropped on both sides. The long
        // path has to break inside a word and still lose no letter.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Theory]
    [InlineData(TextOverflow.Run, 1)]
    [InlineData(TextOverflow.Ellipsis, 1)]
    [InlineData(TextOverflow.Wrap, 2)]
    public void ALabelFitsEachOfItsLinesToItsRectangleAsItsOverflowSays(TextOverflow overflow, int lines)
    {
        var o = new SceneObject("Label");
        // The rectangle is 216 wide but fitted lines are held to 200 below, so text must stop 16
        // short of the full width.
        o.AddComponent<UiRect>().Size = new Vector2(216, 40);
        var label = o.AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Overflow) = ("one two three four five six", Size, overflow);

        Assert.Equal(lines, label.Lines.Length);
        // Run leaves the text as one uncut line, so no width bound applies to it.
        if (overflow != TextOverflow.Run) Assert.All(label.Lines, line => Assert.True(Width(line) <= 200f, line));
    }
}
