namespace Roadstorm.World;

/// <summary>
/// Fills the road of a level run: every 300 units the player covers, one batch of up to three rows
/// of traffic and obstacles, 2400 units ahead, never two consecutive copies in one lane.
/// </summary>
public sealed class EnemyCarSpawn : Behaviour
{
    public const float AheadOfPlayer = 2400f;

    public static EnemyCarSpawn? instance;
    public static float addNewEnemyAfter;
    public static float add;
    public static int enemyPickingLow;
    public static int enemyPickingHigh;
    public static int RandomLowNumber;
    public static int RandomHighNumber;

    public Template[] enemyCar = [];
    public float[] posInX = [];
    public float a = 50;
    public float startingPoint;
    public int carHighNumber = 9;
    public int lastRandomX;
    public GameObject? playerObject;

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

    // Made once, so placing a batch allocates nothing.
    private readonly Action<int> fillRow;

    public EnemyCarSpawn() => fillRow = FillRow;

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public override void Start() => posInX = [-50f, -18f, 14f, 50f];

    public override void Update()
    {
        if (!GameState.RunIsLive || Prefs.GetInt(SavedKeys.Vesk) != 0) return;
        playerObject = FindWithTag(GameTags.Player);
        if (playerObject is null || playerObject.Position.Z < a) return;
        SpawnEnemy();
    }

    public void SpawnEnemy()
    {
        startingPoint = a + AheadOfPlayer;
        RowSlots.FillBatch(Random, RandomLowNumber, RandomHighNumber, fillRow);
        a += add;
    }

    /// <summary>Draws a lane other than the last one drawn (the first of a run is never lane 0).</summary>
    public int RandomInX()
    {
        int lane;
        do lane = Random.Range(0, 4);
        while (lane == lastRandomX);
        lastRandomX = lane;
        return lane;
    }

    private void FillRow(int copies)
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
