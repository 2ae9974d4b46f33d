namespace Zelvaran.Core;

/// <summary>How the microphone is opened.</summary>
public enum VoiceMode
{
    PushToTalk = 0,
    VoiceActivation = 1,
    Off = 2,
}
