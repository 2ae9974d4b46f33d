namespace Zelvaran.Engine.Audio;

/// <summary>Fills <paramref name="data"/> (mono samples, −1..1) with the next stretch of a streamed clip. It runs on the
/// audio thread, gets the same array every time and must not allocate or wait on anything slow.</summary>
public delegate void AudioReadCallback(float[] data);
