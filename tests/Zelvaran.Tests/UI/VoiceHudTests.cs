/*
 * Checks what the voice HUD displays as the session, the voice transport and the speaker roster
 * change. xUnit builds the class anew for each test, so every test starts with its own empty
 * session and HUD. A test changes one of those sources, steps a frame and then reads IsShown and
 * Text.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

public class VoiceHudTests : GameTest
{
    private readonly PlayerSession _session = new();
    private readonly VoiceHud _hud;

    /// <summary>
    /// The session is registered before the HUD is added, so it is already available when the
    /// component comes to life.
    /// </summary>
    public VoiceHudTests()
    {
        ServiceLocator.Register(_session);
        _hud = new GameObject("UiRuntime").AddComponent<VoiceHud>();
    }

    private static void Frame(float dt = 0.02f) => EngineLoop.Step(dt);

    /// <summary>A platform's voice transport as the HUD sees it: only its presence matters here.</summary>
    private sealed class PresentTransport : IVoiceService
    {
        public int SampleRate => 24000;
        public void SetMicrophone(bool open) { }
        public void SetRecording(bool recording) { }
        public int ReadCompressed(byte[] buffer) => 0;
        public int Decompress(byte[] input, int length, byte[] output) => 0;
    }

    [Fact]
    public void WithoutATransportOnlyTheNoteShowsForTheFirstSecondsOfEachSession()
    {
        Frame();
        Assert.False(_hud.IsShown); // no session yet

        _session.Set(0, "Айдар", true);
        Frame();
        Assert.True(_hud.IsShown);
        Assert.Equal(Loc.T("voice.no_steam"), _hud.Text);
        // The note is still up about 7.5 s after it appeared and gone at about 8.1 s, so its time
        // ends between the two.
        Frame(7.5f);
        Assert.True(_hud.IsShown);
        Frame(0.6f);
        Assert.False(_hud.IsShown);
        Assert.Equal("", _hud.Text);

        // Leaving the session and entering another shows the note again.
        _session.Clear();
        // This frame runs without a session, so the HUD passes through the empty state before the
        // next one begins.
        Frame();
        _session.Set(1, "Айдар", true);
        Frame();
        Assert.Equal(Loc.T("voice.no_steam"), _hud.Text);
    }

    [Fact]
    public void SpeakersAreListedInSessionOrderWithTheLocalPlayerOnAir()
    {
        ServiceLocator.Register<IVoiceService>(new PresentTransport());
        _session.Set(4, "<b>Гость", false);
        _session.Set(0, "Айдар", true);
        _session.Set(7, "Молчун", false);
        Frame();
        Assert.False(_hud.IsShown); // a transport: no note, and nobody speaks

        var roster = VoiceRoster.GetOrCreate();
        // Player 0 is marked first yet expected last, because the local player's line follows the
        // other speakers. Player 7 is never marked and must not appear.
        roster.MarkSpeaking(0, Time.UnscaledTime);
        roster.MarkSpeaking(4, Time.UnscaledTime);
        Frame(0.1f);
        // The opening bracket of the name is wrapped in noparse, so the tag in "<b>Гость" is shown
        // as text and does not turn the line bold.
        Assert.Equal(Loc.T("voice.speaking_line", "<noparse><</noparse>b>Гость") + "\n" + Loc.T("voice.you_on_air"), _hud.Text);

        Frame(0.3f); // 0.4 s after the last packets
        Assert.False(_hud.IsShown);
    }

    [Fact]
    public void TheHintStandsInTheTopRightStackAndGoesWithTheHud()
    {
        _session.Set(0, "Айдар", true);
        Frame();
        var canvas = UiCanvas.GetOrCreate();
        var hint = GameObject.Find(VoiceHud.HintName)!.GetComponent<UiHint>()!;
        Assert.Equal(VoiceHud.HintOrder, canvas.Corner(UiCorner.TopRight).OrderOf(RectTransform.Of(hint.GameObject)));

        // Disabling hides the hint at once, with no frame between. The hint sits in the canvas
        // corner, so its removal along with the HUD's object is checked separately.
        _hud.Enabled = false;
        Assert.False(hint.IsShown);
        _hud.GameObject.Destroy();
        Frame();
        Assert.False(EngineObject.IsAlive(hint));
    }
}
