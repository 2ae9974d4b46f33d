namespace Zelvaran.Engine.Audio;

/// <summary>A source of mono samples read in order: a file decoder or a streamed clip's callback.</summary>
internal interface ISampleReader : IDisposable
{
    int SampleRate { get; }

    /// <summary>Length in samples; 0 when it cannot be told.</summary>
    long TotalSamples { get; }

    /// <summary>Reads up to <paramref name="count"/> samples into <paramref name="mono"/> from <paramref name="offset"/>
    /// on; fewer only at the end. Must not allocate once reading has begun.</summary>
    int Read(float[] mono, int offset, int count);

    /// <summary>Moves to a sample from the start; false when the reader cannot seek.</summary>
    bool Seek(long sample);
}
