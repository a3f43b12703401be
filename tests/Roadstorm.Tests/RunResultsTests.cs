namespace Roadstorm.Tests;

public class RunResultsTests
{
    /// <summary>
    /// The real run scene with its referee, briefed by hand, with no random traffic or race items:
    /// what ends the run is what the test puts on the road or does with the pedals.
    /// </summary>
    private sealed class Run
    {
        public readonly GameSession Session;

        /// <summary>
        /// The default clock of 999 seconds far outlasts the 90 seconds End waits, and 50 roads is
        /// a distant target, so a test that wants the mission itself to end the run lowers one of
        /// them.
        /// </summary>
        public Run(bool race = false, int road = 50, int collect = 0, float time = 999, int layout = 0, float level = 4, PersonalBests? bests = null)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetFloat(SavedKeys.TeachPlayer, 100);
            prefs.SetFloat(SavedKeys.Level, level);
            prefs.SetInt(SavedKeys.Missiles, 50);
            prefs.SetInt(SavedKeys.Vesk, race ? 1 : 0);
            prefs.SetInt(SavedKeys.Race, layout);
            prefs.SetInt(SavedKeys.Road, road);
            prefs.SetInt(SavedKeys.Collect, collect);
            prefs.SetFloat(SavedKeys.Time, time);
            GameState.ResetAll();
            // The reset would wipe the car choice, so it comes first, and the session is told not
            // to reset again.
            MenuDataHandler.carsel = 1;
            // The session carries on past component errors, which is why tests finish with
            // AssertNone: without it a broken component could go unnoticed.
            Session = GameSession.Start(new GameSessionOptions
            {
                StartScene = GameScenes.Run,
                Prefs = prefs,
                ResetGameState = false,
                SurviveBehaviourErrors = true,
                ConfigureServices = bests is null ? null : rt => rt.Services.Set(bests),
            });
            // No random traffic; a race keeps its competitors but gets no random items.
            foreach (var spawner in Session.Runtime.LiveObjects.SelectMany(o => o.Components).OfType<EnemyCarSpawn>()) spawner.Enabled = false;
            EnemyRaceSpawn.addNewEnemyAfter = int.MaxValue;
            // The spawners are quietened before these frames run, so nothing random is put on the
            // road during the countdown.
            Assert.True(Session.StepUntil(() => GameState.RunIsLive, 400), "the countdown never ended");
        }

        public GameObject Car => Session.Runtime.FindWithTag(GameTags.Player)!;
        public RunWatch Watch => Session.Runtime.FindObjectOfType<RunWatch>()!;

        /// <summary>
        /// Places an object in the car's own lane, measured from where the car is at the time of
        /// the call; no facing means no rotation.
        /// </summary>
        public GameObject Put(Template template, float ahead, float y = 2f, Quaternion? facing = null) =>
            Session.Runtime.Instantiate(template, new Vector3(Car.Position.X, y, Car.Position.Z + ahead), facing ?? Quaternion.Identity);

        /// <summary>Steps until an end menu is up and returns what it says.</summary>
        public RunEnd End(int maxFrames = 60 * 90)
        {
            // Waits for either menu, so a run that ends the wrong way fails on its outcome and not
            // on a timeout. The default limit is 60 x 90 = 5400 frames, or 90 seconds.
            Assert.True(Session.StepUntil(() => Session.IsVisible("GameOverMenu") || Session.IsVisible("LevelUpMenu"), maxFrames), "the run never ended");
            Session.Step();
            BehaviourErrors.AssertNone(Session);
            return Watch.Outcome!.Value;
        }

        public string Text(string name) => Session.Text(name);
    }

    public static TheoryData<string, RunEnd, string> Endings => new()
    {
        { "box in the lane", RunEnd.WreckedOnBox, "You crashed into a box" },
        { "car in the lane", RunEnd.WreckedOnTraffic, "You crashed into traffic" },
        { "hostile missile", RunEnd.HitByMissile, "A hostile missile hit you" },
        { "verge knocks", RunEnd.HealthGone, "Your car ran out of health" },
        { "short clock", RunEnd.TimeUp, "Time is up" },
        { "target without boxes", RunEnd.BoxesShort, "2 boxes short at the road target" },
        // Not "Mission accomplished" again: the level-up card says that already.
        { "level run done", RunEnd.MissionAccomplished, "Every target met" },
        { "rival ahead", RunEnd.RivalFirst, "A rival reached the finish first" },
        { "rival alongside", RunEnd.RivalLevel, "A rival finished level with you" },
        { "race won", RunEnd.RaceWon, "You won the race" },
        { "race target without boxes", RunEnd.BoxesShort, "2 boxes short at the road target" },
        { "box in a race", RunEnd.WreckedOnBox, "You crashed into a box" },
    };

    /// <summary>How a watching host is told each end; for a race, the place too (0: not a race).</summary>
    public static TheoryData<string, RunEnding, int> HostEndings => new()
    {
        { "box in the lane", RunEnding.Wrecked, 0 },
        { "car in the lane", RunEnding.Wrecked, 0 },
        { "hostile missile", RunEnding.Wrecked, 0 },
        { "verge knocks", RunEnding.Wrecked, 0 },
        { "short clock", RunEnding.Failed, 0 },
        { "target without boxes", RunEnding.Failed, 0 },
        { "level run done", RunEnding.Won, 0 },
        { "rival ahead", RunEnding.Failed, 2 },
        { "rival alongside", RunEnding.Failed, 2 },
        { "race won", RunEnding.Won, 1 },
        // First over the line is still a loss when the boxes are short, but in first place.
        { "race target without boxes", RunEnding.Failed, 1 },
        { "box in a race", RunEnding.Wrecked, 2 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_end_of_a_real_run_is_named_on_its_menu(string how, RunEnd expected, string headline)
    {
        var (run, menu) = Play(how);
        Assert.Equal(expected, run.End());
        var won = expected is RunEnd.MissionAccomplished or RunEnd.RaceWon;
        Assert.True(run.Session.IsVisible(won ? "LevelUpMenu" : "GameOverMenu"));
        Assert.Equal(headline, run.Text(menu + "Reason"));
        // A race run to its end starts its figures with the place, the one the race display announced; a wreck has none.
        var host = HostEndings.Single(row => (string)row[0] == how);
        var place = (RunEnding)host[1] == RunEnding.Wrecked ? 0 : (int)host[2];
        Assert.StartsWith(place > 0 ? RunOutcome.PlaceText(place) + (won || place == 1 ? "     Roads " : "") : "Roads ", run.Text(menu + "Figures"));
        Assert.Contains("     Time ", run.Text(menu + "Figures"));
        Assert.StartsWith("Top speed ", run.Text(menu + "Figures2"));
    }

    [Theory]
    [MemberData(nameof(HostEndings))]
    public void A_watching_host_is_told_how_the_run_ended_on_the_frame_it_stops(string how, RunEnding expected, int racePlace)
    {
        var (run, _) = Play(how);
        var runtime = run.Session.Runtime;
        var race = new RaceFinish();
        race.Observe(runtime);
        Assert.Equal(RunEnding.None, RunState.Ending);
        Assert.False(RunState.CarWrecked);
        Assert.True(RunState.DisplayShown);
        Assert.False(RunState.EndMenuUp);

        var told = new List<RaceResult>();
        Assert.True(run.Session.StepUntil(() =>
        {
            race.Observe(runtime);
            if (race.JustEnded is { } result) told.Add(result);
            return !RunState.IsLive;
        }, 60 * 90), "the run never stopped");

        Assert.Equal(expected, RunState.Ending);
        Assert.Equal(expected == RunEnding.Wrecked, RunState.CarWrecked);
        Assert.False(RunState.DisplayShown);
        if (racePlace > 0) Assert.Equal(new RaceResult(expected, racePlace), Assert.Single(told));
        else Assert.Empty(told);

        // Told once: the frames after it, until the end menu is up, say nothing more.
        var count = told.Count;
        Assert.True(run.Session.StepUntil(() =>
        {
            race.Observe(runtime);
            if (race.JustEnded is { } result) told.Add(result);
            return RunState.EndMenuUp;
        }, 60 * 5), "no end menu came up");
        Assert.Equal(count, told.Count);
        Assert.True(run.Session.IsVisible(expected == RunEnding.Won ? "LevelUpMenu" : "GameOverMenu"));
    }

    [Fact]
    public void The_figures_are_the_runs_own()
    {
        var bests = new PersonalBests(new MemoryRecordTable());
        var r = new Run(road: 1, time: 40, bests: bests);
        r.Session.Press(RunControls.Accelerate);
        r.Session.Step(30);
        r.Session.TapAndStep(RunControls.Fire);
        r.Session.Step(10);
        r.Session.TapAndStep(RunControls.Fire);
        var liveFrames = 42;
        Assert.True(r.Session.StepUntil(() =>
        {
            if (GameState.RunIsLive) liveFrames++;
            return r.Session.IsVisible("LevelUpMenu");
        }, 60 * 60));
        r.Session.Step();
        // The run's live time, to a tenth, the same figure the bests keep (and the briefing shows) for it.
        var fastest = bests.For(4).FastestWin!.Value;
        Assert.InRange(fastest, liveFrames / 60f - 0.1f, liveFrames / 60f + 0.1f);
        Assert.Equal($"Roads 1/1     Boxes 0/0     Time {PersonalBests.Seconds(fastest)}", r.Text("LevelUpFigures"));
        Assert.Contains("fastest win " + PersonalBests.Seconds(fastest), r.Text("LevelUpBests"));
        // Flat out the read-out tops at half of 311.5.
        Assert.Equal("Top speed 155 km/h     Missiles fired 2", r.Text("LevelUpFigures2"));
        Assert.Equal(48, r.Session.Prefs.GetInt(SavedKeys.Missiles));
        BehaviourErrors.AssertNone(r.Session);
    }

    [Fact]
    public void Bests_are_kept_per_level_and_only_a_better_run_is_a_new_best()
    {
        // Every Run has a new preference store, so this shared object is what carries bests from
        // one run to the next.
        var bests = new PersonalBests(new MemoryRecordTable());

        var fast = new Run(road: 1, level: 4, bests: bests);
        fast.Session.Press(RunControls.Accelerate);
        Assert.Equal(RunEnd.MissionAccomplished, fast.End());
        var fastest = bests.For(4).FastestWin!.Value;
        // Compared as formatted text, so the two times need to agree only to the precision a
        // player sees.
        Assert.Equal(PersonalBests.Seconds(fastest), PersonalBests.Seconds(fast.Watch.Result!.Value.LiveSeconds));
        Assert.True(fast.Session.IsVisible("LevelUpNewBest"));
        Assert.Equal($"Best: fastest win {PersonalBests.Seconds(fastest)} (NEW)", fast.Text("LevelUpBests"));

        // Slower, on the same level: the best stands and nothing is new.
        var slow = new Run(road: 1, level: 4, bests: bests);
        Assert.Equal(RunEnd.MissionAccomplished, slow.End());
        Assert.True(slow.Watch.Result!.Value.LiveSeconds > fastest);
        Assert.Equal(fastest, bests.For(4).FastestWin);
        Assert.False(slow.Session.IsVisible("LevelUpNewBest"));
        Assert.Equal($"Best: fastest win {PersonalBests.Seconds(fastest)}", slow.Text("LevelUpBests"));

        // Another level keeps its own; a won race also keeps its margin.
        var race = new Run(race: true, road: 3, level: 1, bests: bests);
        race.Session.Press(RunControls.Accelerate);
        Assert.Equal(RunEnd.RaceWon, race.End());
        Assert.Equal(1, bests.For(1).RaceMargin);
        // The race asks for no boxes and none are collected, so no box record is made.
        Assert.Null(bests.For(1).MostBoxes);
        Assert.Equal(fastest, bests.For(4).FastestWin);
        Assert.Equal("Won by 1 road", race.Text("LevelUpReasonDetail"));
        Assert.EndsWith("widest win 1 road (NEW)", race.Text("LevelUpBests"));

        // The briefing of that level shows them.
        var store = new MemoryPreferenceStore();
        // The store holds just the level, so the figures read below are that level's own mission:
        // 6 roads, not the 3 given to the race above.
        store.SetFloat(SavedKeys.Level, 1);
        var menu = ShellTestKit.Menu(store, rt => rt.Services.Set(bests));
        menu.TapOrFail(MenuControls.Play);
        menu.TapOrFail(MenuControls.SelectCar1);
        menu.Step();
        Assert.Equal(PersonalBests.Line(bests.For(1)), menu.Text("MissionRaceBests"));
        Assert.Equal(("1", "6", "3"), (menu.Text("RaceRivalsText"), menu.Text("RaceRoadsText"), menu.Text("BoxAcheiveRaceText").Trim()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wins_bests_are_kept_on_the_frame_the_level_is_saved_not_when_its_menu_comes_up(bool race)
    {
        var bests = new PersonalBests(new MemoryRecordTable());
        var r = new Run(race: race, road: race ? 3 : 1, level: 4, bests: bests);
        r.Session.Press(RunControls.Accelerate);

        // Stepping stops on the frame the win saves the next level: a close after it must find the bests too.
        Assert.True(r.Session.StepUntil(() => r.Session.Prefs.GetFloat(SavedKeys.Level) == 5, 60 * 90), "the run was never won");
        Assert.False(r.Session.IsVisible("LevelUpMenu"));
        Assert.NotNull(bests.For(4).FastestWin);
        if (race) Assert.Equal(1, bests.For(4).RaceMargin);

        // The menu then shows them as new, and keeping them twice would have made them not new.
        Assert.Equal(race ? RunEnd.RaceWon : RunEnd.MissionAccomplished, r.End());
        Assert.Equal(PersonalBests.Seconds(bests.For(4).FastestWin!.Value), PersonalBests.Seconds(r.Watch.Result!.Value.LiveSeconds));
        Assert.True(r.Session.IsVisible("LevelUpNewBest"));
        Assert.Contains("(NEW)", r.Text("LevelUpBests"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void The_race_briefing_counts_the_rivals_the_race_puts_on_the_line(int layout, int rivals)
    {
        var r = new Run(race: true, road: 6, level: 1, layout: layout);
        // The tag alone could match other race objects, so a rival is counted when it also has a
        // box collider.
        Assert.Equal(rivals, r.Session.Runtime.LiveObjects.Count(o => o.Tag == GameTags.Race && o.Get<BoxCollider>() is not null));
        // The briefing's count is held to the same expected number as the cars on the line, so a
        // change to one without the other fails here.
        Assert.Equal(rivals, RaceBriefingRows.RivalsIn(layout));
        BehaviourErrors.AssertNone(r.Session);
    }

    private static (Run Run, string Menu) Play(string how)
    {
        switch (how)
        {
            case "box in the lane":
            {
                var r = new Run();
                r.Put(HazardTemplates.Crate("Box", moving: false, 2), 300);
                return (r, "GameOver");
            }
            case "car in the lane":
            {
                var r = new Run();
                r.Put(HazardTemplates.Sedan("Car", WorldModels.TrafficBlue, HazardTemplates.CarMover.Update, 2), 300);
                // Traffic drives away down the road: catch it up.
                r.Session.Press(RunControls.Accelerate);
                return (r, "GameOver");
            }
            case "hostile missile":
            {
                var r = new Run();
                r.Put(HazardTemplates.HostileMissile("Missile", 10), 600, 10, HazardTemplates.FacingThePlayer);
                return (r, "GameOver");
            }
            case "verge knocks":
            {
                var r = new Run();
                var drive = r.Car.Get<DriveCar>()!;
                for (var i = 0; i < 20; i++) drive.OnCollisionEnter(new GameObject("Verge", GameTags.Grasscollision));
                return (r, "GameOver");
            }
            case "short clock":
                return (new Run(time: 3), "GameOver");
            case "target without boxes":
                return (new Run(road: 1, collect: 2), "GameOver");
            case "race target without boxes":
            {
                // Flat out the player is first over the line of the third road end.
                var r = new Run(race: true, road: 3, collect: 2, level: 1);
                r.Session.Press(RunControls.Accelerate);
                return (r, "GameOver");
            }
            case "box in a race":
            {
                var r = new Run(race: true, road: 6, level: 1);
                r.Put(HazardTemplates.Crate("Box", moving: false, 2), 300);
                return (r, "GameOver");
            }
            case "level run done":
                return (new Run(road: 1), "LevelUp");
            case "rival ahead":
            {
                // The player never touches the accelerator; the rival runs away.
                return (new Run(race: true, road: 2, level: 1), "GameOver");
            }
            case "rival alongside":
            {
                var r = new Run(race: true, road: 2, level: 1);
                var rival = r.Session.Runtime.FindWithTag(GameTags.Race)!;
                // The player's car is held level with the rival, so both reach each road end together.
                r.Session.Runtime.Spawn(new GameObject("KeepLevel")).Add(new KeepLevel(r.Car, rival));
                return (r, "GameOver");
            }
            default:
            {
                // Flat out from the start the player passes the rival after the second road end.
                var r = new Run(race: true, road: 3, level: 1);
                r.Session.Press(RunControls.Accelerate);
                return (r, "LevelUp");
            }
        }
    }

    /// <summary>Puts a car's front level with the rival's front each frame, before the next frame's contacts.</summary>
    private sealed class KeepLevel(GameObject car, GameObject rival) : Behaviour
    {
        /// <summary>
        /// Runs after the frame's ordinary updates, when both cars have already moved, so the
        /// correction is not undone within the frame.
        /// </summary>
        public override void LateUpdate()
        {
            // Once the rival is gone or the run is over the car is left alone, which also avoids
            // reading the collider of a removed object.
            if (!rival.IsAlive() || !GameState.RunIsLive) return;
            // Measured between front edges because cars may differ in length. With the rival's
            // front at 510 and the car's at 507 the gap is 3 and the car moves forward 3; a
            // negative gap moves it back.
            var gap = rival.Get<BoxCollider>()!.WorldBounds.Max.Z - car.Get<BoxCollider>()!.WorldBounds.Max.Z;
            car.Position += new Vector3(0, 0, gap);
        }
    }
}
