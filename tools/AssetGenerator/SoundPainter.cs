namespace Blockyard.AssetGenerator;

/// <summary>
/// The game's sounds, made from fixed parameters and hashed noise: for each kind of block a break, a place
/// and a step, each band-limited noise broken into grains with a short tone of the material under it; and
/// a landing thud, a pickup blip and a soft button click.
/// </summary>
internal static class SoundPainter
{
    public const int Rate = 22050;

    /// <summary>How a kind of block sounds: its noise band, how grainy it is, and the tone it knocks with.</summary>
    private sealed record Material(string Name, double Low, double High, double GrainSeconds, double GrainDepth,
        double Tone, double ToneMix, double Attack, int Salt);

    private static readonly Material[] Materials =
    [
        new("Earth", 60, 700, 0.006, 0.6, 110, 0.35, 0.002, 11),
        new("Stone", 900, 6000, 0.003, 0.8, 260, 0.25, 0.001, 23),
        new("Wood", 200, 2500, 0.008, 0.3, 420, 0.7, 0.001, 37),
        new("Plants", 1500, 8000, 0.004, 0.9, 0, 0, 0.008, 41),
        new("Sand", 400, 3500, 0.002, 0.9, 0, 0, 0.003, 53),
    ];

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        foreach (var m in Materials)
        {
            // A break is two hits, the second softer; a place one firm hit; a step a short soft one, lower.
            yield return ("Break" + m.Name, Normalised(Mix(Hit(m, 0.22, 0.06, 1, 0), Hit(m, 0.22, 0.05, 1, 1), 0.07, 0.6), 0.8));
            yield return ("Place" + m.Name, Normalised(Hit(m, 0.14, 0.035, 1.25, 2), 0.8));
            yield return ("Step" + m.Name, Normalised(Hit(m, 0.09, 0.025, 0.8, 3), 0.6));
        }
        yield return ("Land", Normalised(Thud(), 0.8));
        yield return ("Pickup", Normalised(Blip(), 0.5));
        yield return ("Click", Normalised(Click(), 0.35));
    }

    private static float[] Hit(Material m, double seconds, double decay, double pitch, int variant)
    {
        var samples = new float[(int)(seconds * Rate)];
        var salt = m.Salt * 10 + variant;
        // Two low-pass poles, so dull materials sound dull; one high-pass pole under the band.
        var low = new OnePole(m.High * pitch);
        var lower = new OnePole(m.High * pitch);
        var bottom = new OnePole(m.Low * pitch);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            var filtered = lower.Next(low.Next(Noise(i, salt)));
            var band = filtered - bottom.Next(filtered);
            var grain = Hash.Unit((int)(t / m.GrainSeconds), 7, salt);
            var grainy = band * (1 - m.GrainDepth + m.GrainDepth * grain * grain * 2);
            var tone = m.Tone > 0 ? Math.Sin(2 * Math.PI * m.Tone * pitch * t) * Math.Exp(-t / (decay * 0.6)) : 0;
            var noisy = grainy * (1 - m.ToneMix) * 3 + tone * m.ToneMix;
            samples[i] = (float)(noisy * Envelope(t, m.Attack, decay) * Fade(i, samples.Length));
        }
        return samples;
    }

    private static float[] Thud()
    {
        var samples = new float[(int)(0.25 * Rate)];
        var low = new OnePole(300);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            var body = Math.Sin(2 * Math.PI * (70 - 30 * t) * t) * Math.Exp(-t / 0.08);
            var dust = low.Next(Noise(i, 71)) * 2 * Math.Exp(-t / 0.04);
            samples[i] = (float)((body * 0.8 + dust * 0.5) * Envelope(t, 0.002, 1) * Fade(i, samples.Length));
        }
        return samples;
    }

    private static float[] Blip()
    {
        var samples = new float[(int)(0.12 * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            phase += 2 * Math.PI * (660 + 660 * t / 0.12) / Rate;
            var tone = Math.Sin(phase) + 0.3 * Math.Sin(phase / 2);
            samples[i] = (float)(tone * Envelope(t, 0.004, 0.06) * Fade(i, samples.Length));
        }
        return samples;
    }

    private static float[] Click()
    {
        var samples = new float[(int)(0.03 * Rate)];
        var low = new OnePole(3000);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            var tone = Math.Sin(2 * Math.PI * 1800 * t) + low.Next(Noise(i, 83)) * 0.5;
            samples[i] = (float)(tone * Envelope(t, 0.0005, 0.006) * Fade(i, samples.Length));
        }
        return samples;
    }

    private static double Noise(int i, int salt) => Hash.Unit(i, 0, salt) * 2 - 1;

    // A quick rise, then an exponential fall.
    private static double Envelope(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    // The last few milliseconds go to silence, so no sound ends in a click.
    private static double Fade(int i, int length) => Math.Min(1.0, (length - i) / (0.005 * Rate));

    private static float[] Mix(float[] first, float[] second, double delay, double gain)
    {
        var offset = (int)(delay * Rate);
        var mixed = new float[Math.Max(first.Length, offset + second.Length)];
        first.CopyTo(mixed, 0);
        for (var i = 0; i < second.Length; i++) mixed[offset + i] += (float)(second[i] * gain);
        return mixed;
    }

    private static float[] Normalised(float[] samples, double peak)
    {
        var loudest = samples.Max(Math.Abs);
        var scale = loudest > 0 ? (float)(peak / loudest) : 0f;
        return [.. samples.Select(s => s * scale)];
    }

    /// <summary>A one-pole low-pass filter at a cut-off frequency.</summary>
    private sealed class OnePole(double cutoff)
    {
        private readonly double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        private double y;

        public double Next(double x) => y += a * (x - y);
    }
}
