using System.Collections;
using Zelvaran.Cinema;
using Zelvaran.Engine;

namespace Zelvaran.AutoPlay;

/// <summary>Checks that the host's preparation of a film reaches every peer: the host puts a download standing at
/// 42 % into the cinema screen, both peers wait for it in the published text, on the screen's own label and in the
/// values the spectators' progress bar reads, and the host takes it out again.</summary>
public sealed class CinemaPreparationCheck
{
    public const int FakePercent = 42;
    public const string FakeText = "42";
    public const float FractionTolerance = 0.01f;
    public const float WaitSeconds = 30f;
    public const float SettleSeconds = 0.3f;
    public const float HoldSeconds = 4f;

    private readonly AutoTestContext _c;

    public CinemaPreparationCheck(AutoTestContext context) => _c = context;

    public IEnumerator Run()
    {
        var screen = GameObject.FindFirst<CinemaScreen>();
        if (screen == null)
        {
            _c.Fail("нет кинотеатра для общего статуса");
            yield break;
        }
        bool host = _c.IsHost;
        if (host) screen._youtube = new YouTubeFetcher { _percent = FakePercent, _state = FetchState.Running };
        try
        {
            yield return _c.Until(() => screen.PreparationStatus.Contains(FakeText, StringComparison.Ordinal), WaitSeconds, "не получен общий прогресс YouTube");
            if (!_c.Ok) yield break;
            yield return _c.Pause(SettleSeconds);

            var label = screen._label;
            bool visible = label != null && label.IsActiveAndEnabled &&
                           (label.Text ?? string.Empty).Contains(FakeText, StringComparison.Ordinal);
            if (!visible) _c.Fail("статус есть в сети, но не виден на полотне");
            _c.Log("CINEMAPREP visible=" + screen.PreparationStatus);

            if (!screen.HasDownload || MathF.Abs(screen.DownloadFraction - FakePercent / 100f) > FractionTolerance ||
                !screen.DownloadText.Contains(FakeText, StringComparison.Ordinal))
                _c.Fail("HUD зрителя не получил тот же прогресс");
            yield return _c.Pause(HoldSeconds);
        }
        finally
        {
            // The fake download goes whatever the checks found.
            if (host) screen._youtube = null;
        }
        yield return _c.Until(() => !screen.HasDownload, WaitSeconds, "после загрузки прогресс не очистился");
    }
}
