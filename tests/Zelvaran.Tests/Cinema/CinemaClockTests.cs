/*
 * Fixes the arithmetic and the defaults of the cinema in tables of inputs and expected results.
 * The clock, the projection and the configuration are called directly, without a scene or a host.
 * The token test also touches the process environment and restores it afterwards. A changed
 * default or limit has to be changed here as well, as several expected numbers are written out.
 */
using System.Numerics;
using Zelvaran.Cinema;

namespace Zelvaran.Tests.Cinema;

public class CinemaClockTests
{
    /// <summary>
    /// Arguments are anchor, seconds since, playing, length and result. 118 + 5 = 123 stops at the
    /// length of 120, while a length of 0 sets no upper end. A negative time since the anchor
    /// counts as none, and a position below zero becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, true, 0f, 13f)]
    [InlineData(10f, 3f, false, 0f, 10f)]
    [InlineData(10f, -5f, true, 0f, 10f)]
    [InlineData(118f, 5f, true, 120f, 120f)]
    [InlineData(-3f, 0f, false, 0f, 0f)]
    public void PositionCountsOnlyWhilePlayingAndStopsAtTheLength(float anchor, float since, bool playing, float length, float expected) =>
        Assert.Equal(expected, CinemaClock.Position(anchor, since, playing, length), 4);

    /// <summary>
    /// The comparison is strict and works in both directions: a gap of exactly 0.5 does not seek,
    /// 0.51 does, ahead or behind.
    /// </summary>
    [Theory]
    // Binary-exact cases: in single precision 10.6 - 10 is a hair above 0.6.
    [InlineData(10f, 10.5f, 0.5f, false)]
    [InlineData(10f, 10.51f, 0.5f, true)]
    [InlineData(10.51f, 10f, 0.5f, true)]
    [InlineData(10f, 10.61f, 0.6f, true)]
    public void NeedsSeekOnlyBeyondTheThreshold(float current, float expected, float threshold, bool seek) =>
        Assert.Equal(seek, CinemaClock.NeedsSeek(current, expected, threshold));

    /// <summary>
    /// 60 / 120 gives 0.5 and 150 / 120 is held at 1. A length of 0 yields 0 in place of a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(150f, 120f, 1f)]
    [InlineData(60f, 120f, 0.5f)]
    [InlineData(-5f, 120f, 0f)]
    public void ProgressIsClampedAndZeroWithoutALength(float position, float length, float expected) =>
        Assert.Equal(expected, CinemaClock.Progress(position, length), 4);

    /// <summary>
    /// The margin lies between 0.05 and 0.1 s: at 119.95 of 120 the film counts as finished, at
    /// 119.9 it does not.
    /// </summary>
    [Theory]
    [InlineData(119.95f, 120f, true)]
    [InlineData(119.9f, 120f, false)]
    [InlineData(500f, 0f, false)]
    public void AnItemFinishesWithinTheEndMarginAndNeverWithoutALength(float position, float length, bool finished) =>
        Assert.Equal(finished, CinemaClock.IsFinished(position, length));

    /// <summary>
    /// An unknown length cannot finish a film, so position 500 with length 0 still plays, while
    /// 119.96 of 120 falls within the end margin and stops.
    /// </summary>
    [Theory]
    [InlineData(true, 119.96f, 120f, false)]
    [InlineData(true, 500f, 0f, true)]
    [InlineData(false, 10f, 120f, false)]
    [InlineData(true, 10f, 120f, true)]
    public void ShouldPlayWhenRequestedAndNotFinished(bool requested, float expected, float length, bool play) =>
        Assert.Equal(play, CinemaClock.ShouldPlay(requested, expected, length));
}

public class CinemaProjectionTests
{
    /// <summary>
    /// A 4:3 picture in a 16 by 9 frame keeps the height and gets the width 9 * 4 / 3 = 12; at 2.39
    /// the width stays and the height is 16 / 2.39 = 6.6946. A negative X keeps its sign. Aspects
    /// of zero, NaN or infinity leave the frame as it is.
    /// </summary>
    [Theory]
    [InlineData(16f, 9f, 4f / 3f, 12f, 9f)]
    [InlineData(16f, 9f, 2.39f, 16f, 6.6946f)]
    [InlineData(-16f, 9f, 16f / 9f, -16f, 9f)]
    [InlineData(16f, 9f, 0f, 16f, 9f)]
    [InlineData(16f, 9f, float.NaN, 16f, 9f)]
    [InlineData(16f, 9f, float.PositiveInfinity, 16f, 9f)]
    public void FitScaleKeepsThePictureInsideTheFrame(float fx, float fy, float aspect, float x, float y)
    {
        var fit = CinemaProjection.FitScale(new Vector3(fx, fy, 1f), aspect);
        Assert.Equal(x, fit.X, 3);
        Assert.Equal(y, fit.Y, 3);
        Assert.Equal(1f, fit.Z);
    }

    /// <summary>
    /// Both sides shrink by one factor: 7680 by 4320 under a limit of 3840 is halved. The case with
    /// limit 10 still gives 64, so so small a limit is not applied as given, and its height of 0.64
    /// ends at 1. An empty size also becomes 1 by 1.
    /// </summary>
    [Theory]
    [InlineData(7680, 4320, 3840, 3840, 2160)]
    [InlineData(1280, 720, 3840, 1280, 720)]
    [InlineData(1000, 10, 10, 64, 1)]
    [InlineData(0, 0, 3840, 1, 1)]
    [InlineData(3840, 1600, 3840, 3840, 1600)]
    [InlineData(7680, 3200, 3840, 3840, 1600)]
    [InlineData(1920, 1080, 3840, 1920, 1080)]
    public void TextureSizeNeverEnlargesAndHonoursTheLimit(int w, int h, int limit, int ew, int eh) =>
        Assert.Equal((ew, eh), CinemaProjection.TextureSize(w, h, limit));

    [Theory]
    [InlineData(4, 3, 4f / 3f)]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 1, 1f)]
    [InlineData(1, 0, 1f)]
    [InlineData(-4, 3, 1f)]
    [InlineData(0, 0, 1f)]
    public void PixelAspectTakesAnythingNotPositiveAsSquare(int num, int den, float expected) =>
        Assert.Equal(expected, CinemaProjection.PixelAspect(num, den), 4);
}

public class CinemaConfigTests
{
    [Fact]
    public void DefaultsAreThoseOfANewAsset()
    {
        var c = new CinemaConfig();
        Assert.Equal(3840, c.MaxVideoTextureSize);
        Assert.Equal(1.5f, c.ScreenBottomExtension);
        Assert.Equal(0.6f, c.DriftLimit);
        Assert.Equal(2f, c.RefreshSeconds);
        Assert.Equal(0.8f, c.Volume);
        Assert.Equal(25f, c.HearDistance);
        Assert.Equal(1000, c.MaxLinkLength);
        Assert.Equal(16, c.TransferWindow);
        Assert.Equal(20000L << 20, c.CacheLimitBytes);
        Assert.Equal(CinemaConfig.DefaultServerUrl, c.CinemaServerUrl);
    }

    [Theory]
    [InlineData("  http://films.example:9000///  ", "http://films.example:9000")]
    [InlineData("   ", CinemaConfig.DefaultServerUrl)]
    [InlineData(null, CinemaConfig.DefaultServerUrl)]
    [InlineData("", CinemaConfig.DefaultServerUrl)]
    public void ServerUrlIsTrimmedOfBlanksAndTrailingSlashes(string? field, string expected) =>
        Assert.Equal(expected, new CinemaConfig(cinemaServerUrl: field).CinemaServerUrl);

    /// <summary>
    /// The multiplication must happen in 64 bits: 3,000,000 MB are about 3.1 * 10^12 bytes, far
    /// beyond an int.
    /// </summary>
    [Fact]
    public void TransferAndCacheLimitsAreComputedInBytes()
    {
        var c = new CinemaConfig(transferMegabytesPerSecond: 2f, cacheLimitMegabytes: 3_000_000);
        Assert.Equal(2f * 1024 * 1024, c.TransferBytesPerSecond);
        Assert.Equal(3_000_000L * 1024 * 1024, c.CacheLimitBytes);
    }
}

public class CinemaTokenTests : GameTest
{
    [Theory]
    [InlineData("from-env", "from-asset", "from-env")]
    [InlineData("", "from-asset", "from-asset")]
    [InlineData(null, "", "")]
    public void TheEnvironmentTokenWinsWhenSet(string? env, string field, string expected)
    {
        // The variable belongs to the whole process, so the former value goes back in the finally
        // block even when the assertion fails. A null value removes the variable.
        string? previous = Environment.GetEnvironmentVariable(CinemaConfig.TokenVariable);
        try
        {
            Environment.SetEnvironmentVariable(CinemaConfig.TokenVariable, env);
            Assert.Equal(expected, new CinemaConfig(cinemaServerToken: field).CinemaServerToken);
        }
        finally
        {
            Environment.SetEnvironmentVariable(CinemaConfig.TokenVariable, previous);
        }
    }
}
