/*
 * Checks how the benchmark program validates its options. CheckOptions answers null for options it
 * accepts and otherwise the message for the user, and Main must turn such a refusal into exit code
 * 2.
 */
namespace tovask.Tests.Game.Foundation;

public sealed class BenchCommandLineTests
{
    /// <summary>
    /// Options belong to one benchmark: --runs is known to battle-sim but refused for tables. For
    /// --scene, names, numbers and comma lists pass, but an empty item or a name in the wrong case
    /// refuses the whole value.
    /// </summary>
    [Theory]
    [InlineData("battle-sim", "--chapter x", "--chapter needs a positive whole number, not \"x\".")]
    [InlineData("battle-sim", "--runs abc", "--runs needs a positive whole number, not \"abc\".")]
    [InlineData("battle-sim", "--runs 0", "--runs needs a positive whole number, not \"0\".")]
    [InlineData("battle-sim", "--chapters 2", "Unknown option \"--chapters\" for battle-sim.")]
    [InlineData("battle-sim", "--runs 3 --runs 4", "--runs is given twice.")]
    [InlineData("battle-sim", "--seed", "--seed needs a value: --seed N.")]
    [InlineData("tables", "--runs 3", "Unknown option \"--runs\" for tables.")]
    [InlineData("run-save", "5", "Unknown option \"5\" for run-save.")]
    [InlineData("battle-sim", "--chapter 2 --runs 3 --seed 7", null)]
    [InlineData("battle-sim", "--chapter 2 --per-run 1", null)]
    [InlineData("battle-sim", "--chapter 2 --state after-1", null)]
    [InlineData("tables", "--iterations 5 --warmup 1", null)]
    [InlineData("run-save", "", null)]
    [InlineData("frames", "--frames 10 --warmup 2", null)]
    [InlineData("frames", "--scene battle-ready", null)]
    [InlineData("frames", "--scene lobby,stage-info,7", null)]
    [InlineData("frames", "--scene lobby,,stage-info", "--scene needs a positive whole number, not \"lobby,,stage-info\".")]
    [InlineData("frames", "--part bytes --frames 30", null)]
    [InlineData("frames", "--trace 2 --scene settings", null)]
    [InlineData("frames", "--scene Lobby", "--scene needs a positive whole number, not \"Lobby\".")]
    [InlineData("frames", "--frames title", "--frames needs a positive whole number, not \"title\".")]
    public void Bad_options_are_refused_with_a_plain_message(string benchmark, string options, string? expected)
    {
        // Dropping empty entries turns the empty options text into no arguments at all, rather
        // than one empty argument.
        var args = options.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, tovask.Bench.Program.CheckOptions(benchmark, args));
        // Main is called only for refused options, since accepted ones would go on to run the
        // benchmark inside the test.
        if (expected != null)
        {
            Assert.Equal(2, tovask.Bench.Program.Main([benchmark, .. args]));
        }
    }
}
