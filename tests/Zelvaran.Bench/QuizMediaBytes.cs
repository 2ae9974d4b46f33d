using Zelvaran.Activities.Quiz;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>"quiz-media-bytes": what a question file of 2 MB costs in the server's chunk calls against its size:
/// the calls' arguments as the wire writes them (pack id, path, index, count and the length-prefixed chunk), one
/// call per 16 KB, before the transport's own framing.</summary>
public static class QuizMediaBytes
{
    public static int Run()
    {
        var file = new byte[QuizMediaTransfer.MaxBytes];
        new Random(3).NextBytes(file);
        const string pack = "sigame.0123456789ab", path = "media/0001.png";
        int count = QuizMediaTransfer.ChunkCount(file.Length);
        long bytes = 0;
        var w = new NetWriter(20000);
        for (int i = 0; i < count; i++)
        {
            w.Reset();
            NetSerializer<string>.Write(w, pack);
            NetSerializer<string>.Write(w, path);
            NetSerializer<int>.Write(w, i);
            NetSerializer<int>.Write(w, count);
            NetSerializer<byte[]>.Write(w, QuizMediaTransfer.Chunk(file, i));
            bytes += w.Length;
        }
        Console.WriteLine("file {0} bytes, {1} calls, {2} bytes of arguments: {3:F4} times the file", file.Length, count, bytes,
            bytes / (double)file.Length);
        return 0;
    }
}
