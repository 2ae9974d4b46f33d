/*
 * Takes one AvatarSessionEntry through updates and leaving, and reads each effect from the
 * session's player list.
 */
using Zelvaran.Networking;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class AvatarSessionEntryTests
{
    [Fact]
    public void The_entry_follows_name_and_falls_and_is_removed_once()
    {
        var session = new PlayerSession();
        var entry = new AvatarSessionEntry();
        // With client id −1 the entry stays out and the list stays empty.
        entry.Update(session, -1, "Никто", false, 0);
        Assert.False(entry.InSession);
        Assert.Empty(session.Players);

        entry.Update(session, 2, "Анна", true, 0);
        // The same id again must change the falls from 0 to 3 in place; a second line would fail
        // Single.
        entry.Update(session, 2, "Анна", true, 3);
        var line = Assert.Single(session.Players);
        Assert.Equal((2, "Анна", 3), (line.ClientId, line.Name, line.Falls));

        // Another player is present so that the repeated Leave can be seen to remove nobody else.
        session.Set(5, "Борис", false);
        entry.Leave(session);
        entry.Leave(session);
        Assert.Equal(5, Assert.Single(session.Players).ClientId);
        Assert.Equal(2, entry.SessionId);
    }
}
