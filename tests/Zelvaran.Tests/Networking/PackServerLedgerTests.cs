/*
 * Checks PackServerLedger, which remembers per client the reported pack status, the sends already
 * claimed and whether a repeat was logged. Forget drops all three for one client.
 */
using Zelvaran.Data;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

/// <summary>The server's memory of each client's packs: one send per client, id and hash; forgotten on leaving.</summary>
public class PackServerLedgerTests
{
    [Fact]
    public void APackIsClaimedOncePerClientIdAndHash()
    {
        var ledger = new PackServerLedger();
        Assert.True(ledger.TryClaimSend(1, "poster", "h1"));
        Assert.False(ledger.TryClaimSend(1, "poster", "h1"));
        Assert.True(ledger.TryClaimSend(2, "poster", "h1"));
        // A new hash means new content under the same id, so it may be sent to the same client
        // again.
        Assert.True(ledger.TryClaimSend(1, "poster", "h2"));
        // True only the first time per client and pack, which keeps repeated requests from filling
        // the log.
        Assert.True(ledger.ShouldLogRepeat(1, "poster"));
        Assert.False(ledger.ShouldLogRepeat(1, "poster"));
    }

    [Fact]
    public void AClientThatLeavesIsForgottenAndTheOthersKept()
    {
        var ledger = new PackServerLedger();
        ledger.Report(1, "poster", PackSyncStatus.Same);
        ledger.Report(2, "poster", PackSyncStatus.Missing);
        ledger.TryClaimSend(1, "poster", "h");
        ledger.ShouldLogRepeat(1, "poster");

        ledger.Forget(1);

        Assert.Equal(PackSyncStatus.Unknown, ledger.StatusOf(1, "poster"));
        Assert.Equal(PackSyncStatus.Missing, ledger.StatusOf(2, "poster"));
        // Only client 2 is left in the count.
        Assert.Equal(1, ledger.ClientCount);
        // A returning client with the same number gets its packs and its log line afresh.
        Assert.True(ledger.TryClaimSend(1, "poster", "h"));
        Assert.True(ledger.ShouldLogRepeat(1, "poster"));
    }
}
