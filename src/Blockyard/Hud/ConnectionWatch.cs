using Blockyard.Frontend.Together;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.Settings;

namespace Blockyard.Hud;

/// <summary>
/// When the connection to the server ends, back to the menu with the reason: in the join panel when the
/// server never let the player in, on the main panel when it went during play. Nothing of the player's own
/// worlds is touched, since a joined world keeps no files here. Leaving a world hosted here stops its server.
/// </summary>
public class ConnectionWatch : Component
{
    private Session session = null!;
    private bool leaving;

    protected override void OnCreate() => session = Session.Current;

    // A world hosted here is served while it is played, and no longer.
    protected override void OnDestroyed() => session.StopHosting?.Invoke();

    protected override void OnFrame()
    {
        if (leaving || session.EndReason is not { } reason) return;
        leaving = true;
        Log.Write($"Back to the menu: {reason}");
        var form = JoinForm.Current;
        if (session.Connected) form.Notice = reason;
        else form.Failure = reason;
        GameEngine.Current.Paused = false;
        GameEngine.Current.LoadScene(SceneOrder.MenuIndex);
    }
}
