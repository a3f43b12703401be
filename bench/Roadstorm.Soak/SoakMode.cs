/*
 * Runs the reliability checks named on the command line one after another and turns their outcome
 * into an exit code. Run validates the names, makes one temporary folder and calls a private
 * wrapper per part; each wrapper runs its check, prints a summary line and returns a list of
 * failure texts. An empty list is what counts as a pass, so whatever should fail the run has to
 * end up in that list. Crash and Torn work in their own subfolders of the shared folder, while
 * Storm and Long are given no folder.
 */
using System.Diagnostics;
using System.Globalization;
using Roadstorm.Testing.Reliability;

namespace Roadstorm.Soak;

/// <summary>
/// The long reliability runs: crash kills, torn WALs, input storms and long play, at full size.
/// `soak` runs them all; `soak crash torn storm long` picks parts. Exit code 0 when every check held.
/// </summary>
public static class SoakMode
{
    public const string Name = "soak";

    /// <summary>
    /// Serves as the default run, the accepted names and the text of the error line. A name added
    /// here without its own case in the switch of Run would play the long part.
    /// </summary>
    private static readonly string[] Parts = ["crash", "torn", "storm", "long"];

    public static int Run(string[] args)
    {
        var parts = args.Length == 0 ? Parts : args;
        // Checked before the folder is made, so a typo ends the run before anything starts. The
        // comparison is case-sensitive: "Crash" is unknown.
        var unknown = parts.Except(Parts).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown soak part {unknown[0]}; parts: {string.Join(' ', Parts)}");
            return 1;
        }
        var sizes = SoakSizes.Soak;
        var folder = Directory.CreateTempSubdirectory("roadstorm-soak-").FullName;
        var failed = false;
        try
        {
            foreach (var part in parts)
            {
                var clock = Stopwatch.StartNew();
                var failures = part switch
                {
                    "crash" => Crash(folder, sizes),
                    "torn" => Torn(folder, sizes),
                    "storm" => Storm(sizes),
                    _ => Long(sizes),
                };
                Console.WriteLine($"  ({clock.Elapsed.TotalSeconds.ToString("F0", CultureInfo.InvariantCulture)} s)");
                // Printing stops at 20 failures a part, but the verdict below looks at the full
                // count.
                foreach (var f in failures.Take(20)) Console.WriteLine("  FAIL " + f);
                failed |= failures.Count > 0;
            }
        }
        finally
        {
            // Also runs when a part throws; the exception then goes on to the caller and no
            // verdict line is printed.
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine(failed ? "soak: FAILED" : "soak: every check held");
        return failed ? 1 : 0;
    }

    private static IReadOnlyList<string> Crash(string folder, SoakSizes sizes)
    {
        var r = CrashDuringWrites.Run(Path.Combine(folder, "crash"), sizes.Kills, seed: 1, maxLifeMs: 1500, longLifeEvery: sizes.LongLifeEvery);
        Console.WriteLine($"crash during writes: {r.KillsSurvived} of {r.Kills} SIGKILLs survived, {r.WritesConfirmed} confirmed writes all kept, last write {r.LastWrite}");
        return r.Failures;
    }

    private static IReadOnlyList<string> Torn(string folder, SoakSizes sizes)
    {
        var r = TornWal.Run(Path.Combine(folder, "torn"), sizes.TornCases, seed: 1);
        Console.WriteLine($"torn WAL: {r.Passed} of {r.Cases} damaged copies opened sound at the right state ({r.Commits} commits recorded, {r.DistinctStatesSeen} different states reached)");
        return r.Failures;
    }

    private static IReadOnlyList<string> Storm(SoakSizes sizes)
    {
        var failures = new List<string>();
        foreach (var seed in sizes.StormSeeds)
        {
            var r = InputStorm.Run(seed, sizes.StormFrames);
            Console.WriteLine($"input storm seed {seed}: {r.Frames} frames, {r.SceneLoads} scene loads, {r.LoadsChecked} object counts checked");
            // The seed goes in front of each failure because the lists of several storms are
            // merged into one.
            failures.AddRange(r.Failures.Select(f => $"seed {seed}: {f}"));
        }
        return failures;
    }

    private static IReadOnlyList<string> Long(SoakSizes sizes)
    {
        var pilot = new AutopilotInput();
        var r = LongPlay.Run(pilot, sizes.LongPlayFrames);
        // Growth is a fraction, so 0.034 is shown as "3.4".
        var growth = (r.Growth * 100).ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine($"long play (autopilot): {r.Frames} frames, {pilot.LaddersFinished} ladders finished, {r.SceneLoads} scene loads, memory {r.FirstTenthBytes / 1024} KiB in the first tenth, {r.LastTenthBytes / 1024} KiB in the last ({growth} %)");
        var failures = r.Failures.ToList();
        // The growth limit is applied here, on top of the failures the run itself reports; growth
        // exactly at the limit passes.
        if (r.Growth > LongPlay.GrowthLimit) failures.Add($"memory grew by {growth} % (limit {LongPlay.GrowthLimit * 100} %)");
        return failures;
    }
}
