using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for a phone's touch screen (screen pixels from the bottom-left of the nominal
/// 1920 × 1080 screen).
/// <list type="bullet">
/// <item>"touch on": the device counts as mobile from now on and the own avatar's input reader starts again, so
/// that it makes the touch controls; prints "PEER touch on controls=…"</item>
/// <item>"fingers [id:x,y …]": the fingers held from the next frame on (none lifts them all)</item>
/// <item>"tapworld &lt;x&gt; &lt;y&gt; &lt;z&gt;": one short touch where that world point shows on the own camera</item>
/// <item>"tapbutton &lt;symbol&gt;": one short touch on the centre of that touch button ("Punch" is the primary one)</item>
/// <item>"touchstate &lt;tag&gt;": one line "PEER touch tag=… visible=… move=x,y sprint=… context=… shown=…"</item>
/// </list></summary>
public sealed class TouchCommands
{
    private const int TapFinger = 9;

    public bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "touch" when w.Length == 2 && w[1] == "on":
                TouchOn();
                return true;
            case "fingers":
                Fingers(w);
                return true;
            case "tapworld" when w.Length == 4 && TryFloat(w[1], out float x) && TryFloat(w[2], out float y) && TryFloat(w[3], out float z):
                TapWorld(new Vector3(x, y, z));
                return true;
            case "tapbutton" when w.Length == 2 && Enum.TryParse<MobileControlGraphic.Symbol>(w[1], out var symbol):
                TapButton(symbol);
                return true;
            case "touchstate" when w.Length == 2:
                State(w[1]);
                return true;
            default:
                return false;
        }
    }

    private static NetworkPlayer? Own() => GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);

    private static MobileTouchControls? Controls() =>
        ServiceLocator.TryGet<MobileTouchControls>(out var touch) && EngineObject.IsAlive(touch) ? touch : null;

    private static void TouchOn()
    {
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        // Batch mode builds no menus, so nothing made an event system for the buttons' pointers.
        if (EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>().GameObject.KeepAcrossLoads();
        var reader = Own()?.GetComponent<PlayerInputReader>();
        if (reader != null && reader.Enabled)
        {
            reader.Enabled = false;
            reader.Enabled = true;
        }
        Console.WriteLine("PEER touch on controls=" + (Controls() != null));
    }

    private static void Fingers(string[] w)
    {
        var points = new List<TouchPoint>();
        for (int i = 1; i < w.Length; i++)
        {
            var parts = w[i].Split(':', ',');
            if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && TryFloat(parts[1], out float x) && TryFloat(parts[2], out float y))
                points.Add(new TouchPoint(id, new Vector2(x, y)));
        }
        InputSystem.QueueTouches(points.ToArray());
        Console.WriteLine("PEER fingers n=" + points.Count.ToString(CultureInfo.InvariantCulture));
    }

    private static void Tap(Vector2 at)
    {
        // Down for one frame, up the next: a touch far shorter than the tap limit that never moves.
        InputSystem.QueueTouches(new TouchPoint(TapFinger, at));
        InputSystem.QueueTouches();
    }

    private static void TapWorld(Vector3 point)
    {
        var camera = Own()?.GetComponent<Interactor>()?.RayOrigin?.GameObject.GetComponent<Camera>();
        if (camera == null)
        {
            Console.WriteLine("PEER tapworld none");
            return;
        }
        var s = camera.WorldToScreenPoint(point);
        Tap(new Vector2(s.X, s.Y));
        Console.WriteLine("PEER tapworld " + F(s.X) + "," + F(s.Y));
    }

    private static void TapButton(MobileControlGraphic.Symbol symbol)
    {
        var button = Controls()?.Button(symbol);
        if (button == null || !button.GameObject.ActiveInHierarchy)
        {
            Console.WriteLine("PEER tapbutton " + symbol + " hidden");
            return;
        }
        var centre = button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Tap(centre);
        Console.WriteLine("PEER tapbutton " + symbol + " at=" + F(centre.X) + "," + F(centre.Y));
    }

    private static void State(string tag)
    {
        var touch = Controls();
        if (touch == null)
        {
            Console.WriteLine("PEER touch tag=" + tag + " none");
            return;
        }
        var shown = touch.Overlay!.Buttons.Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => b.GameObject.Name == "Primary" ? "Punch" : b.GameObject.Name == "Weapon" ? "Knife" : b.GameObject.Name);
        var primary = MobileControlContext.PrimaryFor(touch.Context);
        Console.WriteLine("PEER touch tag=" + tag + " visible=" + touch.ControlsVisible + " move=" + F(touch.Move.X) + "," + F(touch.Move.Y)
                          + " sprint=" + touch.SprintHeld + " mode=" + touch.Mode + " context=" + ((int)touch.Context).ToString(CultureInfo.InvariantCulture)
                          + " primary=" + primary + " shown=" + string.Join(",", shown));
    }

    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
