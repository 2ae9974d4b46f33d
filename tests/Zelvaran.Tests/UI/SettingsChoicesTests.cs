/*
 * Pins down the pure functions that turn stored settings into the options, numbers and texts of
 * the settings window, and back. Unknown stored values fall back to a valid option instead of
 * failing, and rounding sends exact halves to the even neighbour. The functions keep no state; the
 * one shared thing touched is the current language, which the preset test puts back.
 */
using Zelvaran.Core;
using Zelvaran.Engine.Rendering;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class SettingsChoicesTests
{
    /// <summary>
    /// Wraps modulo the count: from 0 back by one among three gives 2. An empty list gives 0 rather
    /// than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 3, 2)]  // Prev on the first shows the last
    [InlineData(2, 1, 3, 0)]   // Next on the last shows the first
    [InlineData(1, 1, 3, 2)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(0, -1, 0, 0)]
    public void A_choice_steps_around_both_ends(int index, int delta, int count, int expected) =>
        Assert.Equal(expected, SettingsChoices.Step(index, delta, count));

    /// <summary>
    /// The result is a position in the option list, not a rate: 60 sits at 2 and 240 at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 2)]
    [InlineData(240, 5)]
    [InlineData(75, 0)]   // not among the options: the first ("unlimited")
    [InlineData(-5, 0)]
    public void A_frame_rate_limit_shows_its_option_or_the_first(int fps, int expected) =>
        Assert.Equal(expected, SettingsChoices.FpsIndex(fps));

    /// <summary>
    /// Codes match exactly, case included, so "EN" falls back to the first option just as an
    /// unknown code or null does.
    /// </summary>
    [Theory]
    [InlineData("ru", 0)]
    [InlineData("en", 1)]
    [InlineData("de", 0)]
    [InlineData("EN", 0)]
    [InlineData(null, 0)]
    public void A_language_code_shows_its_option_or_the_first(string? code, int expected) =>
        Assert.Equal(expected, SettingsChoices.LanguageIndex(code));

    /// <summary>
    /// The value is divided by 0.05, rounded and multiplied back: 1.2374 is 24.748 steps, so 25
    /// steps, 1.25. The comparison uses four decimals because such float products are rarely exact.
    /// </summary>
    [Theory]
    [InlineData(1.2374f, 1.25f)]
    [InlineData(1.225f, 1.2f)]    // 24.5 steps: halves go to the even step
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.4999f, 1.5f)]
    public void The_interface_scale_is_stored_in_steps_of_five_hundredths(float value, float expected) =>
        Assert.Equal(expected, SettingsChoices.RoundUiScale(value), 4);

    /// <summary>
    /// 72.5 lies midway and goes down to 72, while 73.5 goes up to 74; 72.51 is past the middle and
    /// goes up as usual.
    /// </summary>
    [Theory]
    [InlineData(72.5f, 72f)]
    [InlineData(73.5f, 74f)]
    [InlineData(72.51f, 73f)]
    [InlineData(110f, 110f)]
    public void The_field_of_view_is_stored_as_a_whole_degree_halves_to_even(float value, float expected) =>
        Assert.Equal(expected, SettingsChoices.RoundFieldOfView(value));

    /// <summary>
    /// 0.125 is 12.5 percent and becomes 12, the even side; 0.135 is 13.5 and becomes 14.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Percent_rounds_halves_to_even(float value, string expected) =>
        Assert.Equal(expected, SettingsChoices.Percent(value));

    [Fact]
    public void The_frame_rate_title_carries_the_vsync_note_only_with_vsync()
    {
        Assert.Equal(Loc.T("settings.fps") + " " + Loc.T("settings.fps.vsync_note"), SettingsChoices.FpsTitle(true));
        Assert.Equal(Loc.T("settings.fps"), SettingsChoices.FpsTitle(false));
        Assert.Equal(Loc.T("settings.fps.unlimited"), SettingsChoices.FpsOption(0));
        Assert.Equal("144", SettingsChoices.FpsOption(144));
    }

    [Fact]
    public void Resolutions_are_listed_once_each_in_the_engine_order_after_the_native_option()
    {
        var sizes = SettingsChoices.DistinctResolutions(new[]
        {
            new Resolution(1280, 720, 60), new Resolution(1280, 720, 144), new Resolution(1920, 1080, 60), new Resolution(800, 600, 60),
        });
        // Sizes that differ just in refresh rate merge into their first occurrence, and nothing is
        // sorted: 800 by 600 stays last.
        Assert.Equal(new[] { (1280, 720), (1920, 1080), (800, 600) }, sizes);
        // The native option holds index 0, so a listed size is its position plus one: 1920 by 1080
        // is at position 1 and gives 2. A size of zero or one not listed gives the native option.
        Assert.Equal(2, SettingsChoices.ResolutionIndex(sizes, 1920, 1080));
        Assert.Equal(0, SettingsChoices.ResolutionIndex(sizes, 0, 0));
        Assert.Equal(0, SettingsChoices.ResolutionIndex(sizes, 1024, 768));
        Assert.Equal("1920×1080", SettingsChoices.ResolutionOption(1920, 1080));
    }

    /// <summary>
    /// A stored level beyond the list is clamped to the last one: 9 of 4 levels gives 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 4, 2)]   // none stored: the engine's own level
    [InlineData(1, 2, 4, 1)]
    [InlineData(9, 2, 4, 3)]
    public void Quality_shows_the_stored_level_or_the_engine_one(int stored, int engine, int count, int expected) =>
        Assert.Equal(expected, SettingsChoices.QualityIndex(stored, engine, count));

    [Theory]
    [InlineData("en", 0.5f, "Low · 50 %")]
    [InlineData("en", 0.75f, "Low · 75 %")]
    [InlineData("en", 1f, "Low")]
    [InlineData("ru", 0.5f, "Низкое · 50 %")]
    [InlineData("ru", 1f, "Низкое")]
    public void A_preset_names_its_render_scale_when_it_draws_the_scene_smaller(string language, float scale, string shown)
    {
        // The language is shared by the whole process, so it is remembered here and restored in
        // the finally block even when the assertion fails.
        string before = Zelvaran.Core.Loc.Language;
        Zelvaran.Core.Loc.Folder = Path.Combine(Zelvaran.Core.PackagedContent.EffectiveRoot, Zelvaran.Core.Loc.FolderName);
        Zelvaran.Core.Loc.Reload();
        try
        {
            Zelvaran.Core.Loc.SetLanguage(language);
            Assert.Equal(shown, SettingsChoices.QualityOption(new Zelvaran.Engine.Rendering.QualityPreset("Low", 4, false, 1f, false, scale)));
        }
        finally
        {
            Zelvaran.Core.Loc.SetLanguage(before);
        }
    }
}
