/*
 * Pins down how the driver's command line is read: the role, address, game lists and switches, the
 * warnings for options that can't be read, and what is then chosen from them, namely the scenario
 * and the log file name. Most tests pass one line of text through the Parse helper and compare a
 * single property. Two rules run through the cases: option names ignore case, and reading a value
 * does not consume it, so the same element is looked at again as an option.
 */
using Zelvaran.AutoPlay;

namespace Zelvaran.Tests.AutoPlay;

public class AutoTestArgsTests
{
    /// <summary>
    /// Puts a program path in front and splits at spaces. Underscores become spaces only after the
    /// split, which is how a case can hold a blank element: "-autotest-address _" gives the option
    /// followed by " ", and "log,_,quiz" stays one element with a blank item inside.
    /// </summary>
    private static AutoTestArgs Parse(string line) =>
        AutoTestArgs.Parse(("Zelvaran.App.dll " + line).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace('_', ' ')).ToList());

    /// <summary>
    /// The last role option decides even when its value is unknown: "host" followed by "nobody"
    /// ends as None and does not fall back to Host.
    /// </summary>
    [Theory]
    [InlineData("-autotest host", AutoTestRole.Host)]
    [InlineData("-AUTOTEST Host", AutoTestRole.Host)] // names and values ignore case
    [InlineData("-autotest CLIENT", AutoTestRole.Client)]
    [InlineData("-autotest server", AutoTestRole.None)]
    [InlineData("-autotest", AutoTestRole.None)] // no value at the end
    [InlineData("-autotest host -autotest client", AutoTestRole.Client)] // a later one wins
    [InlineData("-autotest host -autotest nobody", AutoTestRole.None)]
    [InlineData("-autotest-address host", AutoTestRole.None)] // the address option is not the role option
    [InlineData("", AutoTestRole.None)]
    public void TheRoleIsTheValueBehindTheLastRoleOption(string line, AutoTestRole role) => Assert.Equal(role, Parse(line).Role);

    [Theory]
    [InlineData("-autotest-address 10.0.0.5:7000", "10.0.0.5:7000")]
    [InlineData("-autotest-address", AutoTestArgs.DefaultAddress)] // last element
    [InlineData("-autotest-address _", AutoTestArgs.DefaultAddress)] // blank
    [InlineData("-autotest-address a -autotest-address b", "b")]
    [InlineData("-autotest-address -autotest-vehicle", "-autotest-vehicle")] // values are not consumed
    public void TheAddressIsTheTrimmedValueBehindTheOption(string line, string address) => Assert.Equal(address, Parse(line).Address);

    /// <summary>
    /// Both readings of the same element hold at once: it becomes the address, and it also switches
    /// the vehicle ride on.
    /// </summary>
    [Fact]
    public void AValueIsAlsoReadAsAnOption()
    {
        var args = Parse("-autotest-address -autotest-vehicle");
        Assert.True(args.VehicleRide);
        Assert.Equal("-autotest-vehicle", args.Address);
    }

    [Theory]
    [InlineData("-autotest-games log,_,Football,log", "log|Football|log")] // blanks dropped, repeats kept
    [InlineData("-autotest-games log -autotest-games quiz", "log|quiz")] // repeated options add up
    [InlineData("-AUTOTEST-GAMES Log", "Log")]
    [InlineData("-autotest-games", "")]
    [InlineData("-autotest-games ,,", "")]
    [InlineData("", "")]
    public void GamesAreTheNonBlankItemsInOrder(string line, string games) =>
        Assert.Equal(games, string.Join("|", Parse(line).Games));

    /// <summary>
    /// Skips are gathered like the games: split at commas, blanks dropped, and repeated options
    /// added together in the order given.
    /// </summary>
    [Theory]
    [InlineData("-autotest-skip-games delivery,_,quiz", "delivery|quiz")]
    [InlineData("-autotest-skip-games log -AUTOTEST-SKIP-GAMES shamans", "log|shamans")]
    [InlineData("-autotest-skip-games", "")]
    [InlineData("-autotest-games log", "")] // the games option skips nothing
    public void SkippedGamesAreTheNonBlankItemsInOrder(string line, string games) =>
        Assert.Equal(games, string.Join("|", Parse(line).SkipGames));

    [Theory]
    [InlineData("-autotest-no-reconnect", true)]
    [InlineData("-AUTOTEST-NO-RECONNECT", true)]
    [InlineData("-autotest-address -autotest-no-reconnect", true)] // a value is also an option
    [InlineData("-autotest host", false)]
    public void TheReconnectIsLeftOutOnlyWhenAsked(string line, bool left) => Assert.Equal(left, Parse(line).NoReconnect);

    /// <summary>
    /// The flags are independent of each other and of the role. In the last row the switch stands
    /// where a list of games would, and it still sets its flag.
    /// </summary>
    [Theory]
    [InlineData("-autotest-vehicle", true, false, false, false, false)]
    [InlineData("-AutoTest-Log-Polish", false, true, false, false, false)]
    [InlineData("-autotest-log-judge", false, false, true, false, false)]
    [InlineData("-autotest-log-controls -autotest-vehicle", true, false, false, true, false)]
    [InlineData("-autotest-games shamans -Autotest-Shaman-Horror", false, false, false, false, true)]
    [InlineData("-autotest-games -autotest-shaman-horror", false, false, false, false, true)] // values are not consumed
    public void SwitchesSetTheirFlags(string line, bool vehicle, bool polish, bool judge, bool controls, bool horror)
    {
        var args = Parse(line);
        Assert.Equal((vehicle, polish, judge, controls, horror), (args.VehicleRide, args.LogPolish, args.LogJudge, args.LogControls, args.ShamanHorror));
    }

    /// <summary>
    /// A null list is accepted and gives the same result as an empty one, with no warning.
    /// </summary>
    [Fact]
    public void WithoutAListEverythingIsDefault()
    {
        var args = AutoTestArgs.Parse(null);
        Assert.Equal((AutoTestRole.None, AutoTestArgs.DefaultAddress, 0), (args.Role, args.Address, args.Games.Count));
        Assert.False(args.VehicleRide || args.LogPolish || args.LogJudge || args.LogControls || args.ShamanHorror);
        Assert.Empty(args.Warnings);
    }

    /// <summary>
    /// The role option is the very first element here, with no program path before it. A parser
    /// that skipped index 0 would miss it and return None.
    /// </summary>
    [Fact]
    public void TheProgramPathIsLookedAtLikeAnyElement()
    {
        var args = AutoTestArgs.Parse(new[] { "-autotest", "host" });
        Assert.Equal(AutoTestRole.Host, args.Role);
    }

    /// <summary>
    /// An id has to pass both lists. An empty games list lets everything in, a filled one needs a
    /// whole-name match ("lo" does not match "log"), and a skip removes the id even if it is
    /// listed.
    /// </summary>
    [Theory]
    [InlineData("", "football", true)] // no list: everything
    [InlineData("-autotest-games log,Football", "football", true)]
    [InlineData("-autotest-games log,Football", "FOOTBALL", true)]
    [InlineData("-autotest-games log", "football", false)]
    [InlineData("-autotest-games log", "lo", false)]
    [InlineData("-autotest-skip-games quiz", "log", true)] // skipping some: the others
    [InlineData("-autotest-skip-games Quiz", "quiz", false)]
    [InlineData("-autotest-games log,quiz -autotest-skip-games quiz", "quiz", false)] // a skip wins over the list
    [InlineData("-autotest-games log,quiz -autotest-skip-games quiz", "log", true)]
    public void IncludesIgnoresCaseAndLeavesTheSkippedOut(string line, string id, bool included) => Assert.Equal(included, Parse(line).Includes(id));

    /// <summary>
    /// A missing, blank or unknown value counts once for its option, so a bad role together with an
    /// address without a value gives two. Leaving an option out altogether gives none.
    /// </summary>
    [Theory]
    [InlineData("-autotest host", 0)]
    [InlineData("-autotest server", 1)]
    [InlineData("-autotest", 1)]
    [InlineData("-autotest host -autotest-address", 1)]
    [InlineData("-autotest host -autotest-address _", 1)]
    [InlineData("-autotest bad -autotest-address", 2)]
    [InlineData("-autotest-vehicle", 0)]
    public void UnreadableOptionsGiveOneWarningEach(string line, int warnings) => Assert.Equal(warnings, Parse(line).Warnings.Count);

    /// <summary>
    /// With several switches on a host, the rows fix the precedence: personal cars before log
    /// controls, log controls before log polish, log polish before the vehicle ride, and the plain
    /// role run last.
    /// </summary>
    [Theory]
    [InlineData("-autotest host", "RunHost")]
    [InlineData("-autotest client", "RunClient")]
    [InlineData("-autotest host -autotest-vehicle", AutoTestArgs.VehicleRideKey)]
    [InlineData("-autotest host -autotest-vehicle -autotest-log-polish", AutoTestArgs.LogPolishKey)]
    [InlineData("-autotest host -autotest-log-polish -autotest-log-controls", AutoTestArgs.LogControlsKey)]
    [InlineData("-autotest host -autotest-log-controls -autotest-personal-cars", AutoTestDriver.PersonalCarsKey)]
    [InlineData("-autotest host -AUTOTEST-PERSONAL-CARS", "RunHost")] // exact case only
    [InlineData("-autotest client -autotest-log-judge", "RunClient")] // no scenario of its own
    [InlineData("-autotest host -autotest-shaman-horror", "RunHost")] // the game cycle, its shaman cases in horror
    public void TheScenarioIsTheFirstMatchInOrder(string line, string scenario)
    {
        // The raw list goes in next to the parsed arguments because the personal cars switch is
        // matched there by exact case, unlike the parsed options.
        var list = ("Zelvaran.App.dll " + line).Split(' ');
        Assert.Equal(scenario, AutoTestRun.ChooseScenario(AutoTestArgs.Parse(list), list));
    }

    /// <summary>
    /// A separate name needs both batch mode and a role. The process id in it keeps two drivers
    /// with the same role on one machine from sharing a log; all other processes keep Player.log.
    /// </summary>
    [Theory]
    [InlineData("-autotest host", true, 42, "Player-autotest-host-42.log")]
    [InlineData("-autotest client", true, 7, "Player-autotest-client-7.log")]
    [InlineData("-autotest host", false, 42, "Player.log")] // no driver outside batch mode
    [InlineData("-zvr-dedicated", true, 42, "Player.log")]
    [InlineData("", false, 42, "Player.log")]
    public void ADriverProcessWritesALogOfItsOwn(string line, bool batch, int pid, string name) =>
        Assert.Equal(name, AutoTestArgs.LogFileName(("Zelvaran.App.dll " + line).Split(' '), batch, pid));
}
