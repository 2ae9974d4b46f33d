using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Stadium;

/// <summary>The menu's and the hub's background loops, made in code and registered as resources on first use: a
/// slow chord pad for the menu, a soft plucked pattern over a drone for the town.</summary>
public static class HubMusicClips
{
    public const string MenuName = "Music/menu";
    public const string HubName = "Music/hub";
    public const int Rate = 22050;
    public const float Seconds = 16f;

    public static void EnsureRegistered()
    {
        if (Alive(Resources.Load<AudioClip>(MenuName)) == null) Resources.Register(MenuName, Make("menu", Menu));
        if (Alive(Resources.Load<AudioClip>(HubName)) == null) Resources.Register(HubName, Make("hub", Hub));
    }

    private static AudioClip? Alive(AudioClip? clip) => clip != null && !clip.IsDestroyed ? clip : null;

    private static AudioClip Make(string name, Func<float, float> sample)
    {
        int n = (int)(Rate * Seconds);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = sample(i / (float)Rate);
        var clip = AudioClip.Create(name, n, Rate);
        clip.SetData(data);
        return clip;
    }

    // Four chords of four seconds each (A minor, F, C, G), each note a soft sine with a slow swell.
    private static readonly float[][] Chords =
    {
        new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 130.81f, 196f, 261.63f }, new[] { 196f, 246.94f, 293.66f },
    };

    public static float Menu(float t)
    {
        int chord = (int)(t / 4f) % Chords.Length;
        float local = t % 4f;
        float swell = MathF.Sin(MathF.PI * local / 4f);
        float v = 0f;
        foreach (float f in Chords[chord]) v += MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(4f * MathF.PI * f * t);
        return 0.12f * swell * v;
    }

    private static readonly float[] Pattern = { 440f, 523.25f, 659.26f, 523.25f, 392f, 493.88f, 587.33f, 493.88f };

    public static float Hub(float t)
    {
        float step = 0.5f;
        int note = (int)(t / step) % Pattern.Length;
        float local = t % step;
        float pluck = MathF.Sin(2f * MathF.PI * Pattern[note] * t) * MathF.Exp(-6f * local);
        float drone = MathF.Sin(2f * MathF.PI * 110f * t) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / Seconds));
        return 0.18f * pluck + 0.08f * drone;
    }
}
