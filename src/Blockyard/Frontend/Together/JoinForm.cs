using Blockyard.Settings;

namespace Blockyard.Frontend.Together;

/// <summary>
/// What the player typed into the join panel, kept for the run so that a join that failed, or a server that
/// went, finds the panel as it was left; and what the menu should say when it comes back.
/// </summary>
public sealed class JoinForm
{
    public static JoinForm Current => GameEngine.Current.Part<JoinForm>();

    public string Address { get; set; } = "";
    public string Password { get; set; } = "";

    /// <summary>Why the menu was come back to (the server went), for the main panel; none for nothing to say.</summary>
    public string? Notice { get; set; }

    /// <summary>Why the last join did not get in, for the join panel; none for nothing to say.</summary>
    public string? Failure { get; set; }

    /// <summary>Takes the failure: it is said once.</summary>
    public string? TakeFailure()
    {
        var failure = Failure;
        Failure = null;
        return failure;
    }

    /// <summary>Takes the notice: it is said once.</summary>
    public string? TakeNotice()
    {
        var notice = Notice;
        Notice = null;
        return notice;
    }

    /// <summary>The join panel's own check of what was typed: the address, then the name; the target when both pass.</summary>
    public static JoinTarget? Check(string address, string name, string password, out string? problem)
    {
        if (!ServerAddress.TryParse(address, out var at, out var why))
        {
            problem = "Not an address: " + why;
            return null;
        }
        if (PlayerNames.Problem(name.Trim()) is { } nameProblem)
        {
            problem = "Not a player name: " + nameProblem;
            return null;
        }
        problem = null;
        return new JoinTarget(at, name.Trim(), password.Length == 0 ? null : password);
    }
}
