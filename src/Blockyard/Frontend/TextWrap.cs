using System.Text;

namespace Blockyard.Frontend;

/// <summary>Breaks a message into lines of at most so many characters, at spaces, for labels that do not wrap.</summary>
public static class TextWrap
{
    public static string Lines(string text, int width)
    {
        var wrapped = new StringBuilder();
        var line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                wrapped.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                wrapped.Append(' ');
                line++;
            }
            wrapped.Append(word);
            line += word.Length;
        }
        return wrapped.ToString();
    }
}
