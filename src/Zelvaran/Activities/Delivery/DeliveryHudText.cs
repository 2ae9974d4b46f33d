/*
 * Turns a snapshot of the job into localized text and keeps no state itself. DeliveryHud fills a
 * DeliveryHudState, picks Detailed or Compact for a running job and calls Result at its end. It
 * reuses the finished text while the state stays equal, so whatever a panel text depends on, apart
 * from the language, has to be a member of that state; otherwise the panel would go on showing old
 * text.
 */
using System.Text;
using Zelvaran.Core;

namespace Zelvaran.Activities.Delivery;

/// <summary>What the delivery panel shows in one frame.</summary>
public readonly record struct DeliveryHudState(
    int Delivered, int Total, int Broken, int Remaining, float Score, int Secured, int Pullers, string Feedback,
    bool Receipt, bool Expedition, int Route, float ProgressKm, float LengthKm, bool HoldsCrate, bool RouteComplete,
    DeliveryRoadTask Task, float TaskProgress, int Helpers, int Required, string WorkKey);

/// <summary>The delivery panel's texts: the compact view, the detailed view and the result.</summary>
public static class DeliveryHudText
{
    /// <summary>
    /// Starts with the line break, so the receipt stands on its own line; ReceiptClose must follow
    /// the text to end the colour.
    /// </summary>
    public const string ReceiptOpen = "\n<color=#8FE3AC>";
    public const string ReceiptClose = "</color>";

    public static string Detailed(in DeliveryHudState s)
    {
        var sb = new StringBuilder();
        sb.Append(Loc.T("delivery.status", s.Delivered, s.Total, s.Broken)).Append('\n');
        sb.Append(Loc.T("delivery.order", s.Remaining, Points(s.Score))).Append('\n');
        sb.Append(Loc.T("delivery.cargo.count", s.Secured)).Append('\n');
        // Ends without a break because the optional lines after it bring their own, which avoids
        // blank lines when some are missing.
        sb.Append(Loc.T("delivery.pull.hint", s.Pullers));
        if (s.Feedback.Length > 0) sb.Append('\n').Append(Loc.T(s.Feedback));
        if (s.Receipt) sb.Append(ReceiptOpen).Append(Loc.T("delivery.received", s.Delivered, s.Total)).Append(ReceiptClose);
        if (s.Expedition) sb.Append('\n').Append(RouteLine(s));
        sb.Append("\n<size=75%>").Append(Loc.T(s.Expedition ? "delivery.expedition.hint" : "delivery.hint")).Append("</size>");
        return sb.ToString();
    }

    public static string Compact(in DeliveryHudState s)
    {
        var sb = new StringBuilder();
        sb.Append(Loc.T("delivery.compact", s.Delivered, s.Total, s.Broken, s.Secured));
        if (s.Expedition) sb.Append('\n').Append(RouteLine(s));
        if (s.Feedback.Length > 0) sb.Append('\n').Append(Loc.T(s.Feedback));
        // One hint at most: a crate in hand takes precedence over the unload hint of a finished
        // route.
        if (s.HoldsCrate) sb.Append('\n').Append(Loc.T("delivery.cargo.load_hint"));
        else if (s.Expedition && s.RouteComplete) sb.Append('\n').Append(Loc.T("delivery.cargo.unload_hint"));
        if (s.Pullers > 0) sb.Append('\n').Append(Loc.T("delivery.pulling", s.Pullers));
        if (s.Receipt) sb.Append(ReceiptOpen).Append(Loc.T("delivery.received", s.Delivered, s.Total)).Append(ReceiptClose);
        if (s.Task != DeliveryRoadTask.None)
        {
            // A task other than None and Tyre gets the obstacle text, so a new kind of task needs
            // its own case here.
            string key = s.Task == DeliveryRoadTask.Tyre ? "delivery.work.tyre" : "delivery.work.obstacle";
            sb.Append('\n').Append(Loc.T(key, Percent(s.TaskProgress), s.Helpers, s.Required, s.WorkKey));
        }
        return sb.ToString();
    }

    public static string Result(int delivered, int total, int broken, float score) =>
        Loc.T("delivery.result", delivered, total, broken, Points(score));

    /// <summary>The route's name, then its progress.</summary>
    public static string RouteLine(in DeliveryHudState s) =>
        Loc.T("delivery.route." + s.Route) + " · " + Loc.T("delivery.progress", s.ProgressKm, s.LengthKm);

    /// <summary>Progress in whole percent, halves to even.</summary>
    public static int Percent(float progress) =>
        float.IsFinite(progress) ? (int)MathF.Round(progress * 100f, MidpointRounding.ToEven) : 0;

    /// <summary>
    /// MathF.Round takes halves to the even number, so 12.5 gives 12 and 13.5 gives 14. The
    /// invariant culture keeps the digits independent of the system's regional settings.
    /// </summary>
    private static string Points(float score) => ((int)MathF.Round(score)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
