namespace Blockyard.Hud;

/// <summary>Textures the overlays share.</summary>
internal static class HudTextures
{
    /// <summary>One white texel: drawn tinted, a filled rectangle of any colour.</summary>
    public static readonly Texture Blank = new("Blank", 1, 1, [255, 255, 255, 255]);
}
