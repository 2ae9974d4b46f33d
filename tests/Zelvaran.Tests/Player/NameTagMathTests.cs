/*
 * Checks the opacity and visibility arithmetic of name tags against the distances that
 * PlayerNameTag defines.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class NameTagMathTests
{
    /// <summary>
    /// Opacity falls linearly over the 23 m between the two distances: 23.5 m gives (35 - 23.5) /
    /// 23 = 0.5, and NaN counts as hidden.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(23.5f, 0.5f)]
    [InlineData(29.25f, 0.25f)]
    [InlineData(35f, 0f)]
    [InlineData(80f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_tag_is_opaque_to_twelve_metres_and_fades_out_by_thirty_five(float distance, float alpha) =>
        Assert.Equal(alpha, NameTagMath.Alpha(distance, PlayerNameTag.FullAlphaDistance, PlayerNameTag.HideDistance), 4);

    /// <summary>
    /// The hide distance itself still shows the tag, while a depth of exactly zero does not.
    /// </summary>
    [Theory]
    [InlineData(12f, 5f, true)]
    [InlineData(35f, 1f, true)]
    [InlineData(35.1f, 30f, false)]
    [InlineData(3f, 0f, false)]
    [InlineData(3f, -2f, false)]
    [InlineData(float.PositiveInfinity, 5f, false)]
    [InlineData(5f, float.NaN, false)]
    public void A_head_too_far_or_behind_the_camera_shows_no_tag(float distance, float depth, bool visible) =>
        Assert.Equal(visible, NameTagMath.Visible(distance, depth, PlayerNameTag.HideDistance));
}
