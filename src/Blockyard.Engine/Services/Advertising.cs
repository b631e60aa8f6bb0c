namespace Blockyard.Engine;

public enum AdPlacement
{
    Splash,
    TopBanner,
    Interstitial,
}

/// <summary>One advertising request as the game made it.</summary>
public readonly record struct AdRequest(AdPlacement Placement, string? Tag);

/// <summary>An advertising service the game asks to show its placements.</summary>
public interface IAdService
{
    void ShowSplash();
    void ShowTopBanner(string tag);
    void ShowInterstitial(string? tag);
}

/// <summary>The desktop build's service: it records what was asked for, shows nothing and never goes online.</summary>
public sealed class OfflineAdService : IAdService
{
    private readonly List<AdRequest> requests = new();

    public IReadOnlyList<AdRequest> Requests => requests;

    public void ShowSplash() => requests.Add(new AdRequest(AdPlacement.Splash, null));

    public void ShowTopBanner(string tag) => requests.Add(new AdRequest(AdPlacement.TopBanner, tag));

    public void ShowInterstitial(string? tag) => requests.Add(new AdRequest(AdPlacement.Interstitial, tag));
}
