using System.Diagnostics;
using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Finds and loads the interface font: the one in the settings, else the game's own copy of DejaVu
/// Sans Bold beside the executable, else the system's through fontconfig or the usual folders, else
/// raylib's built-in font. Loaded large with mipmaps so it
/// stays crisp when drawn at any size, with a copy of every glyph that has its shadow baked in.
/// </summary>
public static class FontLibrary
{
    public const int LoadSize = 72;

    // Fewer codepoints than this would leave the interface's own texts without glyphs.
    private const int LeastGlyphs = 90;

    /// <summary>Larger than any interface font (DejaVu Sans Bold is under 1 MiB; big CJK fonts stay below this).</summary>
    public const long MaxFontBytes = 64L << 20;

    /// <summary>The font the game ships, in the fonts folder beside the executable (its licence lies beside it).</summary>
    public static string BundledFile => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    public static InterfaceFont Load(string configured, EngineLog log) => Load(Task.FromResult(Search(configured)), log);

    /// <summary>
    /// Starts looking for the font and making its atlas on another thread, so it is ready by the time
    /// the window's thread needs it; <see cref="Load(Task{FontSearch}, EngineLog)"/> takes it from there.
    /// </summary>
    public static Task<FontSearch> Begin(string configured) => Task.Run(() => Search(configured));

    /// <summary>As <see cref="Begin(string)"/>, for the font named by <paramref name="configured"/>, asked on that thread.</summary>
    public static Task<FontSearch> Begin(Func<string> configured) => Task.Run(() => Search(configured()));

    /// <summary>
    /// The search begun ahead, when it was for <paramref name="configured"/> (it goes on undisturbed);
    /// else it is let go and one for <paramref name="configured"/> begins.
    /// </summary>
    public static Task<FontSearch> Reuse(Task<FontSearch>? ahead, string aheadFor, string configured)
    {
        if (ahead is null) return Begin(configured);
        if (aheadFor == configured) return ahead;
        ahead.GetAwaiter().GetResult().Discard();
        return Begin(configured);
    }

    /// <summary>The font begun with <see cref="Begin"/> as a texture, its lines in the log in the order they came.</summary>
    public static InterfaceFont Load(Task<FontSearch> begun, EngineLog log)
    {
        var search = begun.GetAwaiter().GetResult();
        search.WriteTo(log);
        var (path, prepared) = (search.Path, search.Font);
        while (path is not null)
        {
            if (prepared is not null && InterfaceFont.Upload(prepared) is { } font)
            {
                log.Write($"Interface font: {path}");
                return font;
            }
            if (path == search.Configured) log.Write(CouldNotLoad(search.Configured));
            // Only when OpenGL would not take the first one: the rest are tried here, in turn.
            (path, prepared) = search.Next();
        }
        log.Write("No TrueType font found; using raylib's built-in font");
        return InterfaceFont.BuiltIn();
    }

    private static FontSearch Search(string configured)
    {
        var search = new FontSearch(configured);
        search.Start(Candidates(configured, search.Write).GetEnumerator());
        return search;
    }

    private static string CouldNotLoad(string configured) => $"Settings: the font \"{configured}\" could not be loaded; looking for another";

    /// <summary>
    /// The candidates for the interface font, tried in turn up to the first that prepares, with the
    /// lines the search writes: kept until the log is given, then written straight to it.
    /// </summary>
    public sealed class FontSearch(string configured)
    {
        private readonly List<string> lines = new();
        private IEnumerator<string>? rest;
        private EngineLog? log;

        public string Configured { get; } = configured;
        public string? Path { get; private set; }
        public InterfaceFont.Prepared? Font { get; private set; }

        /// <summary>Lets go of the prepared font (a search that is not used).</summary>
        internal void Discard()
        {
            if (Font is { } prepared)
            {
                Raylib.UnloadImage(prepared.Atlas);
                Raylib.UnloadFont(prepared.Font);
            }
            Font = null;
            rest?.Dispose();
            rest = null;
        }

        internal void Write(string line)
        {
            if (log is null) lines.Add(line);
            else log.Write(line);
        }

        internal void WriteTo(EngineLog target)
        {
            foreach (var line in lines) target.Write(line);
            lines.Clear();
            log = target;
        }

        internal void Start(IEnumerator<string> candidates)
        {
            rest = candidates;
            (Path, Font) = Next();
        }

        /// <summary>The next candidate that prepares as a font, or nulls when none is left.</summary>
        internal (string? Path, InterfaceFont.Prepared? Font) Next()
        {
            while (rest is not null && rest.MoveNext())
            {
                var path = rest.Current;
                if (InterfaceFont.Prepare(path, LoadSize, Codepoints(), LeastGlyphs) is { } prepared) return (path, prepared);
                if (path == Configured) Write(CouldNotLoad(Configured));
            }
            rest?.Dispose();
            rest = null;
            return (null, null);
        }
    }

    private static IEnumerable<string> Candidates(string configured, Action<string> write)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            // A FIFO or a device as the font would hang the loader before the window ever shows.
            if (!File.Exists(configured)) write($"Settings: \"interface.font\" names {configured}, which does not exist; looking for another");
            else if (RegularFile.Problem(configured, MaxFontBytes) is { } problem) write($"Settings: the font \"{configured}\" {problem}; looking for another");
            else yield return configured;
        }
        if (File.Exists(BundledFile) && RegularFile.Problem(BundledFile, MaxFontBytes) is null) yield return BundledFile;
        if (FromFontconfig() is { } found) yield return found;
        foreach (var known in KnownFiles)
            if (File.Exists(known) && RegularFile.Problem(known, MaxFontBytes) is null) yield return known;
    }

    private static string? FromFontconfig()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var start = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("DejaVu Sans:bold");
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) return null;
            return output.Length > 0 && File.Exists(output) && IsTrueType(output) && RegularFile.Problem(output, MaxFontBytes) is null ? output : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>ASCII, Latin-1 and the few symbols the texts use (arrows, dashes, quotes, bullets).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2713, 0x2605, 0x25B6, 0x2212]);
        return list.Distinct().ToArray();
    }
}
