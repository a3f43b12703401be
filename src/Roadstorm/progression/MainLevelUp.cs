/*
 * Decides whether a run is won or lost. Start loads the targets that LevelUp saved, and Update
 * sends each live frame to JudgeLevelRun or JudgeRace by the saved Vesk value. Those compare the
 * targets with counters kept by DriveCar and healthBarCollectionText, then call Win or Lose, which
 * stop the driving at once and leave the closing screens to a delayed routine. In a level run, a
 * reusable one-second tick advances the clock, with timeCheck as the handshake between tick and
 * judge.
 */
namespace Roadstorm.Progression;

/// <summary>
/// The referee of a run: reads the briefed mission back, counts the seconds of a level run and, on
/// every live frame, judges the counters. The first frame that decides the run ends it.
/// </summary>
public sealed class MainLevelUp : Behaviour
{
    /// <summary>
    /// Set by Win alone; after a loss it is canDrive being false that stops Update from judging.
    /// </summary>
    public static bool gameOverBool;
    public static MainLevelUp? instance;

    /// <summary>
    /// True when no tick is pending and the next live frame may start one. The tick clears it on
    /// its first step and EndTick sets it again.
    /// </summary>
    public bool timeCheck = true;
    /// <summary>
    /// Counted whole seconds of the level run, raised by one per finished tick.
    /// </summary>
    public float time;
    public int roadComplete;
    public int collectComplete;
    public float timeComplete;
    public int roadCompleteRace;
    public int collectCompleteRace;

    private TimerTick? tick;

    // Scene data.
    public GameObject levelUpMenu = null!;
    public GameObject timeUi = null!;
    public TextLabel timeShow = null!;
    public GameObject myIdea1st = null!;
    public GameObject myIdea2nd = null!;
    public GameObject mission = null!;
    public GameObject missionRace = null!;

    static MainLevelUp() => ResetStatics();

    internal static void ResetStatics()
    {
        gameOverBool = false;
        instance = null;
    }

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    /// <summary>
    /// Only the fields of the current run kind are loaded. With a Vesk value other than 0 or 1 no
    /// targets are read, and Update judges nothing.
    /// </summary>
    public override void Start()
    {
        var vesk = Prefs.GetInt(SavedKeys.Vesk);
        if (vesk == 0)
        {
            myIdea1st.SetActive(true);
            myIdea2nd.SetActive(false);
            timeUi.SetActive(true);
            time = 0;
            timeShow.Text = FloatText.Of(time);
            roadComplete = Prefs.GetInt(SavedKeys.Road);
            collectComplete = Prefs.GetInt(SavedKeys.Collect);
            timeComplete = Prefs.GetFloat(SavedKeys.Time);
        }
        else if (vesk == 1)
        {
            myIdea2nd.SetActive(true);
            myIdea1st.SetActive(false);
            timeUi.SetActive(false);
            roadCompleteRace = Prefs.GetInt(SavedKeys.Road);
            collectCompleteRace = Prefs.GetInt(SavedKeys.Collect);
        }
        Log.Write("its starting");
    }

    public override void Update()
    {
        // All three conditions must hold, so neither the judging nor a new timer tick starts
        // before the countdown flag is set or while the car may not drive.
        if (gameOverBool || !DriveCar.canDrive || !CountDownScript.start2ndScene) return;
        var vesk = Prefs.GetInt(SavedKeys.Vesk);
        if (vesk == 0) JudgeLevelRun();
        else if (vesk == 1) JudgeRace();
    }

    private void JudgeLevelRun()
    {
        var crossed = DriveCar.countForLevel;
        var boxes = healthBarCollectionText.collectBox;
        if (timeCheck)
        {
            Log.Begin().Append(roadComplete).Append("il").End();
            Log.Begin().Append(crossed).Append("cou il").End();
            StartRoutine(TimeChecking());
        }
        // Level 0 asks for 4 roads, 2 boxes and 21 seconds. Reaching the fourth road with 2 boxes
        // at 21 still wins, but with 1 box it loses.
        if (crossed == roadComplete)
        {
            if (boxes >= collectComplete && time <= timeComplete) Win(race: false);
            else Lose();
        }
        else if (time > timeComplete)
        {
            Lose();
        }
    }

    private void JudgeRace()
    {
        var target = roadCompleteRace;
        var crossed = DriveCar.countForLevel;
        if (crossed == target)
        {
            // A competitor that gets there on the same frame wins the tie.
            var rivalsBehind = DriveCar.countRace1 < target && DriveCar.countRace2 < target && DriveCar.countRace3 < target
                && DriveCar.countRace4 < target && DriveCar.countRace5 < target;
            // At level 1 (6 roads, 3 boxes) the player wins on road 6 with 3 boxes if the best
            // rival is on 5. Arriving first with 2 boxes is a loss.
            if (rivalsBehind && healthBarCollectionText.collectBox >= collectCompleteRace) Win(race: true);
            else Lose();
        }
        else if (crossed < target)
        {
            // The player is still short of the finish here, so one rival reaching it ends the
            // race.
            if (DriveCar.countRace1 == target || DriveCar.countRace2 == target || DriveCar.countRace3 == target
                || DriveCar.countRace4 == target || DriveCar.countRace5 == target)
                Lose();
        }
    }

    private void Win(bool race)
    {
        DriveCar.camMoveForLevelComp = true;
        // Together with canDrive this stops Update, so the level below is raised once per win.
        gameOverBool = true;
        DriveCar.canDrive = false;
        DriveCar.countForLevel = 0;
        if (race)
        {
            DriveCar.ZeroRaceCounters();
        }
        time = 0;
        // The briefing has already restored a shifted level, so a win at level 3 saves 4.
        Prefs.SetFloat(SavedKeys.Level, Prefs.GetFloat(SavedKeys.Level) + 1);
        timeCheck = false;
        Instantiation.instance!.StopAllUi();
        DataImplementer.instance!.AudioOff();
        StartRoutine(WaitForLevelUpMenu());
    }

    /// <summary>
    /// Leaves the saved level as it is, so the same mission can be briefed again.
    /// </summary>
    private void Lose()
    {
        DriveCar.camMoveCallingFromMainLevelUp = true;
        DriveCar.canDrive = false;
        DriveCar.ZeroRaceCounters();
        Instantiation.instance!.StopAllUi();
        StartRoutine(WaitForOver());
    }

    /// <summary>
    /// One timer tick; the next starts at the first live evaluation after it ends. The tick object is
    /// reused (a tick only starts once the last one has ended), so the timer makes no garbage.
    /// </summary>
    public IEnumerator TimeChecking() => (tick ??= new TimerTick(this)).Restart();

    private void EndTick()
    {
        time += 1;
        // The limit is read from the store, where the briefing put it; the fifth tick of level 0
        // shows 5/21.
        timeShow.Text = FloatText.Ratio(time, Prefs.GetFloat(SavedKeys.Time));
        timeCheck = true;
    }

    /// <summary>The timer tick as a reusable routine: clear the flag, wait a second, count it.</summary>
    private sealed class TimerTick(MainLevelUp owner) : IEnumerator
    {
        private int step;

        public object? Current { get; private set; }

        public TimerTick Restart()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            // The step moves on before its case runs: the first call clears the flag and waits,
            // the second counts the second, and further calls do nothing until Restart.
            switch (step++)
            {
                case 0:
                    owner.timeCheck = false;
                    Current = Wait.Seconds(1f);
                    return true;
                case 1:
                    owner.EndTick();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    public IEnumerator WaitForLevelUpMenu()
    {
        yield return Wait.Seconds(1f);
        DriveCar.camMoveForLevelComp = false;
        levelUpMenu.SetActive(true);
        Instantiation.canDeleteRoadAfterOver = true;
        // Writing "no" after the advert keeps later wins from showing one until the key is set to
        // "yes" again.
        if (Prefs.GetString(SavedKeys.UpdateCallOnlyOneForAds) == "yes")
        {
            AdManagerForThisGame.instance!.ShowFullScreenAd();
            Prefs.SetString(SavedKeys.UpdateCallOnlyOneForAds, "no");
        }
    }

    public IEnumerator WaitForOver()
    {
        // The camera flag set by Lose stays up for this 0.4 seconds, and only then is
        // DataImplementer told that the run is over.
        yield return Wait.Seconds(0.4f);
        DataImplementer.instance!.isOver = true;
        DriveCar.camMoveCallingFromMainLevelUp = false;
    }

    /// <summary>Shows the briefing panel of the run kind.</summary>
    public void Mission()
    {
        var vesk = Prefs.GetInt(SavedKeys.Vesk);
        if (vesk == 0)
        {
            mission.SetActive(true);
            missionRace.SetActive(false);
        }
        else if (vesk == 1)
        {
            missionRace.SetActive(true);
            mission.SetActive(false);
        }
    }
}
