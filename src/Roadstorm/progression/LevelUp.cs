/*
 * Turns the saved level into a briefed mission and runs the small panels of the level menu.
 * GiveRoadAndText applies the level shift, picks a table row through One, Two or Three and passes
 * it to LevelRun or Race. Those write the targets to the preference store and the spawner bounds
 * to statics, then call Mission, which reads the store back and shows a briefing or the refusal.
 * MainLevelUp reads the same keys when the run starts, so the store carries the mission between
 * them.
 */
namespace Roadstorm.Progression;

/// <summary>
/// The ladder of twenty levels: turns the saved level into a mission (targets saved for the run
/// scene, spawner densities, the briefing panel), and keeps the level menu's small panels.
/// </summary>
public sealed class LevelUp : Behaviour
{
    public static LevelUp? instance;
    public static int roadCount;
    public static float timeCount;
    public static int collectBoxCount;
    /// <summary>
    /// Set by LevelShift when the saved level borrows the mission below it. It tells a row with
    /// RaisesWhenShifted to add the level back, and stays set until a row with ClearsShiftFlag or
    /// ResetStatics clears it.
    /// </summary>
    public static bool canLevelIncrease;
    public static int collectBoxCountRace;
    public static int roadCountRace;
    /// <summary>
    /// Mission raises it and BackFromNotEnoughDiamond lowers it; Update makes the panel follow it
    /// on each frame.
    /// </summary>
    public static bool notEnoughDiamondBool;

    /// <summary>A level-run row: roads to cross, time limit, boxes, traffic bound.</summary>
    public readonly record struct LevelRunRow(int Level, int Road, float Time, int Collect, int TrafficBound, bool RaisesWhenShifted);

    /// <summary>A race row: competitor line-up, boxes, roads to the finish, race spawner bound.</summary>
    public readonly record struct RaceRow(int Level, int Race, int Collect, int Road, int RaceBound, bool ClearsShiftFlag);

    /// <summary>
    /// One, Two and Three pick these rows by array position, not by their Level value, so inserting
    /// or reordering a row changes which mission a level gets. The traffic bound falls from 19 at
    /// level 0 to 7 at level 18.
    /// </summary>
    public static readonly LevelRunRow[] LevelRunRows =
    [
        new(0, 4, 21, 2, 19, false),
        new(2, 5, 24, 6, 15, true),
        new(5, 5, 23, 8, 12, true),
        new(7, 6, 27, 9, 11, false),
        new(9, 6, 26, 10, 10, true),
        new(11, 7, 30, 11, 10, false),
        new(13, 7, 29, 13, 9, true),
        new(16, 8, 33, 14, 8, true),
        new(18, 8, 32, 17, 7, false),
    ];

    /// <summary>
    /// Also picked by position. Levels found in neither table (3, 6, 10, 14, 17) are the ones
    /// LevelShift lowers, and each lands on a level-run row that raises when shifted.
    /// </summary>
    public static readonly RaceRow[] RaceRows =
    [
        new(1, 0, 3, 6, 17, true),
        new(4, 1, 9, 6, 15, true),
        new(8, 2, 10, 7, 12, true),
        new(12, 3, 13, 8, 11, true),
        new(15, 3, 15, 8, 10, true),
        new(19, 1, 19, 8, 7, false),
    ];

    // Briefing (scene data).
    public GameObject mission = null!;
    public GameObject missionRace = null!;
    public TextLabel roadText = null!;
    public TextLabel timeText = null!;
    public TextLabel BoxAcheiveText = null!;
    public TextLabel BoxAcheiveRaceText = null!;

    // Level menu panels (scene data).
    public TextLabel missile = null!;
    public GameObject notEnoughDiamond = null!;
    public GameObject dev = null!;
    public GameObject gotDiamondsUi = null!;
    public GameObject noInternet = null!;
    public GameObject allLevelDone = null!;

    // The developer's profile pages (configuration).
    public string facebookUrl = "";
    public string instaUrl = "";
    public string youTubeUrl = "";

    /// <summary>
    /// Starts at a value no normal stock has, so the first Update fills the label even when the
    /// stock is zero.
    /// </summary>
    private int shownMissiles = int.MinValue;

    static LevelUp() => ResetStatics();

    /// <summary>
    /// Run by the static constructor before the type is first used. A new static that holds state
    /// needs its starting value here too, or it would survive a reset.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        roadCount = 0;
        timeCount = 0;
        collectBoxCount = 0;
        canLevelIncrease = false;
        collectBoxCountRace = 0;
        roadCountRace = 0;
        notEnoughDiamondBool = false;
    }

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public override void Update()
    {
        var stock = Prefs.GetInt(SavedKeys.Missiles);
        if (stock != shownMissiles)
        {
            // Remembering the stock limits text writes to the frames where it changed, for example
            // after CollectMissiles.
            shownMissiles = stock;
            missile.Text = NumberText.Of(stock);
        }
        // The notice stays up for as long as the refusal stands, whatever else hid it.
        if (notEnoughDiamond.ActiveSelf != notEnoughDiamondBool) notEnoughDiamond.SetActive(notEnoughDiamondBool);
    }

    public void GiveRoadAndText()
    {
        if (!MenuDataHandler.canGiveRoadAndText) return;
        // Must come before the level is read: a saved 3 becomes 2 here, and the row for level 2 is
        // then found below.
        LevelShift.Apply(Prefs);
        var level = Prefs.GetFloat(SavedKeys.Level);
        // Winning level 19 saves 20, which is outside the three ranges and opens the all-done
        // panel.
        if (level >= 0 && level <= 5) One(level);
        else if (level >= 6 && level <= 12) Two(level);
        else if (level >= 13 && level <= 19) Three(level);
        else allLevelDone.SetActive(true);
    }

    /// <summary>
    /// Level 3 needs no branch, as the shift has already turned it into 2.
    /// </summary>
    private void One(float level)
    {
        if (level == 0) LevelRun(LevelRunRows[0]);
        else if (level == 1) Race(RaceRows[0]);
        else if (level == 2) LevelRun(LevelRunRows[1]);
        else if (level == 4) Race(RaceRows[1]);
        else if (level == 5) LevelRun(LevelRunRows[2]);
    }

    /// <summary>
    /// Levels 6 and 10 have no branch: they arrive as 5, handled by One, and 9.
    /// </summary>
    private void Two(float level)
    {
        if (level == 7) LevelRun(LevelRunRows[3]);
        else if (level == 8) Race(RaceRows[2]);
        else if (level == 9) LevelRun(LevelRunRows[4]);
        else if (level == 11) LevelRun(LevelRunRows[5]);
        else if (level == 12) Race(RaceRows[3]);
    }

    /// <summary>
    /// Levels 14 and 17 arrive here as 13 and 16.
    /// </summary>
    private void Three(float level)
    {
        if (level == 13) LevelRun(LevelRunRows[6]);
        else if (level == 15) Race(RaceRows[4]);
        else if (level == 16) LevelRun(LevelRunRows[7]);
        else if (level == 18) LevelRun(LevelRunRows[8]);
        else if (level == 19) Race(RaceRows[5]);
    }

    private void LevelRun(in LevelRunRow row)
    {
        // Undoes the shift: level 3 was saved as 2, goes back to 3 here, and a win then saves 4. A
        // player really on level 2 has the flag clear and stays on 2.
        if (row.RaisesWhenShifted && canLevelIncrease)
            Prefs.SetFloat(SavedKeys.Level, Prefs.GetFloat(SavedKeys.Level) + 1);
        // Vesk 0 marks a level run and 1 a race; Mission and MainLevelUp branch on it, so it has
        // to be saved before Mission is called.
        Prefs.SetInt(SavedKeys.Vesk, 0);
        roadCount = row.Road;
        timeCount = row.Time;
        collectBoxCount = row.Collect;
        EnemyCarSpawn.RandomHighNumber = row.TrafficBound;
        EnemyCarSpawn.addNewEnemyAfter = 180;
        if (row.Level == 0) Log.Write("its added in 0");
        roadText.Text = "  " + NumberText.Of(roadCount);
        timeText.Text = FloatText.Of(timeCount);
        BoxAcheiveText.Text = " " + NumberText.Of(collectBoxCount);
        Prefs.SetInt(SavedKeys.Road, roadCount);
        Prefs.SetFloat(SavedKeys.Time, timeCount);
        Prefs.SetInt(SavedKeys.Collect, collectBoxCount);
        if (row.Level == 0) Log.Write("its in level 0 all done");
        else if (row.Level == 2) Log.Write("its in level 2 all done");
        Mission();
    }

    private void Race(in RaceRow row)
    {
        // Drops a flag left over from a shifted level. If level 4 did not clear the one set at
        // level 3, the briefing of level 5 would save 6 and a win would skip to 7.
        if (row.ClearsShiftFlag) canLevelIncrease = false;
        Prefs.SetInt(SavedKeys.Vesk, 1);
        Prefs.SetInt(SavedKeys.Race, row.Race);
        collectBoxCountRace = row.Collect;
        roadCountRace = row.Road;
        EnemyRaceSpawn.RandomHighNumber = row.RaceBound;
        EnemyRaceSpawn.addNewEnemyAfter = 180;
        BoxAcheiveRaceText.Text = " " + NumberText.Of(collectBoxCountRace);
        if (row.Level == 1) Log.Write("its added");
        // Races share the Collect and Road keys with level runs, so each briefing overwrites the
        // last one's targets. No time limit is saved, since a race has none.
        Prefs.SetInt(SavedKeys.Collect, collectBoxCountRace);
        Prefs.SetInt(SavedKeys.Road, roadCountRace);
        if (row.Level == 1) Log.Write("its in level 1 all done");
        Mission();
    }

    /// <summary>Offers the briefed mission only while the missile stock covers its box target.</summary>
    public void Mission()
    {
        var missiles = Prefs.GetInt(SavedKeys.Missiles);
        var collect = Prefs.GetInt(SavedKeys.Collect);
        // Level 0 asks for 2 boxes, so a stock of 2 opens its briefing and a stock of 1 brings the
        // refusal.
        if (missiles >= collect)
        {
            var vesk = Prefs.GetInt(SavedKeys.Vesk);
            if (vesk == 0)
            {
                mission.SetActive(true);
                missionRace.SetActive(false);
                Log.Write("mission true");
            }
            else if (vesk == 1)
            {
                missionRace.SetActive(true);
                mission.SetActive(false);
                Log.Write("mission race true");
            }
        }
        else
        {
            notEnoughDiamond.SetActive(true);
            // Without the flag, the next Update would hide the panel just shown.
            notEnoughDiamondBool = true;
        }
    }

    public void Devloper()
    {
        dev.SetActive(true);
        Log.Write("activated developer");
    }

    public void BackDev() => dev.SetActive(false);

    public void Facebook() => ProfilePages.Open(Runtime, facebookUrl);

    public void Insta() => ProfilePages.Open(Runtime, instaUrl);

    public void YouTube() => ProfilePages.Open(Runtime, youTubeUrl);

    public void BackFromNotEnoughDiamond()
    {
        notEnoughDiamond.SetActive(false);
        // Only with MainMenu.scene at 0 does closing the notice lead back to car selection, and
        // MenuDataHandler must have an instance by then.
        if (MainMenu.scene == 0) MenuDataHandler.instance!.carSelectionMenu.SetActive(true);
        notEnoughDiamondBool = false;
    }

    public void BackFromNoInternet() => noInternet.SetActive(false);

    public void CollectMissiles()
    {
        SavedCounter.Add(Prefs, SavedKeys.Missiles, 30);
        gotDiamondsUi.SetActive(false);
    }

    public void AllLevelDoneOkButton()
    {
        Runtime.App.Quit();
        Log.Write("Aplication closed");
    }
}
