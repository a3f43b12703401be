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
            MenuDataHandler.carsel = 1;
            Session = GameSession.Start(new GameSessionOptions
            {
                StartScene = GameScenes.Run,
                Prefs = prefs,
                ResetGameState = false,
                ConfigureServices = bests is null ? null : rt => rt.Services.Set(bests),
            });
            // No random traffic; a race keeps its competitors but gets no random items.
            foreach (var spawner in Session.Runtime.LiveObjects.SelectMany(o => o.Components).OfType<EnemyCarSpawn>()) spawner.Enabled = false;
            EnemyRaceSpawn.addNewEnemyAfter = int.MaxValue;
            Assert.True(Session.StepUntil(() => GameState.RunIsLive, 400), "the countdown never ended");
        }

        public GameObject Car => Session.Runtime.FindWithTag(GameTags.Player)!;
        public RunWatch Watch => Session.Runtime.FindObjectOfType<RunWatch>()!;

        public GameObject Put(Template template, float ahead, float y = 2f, Quaternion? facing = null) =>
            Session.Runtime.Instantiate(template, new Vector3(Car.Position.X, y, Car.Position.Z + ahead), facing ?? Quaternion.Identity);

        /// <summary>Steps until an end menu is up and returns what it says.</summary>
        public RunEnd End(int maxFrames = 60 * 90)
        {
            Assert.True(Session.StepUntil(() => Session.IsVisible("GameOverMenu") || Session.IsVisible("LevelUpMenu"), maxFrames), "the run never ended");
            Session.Step();
            Assert.Equal(0, Session.Runtime.ErrorCount);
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
        { "level run done", RunEnd.MissionAccomplished, "Mission accomplished" },
        { "rival ahead", RunEnd.RivalFirst, "A rival reached the finish first" },
        { "rival alongside", RunEnd.RivalLevel, "A rival finished level with you" },
        { "race won", RunEnd.RaceWon, "You won the race" },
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
        Assert.StartsWith("Roads ", run.Text(menu + "Figures"));
        Assert.StartsWith("Top speed ", run.Text(menu + "Figures2"));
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
        public override void LateUpdate()
        {
            if (!rival.IsAlive() || !GameState.RunIsLive) return;
            var gap = rival.Get<BoxCollider>()!.WorldBounds.Max.Z - car.Get<BoxCollider>()!.WorldBounds.Max.Z;
            car.Position += new Vector3(0, 0, gap);
        }
    }
}
