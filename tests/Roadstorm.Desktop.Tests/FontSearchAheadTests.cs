using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The font search begun before the window opened serves only the font the settings still name.</summary>
public class FontSearchAheadTests
{
    [Theory]
    // the font the settings named when the search began, the one they name once read in full, whether the first search serves
    [InlineData("", "", true)]
    [InlineData("", "/no/such/font.ttf", false)]
    [InlineData("/no/such/font.ttf", "", false)]
    public async Task A_search_begun_for_another_font_is_let_go_and_one_for_the_named_font_begins(string aheadFor, string named, bool serves)
    {
        var ahead = FontLibrary.Begin(() => aheadFor);

        var used = FontLibrary.Reuse(ahead, aheadFor, named);

        Assert.Equal(serves, ReferenceEquals(ahead, used));
        var search = await used;
        Assert.Equal(named, search.Configured);
        var log = new EngineLog();
        var lines = new List<string>();
        log.AddSink(new ListSink(lines));
        search.WriteTo(log);
        // A missing named font is said once, in the search's own words; the search then found the game's own.
        Assert.Equal(named.Length > 0 ? 1 : 0, lines.Count(l => l.Contains("does not exist")));
        Assert.Equal(FontLibrary.BundledFile, search.Path);
        search.Discard();
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void WriteLine(ReadOnlySpan<char> line) => lines.Add(line.ToString());
        public void Flush() { }
    }
}
