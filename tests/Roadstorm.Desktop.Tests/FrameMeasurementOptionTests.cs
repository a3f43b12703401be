/*
 * Checks the bench's frame measurement from both ends: the reading of a plan from a file name and
 * a list of sizes, and the way the two hidden options travel through the command line into
 * LaunchOptions. The second test builds the root command with a handler that only captures the
 * options it is given and returns 0.
 */
using System.CommandLine;
using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.Tests;

/// <summary>The bench's hidden frame measurement: how its options reach the launch, and that players never see them.</summary>
public class FrameMeasurementOptionTests
{
    /// <summary>
    /// Sizes go by position. "10,x,-4" keeps 10, replaces the unreadable second with 300 and the
    /// negative third with 30, and fills the absent fourth with 0. A zero is accepted as given.
    /// Without a file name there is no plan, whatever the sizes say.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", "1,2,3", null)]
    [InlineData("m.txt", null, "m.txt 300 300 30 0")]
    [InlineData("m.txt", "0,0,0", "m.txt 0 0 0 0")]
    [InlineData("m.txt", "10,20", "m.txt 10 20 30 0")]
    [InlineData("m.txt", "10,x,-4", "m.txt 10 300 30 0")]
    [InlineData("m.txt", "1,2,3,4", "m.txt 1 2 3 4")]
    [InlineData("m.txt", "1,2,3,idle", "m.txt 1 2 3 0")]
    public void The_plan_reads_its_sizes_and_falls_back_on_each_missing_or_bad_one(string? file, string? sizes, string? expected)
    {
        var plan = FrameMeasurement.PlanFrom(file, sizes);
        Assert.Equal(expected, plan is null ? null : $"{plan.File} {plan.EmptyFrames} {plan.RunFrames} {plan.StutterSeconds} {plan.IdleSeconds}");
    }

    [Fact]
    public void The_options_reach_the_launch_with_the_others_and_stay_out_of_help()
    {
        LaunchOptions? seen = null;
        var root = CommandLine.Build(o => { seen = o; return 0; });
        Assert.Equal(0, root.Parse(["--mute", "--measure-frames", "out.txt", "--measure-plan", "5,6,7"]).Invoke());
        Assert.NotNull(seen);
        Assert.True(seen!.Mute);
        Assert.Equal(new FrameMeasurementPlan("out.txt", 5, 6, 7), seen.Measurement);

        // The same root is parsed again, so a null Measurement also shows that nothing is carried
        // over from the first parse.
        Assert.Equal(0, root.Parse(["--seed", "3"]).Invoke());
        Assert.Null(seen.Measurement);
        Assert.Equal(3UL, seen.Seed);

        var help = new StringWriter();
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = help });
        Assert.Contains("--seed", help.ToString());
        Assert.DoesNotContain("--measure", help.ToString());
    }
}
