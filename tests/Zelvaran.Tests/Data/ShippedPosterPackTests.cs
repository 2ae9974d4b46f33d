/*
 * Compares the poster pack in the content folder with what the generator code produces now, then
 * sends it through the steps a received pack meets. Text files must match exactly, while picture
 * and sound may differ by a tiny rounding margin. The later tests go through PackManifest,
 * PackBundle, PropsPackData and PackMediaLoader, and finally look the pack up in ContentRegistry.
 * Changing the generator without regenerating the shipped files makes the comparisons fail.
 */
using System.Collections;
using System.Diagnostics;
using Zelvaran.ContentGen;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Data;

/// <summary>The props pack shipped for the wall on the square is what the generator makes, passes every check a
/// received pack would, and travels within the transfer limit.</summary>
public class ShippedPosterPackTests : GameTest
{
    private static string Folder => Path.Combine(Application.ContentPath, PosterPack.Folder);

    /// <summary>
    /// Parses the shipped manifest afresh for each caller. A null result fails the test with the
    /// parser's own errors as the message, so callers may use the manifest without a null check.
    /// </summary>
    private static PackManifest Manifest()
    {
        var errors = new List<string>();
        var m = PackManifest.Parse(File.ReadAllText(Path.Combine(Folder, PackManifest.FileName)), errors);
        Assert.True(m != null, string.Join("; ", errors));
        return m!;
    }

    [Fact]
    public void ManifestAndDataFileMatchTheGenerator()
    {
        // The whole text is compared, so a change of spacing or line endings fails as surely as a
        // change of value.
        Assert.Equal(PosterPack.ManifestJson(), File.ReadAllText(Path.Combine(Folder, PackManifest.FileName)));
        Assert.Equal(PosterPack.PropsJson(), File.ReadAllText(Path.Combine(Folder, PosterPack.DataFile)));
        var m = Manifest();
        Assert.Equal(PosterPack.Id, m.Id);
        Assert.Equal(PackTypes.Props, m.Type);
        Assert.Equal(1, m.Version);
        // The order counts: the data file must come first, since the media test reads it as
        // Files[0].
        Assert.Equal(new[] { "props.json", PosterPack.PictureFile, PosterPack.SoundFile }, m.Files);
        // The title needs at least one lower-case Cyrillic letter; ё is listed apart because it
        // lies outside the range а-я.
        Assert.Matches("[а-яё]", m.Title!);
    }

    [Fact]
    public void ThePictureHoldsThePaintedPixels()
    {
        var texture = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(Folder, PosterPack.PictureFile)));
        Assert.NotNull(texture);
        Assert.Equal((PosterPainter.Width, PosterPainter.Height), (texture!.Width, texture.Height));
        byte[] painted = PosterPainter.Paint();
        int worst = 0;
        for (int y = 0; y < PosterPainter.Height; y++)
        for (int x = 0; x < PosterPainter.Width; x++)
        {
            // Textures keep the bottom row first; the painter writes the top row first.
            int t = ((PosterPainter.Height - 1 - y) * PosterPainter.Width + x) * 4;
            // The painter writes three bytes a pixel and the texture holds four, hence the
            // separate offsets; the fourth byte is not compared.
            int i = (y * PosterPainter.Width + x) * 3;
            for (int k = 0; k < 3; k++) worst = Math.Max(worst, Math.Abs(texture.RawPixels[t + k] - painted[i + k]));
        }
        // A different maths library may round a shade apart; a changed painting moves far more.
        Assert.True(worst <= 2, "largest channel difference " + worst);
    }

    [Fact]
    public void ThePosterIsAPictureNotAFlatFill()
    {
        byte[] painted = PosterPainter.Paint();
        var colours = new HashSet<int>();
        // Packs the three channels into one integer, so that the set counts distinct colours and
        // not distinct bytes.
        for (int i = 0; i < painted.Length; i += 3) colours.Add(painted[i] << 16 | painted[i + 1] << 8 | painted[i + 2]);
        Assert.True(colours.Count > 500, colours.Count + " colours");
    }

    [Fact]
    public void TheChimeIsTheSynthesisedOne()
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(Folder, PosterPack.SoundFile));
        byte[] made = PosterPack.Sound();
        // Equal lengths come first, because the loop below indexes both arrays by the length of
        // one.
        Assert.Equal(made.Length, shipped.Length);
        Assert.Equal(made.AsSpan(0, 44).ToArray(), shipped.AsSpan(0, 44).ToArray());
        int worst = 0;
        // From byte 44 on the data is read as 16-bit samples, which may differ by up to 2, while
        // the bytes before must be identical. The i + 1 test keeps the last read inside the array.
        for (int i = 44; i + 1 < made.Length; i += 2)
            worst = Math.Max(worst, Math.Abs(BitConverter.ToInt16(made, i) - BitConverter.ToInt16(shipped, i)));
        Assert.True(worst <= 2, "largest sample difference " + worst);
        float[] samples = ChimeSynth.Render();
        // The cast keeps the fraction of a second that an integer division would drop.
        Assert.InRange(samples.Length / (float)ChimeSynth.SampleRate, 1f, 4f);
        Assert.InRange(samples.Max(Math.Abs), 0.5f, 1f);
    }

    [Fact]
    public void ThePackTravelsAndItsMediaPassEveryCheck()
    {
        var m = Manifest();
        Assert.InRange(PackBundle.SizeOf(Folder, m), 1, 512 * 1024);
        // Packing gets the same limit of 512 KB as the size check above; success means a non-null
        // bundle and a null error.
        Assert.NotNull(PackBundle.Pack(Folder, m, 512 * 1024, out string? error));
        Assert.Null(error);

        var dataErrors = new List<string>();
        var data = PropsPackData.Parse(File.ReadAllText(Path.Combine(Folder, m.Files[0])), dataErrors);
        Assert.Empty(dataErrors);
        Assert.Equal(PosterPack.Caption, PropsPackData.ShownCaption(data, m));
        string? picture = PackMediaLoader.Resolve(Folder, data!.Image);
        string? sound = PackMediaLoader.Resolve(Folder, data.Sound);
        // These checks return the reason for a refusal, so null means the file is accepted.
        Assert.Null(PackMediaLoader.CheckImage(picture));
        Assert.Null(PackMediaLoader.CheckAudio(sound));

        Texture2D? texture = null;
        // The callback runs while Run steps the routine, so the texture is set by the time Run
        // returns. Had the callback never come, the next line would fail on the null.
        Run(PackMediaLoader.LoadImage(picture, (t, e) => { Assert.Null(e); texture = t; }));
        Assert.Equal(PosterPainter.Width, texture!.Width);
        AudioClip? clip = null;
        Run(PackMediaLoader.LoadAudio(sound, (c, e) => { Assert.Null(e); clip = c; }));
        Assert.InRange(clip!.Length, 2f, 3f);
    }

    [Fact]
    public void TheBuiltInRegistryFindsItThroughTheMirroredRoot()
    {
        // The root is shared static state: it is set before the registry is asked for, and put
        // back in the finally block so that a failed assertion cannot leave it to later tests.
        PackagedContent.SetEffectiveRootForTests(Application.ContentPath);
        try
        {
            var registry = ContentRegistry.GetOrCreate();
            Assert.True(registry.TryGet(PosterPack.Id, out var pack));
            Assert.Equal(ContentRegistry.BuiltInName, pack.Source.Name);
            Assert.Equal(64, pack.Hash.Length);
        }
        finally
        {
            PackagedContent.SetEffectiveRootForTests(null);
        }
    }

    /// <summary>
    /// Steps a loading routine to its end without the engine. Yielded values are ignored, so a
    /// nested routine would not be run. The 30 s limit is checked between steps and cannot
    /// interrupt a step that blocks.
    /// </summary>
    private static void Run(IEnumerator routine)
    {
        var deadline = Stopwatch.StartNew();
        while (routine.MoveNext())
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the load did not finish in 30 s");
    }
}
