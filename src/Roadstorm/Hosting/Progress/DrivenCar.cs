namespace Roadstorm.Hosting;

/// <summary>
/// The car of the last run started in this session, kept across scene loads (the main menu picks
/// car 1 again when it loads), so a continue from the main menu briefs with the car the player drove.
/// </summary>
public sealed class DrivenCar
{
    public int Car { get; private set; }

    public static void Note(GameRuntime runtime, int car)
    {
        if (car is < 1 or > 3) return;
        var driven = runtime.Services.Find<DrivenCar>();
        if (driven is null)
        {
            driven = new DrivenCar();
            runtime.Services.Set(driven);
        }
        driven.Car = car;
    }

    /// <summary>The car driven last, or the first car before any run.</summary>
    public static int Of(GameRuntime runtime) => runtime.Services.Find<DrivenCar>()?.Car is { } car and >= 1 and <= 3 ? car : 1;
}
