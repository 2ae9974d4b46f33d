namespace Zelvaran.UI;

/// <summary>How long a chat line stays on screen with the input closed: fully opaque, then fading out linearly
/// over its last seconds. An open input shows every line at full strength.</summary>
public static class ChatFade
{
    public const float FadeSeconds = 12f;
    public const float FadeTail = 2f;

    public static float Alpha(float age, bool open) =>
        open ? 1f : Math.Clamp((FadeSeconds - age) / FadeTail, 0f, 1f);

    public static bool IsVisible(float age, bool open) => open || age <= FadeSeconds;
}
