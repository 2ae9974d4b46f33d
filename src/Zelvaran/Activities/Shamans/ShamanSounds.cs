/*
 * Assigns the ids by which Samples picks a recipe and Get caches the finished clip, and the rate
 * for synthesis.
 */
namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's sound ids, one byte each as the activity's sound calls carry them.</summary>
public static partial class ShamanSounds
{
    public const byte Whistle = 0;
    public const byte Creak = 1;
    public const byte Bell = 2;
    public const byte Drum = 3;
    public const byte Laugh = 4;
    public const byte Good = 5;
    /// <summary>
    /// Has no arm in Samples; the default recipe plays it.
    /// </summary>
    public const byte Bad = 6;
    public const byte OffBeat = 7;
    public const byte Wasted = 8;
    public const byte LairMoved = 9;
    public const byte Sealed = 10;
    public const byte Warning = 11;
    public const byte Hunt = 12;
    public const byte Relief = 13;
    public const byte Heartbeat = 14;
    public const byte Step = 15;
    public const byte Drag = 16;
    public const byte Drone = 17;

    public const int Count = 18;
    /// <summary>
    /// Sets clip lengths, as 0.5 s gives 11025 samples; Noise filters per sample, so another rate
    /// changes its timbre.
    /// </summary>
    public const int SampleRate = 22050;
}
