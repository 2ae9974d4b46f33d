/*
 * Checks how ReceivedPackCache trims real folders on disk. Pack lays out a folder of a given size
 * and backdates its write time, which stands for the moment of last use. Enforce is then run with
 * a byte bound and the folders in use, and the tests look at which folders are still there.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

/// <summary>The received packs' size bound: the least recently used go first, never one in use.</summary>
public class ReceivedPackCacheTests : GameTest
{
    private string Root => Path.Combine(DataDir, "Cache", "packs");

    private string Pack(string id, int kb, int minutesAgo)
    {
        string folder = Path.Combine(Root, "props", id);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "props.json"), new byte[kb * 1024]);
        // Set last, because writing the file into the folder would move the folder's write time to
        // now.
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow.AddMinutes(-minutesAgo));
        return folder;
    }

    // Packs (id, KB, minutes since used), the bound in KB, the packs in use, and which stay.
    [Theory]
    [InlineData("a:100:5 b:100:4 c:100:3", 300, "", "a b c")]
    [InlineData("a:100:5 b:100:4 c:100:3", 250, "", "b c")]
    [InlineData("a:100:5 b:100:4 c:100:3", 150, "", "c")]
    [InlineData("a:100:5 b:100:4 c:100:3", 150, "a", "a")]
    [InlineData("a:100:5 b:100:4 c:100:3", 0, "b c", "b c")]
    [InlineData("a:100:1 b:100:9 c:100:3", 200, "", "a c")]
    public void Past_the_bound_the_least_recently_used_packs_not_in_use_are_deleted(string packs, int boundKb, string inUse,
        string kept)
    {
        var folders = new Dictionary<string, string>();
        foreach (var p in packs.Split(' '))
        {
            var f = p.Split(':');
            folders[f[0]] = Pack(f[0], int.Parse(f[1]), int.Parse(f[2]));
        }
        var used = inUse.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(id => folders[id]).ToList();
        // With a bound of 150 KB and "a" in use, the total of 300 KB falls to 200 without "b" and
        // to 100 without "c", though "a" is the oldest. Packs in use may keep the total above the
        // bound.
        ReceivedPackCache.Enforce(Root, boundKb * 1024L, used);
        var left = folders.Where(kv => Directory.Exists(kv.Value)).Select(kv => kv.Key).OrderBy(k => k);
        Assert.Equal(kept, string.Join(' ', left));
    }

    [Fact]
    public void A_pack_found_again_is_used_now_and_outlives_older_ones()
    {
        var old = Pack("old", 100, 10);
        var young = Pack("young", 100, 1);
        ReceivedPackCache.Touch(old);
        // The two packs hold 200 KB, so one must go; without Touch it would be "old".
        ReceivedPackCache.Enforce(Root, 150 * 1024, Array.Empty<string>());
        Assert.True(Directory.Exists(old));
        Assert.False(Directory.Exists(young));
    }
}
