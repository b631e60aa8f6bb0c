namespace Blockyard.Engine;

/// <summary>
/// Turns the engine's float colours into Raylib's bytes, rounded to the nearest step so a colour drawn
/// by the scene, the GUI and a mesh's vertices comes out the same.
/// </summary>
internal static class RaylibColor
{
    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    public static Raylib_cs.Color From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
