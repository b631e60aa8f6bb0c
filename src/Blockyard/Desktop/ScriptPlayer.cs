namespace Blockyard.Desktop;

/// <summary>
/// Feeds a play script into the game's input, frame by frame, as a player at the keyboard would:
/// keys and buttons go down before their frame and up again after it (or after N frames for a hold); a
/// tap goes down and up before its frame, a press of no length, which the input counts as any other.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptAction> actions;
    private readonly List<(int Frame, ScriptAction Action)> releases = new();
    private int nextInput;
    private int nextScreenshot;

    public ScriptPlayer(IReadOnlyList<ScriptAction> actions)
    {
        this.actions = actions;
        foreach (var a in actions) LastFrame = Math.Max(LastFrame, a.LastFrame + 1);
    }

    /// <summary>The frame after which the script has nothing more to do.</summary>
    public int LastFrame { get; }

    /// <summary>Reports this frame's input before frame <paramref name="frame"/> runs.</summary>
    public void BeforeFrame(InputState input, int frame)
    {
        for (var i = releases.Count - 1; i >= 0; i--)
        {
            if (releases[i].Frame > frame) continue;
            var action = releases[i].Action;
            if (action.Kind == ScriptActionKind.Click) input.ButtonUp(action.Count);
            else input.KeyUp(action.Key);
            releases.RemoveAt(i);
        }
        for (; nextInput < actions.Count && actions[nextInput].Frame <= frame; nextInput++)
        {
            var a = actions[nextInput];
            switch (a.Kind)
            {
                case ScriptActionKind.Press:
                case ScriptActionKind.Hold:
                    input.KeyDown(a.Key);
                    releases.Add((a.LastFrame + 1, a));
                    break;
                case ScriptActionKind.Tap:
                    input.KeyDown(a.Key);
                    input.KeyUp(a.Key);
                    break;
                case ScriptActionKind.Click:
                    input.ButtonDown(a.Count);
                    releases.Add((a.Frame + 1, a));
                    break;
                case ScriptActionKind.Scroll:
                    input.AddScroll(a.Count);
                    break;
                case ScriptActionKind.Look:
                    input.AddPointerMotion(a.Motion);
                    break;
                case ScriptActionKind.Pointer:
                    input.MovePointer(a.Motion);
                    break;
                case ScriptActionKind.Type:
                    foreach (var c in a.Text!) input.AddText(c);
                    break;
            }
        }
    }

    /// <summary>Takes the screenshots due once frame <paramref name="frame"/> has been drawn.</summary>
    public void AfterFrame(IDisplay display, int frame)
    {
        for (; nextScreenshot < actions.Count && actions[nextScreenshot].Frame <= frame; nextScreenshot++)
        {
            var a = actions[nextScreenshot];
            if (a.Kind != ScriptActionKind.Screenshot) continue;
            try
            {
                display.SaveScreenshot(a.Text!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"the screenshot of frame {frame} could not be written to {a.Text}: {e.Message}", e);
            }
        }
    }
}
