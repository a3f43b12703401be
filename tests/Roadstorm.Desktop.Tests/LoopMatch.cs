using System.Numerics;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// Where in a known loop a stretch of recorded sound is, and how much of the recording one copy of
/// the loop at that place explains: one voice playing it leaves almost nothing over, two at
/// different places leave about half.
/// </summary>
public sealed class LoopMatch
{
    public const int Window = 4096;

    private readonly float[] loop;
    private readonly int size;
    private readonly Complex[] loopSpectrum;
    // Energy of the loop from its start up to each sample, round the seam: a window's energy is a difference.
    private readonly double[] energyTo;

    public LoopMatch(float[] loop)
    {
        this.loop = loop;
        size = 1;
        while (size < loop.Length + Window) size <<= 1;
        // The loop with its start again after its end, so every place's window reads on round the seam.
        loopSpectrum = new Complex[size];
        for (var i = 0; i < loop.Length + Window; i++) loopSpectrum[i] = loop[i % loop.Length];
        Fft(loopSpectrum, inverse: false);
        energyTo = new double[loop.Length + Window + 1];
        for (var i = 0; i < loop.Length + Window; i++) energyTo[i + 1] = energyTo[i] + (double)loop[i % loop.Length] * loop[i % loop.Length];
    }

    public double LoopSeconds => loop.Length / (double)NullSink.Rate;

    /// <summary>The place (seconds into the loop) that best matches <see cref="Window"/> samples from <paramref name="start"/>, and the share of their energy it leaves unexplained.</summary>
    public (double Seconds, double Left) Find(float[] recording, int start)
    {
        var chunk = new Complex[size];
        for (var i = 0; i < Window; i++) chunk[i] = recording[start + i];
        Fft(chunk, inverse: false);
        for (var i = 0; i < size; i++) chunk[i] = loopSpectrum[i] * Complex.Conjugate(chunk[i]);
        Fft(chunk, inverse: true);
        // The best fit leaves the least: the largest (c·r)²/(r·r) with a positive gain, not the largest c·r.
        var best = 0;
        var bestFit = double.NegativeInfinity;
        for (var lag = 0; lag < loop.Length; lag++)
        {
            var together = chunk[lag].Real;
            var energy = energyTo[lag + Window] - energyTo[lag];
            if (together <= 0 || energy <= 0) continue;
            var fit = together * together / energy;
            if (fit > bestFit) (best, bestFit) = (lag, fit);
        }
        double cr = 0, rr = 0, cc = 0;
        for (var i = 0; i < Window; i++)
        {
            double c = recording[start + i], r = loop[(best + i) % loop.Length];
            cr += c * r;
            rr += r * r;
            cc += c * c;
        }
        var gain = rr > 0 ? cr / rr : 0;
        double left = 0;
        for (var i = 0; i < Window; i++)
        {
            var d = recording[start + i] - gain * loop[(best + i) % loop.Length];
            left += d * d;
        }
        return (best / (double)NullSink.Rate, cc > 0 ? left / cc : 1);
    }

    /// <summary>The difference of two places in the loop, the short way round.</summary>
    public double Apart(double a, double b)
    {
        var d = Math.Abs(a - b) % LoopSeconds;
        return Math.Min(d, LoopSeconds - d);
    }

    // Iterative radix-2 with a table of the unit roots, made once per size.
    private Complex[]? roots;

    private void Fft(Complex[] a, bool inverse)
    {
        var n = a.Length;
        if (roots is null || roots.Length != n / 2)
        {
            roots = new Complex[n / 2];
            for (var k = 0; k < n / 2; k++) roots[k] = new Complex(Math.Cos(2 * Math.PI * k / n), -Math.Sin(2 * Math.PI * k / n));
        }
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var half = len / 2;
            var stride = n / len;
            for (var i = 0; i < n; i += len)
                for (var k = 0; k < half; k++)
                {
                    var w = roots[k * stride];
                    if (inverse) w = Complex.Conjugate(w);
                    var u = a[i + k];
                    var v = a[i + k + half] * w;
                    a[i + k] = u + v;
                    a[i + k + half] = u - v;
                }
        }
        if (inverse)
            for (var i = 0; i < n; i++) a[i] /= n;
    }
}
