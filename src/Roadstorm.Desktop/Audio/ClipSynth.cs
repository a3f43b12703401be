namespace Roadstorm.Desktop.Audio;

/// <summary>
/// Makes every sound of the game from oscillators and noise, so the game ships no audio files.
/// Loops are built from whole cycles so they repeat without a click.
/// </summary>
public static class ClipSynth
{
    private const int Rate = WavEncoder.SampleRate;
    private const float Tau = MathF.PI * 2f;

    /// <summary>Samples for a clip name; unknown names get a short neutral blip.</summary>
    public static float[] Make(string name, float seconds)
    {
        seconds = Math.Clamp(seconds, 0.05f, 60f);
        return name switch
        {
            "bg" => Music(seconds),
            "getReady" => Beep(seconds, 660f),
            "goAudio" => Beep(seconds, 990f, sweep: 1.25f),
            "Missile" => Whoosh(seconds),
            "des" => Explosion(seconds),
            "Clash" => Crash(seconds),
            SoundBank.EngineClip => Engine(seconds),
            WindClip => Wind(seconds),
            NearMissClip => NearMiss(seconds),
            WarningClip => Warning(seconds),
            _ => Beep(Math.Min(seconds, 0.2f), 520f),
        };
    }

    /// <summary>The host's own sounds of speed: the wind loop, a near miss's whoosh, the missile alarm.</summary>
    public const string WindClip = "wind", NearMissClip = "nearMiss", WarningClip = "missileWarning";

    /// <summary>
    /// The sample count is rounded down, so the array can be a fraction of a sample shorter than
    /// asked.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>
    /// Linear ramps in and out, multiplied; a ramp of zero or less is turned off. With length 1,
    /// attack 0.01 and release 0.6, t = 0.7 gives 0.3 / 0.6 = 0.5.
    /// </summary>
    private static float Envelope(float t, float length, float attack, float release)
    {
        var a = attack <= 0 ? 1f : Math.Clamp(t / attack, 0f, 1f);
        var r = release <= 0 ? 1f : Math.Clamp((length - t) / release, 0f, 1f);
        return a * r;
    }

    private static float[] Beep(float seconds, float frequency, float sweep = 1f)
    {
        var s = Buffer(seconds);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var f = frequency * (1f + (sweep - 1f) * t / seconds);
            // Summing the phase keeps the wave continuous while the frequency glides; goAudio
            // moves from 990 Hz towards 990 * 1.25 = 1237.5 Hz.
            phase += Tau * f / Rate;
            var tone = MathF.Sin(phase) * 0.7f + MathF.Sin(phase * 2f) * 0.2f + MathF.Sin(phase * 3f) * 0.1f;
            s[i] = tone * 0.6f * Envelope(t, seconds, 0.01f, seconds * 0.6f);
        }
        return s;
    }

    private static float[] Whoosh(float seconds)
    {
        var s = Buffer(seconds);
        var noise = new NoiseSource(11);
        float low = 0f, phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var k = t / seconds;
            // A one-pole low-pass filter: low follows the noise by a share that falls from 0.30 to
            // 0.05, so the hiss grows duller towards the end.
            low += (noise.Next() - low) * (0.05f + 0.25f * (1f - k));
            phase += Tau * (900f - 600f * k) / Rate;
            var v = low * 0.8f + MathF.Sin(phase) * 0.25f * (1f - k);
            s[i] = v * Envelope(t, seconds, 0.03f, seconds * 0.7f);
        }
        return s;
    }

    private static float[] Explosion(float seconds)
    {
        var s = Buffer(seconds);
        var noise = new NoiseSource(23);
        float low = 0f, lower = 0f, phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // Drives both loudness and filter: after one second it is about 0.011, and the filter
            // share has closed from 0.22 to nearly 0.02.
            var decay = MathF.Exp(-t * 4.5f);
            low += (noise.Next() - low) * (0.02f + 0.2f * decay);
            lower += (low - lower) * 0.08f;
            phase += Tau * (70f - 30f * t / seconds) / Rate;
            s[i] = (low * 1.6f + lower * 1.2f + MathF.Sin(phase) * 0.5f * decay) * decay * Envelope(t, seconds, 0.004f, 0.1f);
        }
        return s;
    }

    private static float[] Crash(float seconds)
    {
        var s = Buffer(seconds);
        var noise = new NoiseSource(37);
        // The upper partials are not whole multiples of the first, so they ring like struck metal
        // instead of blending into one note.
        float[] partials = [420f, 1130f, 1770f, 2610f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var decay = MathF.Exp(-t * 9f);
            var metal = 0f;
            foreach (var p in partials) metal += MathF.Sin(Tau * p * t) * 0.18f;
            s[i] = (noise.Next() * 0.7f + metal) * decay * Envelope(t, seconds, 0.002f, 0.05f);
        }
        return s;
    }

    /// <summary>A low growl of whole cycles: 110 Hz with a 55 Hz rumble, played faster as the car speeds up.</summary>
    private static float[] Engine(float seconds)
    {
        var s = Buffer(seconds);
        // Rounding to whole cycles makes the 110 Hz tone and its harmonics end where they began.
        // For 0.76 s, 83.6 becomes 84 cycles and f about 110.5 Hz. It uses s.Length because that
        // is what repeats.
        var cycles = MathF.Round(110f * s.Length / Rate);
        var f = cycles * Rate / s.Length;
        for (var i = 0; i < s.Length; i++)
        {
            var x = Tau * f * i / Rate;
            var saw = 0f;
            for (var h = 1; h <= 6; h++) saw += MathF.Sin(x * h) / h;
            s[i] = (saw * 0.35f + MathF.Sin(x * 0.5f) * 0.25f) * 0.7f;
        }
        return s;
    }

    /// <summary>Rushing air: two bands of filtered noise, the loop's end faded into its start so it repeats without a seam.</summary>
    private static float[] Wind(float seconds)
    {
        var s = Buffer(seconds);
        var fade = Math.Min(s.Length / 4, Rate / 5);
        var raw = new float[s.Length + fade];
        var noise = new NoiseSource(41);
        float low = 0f, mid = 0f, midLow = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var n = noise.Next();
            low += (n - low) * 0.02f;
            mid += (n - mid) * 0.18f;
            midLow += (mid - midLow) * 0.05f;
            // A slow gust: the band swells and settles a few times a loop.
            var gust = 0.8f + 0.2f * MathF.Sin(Tau * 0.7f * i / Rate);
            raw[i] = (low * 2.2f + (mid - midLow) * 0.9f) * gust * 0.6f;
        }
        for (var i = 0; i < s.Length; i++) s[i] = raw[i];
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            s[i] = raw[i] * g + raw[s.Length + i] * (1f - g);
        }
        return s;
    }

    /// <summary>A car rushing past: noise swelling and falling as its band sweeps down.</summary>
    private static float[] NearMiss(float seconds)
    {
        var s = Buffer(seconds);
        var noise = new NoiseSource(53);
        float low = 0f, band = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var k = t / seconds;
            var cut = 0.35f - 0.3f * k;
            low += (noise.Next() - low) * cut;
            band += (low - band) * cut * 0.35f;
            // Loudest a third of the way in: the moment the other car is alongside.
            var swell = MathF.Exp(-MathF.Pow((k - 0.33f) / 0.2f, 2f));
            s[i] = (low - band) * 2.4f * swell * Envelope(t, seconds, 0.01f, 0.05f);
        }
        return s;
    }

    /// <summary>The missile alarm: two quick high-low beeps, square-ish so they cut through the engine.</summary>
    private static float[] Warning(float seconds)
    {
        var s = Buffer(seconds);
        var beep = seconds / 4f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // A high beep, a gap, then a low one twice as long.
            var high = t < beep;
            if (!high && t < beep * 2f) continue;
            var start = high ? 0f : beep * 2f;
            var length = high ? beep : seconds - start;
            phase += Tau * (high ? 1320f : 990f) / Rate;
            var tone = MathF.Sin(phase) * 0.6f + MathF.Sin(phase * 3f) * 0.2f;
            s[i] = tone * 0.55f * Envelope(t - start, length, 0.004f, 0.03f);
        }
        return s;
    }

    /// <summary>Menu and run music: a four-chord loop with bass, pads and an arpeggio at 120 beats a minute.</summary>
    private static float[] Music(float seconds)
    {
        var s = Buffer(seconds);
        // A minor, F, C, G: roots in Hz, each chord as three semitone offsets.
        float[] roots = [110f, 87.31f, 130.81f, 98f];
        int[][] chords = [[0, 3, 7], [0, 4, 7], [0, 4, 7], [0, 4, 7]];
        const float beat = 0.5f;
        // The bar count is rounded and the bars are then stretched to fill the clip: 7 s gives
        // 3.5, rounded to 4 bars of 1.75 s instead of 2 s.
        var bars = Math.Max(1, (int)MathF.Round(seconds / (beat * 4)));
        var barLength = seconds / bars;
        var noise = new NoiseSource(5);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The modulo keeps the index in range if float rounding makes the division reach bars
            // at the very end.
            var bar = (int)(t / barLength) % bars;
            var inBar = t - (int)(t / barLength) * barLength;
            var chord = bar % 4;
            var root = roots[chord];
            var stepLength = barLength / 8f;
            var step = (int)(inBar / stepLength);
            var inStep = inBar - step * stepLength;

            // Eight steps to a bar; the bass alternates between half the root and the root, so 55
            // Hz and 110 Hz for the first chord.
            var bassNote = root * (step % 2 == 0 ? 1f : 2f) / 2f;
            var bass = Pulse(t * bassNote) * 0.22f * Envelope(inStep, stepLength, 0.005f, stepLength * 0.5f);

            var pad = 0f;
            foreach (var semis in chords[chord]) pad += MathF.Sin(Tau * root * 2f * Semitones(semis) * t) * 0.06f;

            // Steps 0 to 5 run through the chord twice; steps 6 and 7 start it again an octave
            // higher.
            var arpNote = root * 4f * Semitones(chords[chord][step % 3] + (step >= 6 ? 12 : 0));
            var arp = Triangle(t * arpNote) * 0.12f * MathF.Exp(-inStep * 14f);

            var inBeat = inBar % (barLength / 4f);
            var kick = MathF.Sin(Tau * (60f + 80f * MathF.Exp(-inBeat * 30f)) * inBeat) * MathF.Exp(-inBeat * 12f) * 0.35f;
            var hat = step % 2 == 1 ? noise.Next() * MathF.Exp(-inStep * 60f) * 0.08f : 0f;
            s[i] = bass + pad + arp + kick + hat;
        }
        // Fade the very ends so the loop joins smoothly.
        var edge = Math.Min(s.Length / 2, Rate / 100);
        // The ramps last 10 ms, or half the array if that is less, so they cannot overlap; the
        // first and last samples become zero.
        for (var i = 0; i < edge; i++)
        {
            var g = i / (float)edge;
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
        return s;
    }

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);
    /// <summary>
    /// Square wave; like Triangle it takes a position in cycles, not radians, and uses only the
    /// fraction.
    /// </summary>
    private static float Pulse(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    private static float Triangle(float cycles)
    {
        var p = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Repeatable white noise.</summary>
    private struct NoiseSource(uint seed)
    {
        /// <summary>
        /// The added 1 gives seed 0 a state of 1; a state of 0 would stay 0 through the shifts
        /// below.
        /// </summary>
        private uint state = seed * 2654435761u + 1;

        /// <summary>
        /// Advances the state in place, so the struct must stay in a plain local: a copy or a
        /// readonly field would repeat values.
        /// </summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
