/*
 * Checks the synthesised sound effects by their samples alone, without playing them. A table maps
 * readable names to generator calls, and one theory runs every entry through the same limits on
 * length, loudness and silent ends. The remaining tests compare sounds with each other: variants
 * must differ, and kinds must rank as expected by a rough brightness measure. The generators must
 * be repeatable, since each sound is generated twice and compared.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class SfxSynthTests
{
    /// <summary>
    /// The theory receives names rather than delegates, so a failing case can be read in the test
    /// report. A sound added to the table is tested without further work.
    /// </summary>
    public static TheoryData<string> Sounds()
    {
        var d = new TheoryData<string>();
        foreach (var name in All.Keys) d.Add(name);
        return d;
    }

    private static readonly Dictionary<string, Func<float[]>> All = new()
    {
        ["step concrete"] = () => SfxSynth.Step(SurfaceKind.Concrete, 0),
        ["step grass"] = () => SfxSynth.Step(SurfaceKind.Grass, 1),
        ["step snow"] = () => SfxSynth.Step(SurfaceKind.Snow, 2),
        ["step wood"] = () => SfxSynth.Step(SurfaceKind.Wood, 0),
        ["step carpet"] = () => SfxSynth.Step(SurfaceKind.Carpet, 1),
        ["impact light"] = () => SfxSynth.Impact(0, 0),
        ["impact medium"] = () => SfxSynth.Impact(1, 1),
        ["impact heavy"] = () => SfxSynth.Impact(2, 2),
        ["jump"] = () => SfxSynth.Jump(0),
        ["land"] = () => SfxSynth.Land(1),
        ["fall"] = () => SfxSynth.Fall(2),
        ["punch"] = () => SfxSynth.Punch(0),
        ["door open"] = SfxSynth.DoorOpen,
        ["door close"] = SfxSynth.DoorClose,
        ["ui click"] = SfxSynth.UiClick,
        ["ui hover"] = SfxSynth.UiHover,
        ["ui error"] = SfxSynth.UiError,
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySoundIsAudibleBoundedShortAndStartsAndEndsSilent(string name)
    {
        float[] s = All[name]();
        Assert.InRange(s.Length, SfxSynth.SampleRate / 50, SfxSynth.SampleRate); // 20 ms .. 1 s
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        Assert.InRange(s.Max(MathF.Abs), 0.15f, 0.95f);
        // A sound that begins or ends away from zero makes a step in the output, heard as a click.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.Equal(s, All[name]()); // the same samples every time
    }

    [Fact]
    public void VariantsDifferFromEachOther()
    {
        // Arrays are compared by their contents, so one differing sample is enough to pass.
        Assert.NotEqual(SfxSynth.Step(SurfaceKind.Wood, 0), SfxSynth.Step(SurfaceKind.Wood, 1));
        Assert.NotEqual(SfxSynth.Impact(1, 0), SfxSynth.Impact(1, 2));
        Assert.NotEqual(SfxSynth.Punch(0), SfxSynth.Punch(1));
    }

    /// <summary>The energy-weighted frequency in hertz (from the energy of the first difference against the
    /// signal's): a rough brightness, enough to tell a knock from a boom and quiet tails do not sway it.</summary>
    private static double Brightness(float[] s)
    {
        // For a sine that advances w radians per sample, diff / energy is about 2 - 2cos(w), and
        // the last line solves that for w and converts it to hertz. Samples alternating between 1
        // and -1 give a ratio of 4, so w = π and the result is half the sample rate. A silent
        // array gives 0 / 0, which is NaN, and every comparison with it fails.
        double diff = 0, energy = 0;
        for (int i = 1; i < s.Length; i++)
        {
            diff += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            energy += s[i] * s[i];
        }
        return Math.Acos(1 - diff / energy / 2) * SfxSynth.SampleRate / (2 * Math.PI);
    }

    [Fact]
    public void KindsSoundApartWhereTheyShould()
    {
        // Sounds that have variants are compared at the same one, so the difference comes from the
        // kind. Only the ranking is fixed, not frequencies, which leaves room for retuning.
        Assert.True(Brightness(SfxSynth.Step(SurfaceKind.Concrete, 1)) > Brightness(SfxSynth.Step(SurfaceKind.Carpet, 1)));
        Assert.True(Brightness(SfxSynth.Impact(0, 1)) > Brightness(SfxSynth.Impact(1, 1)));
        Assert.True(Brightness(SfxSynth.Impact(1, 1)) > Brightness(SfxSynth.Impact(2, 1)));
        Assert.True(SfxSynth.Impact(2, 1).Length > SfxSynth.Impact(0, 1).Length);
        Assert.True(Brightness(SfxSynth.UiHover()) > Brightness(SfxSynth.Fall(1)));
        Assert.True(Brightness(SfxSynth.Step(SurfaceKind.Snow, 1)) > Brightness(SfxSynth.Step(SurfaceKind.Wood, 1)));
    }
}
