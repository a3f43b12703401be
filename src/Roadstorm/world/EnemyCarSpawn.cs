namespace Roadstorm.World;

/// <summary>
/// Fills the road of a level run: every 300 units the player covers, one batch of up to three rows
/// of traffic and obstacles, 2400 units ahead, never two consecutive copies in one lane.
/// </summary>
public sealed class EnemyCarSpawn : WaveSpawner
{
    public static EnemyCarSpawn? instance;
    public static float addNewEnemyAfter;
    public static float add;
    public static int enemyPickingLow;
    public static int enemyPickingHigh;
    public static int RandomLowNumber;
    public static int RandomHighNumber;

    public Template[] enemyCar = [];
    public float[] posInX = [];
    public int carHighNumber = 9;
    public int lastRandomX;

    static EnemyCarSpawn() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        addNewEnemyAfter = 0;
        add = 300;
        enemyPickingLow = 0;
        enemyPickingHigh = 14;
        RandomLowNumber = 1;
        RandomHighNumber = 0;
    }

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public override void Start() => posInX = [-50f, -18f, 14f, 50f];

    // Level runs only, while live.
    protected override bool Spawning => GameState.RunIsLive && Prefs.GetInt(SavedKeys.Vesk) == 0;

    protected override float Spacing => add;

    protected override (int Low, int High) SlotRange => (RandomLowNumber, RandomHighNumber);

    public void SpawnEnemy() => SpawnWave();

    /// <summary>Draws a lane other than the last one drawn (the first of a run is never lane 0).</summary>
    public int RandomInX()
    {
        int lane;
        do lane = Random.Range(0, 4);
        while (lane == lastRandomX);
        lastRandomX = lane;
        return lane;
    }

    protected override void Fill(int copies)
    {
        if (copies == 0) return;
        for (var i = 0; i < copies; i++) PlaceCopy();
        startingPoint += addNewEnemyAfter;
    }

    private void PlaceCopy()
    {
        var b = Random.Range(enemyPickingLow, enemyPickingHigh);
        var copy = Instantiate(enemyCar[b]);
        copy.SetParent(GameObject, keepWorldPlacement: true);
        var y = b >= 0 && b <= carHighNumber ? 2f : 10f;
        var x = posInX[RandomInX()];
        copy.Position = new Vector3(x, y, startingPoint);
        Log.Begin().Append("instantiate enemy : ").Append(copy.Position)
            .Append(" playyyer: ").Append(playerObject?.Position ?? Vector3.Zero).End();
    }
}
