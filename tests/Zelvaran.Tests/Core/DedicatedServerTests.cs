/*
 * Checks how command-line options become the dedicated flag, port, client cap and quiz choosing
 * time, and how the menu's network settings and the quiz rules take them up. The Read methods get
 * their arguments directly, while the DedicatedServer properties read Application's command line
 * and cache the answer. A test of those properties therefore sets the command line first and then
 * calls ResetForTests. The last test covers the cached mobile answer of PlatformCapabilities in
 * the same way.
 */
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class DedicatedServerTests : GameTest
{
    /// <summary>
    /// The whole argument must match, leading dash included; only letter case is ignored.
    /// </summary>
    [Theory]
    [InlineData("-zvr-dedicated", true)]
    [InlineData("-ZVR-DEDICATED", true)]
    [InlineData("-Zvr-Dedicated", true)]
    [InlineData("-zvr-dedicate", false)]
    [InlineData("zvr-dedicated", false)]
    public void DedicatedFlagIgnoresCase(string arg, bool expected)
    {
        Application.SetCommandLine(new[] { "game", "-batchmode", arg });
        DedicatedServer.ResetForTests();
        Assert.Equal(expected, DedicatedServer.IsDedicated);
    }

    /// <summary>
    /// Valid ports run from 1 to 65535, and -1 means that no usable pair was found. An unusable
    /// pair is skipped, not final: "0" followed by a second pair with 7800 gives 7800. Of two valid
    /// pairs the first wins, and a flag at the end without a value counts as unusable.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "-zvr-port", "7800" }, 7800)]
    [InlineData(new[] { "game", "-ZVR-PORT", "1" }, 1)]
    [InlineData(new[] { "game", "-zvr-port", "65535" }, 65535)]
    [InlineData(new[] { "game", "-zvr-port", "0" }, -1)]
    [InlineData(new[] { "game", "-zvr-port", "70000" }, -1)]
    [InlineData(new[] { "game", "-zvr-port", "port" }, -1)]
    [InlineData(new[] { "game", "-zvr-port", "0", "-zvr-port", "7800" }, 7800)]
    [InlineData(new[] { "game", "-zvr-port", "7801", "-zvr-port", "7800" }, 7801)]
    [InlineData(new[] { "game", "-zvr-port" }, -1)]
    [InlineData(new[] { "game" }, -1)]
    public void ReadPortTakesTheFirstValidPair(string[] args, int expected)
    {
        Assert.Equal(expected, DedicatedServer.ReadPort(args));
    }

    /// <summary>
    /// A value outside 1 to 64 is refused and not clamped, so 65 gives -1, while "many" is passed
    /// over in favour of the later 32.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "-zvr-max-clients", "64" }, 64)]
    [InlineData(new[] { "game", "-ZVR-MAX-CLIENTS", "1" }, 1)]
    [InlineData(new[] { "game", "-zvr-max-clients", "65" }, -1)]
    [InlineData(new[] { "game", "-zvr-max-clients", "0" }, -1)]
    [InlineData(new[] { "game", "-zvr-max-clients", "many", "-zvr-max-clients", "32" }, 32)]
    [InlineData(new[] { "game", "-zvr-max-clients" }, -1)]
    public void ReadMaxClientsTakesTheFirstPairFromOneToSixtyFour(string[] args, int expected)
    {
        Assert.Equal(expected, DedicatedServer.ReadMaxClients(args));
    }

    /// <summary>
    /// 8 is the cap when the option is absent or refused. 100 therefore gives 8 and not 64, because
    /// the refusal happens before the network settings could clamp it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated" }, 8)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated", "-zvr-max-clients", "64" }, 64)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated", "-zvr-max-clients", "100" }, 8)]
    // A host keeps the fixed cap: the option is the dedicated server's.
    [InlineData(new[] { "game", "-zvr-max-clients", "64" }, 8)]
    public void The_menus_network_settings_take_the_dedicated_servers_client_cap(string[] args, int expected)
    {
        Application.SetCommandLine(args);
        DedicatedServer.ResetForTests();
        try
        {
            var root = Zelvaran.Scenes.MainMenuScene.BuildNetwork();
            Assert.Equal(expected, root.Config!.MaxClients);
        }
        finally
        {
            // The cached answers are static, so they are dropped even when the assert fails;
            // otherwise a later test could read this command line's values.
            DedicatedServer.ResetForTests();
        }
    }

    /// <summary>
    /// The settings clamp where the command line refuses: 500 becomes 64 and 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(64, 64)]
    [InlineData(500, 64)]
    [InlineData(0, 1)]
    public void The_network_settings_keep_the_cap_between_one_and_sixty_four(int asked, int kept) =>
        Assert.Equal(kept, new Zelvaran.Networking.NetworkConfig(maxClients: asked).MaxClients);

    /// <summary>
    /// The last argument of ReadSeconds is the least value accepted, here 1, and 86400 is the
    /// greatest. Null means no usable value. The warning appears only if the flag was given and no
    /// pair could be used: "soon" followed by 20 gives 20 silently, and an absent flag is silent
    /// too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time", "12" }, 12f, false)]
    [InlineData(new[] { "game", "-ZVR-QUIZ-CHOOSE-TIME", "1" }, 1f, false)]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time", "86400" }, 86400f, false)]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time", "0.5" }, null, true)]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time", "86401" }, null, true)]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time", "NaN" }, null, true)]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time" }, null, true)]
    [InlineData(new[] { "game", "-zvr-quiz-choose-time", "soon", "-zvr-quiz-choose-time", "20" }, 20f, false)]
    [InlineData(new[] { "game" }, null, false)]
    public void SecondsWithALeastAreTakenWithinTheirBoundsAndAnUnusableValueIsLogged(string[] args, float? expected, bool warned)
    {
        Assert.Equal(expected, DedicatedServer.ReadSeconds(args, DedicatedServer.QuizChooseTimeFlag, 1f));
        Assert.Equal(warned, Logged.Any(l => l.Kind == LogKind.Warning && l.Text.Contains("-zvr-quiz-choose-time", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 30 seconds is what the rules hold when the option is missing or refused; 0 is refused for
    /// being below the least value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated", "-zvr-quiz-choose-time", "12" }, 12f)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated", "-zvr-quiz-choose-time", "0" }, 30f)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated" }, 30f)]
    public void The_town_studios_games_give_the_chooser_the_command_lines_time(string[] args, float chooseTime)
    {
        Application.SetCommandLine(args);
        var rules = Zelvaran.Scenes.WorldNewQuiz.DefaultQuizConfig().ToRules();
        Assert.Equal(chooseTime, rules.ChooseTime);
        Assert.Equal(Zelvaran.Activities.Quiz.QuizMode.Auto, rules.Mode);
    }

    [Fact]
    public void AnswersAreCachedUntilReset()
    {
        Application.SetCommandLine(new[] { "game", "-zvr-port", "7800" });
        DedicatedServer.ResetForTests();
        Assert.Equal(7800, DedicatedServer.PortOverride);
        Application.SetCommandLine(new[] { "game", "-zvr-port", "7900", "-zvr-dedicated" });
        // The new command line is not seen, because the port was already read and cached.
        Assert.Equal(7800, DedicatedServer.PortOverride);
        // Each answer is cached on its own first read, so this one comes from the new command line
        // while the port still comes from the old one.
        Assert.True(DedicatedServer.IsDedicated); // first read happens now
        DedicatedServer.ResetForTests();
        Assert.Equal(7900, DedicatedServer.PortOverride);
    }

    [Fact]
    public void MobileAnswerIsCachedAndDrivesPlatformFlags()
    {
        int asked = 0;
        // Counts its calls: three properties are read below, but the detector is asked once, so
        // the Steam and video answers follow from the cached mobile one.
        PlatformCapabilities.SetMobileDetectorForTests(() => { asked++; return true; });
        Assert.True(PlatformCapabilities.IsMobile);
        Assert.False(PlatformCapabilities.HasSteam);
        Assert.False(PlatformCapabilities.HasVideoTools);
        Assert.Equal(1, asked);
        // Passing null removes the detector and also drops the cached answer, or the next read
        // would still be true.
        PlatformCapabilities.SetMobileDetectorForTests(null);
        Assert.False(PlatformCapabilities.IsMobile);
    }
}
