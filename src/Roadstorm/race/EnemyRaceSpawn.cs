namespace Roadstorm.Race;

/// <summary>
/// Sets a race up: places the competitors of the briefed layout on the start line, then, every 300
/// units the player covers, a wave of up to five road items 2400 units ahead, each on its side of
/// the road.
/// </summary>
public sealed class EnemyRaceSpawn : WaveSpawner
{
    public static bool raceSpawn;
    public static float addNewEnemyAfter;
    public static int lowestboxNumber;
    public static int highestBoxNumber;
    public static int RandomLowNumber;
    public static int RandomHighNumber;

    public Template[] enemyCarForNewIdea = [];
    public Template[] boxes = [];
    public float[] posInXRace = [];
    public float[] posInX = [];
    public float add = 300;
    public int carHighNumber = 11;
    public float enemyRaceCarSpawn = 32;

    static EnemyRaceSpawn() => ResetStatics();

    internal static void ResetStatics()
    {
        raceSpawn = false;
        addNewEnemyAfter = 0;
        lowestboxNumber = 0;
        highestBoxNumber = 16;
        RandomLowNumber = 1;
        RandomHighNumber = 0;
    }

    public override void Start()
    {
        raceSpawn = false;
        Log.Write("i am calling from enemycarspawwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwn");
        posInXRace = [-55f, -25f, 25f, 55f];
        posInX = [-50f, -18f, 14f, 50f];
        Competetor();
    }

    /// <summary>
    /// The briefed race layout. Only 0 to 3 exist; any other saved value (a scene started without a
    /// race briefing) plays layout 0 rather than leaving the race without a competitor.
    /// </summary>
    public int RaceLayout
    {
        get
        {
            var race = Prefs.GetInt(SavedKeys.Race);
            return race is >= 0 and <= 3 ? race : 0;
        }
    }

    public void Competetor()
    {
        switch (RaceLayout)
        {
            case 0:
                var only = PlaceCompetitor(0, 0);
                Log.Begin().Append("Competetor ins at race 0").Append(only.Position).End();
                break;
            case 1:
                PlaceCompetitor(1, 0);
                PlaceCompetitor(2, 1);
                break;
            case 2:
                PlaceCompetitor(3, 2);
                PlaceCompetitor(4, 3);
                break;
            case 3:
                PlaceCompetitor(5, 0);
                PlaceCompetitor(6, 1);
                break;
        }
        raceSpawn = true;
    }

    // From the start, countdown or not, until the car stops or the race is won.
    protected override bool Spawning => !MainLevelUp.gameOverBool && DriveCar.canDrive;

    protected override float Spacing => add;

    protected override (int Low, int High) SlotRange => (RandomLowNumber, RandomHighNumber);

    public void SpawnAcheivements() => SpawnWave();

    /// <summary>Item lane on the player's side of the road, by race layout.</summary>
    public int RandomInX() => RaceLayout switch
    {
        0 => Random.Range(1, 4),
        2 => Random.Range(0, 2),
        _ => Random.Range(2, 4),
    };

    /// <summary>Item lane on the competitors' side of the road, by race layout.</summary>
    public int CalculateForCar() => RaceLayout switch
    {
        0 => 0,
        2 => Random.Range(2, 4),
        _ => Random.Range(0, 2),
    };

    private GameObject PlaceCompetitor(int template, int lane)
    {
        var car = Instantiate(enemyCarForNewIdea[template]);
        car.SetParent(GameObject, keepWorldPlacement: true);
        car.Position = new Vector3(posInXRace[lane], 2f, enemyRaceCarSpawn);
        return car;
    }

    protected override void Fill(int count)
    {
        for (var i = 0; i < count; i++) PlaceItem();
    }

    private void PlaceItem()
    {
        var k = Random.Range(lowestboxNumber, highestBoxNumber);
        var item = Instantiate(boxes[k]);
        item.SetParent(GameObject, keepWorldPlacement: true);
        int lane;
        float y;
        if (k <= carHighNumber)
        {
            lane = RandomInX();
            y = k <= 1 ? 10f : 2f;
        }
        else
        {
            lane = CalculateForCar();
            y = 10f;
        }
        item.Position = new Vector3(posInX[lane], y, startingPoint);
        startingPoint += addNewEnemyAfter;
    }
}
