namespace Roadstorm.IconMaker;

/// <summary>
/// draw FOLDER: the icon in every size into FOLDER/roadstorm-N.png (the PNGs are kept in the repository).
/// ico FILE PNG...: a Windows icon of those PNGs. icns FILE PNG...: a macOS icon of those PNGs.
/// </summary>
public static class Program
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "draw")
        {
            Directory.CreateDirectory(args[1]);
            foreach (var size in Sizes)
                File.WriteAllBytes(Path.Combine(args[1], $"roadstorm-{size}.png"), PngFile.Encode(IconArt.Draw(size), size, size));
            return 0;
        }
        if (args.Length >= 3 && args[0] is "ico" or "icns")
        {
            var pngs = args.Skip(2).Select(File.ReadAllBytes).ToList();
            try
            {
                File.WriteAllBytes(args[1], args[0] == "ico" ? IconContainers.Ico(pngs) : IconContainers.Icns(pngs));
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"IconMaker: {e.Message}");
                return 2;
            }
            return 0;
        }
        Console.Error.WriteLine("usage: IconMaker draw FOLDER | ico FILE PNG... | icns FILE PNG...");
        return 2;
    }
}
