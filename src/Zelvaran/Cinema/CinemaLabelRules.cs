/*
 * Turns one CinemaLabelState snapshot into what the screen says. Text walks its rules from top to
 * bottom and returns at the first match, so their order is the priority, while Splash decides
 * separately from the same snapshot. WithSplash only joins the title to a text already made;
 * nothing is kept between calls.
 */
using Zelvaran.Core;

namespace Zelvaran.Cinema;

/// <summary>The screen label's text and whether the splash shows, first rule that applies.</summary>
public static class CinemaLabelRules
{
    public const string SplashTitleOpen = "<size=150%><color=#F2B83A>";
    public const string SplashTitleClose = "</color></size>";

    public static string Text(in CinemaLabelState s)
    {
        if (s.Hint != null) return s.Hint;
        if (!string.IsNullOrEmpty(s.HostPreparationText)) return CinemaText.Shown(s.HostPreparationText);
        if (string.IsNullOrEmpty(s.Source))
        {
            if (s.IsServer && s.HasDownload) return s.DownloadText;
            // A negative count means there is no preparation to report; zero already shows the
            // preparing text with 0.
            return s.HostPreparing < 0 ? Loc.T("cinema.idle") : Loc.T("cinema.hostpreparing", s.HostPreparing);
        }
        // A progressive film that is prepared and not buffering falls through to the playing and
        // paused rules, although its download still runs.
        if (s.Downloading && (!s.Progressive || !s.Prepared || s.Buffering))
        {
            // The percentage is rounded down, so 0.999 shows 99 and 100 appears only once progress
            // reaches 1.
            return s.TransferState switch
            {
                FilmTransferState.Downloading => Loc.T("cinema.downloading", (int)MathF.Floor(s.TransferProgress * 100f)),
                FilmTransferState.Verifying => Loc.T("cinema.verifying"),
                _ => Loc.T("cinema.loading"),
            };
        }
        if (s.Missing)
        {
            string head = string.IsNullOrEmpty(s.DownloadError) ? Loc.T("cinema.nofile") : Loc.T("cinema.downloadfailed", CinemaText.Shown(s.DownloadError));
            return head + "\n" + CinemaText.Shown(s.Source);
        }
        if (s.Failed) return Loc.T("cinema.failed");
        if (s.Prepared)
        {
            if (s.Playing) return string.Empty;
            string paused = Loc.T("cinema.paused");
            return s.IsServer && s.LoadingViewers > 0 ? paused + "\n" + Loc.T("cinema.viewersloading", s.LoadingViewers) : paused;
        }
        return Loc.T("cinema.loading");
    }

    public static bool Splash(in CinemaLabelState s) =>
        string.IsNullOrEmpty(s.Source) || !s.Prepared || s.Missing || s.Failed;

    /// <summary>With the splash on, the cinema's title in gold above the text.</summary>
    public static string WithSplash(string text)
    {
        string title = SplashTitleOpen + Loc.T("cinema.title") + SplashTitleClose;
        return text.Length > 0 ? title + "\n" + text : title;
    }
}
