namespace Blockyard.Player;

/// <summary>How the game scene's player object is found and where its feet and eyes are.</summary>
public static class PlayerBody
{
    public const string Tag = "Player";

    /// <summary>Height of the eyes above the feet.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>The player object's origin is one unit above the feet: the pickups look for the feet there.</summary>
    public static readonly Vector3 FeetToOrigin = new(0, 1, 0);
}
