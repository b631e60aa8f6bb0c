using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Settings;

namespace Blockyard.Hud;

/// <summary>
/// When the connection to the server ends, back to the menu with the reason: in the join panel when the
/// server never let the player in, on the main panel when it went during play. Nothing of the player's own
/// worlds is touched, since a joined world keeps no files here.
/// </summary>
public class ConnectionWatch : Component
{
    private bool leaving;

    protected override void OnFrame()
    {
        var session = Session.Current;
        if (leaving || session.EndReason is not { } reason) return;
        leaving = true;
        var form = JoinForm.Current;
        if (session.Connected) form.Notice = reason;
        else form.Failure = reason;
        GameEngine.Current.Paused = false;
        GameEngine.Current.LoadScene(SceneOrder.MenuIndex);
    }
}
