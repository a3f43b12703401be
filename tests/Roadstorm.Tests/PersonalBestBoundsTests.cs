namespace Roadstorm.Tests;

public class PersonalBestBoundsTests
{
    [Theory]
    // What real runs leave: the autopilot's quickest win of level 0, its most boxes, a race won by a road.
    [InlineData("level0.fastestWin", 14.2, null)]
    [InlineData("level7.mostBoxes", 29, null)]
    [InlineData("level19.raceMargin", 1, null)]
    [InlineData("level4.raceMargin", 0, null)]
    [InlineData("level4.mostBoxes", 216000, null)]
    // What no run can leave.
    [InlineData("level3.fastestWin", 1e-45, "no win is quicker than 11.6 s")]
    [InlineData("level3.fastestWin", 11.5, "no win is quicker than 11.6 s")]
    [InlineData("level3.fastestWin", -3, "no win is quicker than 11.6 s")]
    [InlineData("level3.mostBoxes", 1e308, "more than the 216000 boxes a run can reach")]
    [InlineData("level3.mostBoxes", 0, "not a whole number of boxes from 1 up")]
    [InlineData("level3.mostBoxes", 2.5, "not a whole number of boxes from 1 up")]
    [InlineData("level3.raceMargin", -1, "not a whole number of roads from 0 up")]
    [InlineData("level3.raceMargin", 9, "more than the 8 roads of the longest race")]
    // Not a best of this build: not its business.
    [InlineData("level3.somethingNew", -5, null)]
    [InlineData("daily.fastestWin", 0.001, null)]
    public void A_saved_best_no_run_can_reach_is_named_with_why(string name, double value, string? problem) =>
        Assert.Equal(problem, PersonalBests.Problem(name, value));
}
