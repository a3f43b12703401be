/*
 * Checks the text that the engine log and LogText produce for vectors, floats, booleans and lines
 * built from parts. Each case goes through Logged, which runs the write under a German culture and
 * hands back the one line that reached a memory sink. Where LogText has a matching method, its
 * result is held against the same expected text, so the two ways of formatting must agree.
 */
using System.Globalization;
using System.Numerics;

namespace Roadstorm.Engine.Tests;

public class LogFormatTests
{
    private static string Logged(Action<EngineLog> write)
    {
        var previous = CultureInfo.CurrentCulture;
        // A culture with a decimal comma must not leak into the log.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var log = new EngineLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            write(log);
            return Assert.Single(sink.Lines);
        }
        finally
        {
            // Put back even when the write or the assertion throws, or later code on this thread
            // would format with a decimal comma.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(1.234f, -5f, 100.256f, "(1.23, -5.00, 100.26)")]
    [InlineData(0f, 0.5f, 1234567f, "(0.00, 0.50, 1234567.00)")]
    [InlineData(-0.001f, 0.004f, -0.0049f, "(0.00, 0.00, 0.00)")] // no "-0.00"
    public void VectorPrintsTwoDecimalsWhateverTheCulture(float x, float y, float z, string expected)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(expected, Logged(log => log.Write(v)));
        Assert.Equal(expected, LogText.Vector(v));
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(21f, "21")]
    [InlineData(-3.75f, "-3.75")]
    [InlineData(311.11f, "311.11")]
    [InlineData(0.1f, "0.1")]
    public void FloatsPrintInvariantAndShort(float value, string expected)
    {
        Assert.Equal(expected, Logged(log => log.Write(value)));
        Assert.Equal(expected, LogText.Number(value));
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void BoolsPrintCapitalised(bool value, string expected) =>
        Assert.Equal(expected, Logged(log => log.Write(value)));

    [Fact]
    public void LineBuiltFromPartsIsOneLine()
    {
        var line = Logged(log => log.Begin().Append("speed ").Append(12.5f).Append(" at ").Append(new Vector3(1, 2, 3))
            .Append(" live ").Append(true).Append(-7).End());
        // Append puts no separator between parts, so true followed by -7 reads True-7.
        Assert.Equal("speed 12.5 at (1.00, 2.00, 3.00) live True-7", line);
    }

    [Fact]
    public void LongLinesGrowTheBuffer()
    {
        // A thousand characters force the growth; the number appended afterwards shows that the
        // old content was kept and writing went on at its end.
        var text = new string('x', 1000);
        Assert.Equal(text + "0.25", Logged(log => log.Begin().Append(text).Append(0.25f).End()));
    }
}
