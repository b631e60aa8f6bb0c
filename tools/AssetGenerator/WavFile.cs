/*
 * Writes the whole header first, with sizes worked out from the sample count, then the samples as
 * little-endian shorts.
 */
namespace Blockyard.AssetGenerator;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class WavFile
{
    public static void Write(string path, int rate, float[] samples)
    {
        using var file = new BinaryWriter(File.Create(path));
        var bytes = samples.Length * 2;
        file.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 44 of header less 8 is 36.
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)1);
        file.Write(rate);
        file.Write(rate * 2);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        // Clamping keeps louder samples within ±32767.
        foreach (var s in samples) file.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
