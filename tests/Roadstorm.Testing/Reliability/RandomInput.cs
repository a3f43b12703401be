using Roadstorm.Engine;
using Roadstorm.Hosting;
using Roadstorm.Scenes;

namespace Roadstorm.Testing.Reliability;

/// <summary>
/// A player mashing everything: taps, presses and releases on whatever controls are visible, keys
/// (controls by name, shown or not, as the host's key bindings send them) and sudden tilts, some of
/// them out of range.
/// </summary>
public sealed class RandomInput : IFrameInput
{
    private static readonly string[] ControlNames =
        typeof(RunControls).Assembly.GetTypes()
            .Where(t => t is { Namespace: "Roadstorm.Scenes", IsAbstract: true, IsSealed: true } && t.Name.EndsWith("Controls", StringComparison.Ordinal))
            .SelectMany(t => t.GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!))
            .ToArray();

    private static readonly float[] OddTilts = [float.NaN, float.PositiveInfinity, -3f, 3f, -1f, 1f];

    private readonly Random random;

    public RandomInput(int seed) => random = new Random(seed);

    public void BeforeFrame(GameSession session)
    {
        var roll = random.Next(100);
        if (roll < 14)
        {
            var buttons = session.VisibleButtons();
            if (buttons.Count > 0) session.Runtime.QueueButton(buttons[random.Next(buttons.Count)], RandomEvent());
        }
        else if (roll < 18)
        {
            var name = ControlNames[random.Next(ControlNames.Length)];
            switch (RandomEvent())
            {
                case ButtonEvent.Press: session.Press(name); break;
                case ButtonEvent.Release: session.Release(name); break;
                default: session.Tap(name); break;
            }
        }
        else if (roll < 24)
        {
            session.Tilt = random.Next(20) == 0 ? OddTilts[random.Next(OddTilts.Length)] : random.NextSingle() * 2 - 1;
        }
    }

    private ButtonEvent RandomEvent() => (ButtonEvent)random.Next(3);
}
