namespace Roadstorm.Shell;

/// <summary>
/// The level-up menu's NEXT: back to the main menu, then the main menu's own PLAY and the same
/// car's card are tapped for the player, one frame apart, so the briefing (or the not-enough-missiles
/// panel, or the last level's panel) comes up exactly as those clicks would bring it.
/// </summary>
public sealed class NextMission : Behaviour
{
    /// <summary>The car the next mission is briefed with, carried across the scene load.</summary>
    public sealed class Request
    {
        public int Car { get; set; }
    }

    public Button? play;
    public GameObject? carSelection;
    public Button?[] carCards = [];

    private int car;
    private int framesLeft;

    /// <summary>The NEXT control's first operation: remember the car before the back control leaves the run.</summary>
    public static void Ask(GameRuntime runtime, int car)
    {
        var request = runtime.Services.Find<Request>();
        if (request is null)
        {
            request = new Request();
            runtime.Services.Set(request);
        }
        request.Car = car;
    }

    public override void Start()
    {
        var request = Runtime.Services.Find<Request>();
        if (request is null || request.Car is < 1 or > 3) return;
        var asked = request.Car;
        request.Car = 0;
        Begin(asked);
    }

    /// <summary>PLAY, then this car's card a frame later, as the player's own clicks would; false when there is no PLAY.</summary>
    public bool Begin(int withCar)
    {
        if (play is null || withCar is < 1 or > 3) return false;
        car = withCar;
        // The tap acts in the next frame; if the car selection is not up by the one after, give up.
        framesLeft = 2;
        Runtime.QueueButton(play, ButtonEvent.Tap);
        return true;
    }

    public override void Update()
    {
        if (car == 0) return;
        if (carSelection is { ActiveSelf: true })
        {
            if (carCards.Length >= car && carCards[car - 1] is { } card) Runtime.QueueButton(card, ButtonEvent.Tap);
            car = 0;
        }
        else if (--framesLeft <= 0)
        {
            car = 0;
        }
    }
}
