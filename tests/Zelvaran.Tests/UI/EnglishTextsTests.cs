/*
 * Checks the words a player sees against the language tables of the packaged content, which the
 * constructor loads before each test. Prompts and quality names are looked up after
 * Loc.SetLanguage, while the English table is also read as a plain file, so that a text no other
 * test asks for is covered too.
 */
using System.Text.RegularExpressions;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

/// <summary>A player in English mode reads English: the town's fixed Russian prompts, the quality levels and every
/// table text; in Russian mode the prompts stay the very Russian words.</summary>
public sealed class EnglishTextsTests : GameTest
{
    private static readonly Regex Cyrillic = new("[\u0400-\u04FF]", RegexOptions.CultureInvariant);

    /// <summary>
    /// The folder has to be set before Reload, which reads the tables from it.
    /// </summary>
    public EnglishTextsTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
    }

    public static readonly TheoryData<string, string, string> Prompts = new()
    {
        { GrabbableProp.DefaultPrompt, "ru", "взять" }, { GrabbableProp.DefaultPrompt, "en", "take" },
        { PushButton.DefaultPrompt, "ru", "нажать" }, { PushButton.DefaultPrompt, "en", "press" },
        { ActivityReadyButton.ReadyPrompt, "ru", "готов" }, { ActivityReadyButton.ReadyPrompt, "en", "ready" },
        { ActivityReadyButton.NotReadyPrompt, "ru", "не готов" }, { ActivityReadyButton.NotReadyPrompt, "en", "not ready" },
        { ActivityStartButton.StartPrompt, "ru", "начать игру" }, { ActivityStartButton.StartPrompt, "en", "start the game" },
        // A prompt that is already a looked-up text, or a pack's own, is shown as it is.
        { "Sit down", "en", "Sit down" }, { "сесть", "en", "сесть" },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void A_fixed_prompt_reads_in_the_players_language(string prompt, string language, string shown)
    {
        Loc.SetLanguage(language);
        Assert.Equal(shown, PromptText.Show(prompt));
        // The prompt must also close the composed line, directly after the dash, whatever stands
        // before it.
        Assert.EndsWith(InteractionPromptView.Dash + shown, InteractionPromptView.Compose(true, "E", PromptText.Show(prompt), "", null));
    }

    [Theory]
    [InlineData("ru", true)]
    [InlineData("en", false)]
    public void The_quality_levels_are_named_in_the_players_language(string language, bool russian)
    {
        Loc.SetLanguage(language);
        // An empty list would let the loop below pass without checking a name.
        Assert.NotEmpty(Display.QualityNames);
        foreach (var name in Display.QualityNames)
        {
            string shown = SettingsChoices.QualityName(name);
            Assert.False(shown.StartsWith('['), shown);
            Assert.Equal(russian, Cyrillic.IsMatch(shown));
        }
    }

    [Fact]
    public void No_english_table_text_holds_a_russian_letter()
    {
        var lines = File.ReadAllLines(Path.Combine(Loc.Folder, "en.lang"));
        // Keeps only "key = text" lines that are not comments, so Russian remarks after "#" are
        // allowed. The offending lines become the failure message.
        var russian = lines.Where(l => !l.StartsWith('#') && l.Contains(" = ", StringComparison.Ordinal) && Cyrillic.IsMatch(l)).ToList();
        Assert.True(russian.Count == 0, string.Join("\n", russian));
    }
}
