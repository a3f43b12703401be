namespace Roadstorm.Run;

/// <summary>Shows the car's health on its fill image and turns an empty bar into a crash.</summary>
public sealed class HealthBarScript : Behaviour
{
    public static float health;

    public FillImage? healthBar;
    public float maxHealth = 100;
    public float temp;

    static HealthBarScript() => ResetStatics();

    // Starts before the cars, which hide the bar on their own start: a hidden bar would not start
    // until the first hit showed it, and would then refill the health that hit took.
    public HealthBarScript() => UpdateOrder = -1;

    internal static void ResetStatics() => health = 0;

    public override void Start()
    {
        maxHealth = 100;
        healthBar = GameObject.Get<FillImage>();
        health = maxHealth;
    }

    public override void Update()
    {
        if (!GameState.RunIsLive) return;
        temp = health / maxHealth;
        if (temp <= 0) DriveCar.camMove = true;
        if (healthBar is not null) healthBar.FillAmount = temp;
    }
}
