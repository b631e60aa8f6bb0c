namespace Blockyard.Engine;

/// <summary>
/// Stand-in for a multiplayer network manager. This build plays on one machine only: starting a
/// server opens no connection, it only marks the session as served and notifies the subclass.
/// </summary>
public class NetworkManager : Component
{
    public bool IsServerRunning { get; private set; }

    public void StartServer()
    {
        IsServerRunning = true;
        OnStartServer();
    }

    /// <summary>Called once the server side of the session is initialised.</summary>
    public virtual void OnStartServer()
    {
    }
}
