using System.Globalization;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the investigation's screens.
/// <list type="bullet">
/// <item>"shamanview enter": asks to enter the office room</item>
/// <item>"shamanview button case|location &lt;tag&gt;": one "PEER shamanview button tag=… at=x,y,z can=…" line with the
/// button's world centre and whether this peer may press it</item>
/// <item>"shamanview raw case|location": sends the request straight, as a modified client would</item>
/// <item>"shamanview drive": asks to drive away in the van</item>
/// <item>"shamanview vote &lt;client id&gt;": clicks that player's row of the vote window through the event system</item>
/// <item>"shamanview state &lt;tag&gt;": one "PEER shamanview tag=…" line: the chosen and the played case, whether it plays in
/// horror and its objective line, whether the HUD shows, this peer's
/// possession, the vote window and its rows, and the board's, journal panel's and possessed hint's texts (escaped as URI
/// data)</item>
/// </list></summary>
public static class ShamanScreenCommands
{
    private static ShamanActivity? Game() => GameObject.FindFirst<ShamanActivity>();

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "shamanview") return false;
        var game = Game();
        if (game == null)
        {
            Console.WriteLine("PEER shamanview none");
            return true;
        }
        switch (w[1])
        {
            case "enter":
                game.GetComponent<ActivityRoom>()?.RequestEnter();
                break;
            case "button" when w.Length == 4:
                Button(w[2] == "location", w[3]);
                break;
            case "raw" when w.Length == 3:
                if (w[2] == "location") game.RequestNextLocation();
                else game.RequestNextCase();
                break;
            case "drive":
                game.RequestDriveAway();
                break;
            case "vote" when w.Length == 3:
                Vote(game, w[2]);
                break;
            case "state" when w.Length == 3:
                State(game, w[2]);
                break;
            default:
                return false;
        }
        return true;
    }

    private static void Button(bool location, string tag)
    {
        var button = GameObject.FindAll<ShamanCaseButton>().FirstOrDefault(b => b.ChangesLocation == location);
        if (button == null)
        {
            Console.WriteLine("PEER shamanview button tag=" + tag + " at=none can=False");
            return;
        }
        var at = button.Transform.Position;
        Console.WriteLine("PEER shamanview button tag=" + tag + " at=" + F(at.X) + "," + F(at.Y) + "," + F(at.Z) +
                          " can=" + button.CanInteract(new Zelvaran.Interaction.InteractionContext(button.GameObject, at)));
    }

    private static void Vote(ShamanActivity game, string id)
    {
        var hud = game.GetComponent<ShamanHud>();
        var row = hud?.View?.Vote.Buttons.FirstOrDefault(b => b.GameObject.Name == ShamanVoteWindow.RowPrefix + id);
        if (row == null)
        {
            Console.WriteLine("PEER shamanview vote none " + id);
            return;
        }
        var centre = RectTransform.Of(row.GameObject).ScreenRect.Center;
        InputSystem.QueueMouseState(new MouseState(centre));
        InputSystem.QueueMouseState(new MouseState(centre, Left: true));
        InputSystem.QueueMouseState(new MouseState(centre));
        Console.WriteLine("PEER shamanview vote clicked " + id);
    }

    private static void State(ShamanActivity game, string tag)
    {
        var hud = game.GetComponent<ShamanHud>();
        var board = GameObject.FindFirst<ShamanOfficeBoard>();
        var rows = hud?.View?.Vote.Buttons.Select(b => b.GameObject.Name[ShamanVoteWindow.RowPrefix.Length..]) ?? Enumerable.Empty<string>();
        Console.WriteLine("PEER shamanview tag=" + tag +
                          " chosen=" + Word(game.ChosenCaseId) +
                          " case=" + Word(game.CaseId) +
                          " horror=" + game.HorrorActive +
                          " objective=" + Word(game.HasCurrentObjective ? game.CurrentObjective : "") +
                          " running=" + (game.GetComponent<ActivityRunner>()?.State == ActivityState.Running) +
                          " hud=" + (hud?.Visible ?? false) +
                          " possessed=" + game.IsLocalPossessed +
                          " canplant=" + game.CanPlantFake +
                          " fake=" + game.FakeEvidence.ToString(CultureInfo.InvariantCulture) +
                          " voting=" + game.IsVoting +
                          " voteshown=" + (hud?.IsVoteShown ?? false) +
                          " rows=" + Word(string.Join(",", rows)) +
                          " hint=" + Word(hud?.View is { } v && v.Possessed.IsShown ? v.Possessed.Text : "") +
                          " journal=" + Word(hud?.JournalText ?? "") +
                          " board=" + Word(board?.Text?.Text ?? ""));
    }

    private static string Word(string text) => text.Length == 0 ? "-" : Uri.EscapeDataString(text);

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
