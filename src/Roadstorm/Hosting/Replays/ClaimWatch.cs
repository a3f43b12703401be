namespace Roadstorm.Hosting;

/// <summary>
/// Watches a session's runs and makes a <see cref="RunClaim"/> of each one when its end-of-run menu
/// comes up. It only reads the game (after each stepped frame), so a recording or a verification
/// that watches a run plays exactly the same run.
/// </summary>
public sealed class ClaimWatch
{
    private readonly GameSession session;
    private readonly Action<RunClaim> claimed;
    private readonly Action<GameSession> observer;
    private RunWatch? watch;
    private bool claimedThisRun;
    private int roads;
    private readonly int[] rivals = new int[5];

    private ClaimWatch(GameSession session, Action<RunClaim> claimed)
    {
        this.session = session;
        this.claimed = claimed;
        observer = _ => AfterFrame();
    }

    /// <summary>Starts watching; <paramref name="claimed"/> hears of every run that ends.</summary>
    public static ClaimWatch Attach(GameSession session, Action<RunClaim> claimed)
    {
        var claims = new ClaimWatch(session, claimed);
        session.AddStepObserver(claims.observer);
        return claims;
    }

    public void Detach() => session.RemoveStepObserver(observer);

    private void AfterFrame()
    {
        var runtime = session.Runtime;
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Run)
        {
            watch = null;
            return;
        }
        if (watch is null || !watch.IsAlive())
        {
            watch = RunWatch.Of(runtime);
            claimedThisRun = false;
            if (watch is null) return;
        }
        if (GameState.RunIsLive) Sample();
        if (claimedThisRun || watch.Result is not { } facts || watch.Outcome is not { } end) return;
        claimedThisRun = true;
        claimed(new RunClaim(session.Frame, facts.Level + 1, end, MathF.Round(facts.LiveSeconds, 1), facts.Roads, facts.Boxes, facts.Race ? PlaceOf(facts, end) : null));
    }

    // The counters as they stood on the last live frame: the referee zeroes some as the run ends.
    private void Sample()
    {
        roads = DriveCar.countForLevel;
        rivals[0] = DriveCar.countRace1;
        rivals[1] = DriveCar.countRace2;
        rivals[2] = DriveCar.countRace3;
        rivals[3] = DriveCar.countRace4;
        rivals[4] = DriveCar.countRace5;
    }

    /// <summary>A won race is first; otherwise every rival with as many roads or more is ahead (a tie goes to the rival).</summary>
    private int PlaceOf(in RunFacts facts, RunEnd end)
    {
        if (EndWords.IsWin(end)) return 1;
        var place = 1;
        foreach (var rival in rivals)
            if (rival > 0 && rival >= roads) place++;
        return place;
    }
}
