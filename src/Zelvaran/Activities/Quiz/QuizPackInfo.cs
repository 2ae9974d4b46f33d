namespace Zelvaran.Activities.Quiz;

/// <summary>One row of the pack library: a pack that loaded cleanly at the last scan.</summary>
public sealed class QuizPackInfo
{
    public QuizPackInfo(string id, string title, string folder, QuizPackSource source, int questionCount)
    {
        Id = id;
        Title = title;
        Folder = folder;
        Source = source;
        QuestionCount = questionCount;
    }

    public string Id { get; }

    /// <summary>The manifest's title, or the id when the title is blank.</summary>
    public string Title { get; }

    public string Folder { get; }
    public QuizPackSource Source { get; }

    /// <summary>Every question of every round, the final included.</summary>
    public int QuestionCount { get; }
}
