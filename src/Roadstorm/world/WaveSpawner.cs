namespace Roadstorm.World;

/// <summary>
/// What the traffic and the race spawners share: each time the player's car reaches the next mark,
/// one batch of three drawn slots placed 2400 units ahead of that mark, and the mark moves on.
/// </summary>
public abstract class WaveSpawner : Behaviour
{
    public const float AheadOfPlayer = 2400f;

    /// <summary>The z the player's car must reach for the next batch.</summary>
    public float a = 50;

    /// <summary>Where the batch being placed puts its next row or item.</summary>
    public float startingPoint;
    public GameObject? playerObject;

    // Made once, so placing a batch allocates nothing.
    private readonly Action<int> fill;

    protected WaveSpawner() => fill = Fill;

    /// <summary>While false, no batch is placed.</summary>
    protected abstract bool Spawning { get; }

    /// <summary>How far the mark moves on after a batch.</summary>
    protected abstract float Spacing { get; }

    /// <summary>The range slot values are drawn from, [low, high).</summary>
    protected abstract (int Low, int High) SlotRange { get; }

    /// <summary>Places the copies one drawn slot gives (0 to 2).</summary>
    protected abstract void Fill(int copies);

    public override void Update()
    {
        if (!Spawning) return;
        playerObject = FindWithTag(GameTags.Player);
        if (playerObject is null || playerObject.Position.Z < a) return;
        SpawnWave();
    }

    protected void SpawnWave()
    {
        startingPoint = a + AheadOfPlayer;
        var (low, high) = SlotRange;
        RowSlots.FillBatch(Random, low, high, fill);
        a += Spacing;
    }
}
