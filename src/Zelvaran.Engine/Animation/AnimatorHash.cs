namespace Zelvaran.Engine.Animation;

/// <summary>A stable 32-bit hash of a parameter or state name (FNV-1a over its UTF-16 code units), the same on
/// every machine and run, so a name can be compared as a number.</summary>
public static class AnimatorHash
{
    public static int Of(string? name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? string.Empty)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }
}
