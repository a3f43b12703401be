using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Tests;

/// <summary>How the X server's button presses and releases are handed out as clicks, read by read.</summary>
public class RawClickCountTests
{
    [Theory]
    // Buttons between reads ('d' down, 'u' up, '|' a read), then what each read hands out as presses/releases.
    [InlineData("du|", "1/1")]
    [InlineData("dudu|", "2/2")]
    // A read between the press and the release (a wake from rest comes at the press): the press is kept for the next read.
    [InlineData("d|u|", "1/0 1/1")]
    [InlineData("d|||u|", "1/0 1/0 1/0 1/1")]
    // A release whose press was handed out whole before is not carried.
    [InlineData("du|u|", "1/1 0/1")]
    [InlineData("|", "0/0")]
    public void Each_read_hands_out_whole_clicks_and_keeps_an_open_press(string events, string expected)
    {
        var clicks = new RawClickCount();
        var reads = new List<string>();
        foreach (var e in events)
        {
            if (e == '|')
            {
                var (presses, releases) = clicks.Drain();
                reads.Add($"{presses}/{releases}");
            }
            else clicks.Button(down: e == 'd');
        }
        Assert.Equal(expected, string.Join(' ', reads));
    }
}
