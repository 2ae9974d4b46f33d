/*
 * Pins the rules for relative paths named by a pack. IsSafeRelative judges the text of a path,
 * AliasKey reduces different spellings of one path to a shared key, and TryResolveInside joins a
 * path to a root and refuses results outside it. The tests are independent and touch no files.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PackPathsTests
{
    /// <summary>
    /// A ".." is refused even in "a/../b", which would stay inside, while a leading "./" is allowed
    /// if a real name follows. Names ending in a dot or space are refused because Windows drops
    /// those endings. Device names are matched whole, ignoring case and extension: "com1.png" fails
    /// but "console.png" passes.
    /// </summary>
    [Theory]
    [InlineData("a.png", true)]
    [InlineData("img/a.png", true)]
    [InlineData("./a.png", true)]
    [InlineData("картинки/площадь.png", true)]
    [InlineData("a/../b", false)]
    [InlineData("a\u0007.png", false)]
    [InlineData("a\u007F.png", false)]
    [InlineData("a.png.", false)]
    [InlineData("a.png ", false)]
    [InlineData(" a.png", false)]
    [InlineData("dir./a.png", false)]
    [InlineData("NUL", false)]
    [InlineData("img/com1.png", false)]
    [InlineData("lpt9", false)]
    [InlineData("console.png", true)]
    [InlineData(".", false)]
    [InlineData("//", false)]
    public void IsSafeRelative(string path, bool safe)
    {
        Assert.Equal(safe, PackPaths.IsSafeRelative(path));
    }

    [Fact]
    public void LoneSurrogatesAreRefused()
    {
        // A high or low surrogate alone has no valid UTF-8 form; the third path holds a complete
        // pair and passes.
        Assert.False(PackPaths.IsSafeRelative("\ud800x.png"));
        Assert.False(PackPaths.IsSafeRelative("x\udc00.png"));
        Assert.True(PackPaths.IsSafeRelative("\ud83d\ude00.png"));
    }

    [Fact]
    public void OverLongPathsAndNamesAreRefused()
    {
        Assert.True(PackPaths.IsSafeRelative(new string('a', 200)));
        Assert.False(PackPaths.IsSafeRelative(new string('a', 256)));
        // Each name has 4 characters, but 60 of them with 59 slashes make 299, so the path as a
        // whole is limited too.
        Assert.False(PackPaths.IsSafeRelative(string.Join("/", Enumerable.Repeat("abcd", 60))));
        Assert.False(PackPaths.IsSafeRelative(new string('ж', 130))); // 260 UTF-8 bytes in one name
    }

    /// <summary>
    /// Keys are upper-cased, use forward slashes, and drop empty and "." parts, so paths differing
    /// only in these ways collide.
    /// </summary>
    [Theory]
    [InlineData("a/b", "A/B")]
    [InlineData("a//b", "A/B")]
    [InlineData("./A/b", "A/B")]
    [InlineData("a\\B", "A/B")]
    public void AliasKey(string path, string key)
    {
        Assert.Equal(key, PackPaths.AliasKey(path));
    }

    [Fact]
    public void ResolvedPathsStayInsideTheFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "zvr-paths");
        Assert.True(PackPaths.TryResolveInside(root, "a/b.png", out string full));
        Assert.Equal(Path.Combine(root, "a", "b.png"), full);
        // The sibling's name begins with the root's own name, so a plain prefix comparison without
        // a separator would wrongly accept it.
        Assert.False(PackPaths.TryResolveInside(root, "../zvr-paths-other/x", out _));
        Assert.False(PackPaths.TryResolveInside(root, "a/../../x", out _));
        Assert.False(PackPaths.TryResolveInside(root, "/etc/passwd", out _));
        // "." would resolve to the root itself, which is not a path inside it.
        Assert.False(PackPaths.TryResolveInside(root, ".", out _));
        Assert.False(PackPaths.TryResolveInside(root, "a\0b", out _));
        Assert.False(PackPaths.TryResolveInside("", "a", out _));
        Assert.False(PackPaths.TryResolveInside(root, "", out _));
    }
}
