namespace Blockyard.Network.Client;

/// <summary>
/// Plays a bot each frame: flies its player on, sends its movement when due, lets go of chunks far behind
/// it, and samples its figures. The run ends when the connection does.
/// </summary>
public sealed class BotDriver : Component
{
    public GameClient Client { get; set; } = null!;
    public BotWorld World { get; set; } = null!;
    public BotFlight Flight { get; set; } = null!;
    public ClientFigures Figures { get; set; } = null!;

    /// <summary>The bad traffic the bot sends besides its flight, if any.</summary>
    public BotAbuse? Abuse { get; set; }

    /// <summary>Seconds the bot stands before it flies, so a run shows what standing still costs.</summary>
    public double StandSeconds { get; set; }

    private double? standUntil;

    protected override void OnFrame()
    {
        var now = Time.SinceStartup;
        if (Client.Phase == ClientPhase.Ended)
        {
            GameEngine.Current.RequestQuit();
            return;
        }
        // The stand is counted from the ground's arrival.
        standUntil ??= Figures.SpawnReadyMs != null ? now + StandSeconds : null;
        var standing = standUntil == null || now < standUntil;
        // The second half of the stand is on a filled cube.
        if (standing && now >= standUntil - StandSeconds / 2) Figures.NoteStandSettled();
        if (!standing) Figures.NoteFlightStart();
        Flight.Fly(now, Time.DeltaTime, standing);
        Client.Tick(now);
        Abuse?.Act(Client, now, Flight.Position);
        if (Client.ViewRange > 0) World.Unload(Flight.Position, Client.ViewRange, Client);
        Figures.Sample(Flight.Position, World.SurroundingsReady(Flight.Position));
    }
}
