using System.CommandLine;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// The bench's switch for the speed effects (hidden from --help): "--feel off" times a run frame
/// without them, "--feel -bend,-sound" without some. Players turn shake and flashes off in the
/// Gameplay settings instead.
/// </summary>
public static class FeelOption
{
    private static readonly Option<FeelSwitches?> Option = new("--feel")
    {
        Hidden = true,
        HelpName = "on|off|LIST",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            var switches = FeelSwitches.Parse(text, out var problem);
            if (switches is null) r.AddError($"--feel takes on, off or a list of effects: {problem}.");
            return switches;
        },
    };

    public static void Register(RootCommand root) => root.Options.Add(Option);

    public static FeelSwitches? From(ParseResult result) => result.GetValue(Option);
}
