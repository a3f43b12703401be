/*
 * Start lays two segments, and Update then works in one of three modes: a level run follows the
 * player, a race follows both cars, and otherwise a raised canDeleteRoadAfterOver takes the road
 * down. The z thresholds nextRoadSpawn and deleteRoad each move on by one segment length when
 * passed. SpawnRoads appends to activeRoads and DeleteRoad takes from its front, so the list stays
 * ordered from oldest to newest.
 */
namespace Roadstorm.World;

/// <summary>
/// Streams the endless road: keeps a short chain of segments ahead of the leading car, removes the
/// oldest once the trailing car is far enough past it, and clears the road after a run.
/// </summary>
public sealed class Instantiation : Behaviour
{
    public const float SegmentLength = 1200f;

    public static Instantiation? instance;
    public static bool canDeleteRoadAfterOver;

    public Template[] roads = [];
    public SkyLook[] skies = [];
    public List<GameObject> activeRoads = new();
    public int roadFamily;
    public int spawnZ;
    public float nextRoadSpawn = 300;
    public float deleteRoad = 1500;
    public GameObject? playerObject;
    public GameObject? playerObjectLate;

    public GameObject? lightyScreenUi;
    public GameObject? collectionUi;
    public GameObject? roadUi;
    public GameObject? healthUi;
    public GameObject? timeUi;
    public GameObject? mute;
    public GameObject? missileUi;

    static Instantiation() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        canDeleteRoadAfterOver = false;
    }

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public override void Start()
    {
        // The flag is static and may still be up from an earlier run; left up, Update would remove
        // the new segments before the run goes live.
        canDeleteRoadAfterOver = false;
        activeRoads = new List<GameObject>();
        // The upper bound is exclusive, so skies needs at least five entries.
        Runtime.Render.Sky = skies[Random.Range(0, 5)];
        roadFamily = Random.Range(0, 2);
        SpawnRoads();
        SpawnRoads();
    }

    public override void Update()
    {
        var vesk = Prefs.GetInt(SavedKeys.Vesk);
        var running = !MainLevelUp.gameOverBool && DriveCar.canDrive && CountDownScript.start2ndScene;
        if (running && vesk == 0)
        {
            playerObject = FindWithTag(GameTags.Player);
            if (playerObject is null) return;
            // With the default fields, the car passing z 300 adds the segment at 2400, and passing
            // 1500 adds the one at 3600.
            if (playerObject.Position.Z >= nextRoadSpawn)
            {
                SpawnRoads();
                nextRoadSpawn += SegmentLength;
            }
            // The first removal, at z 1500, takes the segment placed at 0. The same frame has just
            // added one, so the chain stays at three.
            if (playerObject.Position.Z >= deleteRoad)
            {
                DeleteRoad();
                deleteRoad += SegmentLength;
            }
        }
        else if (running && vesk == 1 && EnemyRaceSpawn.raceSpawn)
        {
            Log.Write(true);
            var player = FindWithTag(GameTags.Player);
            var rival = FindWithTag(GameTags.Race);
            if (player is null || rival is null) return;
            // A tie counts for the competitor.
            var playerLeads = player.Position.Z > rival.Position.Z;
            // The leader drives spawning and the trailing car drives removal, so no road vanishes
            // under the one behind. With the leader at 2700 and the other at 1400, segments are
            // added but none is removed.
            playerObject = playerLeads ? player : rival;
            playerObjectLate = playerLeads ? rival : player;
            if (playerObject.Position.Z >= nextRoadSpawn)
            {
                SpawnRoads();
                nextRoadSpawn += SegmentLength;
            }
            if (playerObjectLate.Position.Z >= deleteRoad)
            {
                DeleteRoad();
                deleteRoad += SegmentLength;
            }
        }
        else if (canDeleteRoadAfterOver)
        {
            // One segment goes per frame. Traffic cars and hostile missiles watch the same flag
            // and destroy themselves while it is up.
            DeleteRoad();
            deleteRoad += SegmentLength;
        }
    }

    public void SpawnRoads()
    {
        // Family 0 draws from roads 0 to 2 and family 1 from 3 to 5, so a run keeps to one set and
        // the array needs six entries.
        var index = roadFamily == 0 ? Random.Range(0, 3) : Random.Range(3, 6);
        var segment = Instantiate(roads[index]);
        segment.SetParent(GameObject, keepWorldPlacement: true);
        segment.Position = new Vector3(0, 1.5f, spawnZ);
        spawnZ += (int)SegmentLength;
        activeRoads.Add(segment);
    }

    public void DeleteRoad()
    {
        if (activeRoads.Count == 0)
        {
            // Three segments take three calls to clear; the fourth finds the list empty and lowers
            // the flag.
            canDeleteRoadAfterOver = false;
            return;
        }
        Destroy(activeRoads[0]);
        activeRoads.RemoveAt(0);
    }

    /// <summary>Hides the seven panels of the run display.</summary>
    public void StopAllUi()
    {
        lightyScreenUi?.SetActive(false);
        collectionUi?.SetActive(false);
        roadUi?.SetActive(false);
        healthUi?.SetActive(false);
        timeUi?.SetActive(false);
        mute?.SetActive(false);
        missileUi?.SetActive(false);
    }
}
