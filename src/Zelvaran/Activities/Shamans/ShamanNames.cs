using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine.Text;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Shamans;

/// <summary>A player as the investigation's screens name him: his name in this peer's player list, else "#" and the
/// client id.</summary>
public static class ShamanNames
{
    public static string Of(int clientId)
    {
        if (ServiceLocator.TryGet<PlayerSession>(out var session) && session != null && session.TryGet(clientId, out var entry) &&
            !string.IsNullOrEmpty(entry?.Name))
            return entry!.Name;
        return "#" + clientId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The name for a rich text: a name such as "&lt;size=500&gt;" shows as written.</summary>
    public static string Escaped(int clientId) => RichText.Escape(Of(clientId));
}
