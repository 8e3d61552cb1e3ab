namespace Snowline.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code at start-up: mono samples at <see cref="Rate"/> in −1..1.
/// Looping clips hold whole cycles of every tone, so they loop without a click.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    public static IReadOnlyDictionary<string, float[]> All() => new Dictionary<string, float[]>
    {
        ["engine"] = Normalize(Engine(), 0.7f),
        ["plough"] = Normalize(Plough(), 0.75f),
        ["click"] = Normalize(Click(), 0.8f),
        ["win"] = Normalize(Win(), 0.85f),
        ["fail"] = Normalize(Fail(), 0.85f),
        ["wind"] = Normalize(Wind(), 0.7f),
        ["music"] = Normalize(Music(), 0.6f),
        ["rotor"] = Normalize(Rotor(), 0.7f),
        ["bump"] = Normalize(Bump(), 0.9f),
        ["truck"] = Normalize(Truck(), 0.7f),
    };

    static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];
    static double Saw(double phase) => 2 * (phase - Math.Floor(phase + 0.5));

    /// <summary>A diesel hum at 55 Hz (the player's source pitch moves it with speed).</summary>
    public static float[] Engine()
    {
        var s = Buffer(1.0);
        var noise = new Random(7);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            low += (noise.NextDouble() * 2 - 1 - low) * 0.05;
            double firing = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 27.5 * 2 * t);
            s[i] = (float)(0.34 * Saw(55 * t) * (0.7 + 0.3 * firing) + 0.22 * Math.Sin(2 * Math.PI * 110 * t) + 0.12 * low);
        }
        return LoopSeam(s);
    }

    /// <summary>A heavy diesel at 40 Hz, knocking 20 times a second, with the rattle of the body over it.</summary>
    public static float[] Truck()
    {
        var s = Buffer(1.0);
        var noise = new Random(17);
        double low = 0, rattle = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            low += (noise.NextDouble() * 2 - 1 - low) * 0.04;
            rattle += (noise.NextDouble() * 2 - 1 - rattle) * 0.5;
            double phase = t * 20 - Math.Floor(t * 20);
            double knock = Math.Exp(-phase * 6);
            s[i] = (float)(0.4 * Saw(40 * t) * (0.6 + 0.4 * knock) + 0.2 * Math.Sin(2 * Math.PI * 80 * t)
                + 0.14 * low + 0.05 * rattle * knock);
        }
        return LoopSeam(s);
    }

    /// <summary>
    /// A helicopter: the thud of two blades passing 8 times a second (16 Hz) over the turbine's
    /// whine and a low hum. The helicopter's source pitch follows its engine force.
    /// </summary>
    public static float[] Rotor()
    {
        var s = Buffer(1.0);
        var noise = new Random(13);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            low += (noise.NextDouble() * 2 - 1 - low) * 0.08;
            double phase = t * 16 - Math.Floor(t * 16);
            double thud = Math.Exp(-phase * 9);
            s[i] = (float)(0.55 * low * (0.3 + thud) + 0.25 * thud * Math.Sin(2 * Math.PI * 48 * t)
                + 0.12 * Math.Sin(2 * Math.PI * 72 * t) + 0.04 * Math.Sin(2 * Math.PI * 1320 * t));
        }
        return LoopSeam(s);
    }

    /// <summary>A blade scraping packed snow: brown noise with a grinding wobble.</summary>
    public static float[] Plough()
    {
        var s = Buffer(1.0);
        var noise = new Random(11);
        double low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double white = noise.NextDouble() * 2 - 1;
            low += (white - low) * 0.12;
            band += (low - band) * 0.3;
            double grind = 0.65 + 0.35 * Math.Sin(2 * Math.PI * 9 * t) * Math.Sin(2 * Math.PI * 3 * t);
            s[i] = (float)((low - band) * 2.2 * grind + 0.25 * low);
        }
        return LoopSeam(s);
    }

    public static float[] Click()
    {
        var s = Buffer(0.05);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            s[i] = (float)(0.6 * Math.Sin(2 * Math.PI * 1760 * t) * Math.Exp(-t * 90) + 0.25 * Math.Sin(2 * Math.PI * 880 * t) * Math.Exp(-t * 60));
        }
        return s;
    }

    /// <summary>A dull thud: a low tone falling from 90 to 45 Hz under a short burst of noise.</summary>
    public static float[] Bump()
    {
        var s = Buffer(0.3);
        var noise = new Random(3);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            phase += (45 + 45 * Math.Exp(-t * 12)) / Rate;
            s[i] = (float)(0.8 * Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 11) + 0.3 * (noise.NextDouble() * 2 - 1) * Math.Exp(-t * 60));
        }
        return s;
    }

    static void Note(float[] s, double start, double length, double hz, double volume)
    {
        int from = (int)(start * Rate), to = Math.Min(s.Length, (int)((start + length) * Rate));
        for (int i = from; i < to; i++)
        {
            double t = (double)(i - from) / Rate;
            double env = Math.Min(1, t / 0.01) * Math.Exp(-t * 3.2);
            double tone = Math.Sin(2 * Math.PI * hz * t) + 0.35 * Math.Sin(2 * Math.PI * hz * 2 * t) + 0.12 * Math.Sin(2 * Math.PI * hz * 3 * t);
            s[i] += (float)(volume * env * tone);
        }
    }

    /// <summary>A bright rising arpeggio that lands on a chord.</summary>
    public static float[] Win()
    {
        var s = Buffer(1.4);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int n = 0; n < notes.Length; n++) Note(s, n * 0.11, 1.0, notes[n], 0.28);
        Note(s, 0.5, 0.9, 659.25, 0.16);
        Note(s, 0.5, 0.9, 783.99, 0.16);
        return s;
    }

    /// <summary>Two falling notes, soft and low.</summary>
    public static float[] Fail()
    {
        var s = Buffer(1.2);
        Note(s, 0.0, 0.5, 392.0, 0.3);
        Note(s, 0.28, 0.9, 311.13, 0.3);
        Note(s, 0.28, 0.9, 155.56, 0.2);
        return s;
    }

    /// <summary>Gusting wind: band-passed noise swelling twice over its loop.</summary>
    public static float[] Wind()
    {
        var s = Buffer(4.0);
        var noise = new Random(5);
        double a = 0, b = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double white = noise.NextDouble() * 2 - 1;
            a += (white - a) * 0.04;
            b += (a - b) * 0.02;
            double gust = 0.55 + 0.45 * Math.Sin(2 * Math.PI * 0.5 * t - Math.PI / 2);
            s[i] = (float)((a - b) * 5.0 * gust);
        }
        return LoopSeam(s);
    }

    /// <summary>A soft theme: four pad chords and a music-box melody, sixteen seconds, looping.</summary>
    public static float[] Music()
    {
        var s = Buffer(16.0);
        double[][] chords = [[220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [130.81, 196.0, 261.63], [196.0, 246.94, 293.66]];
        for (int c = 0; c < chords.Length; c++)
        {
            int from = c * 4 * Rate, to = (c + 1) * 4 * Rate;
            for (int i = from; i < to; i++)
            {
                double t = (double)(i - from) / Rate;
                double env = Math.Sin(Math.PI * t / 4.0); // swells in and out, so chord seams are silent
                double v = 0;
                foreach (double hz in chords[c])
                    v += Math.Sin(2 * Math.PI * hz * t) + 0.2 * Math.Sin(2 * Math.PI * hz * 2.003 * t);
                s[i] += (float)(0.07 * env * v);
            }
        }
        double[] melody = [659.25, 587.33, 523.25, 493.88, 523.25, 440.0, 392.0, 440.0, 523.25, 587.33, 659.25, 587.33, 523.25, 493.88, 440.0, 392.0];
        for (int n = 0; n < melody.Length; n++) Note(s, n * 1.0 + 0.05, 0.9, melody[n], 0.09);
        return s;
    }

    /// <summary>Scales a clip to a peak level, so noise-made sounds never clip and all sit at sensible loudness.</summary>
    static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    // Fades the first and last few milliseconds into each other so the loop point is smooth.
    static float[] LoopSeam(float[] s)
    {
        int fade = Rate / 100;
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            float end = s[s.Length - fade + i];
            s[i] = s[i] * k + end * (1 - k);
        }
        Array.Resize(ref s, s.Length - fade);
        return s;
    }
}
