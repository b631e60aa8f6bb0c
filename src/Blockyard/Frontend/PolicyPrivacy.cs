namespace Blockyard.Frontend;

/// <summary>Opens the maker's web page every frame while it is enabled.</summary>
public class PolicyPrivacy : Component
{
    protected override void OnFrame() => WebPage.Open();
}
