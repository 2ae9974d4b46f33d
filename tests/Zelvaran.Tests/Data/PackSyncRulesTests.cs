/*
 * Verifies how a client judges its copy of a pack against the host's announcement. Pack builds a
 * real pack on disk, so Compare works with a genuine content hash, version and source. The
 * remaining tests cover what follows from a comparison: whether a status leaves a usable copy,
 * what message Describe gives for it, and which announcements are well formed and followed.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

/// <summary>How a client's copy compares with the host's, which announcements it follows, and the messages.</summary>
public class PackSyncRulesTests : GameTest
{
    /// <summary>
    /// Has the form of a hash, 64 lowercase hex digits, and stands for a host whose content differs
    /// from the local pack.
    /// </summary>
    private static readonly string HashA = new('a', 64);

    private ContentPack Pack(string source, int version, string content)
    {
        // Source, version and content length together name the root, so packs differing in one of
        // these get separate folders. Two contents of equal length with the same source and
        // version would share one.
        string root = Path.Combine(DataDir, source + version + content.Length);
        string json = "{\"id\":\"poster\",\"type\":\"props\",\"version\":" + version + ",\"files\":[\"props.json\"]}";
        string folder = PackFolders.Write(root, "props", "poster", json, ("props.json", content));
        // The manifest is parsed from the same JSON that was written, so the version in memory and
        // on disk agree. The source name is what lets Compare tell a received copy from a built-in
        // or mod one.
        return new ContentPack(PackFolders.Parse(json), folder, new ContentSource(source, root));
    }

    [Theory]
    [InlineData(ContentRegistry.BuiltInName, 1, true, PackSyncStatus.Same)]
    [InlineData(ContentRegistry.BuiltInName, 1, false, PackSyncStatus.OtherHash)]
    [InlineData(ContentRegistry.BuiltInName, 2, true, PackSyncStatus.OtherVersion)]
    [InlineData(ContentRegistry.ModsName, 1, false, PackSyncStatus.OtherHash)]
    [InlineData(ContentRegistry.ModsName, 2, false, PackSyncStatus.OtherVersion)]
    // A copy cached from another host is no copy of this host's pack: it is fetched again.
    [InlineData(ContentRegistry.ReceivedName, 1, false, PackSyncStatus.Missing)]
    [InlineData(ContentRegistry.ReceivedName, 2, false, PackSyncStatus.Missing)]
    [InlineData(ContentRegistry.ReceivedName, 1, true, PackSyncStatus.Same)]
    public void CompareWeighsVersionThenHashAndDistrustsAnotherHostsCopy(string source, int hostVersion, bool sameHash,
        PackSyncStatus expected)
    {
        // The local version is fixed at 1, so a host version of 2 means a mismatch. The built-in
        // row with version 2 and an equal hash still expects OtherVersion: the version outranks
        // the hash. A received copy that differs is Missing, whichever of the two differs.
        var local = Pack(source, 1, "{\"caption\":\"мой\"}");
        string hostHash = sameHash ? local.Hash : HashA;
        Assert.Equal(expected, PackSyncRules.Compare(hostHash, hostVersion, local));
    }

    [Fact]
    public void NoLocalCopyIsMissingAndAnEmptyHostHashNeverMatches()
    {
        Assert.Equal(PackSyncStatus.Missing, PackSyncRules.Compare(HashA, 1, null));
        var local = Pack(ContentRegistry.BuiltInName, 1, "{}");
        // An empty host hash counts as different, not as unknown or matching, so the status is
        // OtherHash although the versions agree.
        Assert.Equal(PackSyncStatus.OtherHash, PackSyncRules.Compare(string.Empty, 1, local));
    }

    /// <summary>
    /// The usable statuses include both mismatches: an outdated or altered local copy can still be
    /// shown. Unknown, Missing, Receiving and Unavailable leave nothing to show.
    /// </summary>
    [Theory]
    [InlineData(PackSyncStatus.Same, true)]
    [InlineData(PackSyncStatus.OtherVersion, true)]
    [InlineData(PackSyncStatus.OtherHash, true)]
    [InlineData(PackSyncStatus.Unknown, false)]
    [InlineData(PackSyncStatus.Missing, false)]
    [InlineData(PackSyncStatus.Receiving, false)]
    [InlineData(PackSyncStatus.Unavailable, false)]
    public void OnlyACopyToShowIsUsable(PackSyncStatus status, bool usable) =>
        Assert.Equal(usable, PackSyncRules.IsUsable(status));

    [Fact]
    public void DescribeNamesVersionsShortHashesAndReasons()
    {
        // Local version 2 against the host's 3 fixes the argument order: host version first, then
        // local. For hashes the order is reversed, with the local one first, and each is
        // shortened, so HashA appears as 8 letters.
        var local = Pack(ContentRegistry.ModsName, 2, "{}");
        // Without loaded tables the key comes back bracketed; the arguments still show through the formats below.
        Assert.Equal(Zelvaran.Core.Loc.T("pack.other_version", "poster", "3", "2"),
            PackSyncRules.Describe(PackSyncStatus.OtherVersion, "poster", 3, HashA, local, null));
        // With no local pack, its version is shown as 0.
        Assert.Equal(Zelvaran.Core.Loc.T("pack.other_version", "poster", "3", "0"),
            PackSyncRules.Describe(PackSyncStatus.OtherVersion, "poster", 3, HashA, null, null));
        Assert.Equal(Zelvaran.Core.Loc.T("pack.other_hash", "poster", PackHash.Short(local.Hash), "aaaaaaaa"),
            PackSyncRules.Describe(PackSyncStatus.OtherHash, "poster", 2, HashA, local, null));
        // A null reason is replaced by the general word "ошибка", so the message never ends in an
        // empty slot.
        Assert.Equal(Zelvaran.Core.Loc.T("pack.unavailable", "poster", "ошибка"),
            PackSyncRules.Describe(PackSyncStatus.Unavailable, "poster", 1, HashA, null, null));
        // The line break in the host's reason becomes a space, keeping the message on one line.
        Assert.Equal(Zelvaran.Core.Loc.T("pack.unavailable", "poster", "нет места"),
            PackSyncRules.Describe(PackSyncStatus.Unavailable, "poster", 1, HashA, null, "нет\nместа"));
        foreach (var quiet in new[] { PackSyncStatus.Same, PackSyncStatus.Missing, PackSyncStatus.Receiving, PackSyncStatus.Unknown })
            Assert.Equal(string.Empty, PackSyncRules.Describe(quiet, "poster", 1, HashA, local, null));
    }

    [Fact]
    public void AHostsLongReasonIsCutToOneLine()
    {
        // Both the id and the reason are far over their limits. The bound adds the two limits and
        // 100 characters for the surrounding text, so leaving either value uncut would fail the
        // test.
        string text = PackSyncRules.Describe(PackSyncStatus.Unavailable, new string('x', 500), 1, HashA, null,
            new string('я', 5000) + "\n<b>");
        Assert.True(text.Length < PackText.MaxReason + PackText.MaxQuoted + 100, text.Length.ToString());
        Assert.DoesNotContain('\n', text);
    }

    /// <summary>
    /// An empty hash and a size of -1 are accepted, but "ABC" and -2 are not. The id must be
    /// lowercase and free of path parts, and the type must be a known one, so "zombies" fails
    /// despite its plain form.
    /// </summary>
    [Theory]
    [InlineData("poster", "props", "", 10L, true)]
    [InlineData("poster", "props", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", -1L, true)]
    [InlineData("../up", "props", "", 10L, false)]
    [InlineData("", "props", "", 10L, false)]
    [InlineData("Poster", "props", "", 10L, false)]
    [InlineData("poster", "../props", "", 10L, false)]
    [InlineData("poster", "zombies", "", 10L, false)]
    [InlineData("poster", "props", "ABC", 10L, false)]
    [InlineData("poster", "props", "", -2L, false)]
    public void AMalformedAnnouncementIsNotFollowed(string id, string type, string hash, long size, bool wellFormed) =>
        Assert.Equal(wellFormed, PackSyncRules.IsWellFormed(new PackAnnouncement(id, type, 1, hash, size)));

    [Fact]
    public void OnlyTheFirstWellFormedAnnouncementOfATypeIsFollowed()
    {
        // The malformed props entry does not use up its type, so "first" is followed and "second"
        // is dropped as a repeat. Quiz is counted separately, and the order of the list is kept.
        var list = new[]
        {
            new PackAnnouncement("../bad", "props", 1, "", 1),
            new PackAnnouncement("first", "props", 1, "", 1),
            new PackAnnouncement("second", "props", 1, "", 1),
            new PackAnnouncement("quiz1", "quiz", 1, "", 1),
        };
        Assert.Equal(new[] { "first", "quiz1" }, PackSyncRules.Followed(list).Select(a => a.Id));
    }
}
